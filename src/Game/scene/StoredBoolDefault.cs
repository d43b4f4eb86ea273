using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Writes switches' defaults before anything reads them. Value selectors read an absent bool as false and
/// store what they read, which would turn default-on settings off on a fresh install.
/// </summary>
public sealed class StoredBoolDefault : Component, InitializableInterface
{
    public StorageIds[] storageIds = Array.Empty<StorageIds>();
    public bool value = true;

    public void Initialize()
    {
        var storage = Modules.Storage;
        foreach (var id in storageIds)
        {
            // An absent value reads back as whichever default is asked for.
            bool absent = storage.GetValue(id, true) != storage.GetValue(id, false);
            if (absent)
            {
                storage.SetValue(id, value);
            }
        }
    }
}
