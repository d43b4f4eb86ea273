using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// A selector showing one of N options whose choice lives in storage. Every selection, the one made while
/// loading included, is written back.
/// </summary>
public abstract class ButtonValuesBase : Component
{
    public StorageIds storageId;
    public ButtonSaveValueType saveValueType;

    [NotStored]
    protected int _valueIndex;

    public abstract void SetValueIndex(int valueIndex);

    public abstract void SetValueOffset(int indexOffset);

    public abstract void SetValue(string value);

    public int GetValueIndex() => _valueIndex;

    protected void LoadValue()
    {
        var storage = Modules.Storage;
        switch (saveValueType)
        {
            case ButtonSaveValueType.String:
                SetValue(storage.GetValue(storageId, string.Empty));
                break;
            case ButtonSaveValueType.Integer:
                SetValueIndex(storage.GetValue(storageId, 0));
                break;
            case ButtonSaveValueType.Boolean:
                SetValueIndex(storage.GetValue(storageId, false) ? 1 : 0);
                break;
        }
    }

    protected void SaveValue(int index, string value)
    {
        var storage = Modules.Storage;
        switch (saveValueType)
        {
            case ButtonSaveValueType.String:
                storage.SetValue(storageId, value);
                break;
            case ButtonSaveValueType.Integer:
                storage.SetValue(storageId, index);
                break;
            case ButtonSaveValueType.Boolean:
                storage.SetValue(storageId, index > 0);
                break;
        }
    }

    /// <summary>The index <paramref name="indexOffset"/> steps away, wrapping both ways; -1 when there are no options.</summary>
    protected int WrappedIndex(int indexOffset, int count)
    {
        if (count <= 0)
        {
            return -1;
        }

        long j = (long)_valueIndex + indexOffset;
        return (int)(((j % count) + count) % count);
    }

    /// <summary>
    /// A stored index can outlive a change in the number of options; it is pulled into range rather than
    /// failing. -1 when there are no options.
    /// </summary>
    protected static int ClampedIndex(int valueIndex, int count) => count <= 0 ? -1 : Math.Clamp(valueIndex, 0, count - 1);

    /// <summary>The first option named exactly <paramref name="value"/>, or option 0.</summary>
    protected static int IndexOfName(string value, int count, Func<int, string> nameOf)
    {
        for (int i = 0; i < count; i++)
        {
            if (nameOf(i) == value)
            {
                return i;
            }
        }

        return 0;
    }
}
