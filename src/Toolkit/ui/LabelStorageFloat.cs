/*
 * Writes a stored float to the label through the shared formatting, with 0 as the default.
 */
namespace QuilloToolkit.EasyGame;

public class LabelStorageFloat : LabelStorage
{
    public string? format;

    protected override void ValueChanged() => SetText(Format(Modules.Storage.GetValue(storageId, 0f), format));
}
