using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Writes a switch's default before anything reads it. Value selectors read an absent bool as false and
/// store what they read, which would turn default-on settings off on a fresh install.
/// </summary>
public sealed class StoredBoolDefault : Component, InitializableInterface
{
    public StorageIds storageId;
    public bool value = true;

    public void Initialize()
    {
        var storage = Modules.Storage;

        // No stored value reads back as whichever default is asked for.
        bool absent = storage.GetValue(storageId, true) != storage.GetValue(storageId, false);
        if (absent)
        {
            storage.SetValue(storageId, value);
        }
    }
}
