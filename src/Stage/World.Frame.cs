namespace Stage;

public static partial class World
{
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Tickers = new();
    private static readonly List<SceneObject> PendingDestroyObjects = new();
    private static readonly List<Component> PendingDestroyComponents = new();
    private static bool structureDirty = true;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds (scaled by the time scale for game time).</summary>
    public static void Step(float deltaTime)
    {
        InFrame = true;
        try
        {
            Clock.Advance(deltaTime);
            Pointer.Latch();
            RunPhase(UIEventSystem.ProcessPointer, "pointer");
            RunStarts();
            RunTicks();
            Routines.Update();
            Tweens.Update(Clock.DeltaTime);
            RunPhase(Physics.UpdateContacts, "contacts");
            RunPhase(static () => AudioDevice.Update(Clock.RealDeltaTime), "audio");
            ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
    }

    internal static void MarkStructureChanged() => structureDirty = true;

    private static void RunStarts()
    {
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var component = PendingStart[i];
            if (component.State != ComponentState.Created || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.State = ComponentState.Started;
            RunHook(component, Hook.Started);
        }

        PendingStart.Clear();
    }

    private static void RunTicks()
    {
        if (structureDirty)
        {
            RebuildTickers();
        }

        // Components added during this pass wait for the next frame; the list is rebuilt lazily then.
        int count = Tickers.Count;
        for (int i = 0; i < count; i++)
        {
            var component = Tickers[i];
            if (component.State == ComponentState.Started && component.IsActiveAndEnabled)
            {
                RunHook(component, Hook.Tick);
            }
        }
    }

    private static void RebuildTickers()
    {
        structureDirty = false;
        Tickers.Clear();
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList)
            {
                CollectTickers(root);
            }
        }

        SortByRunOrder(Tickers);
    }

    private static void CollectTickers(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component.Ticker != null)
            {
                Tickers.Add(component);
            }
        }

        foreach (var child in obj.ChildList)
        {
            CollectTickers(child);
        }
    }

    private static void ProcessDestroys()
    {
        // Destroyed hooks may destroy more; those go in the same pass, components before objects.
        int components = 0;
        int objects = 0;
        while (components < PendingDestroyComponents.Count || objects < PendingDestroyObjects.Count)
        {
            if (components < PendingDestroyComponents.Count)
            {
                DestroyNow(PendingDestroyComponents[components++]);
            }
            else
            {
                DestroyNow(PendingDestroyObjects[objects++]);
            }
        }

        PendingDestroyComponents.Clear();
        PendingDestroyObjects.Clear();
    }

    /// <summary>A failing subsystem is logged and the frame goes on.</summary>
    private static void RunPhase(Action phase, string name)
    {
        try
        {
            phase();
        }
        catch (Exception e)
        {
            Log.Error("Frame " + name + " pass failed: " + e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace);
        }
    }
}
