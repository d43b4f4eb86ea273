using System.Numerics;
using Stage;

/// <summary>A window moved to keep a button under the pointer as the interface size changed: it goes back to its place once closed.</summary>
public sealed class KeptUnderPointer : Component
{
    [NotStored]
    private Vector2? home;

    [NotStored]
    private UIRect? rect;

    public void Remember(UIRect window)
    {
        rect = window;
        home ??= window.AnchoredPosition;
    }

    protected override void Disabled()
    {
        if (rect != null && home != null)
        {
            rect.AnchoredPosition = home.Value;
        }

        home = null;
    }
}
