namespace Stage;

public static partial class World
{
    // Each subsystem knows its own process-wide state; the world only calls through this list.
    private static readonly Action[] SubsystemResets =
    {
        Clock.Reset,
        DisplayedFrame.Reset,
        Pointer.Reset,
        BackInput.Reset,
        TextInput.Reset,
        Screen.Reset,
        Physics.Reset,
        Camera.ResetRegistry,
        UIEventSystem.ResetRegistry,
    };

    // Ordered: layers above reset in the order they registered. A list, so a repeat registration is seen.
    private static readonly List<Action> AddedResets = new();

    /// <summary>
    /// Throws the world away and starts over with one empty scene named "Main": the scenes, the frame's
    /// subsystems (clock, pointer, back input, screen, contacts, cameras, user interface), then each reset added through
    /// <see cref="AddReset"/>. What a host configured (app services, audio backend, random seed) stays;
    /// <see cref="App.ResetAll"/> resets that too.
    /// </summary>
    public static void Reset()
    {
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList.ToArray())
            {
                MarkDestroyedRecursive(root);
            }

            scene.IsLoaded = false;
        }

        OpenScenes.Clear();
        PendingStart.Clear();
        Tickers.Clear();
        InterfaceTickers.Clear();
        PendingDestroyObjects.Clear();
        PendingDestroyComponents.Clear();
        Routines.Clear();
        Tweens.Clear();
        Services.Clear();
        persistentScene = null;
        structureDirty = true;
        InFrame = false;
        foreach (var reset in SubsystemResets)
        {
            reset();
        }

        ActiveScene = new Scene("Main");
        OpenScenes.Add(ActiveScene);

        // After the new scene exists, so a layer may set up objects of its own again.
        foreach (var reset in AddedResets.ToArray())
        {
            reset();
        }
    }

    /// <summary>
    /// Adds process-wide state of a layer above to <see cref="Reset"/>. Adding the same reset again changes nothing,
    /// so a fixture may add its reset in every constructor.
    /// </summary>
    public static void AddReset(Action reset)
    {
        if (!AddedResets.Contains(reset))
        {
            AddedResets.Add(reset);
        }
    }
}
