using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// A stored whole number set with a less and a more button: a level (volume, size) that stops at its ends and
/// shows a bar, or a choice among names that goes round. Keys reach the two buttons like any other.
/// </summary>
public sealed class SettingStepper : Component, AutoInitializableInterface
{
    public StorageIds storageId;

    /// <summary>The values it steps through; the part that plays the setting reads through the same range.</summary>
    public StoredRange range = new(0, 100, 10, 100);

    /// <summary>Names for the values min, min + 1, ...: a choice that wraps; none for a level that stops.</summary>
    public string[]? names;

    public string suffix = " %";
    public TextLabel valueLabel = null!;
    public UIButton lessButton = null!;
    public UIButton moreButton = null!;
    public UIRect? fill;

    [NotStored]
    private bool initialized;

    public int Value => range.Read(storageId);

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        lessButton.OnClick.AddListener(Less);
        moreButton.OnClick.AddListener(More);
        Modules.Storage.AddOnValueChangedAction(storageId, Show);
        Show();
    }

    protected override void Destroyed()
    {
        if (initialized && Modules.Storage != null)
        {
            Modules.Storage.RemoveOnValueChangedAction(storageId, Show);
        }
    }

    public void Less() => Set(Value - range.Step);

    public void More() => Set(Value + range.Step);

    private void Set(int value)
    {
        if (names != null)
        {
            int count = range.Max - range.Min + 1;
            value = range.Min + ((((value - range.Min) % count) + count) % count);
        }

        Modules.Storage.SetValue(storageId, range.Fit(value));
    }

    private void Show()
    {
        int value = Value;
        valueLabel.Text = names != null ? names[value - range.Min] : value + suffix;
        if (fill != null)
        {
            float share = range.Max > range.Min ? (value - range.Min) / (float)(range.Max - range.Min) : 1f;
            fill.AnchorMax = new Vector2(share, 1f);
        }
    }
}
