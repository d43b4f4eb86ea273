/*
 * Remembers the label's font size at creation, then rescales from it at once and on every
 * InterfaceSize change until destroyed.
 */
using Stage;

/// <summary>A label over the board whose text follows the interface size.</summary>
public sealed class SizedWorldLabel : Component
{
    [NotStored]
    private float usualSize;

    [NotStored]
    private bool subscribed;

    protected override void Created()
    {
        var label = GetComponent<TextLabel>();
        if (label == null)
        {
            return;
        }

        usualSize = label.FontSize;
        subscribed = true;
        InterfaceSize.Changed += Apply;
        Apply();
    }

    protected override void Destroyed()
    {
        if (subscribed)
        {
            InterfaceSize.Changed -= Apply;
        }
    }

    private void Apply()
    {
        var label = GetComponent<TextLabel>();
        if (label != null && !IsDestroyed)
        {
            // Scales the remembered size, not the current one, so changes never compound: 20 at
            // factor 1.5 gives 30, and factor 1 restores 20.
            label.FontSize = usualSize * InterfaceSize.Factor;
        }
    }
}
