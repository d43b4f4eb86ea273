/*
 * Initialize reads both texts of each action and hands those it finds to ControlBindings, then
 * subscribes Save to the Changed event. From then on each change walks all the actions, and Keep
 * brings storage in line with the bindings in force.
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
        for (int i = 0; i < ControlBindings.Count; i++)
        {
            var action = (ControlAction)i;
            // The sub-id contains the enum member's name, so renaming a ControlAction member cuts
            // it off from the text already stored for it.
            var key = storage.GetValue(StorageIds.KeyBinding, "Key" + action, (string?)null);
            if (key != null)
            {
                ControlBindings.Restore(action, key, false);
            }

            var pad = storage.GetValue(StorageIds.KeyBinding, "Pad" + action, (string?)null);
            if (pad != null)
            {
                ControlBindings.Restore(action, pad, true);
            }
        }

        // Subscribing comes after the loop: a Save run half way through would see later actions
        // still at their defaults and delete their stored texts before they were read.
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

    private static void Keep(StorageInterface storage, string subId, string value, string usual)
    {
        bool stored = storage.GetValue(StorageIds.KeyBinding, subId, (string?)null) != null;
        // A binding back at its default has its text deleted, so a missing text means the default.
        if (value != usual)
        {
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
