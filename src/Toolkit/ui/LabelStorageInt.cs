/*
 * Writes a stored integer plus valueOffset to the label: a stored 0 with offset 1 reads as 1.
 */
namespace QuilloToolkit.EasyGame;

public class LabelStorageInt : LabelStorage
{
    public string? format;
    public int valueOffset;

    protected override void ValueChanged() => SetText(Format(Modules.Storage.GetValue(storageId, 0) + valueOffset, format));
}
