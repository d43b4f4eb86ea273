/*
 * Writes a stored string to the label unformatted, treating null as empty text.
 */
namespace QuilloToolkit.EasyGame;

public class LabelStorageString : LabelStorage
{
    protected override void ValueChanged() => SetText(Modules.Storage.GetValue(storageId, string.Empty) ?? string.Empty);
}
