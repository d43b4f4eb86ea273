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
    public int min;
    public int max = 100;
    public int step = 10;
    public int defaultValue = 100;

    /// <summary>Names for the values min, min + 1, ...: a choice that wraps; none for a level that stops.</summary>
    public string[]? names;

    public string suffix = " %";
    public TextLabel valueLabel = null!;
    public UIButton lessButton = null!;
    public UIButton moreButton = null!;
    public UIRect? fill;

    [NotStored]
    private bool initialized;

    public int Value => Clamp(Modules.Storage.GetValue(storageId, defaultValue));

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

    public void Less() => Set(Value - step);

    public void More() => Set(Value + step);

    private void Set(int value)
    {
        if (names != null)
        {
            int count = max - min + 1;
            value = min + ((((value - min) % count) + count) % count);
        }

        Modules.Storage.SetValue(storageId, Clamp(value));
    }

    private int Clamp(int value) => Math.Clamp(value, min, max);

    private void Show()
    {
        int value = Value;
        valueLabel.Text = names != null ? names[value - min] : value + suffix;
        if (fill != null)
        {
            float share = max > min ? (value - min) / (float)(max - min) : 1f;
            fill.AnchorMax = new Vector2(share, 1f);
        }
    }
}
