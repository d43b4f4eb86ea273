/*
 * Loads saved key and pad bindings into ControlBindings, then mirrors later changes back to
 * storage. Initialize gathers the stored texts into one list for ControlBindings.Restore, logs
 * what that refuses, and only then hooks Save to the Changed event. Save passes each action's two
 * bindings to Keep, which writes or deletes the entry, so an absent entry stands for the default.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Keeps the bindings between runs: one stored text per binding that differs from its default ("KeyPause",
/// "PadPause" under <see cref="StorageIds.KeyBinding"/>), restored at start-up and rewritten on each change.
/// </summary>
public sealed class ControlsStore : Component, AutoInitializableInterface
{
    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        var storage = Modules.Storage;
        var stored = new List<(ControlAction, string, bool)>();
        for (int i = 0; i < ControlBindings.Count; i++)
        {
            var action = (ControlAction)i;
            // The action's enum name forms the stored id, so renaming a ControlAction member
            // orphans bindings saved under the old name.
            if (storage.GetValue(StorageIds.KeyBinding, "Key" + action, (string?)null) is { } key)
            {
                stored.Add((action, key, false));
            }

            if (storage.GetValue(StorageIds.KeyBinding, "Pad" + action, (string?)null) is { } pad)
            {
                stored.Add((action, pad, true));
            }
        }

        var refused = ControlBindings.Restore(stored);
        foreach (var line in refused)
        {
            Log.Warning("Controls: the stored binding " + line + "; it is back to its default");
        }

        if (refused.Count > 0)
        {
            // Drops the refused ones from the store, so the warning is said once.
            Save();
        }

        // Hooked after Restore, so a Changed raised while restoring does not write to the store
        // midway.
        ControlBindings.Changed += Save;
    }

    private static void Save()
    {
        var storage = Modules.Storage;
        if (storage == null)
        {
            return;
        }

        for (int i = 0; i < ControlBindings.Count; i++)
        {
            var action = (ControlAction)i;
            Keep(storage, "Key" + action, ControlBindings.Key(action), ControlBindings.DefaultKey(action));
            Keep(storage, "Pad" + action, ControlBindings.Button(action), ControlBindings.DefaultButton(action));
        }
    }

    /// <summary>
    /// With a default of "P", choosing "O" stores "O"; going back to "P" deletes the entry.
    /// </summary>
    private static void Keep(StorageInterface storage, string subId, string value, string usual)
    {
        bool stored = storage.GetValue(StorageIds.KeyBinding, subId, (string?)null) != null;
        if (value != usual)
        {
            // Save revisits all bindings on each change, so unchanged ones skip the write.
            if (storage.GetValue(StorageIds.KeyBinding, subId, (string?)null) != value)
            {
                storage.SetValue(StorageIds.KeyBinding, subId, value);
            }
        }
        else if (stored)
        {
            storage.DeleteValue(StorageIds.KeyBinding, subId);
        }
    }
}
