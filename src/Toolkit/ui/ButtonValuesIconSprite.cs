/*
 * Shows the chosen sprite on an image and keeps the choice in storage. Loading, stepping and
 * picking by name all end in SetValueIndex, which clamps the index, updates the image and then
 * saves.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>A selector whose options are pictures, shown one at a time on an image.</summary>
public class ButtonValuesIconSprite : ButtonValuesBase, InitializableInterface
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public UIImage? icon;

    public void Initialize() => LoadValue();

    public override void SetValueIndex(int valueIndex)
    {
        // A null or empty array gives count 0 and so index -1: nothing is shown or saved.
        int count = sprites?.Length ?? 0;
        int i = ClampedIndex(valueIndex, count);
        if (i < 0)
        {
            return;
        }

        // Without an image the choice is still recorded and saved.
        if (icon != null)
        {
            icon.Sprite = sprites![i];
        }

        _valueIndex = i;
        SaveValue(i, sprites![i]?.Name ?? string.Empty);
    }

    public override void SetValueOffset(int indexOffset)
    {
        int i = WrappedIndex(indexOffset, sprites?.Length ?? 0);
        if (i >= 0)
        {
            SetValueIndex(i);
        }
    }

    public override void SetValue(string value) => SetValueIndex(IndexOfName(value, sprites?.Length ?? 0, i => sprites![i]?.Name ?? string.Empty));
}
