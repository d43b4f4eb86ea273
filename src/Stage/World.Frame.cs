namespace Stage;

public static partial class World
{
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Tickers = new();
    private static readonly List<Component> InterfaceTickers = new();
    private static readonly List<SceneObject> PendingDestroyObjects = new();
    private static readonly List<Component> PendingDestroyComponents = new();
    private static bool structureDirty = true;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds (scaled by the time scale for game time).</summary>
    public static void Step(float deltaTime)
    {
        DisplayedFrame.EnterStep(deltaTime);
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

    /// <summary>
    /// A displayed frame's interface pass (<see cref="DisplayedFrame"/> runs it): the pointer is latched and
    /// routed to the user interface, then every active and enabled <see cref="IInterfaceTicking"/> (started or not)
    /// takes its turn; destruction it causes takes effect at its end. The clock, ticks, routines and tweens stand still.
    /// </summary>
    internal static void RunInterfacePass()
    {
        InFrame = true;
        try
        {
            Pointer.Latch();
            RunPhase(UIEventSystem.ProcessPointer, "pointer");
            // Started or not: a component made while paused answers before the next step starts it.
            RunTickList(InterfaceTickers, Hook.InterfaceTick, ComponentState.Created);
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

    private static void RunTicks() => RunTickList(Tickers, Hook.Tick, ComponentState.Started);

    private static void RunTickList(List<Component> list, Hook hook, ComponentState from)
    {
        if (structureDirty)
        {
            RebuildTickers();
        }

        // Components added during this pass wait for the next frame; the list is rebuilt lazily then.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            if ((component.State == ComponentState.Started || component.State == from) && component.IsActiveAndEnabled)
            {
                RunHook(component, hook);
            }
        }
    }

    private static void RebuildTickers()
    {
        structureDirty = false;
        Tickers.Clear();
        InterfaceTickers.Clear();
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList)
            {
                CollectTickers(root);
            }
        }

        SortByRunOrder(Tickers);
        SortByRunOrder(InterfaceTickers);
    }

    private static void CollectTickers(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component.Ticker != null)
            {
                Tickers.Add(component);
            }

            if (component is IInterfaceTicking)
            {
                InterfaceTickers.Add(component);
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
