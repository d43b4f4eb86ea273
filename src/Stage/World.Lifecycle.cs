/*
 * Runs component hooks as objects become active, inactive or destroyed, and keeps an exception in
 * one hook from stopping the rest. Activation collects a tree into a pooled list, sorts it by run
 * order and passes it to ActivateComponent, which runs Created and Enabled and queues the
 * component for RunStarts. Deactivation is split so that the hierarchy can change between
 * collecting and running Disabled. The DestroyNow overloads run the remaining hooks first, then
 * detach and mark. Hooks can re-enter these methods, so state flags are set before a hook runs and
 * checked again after it.
 */
using System.Reflection;

namespace Stage;

public static partial class World
{
    private static readonly Stack<List<Component>> ListPool = new();
    private static readonly Dictionary<Type, int> RunOrderCache = new();
    /// <summary>
    /// Scratch for SortByRunOrder, grown in step and reused between sorts; no hook runs while they
    /// are filled.
    /// </summary>
    private static long[] SortKeys = new long[64];
    private static Component[] SortItems = new Component[64];

    private enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Started,
        Tick,
        InterfaceTick,
        Destroyed,
    }

    /// <summary>
    /// Gives an arbitrary action the containment RunHook gives hooks: an exception is logged
    /// against the component and does not reach the caller.
    /// </summary>
    internal static void Guard(Component component, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(component, e);
        }
    }

    internal static void ComponentAdded(Component component)
    {
        MarkStructureChanged();
        // A component on an object that is not live or not active gets no hooks here; a later
        // activation pass picks it up.
        if (component.Owner.IsLive && component.Owner.ActiveInHierarchy)
        {
            ActivateComponent(component);
        }
    }

    internal static void ActivateComponent(Component component)
    {
        // Created runs once, even for a disabled component, because the state leaves NotCreated
        // before the hook is called.
        if (component.State == ComponentState.NotCreated)
        {
            component.State = ComponentState.Created;
            RunHook(component, Hook.Created);
        }

        // Tested after Created, since that hook may have disabled or destroyed the component or
        // deactivated its object.
        if (component.IsDestroyed || !component.IsEnabled || component.IsEnabledHookDone
            || !component.Owner.ActiveInHierarchy || !component.Owner.IsLive)
        {
            return;
        }

        component.IsEnabledHookDone = true;
        RunHook(component, Hook.Enabled);
        // Re-enabling before the first start can queue a component twice; RunStarts skips the
        // second entry because its state is then Started.
        if (component.State == ComponentState.Created)
        {
            PendingStart.Add(component);
        }
    }

    internal static void DeactivateComponent(Component component)
    {
        // Disabled only answers an Enabled that ran, so repeated calls do nothing.
        if (!component.IsEnabledHookDone)
        {
            return;
        }

        component.IsEnabledHookDone = false;
        component.StopRoutinesOnDisable();
        RunHook(component, Hook.Disabled);
    }

    internal static void RunActivation(SceneObject root)
    {
        var list = RentList();
        CollectActive(root, list);
        ActivateAll(list);
        ReturnList(list);
    }

    internal static void RunActivation(IReadOnlyList<SceneObject> roots)
    {
        var list = RentList();
        for (int i = 0; i < roots.Count; i++)
        {
            CollectActive(roots[i], list);
        }

        ActivateAll(list);
        ReturnList(list);
    }

    internal static void RunDeactivation(SceneObject root) => FinishDeactivation(BeginDeactivation(root));

    /// <summary>
    /// Collects the components that are about to stop running, so the caller can change the hierarchy
    /// first: <c>Disabled</c> hooks then already see their object inactive.
    /// </summary>
    internal static List<Component> BeginDeactivation(SceneObject root)
    {
        // Must run before the hierarchy changes, as CollectActive skips inactive objects. The
        // caller owns the rented list until FinishDeactivation returns it to the pool.
        var list = RentList();
        CollectActive(root, list);
        return list;
    }

    internal static void FinishDeactivation(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            DeactivateComponent(list[i]);
        }

        ReturnList(list);
    }

    private static void ActivateAll(List<Component> list)
    {
        SortByRunOrder(list);
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            // A hook earlier in the list may have destroyed this component or deactivated its
            // object since the list was collected.
            if (!component.IsDestroyed && component.Owner.IsLive && component.Owner.ActiveInHierarchy)
            {
                ActivateComponent(component);
            }
        }
    }

    /// <summary>
    /// Adds parents before children and prunes the whole subtree at an inactive object. Disabled
    /// components are included, as they still need Created.
    /// </summary>
    private static void CollectActive(SceneObject obj, List<Component> list)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        list.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
        {
            CollectActive(child, list);
        }
    }

    /// <summary>
    /// Orders by run order, keeping hierarchy order among equal orders (a stable sort). O(n log n): a level's
    /// activation list and the tick list hold every component of the scene.
    /// </summary>
    internal static void SortByRunOrder(List<Component> list)
    {
        int count = list.Count;
        int previous = int.MinValue;
        bool sorted = true;
        for (int i = 0; i < count && sorted; i++)
        {
            int order = RunOrderOf(list[i]);
            sorted = order >= previous;
            previous = order;
        }

        // PERF: nearly every component has order 0, so most lists are in order already.
        if (sorted)
        {
            return;
        }

        if (SortKeys.Length < count)
        {
            // At least doubles: with 64 slots, a list of 100 gets 128, and one of 300 gets 300.
            SortKeys = new long[System.Math.Max(count, SortKeys.Length * 2)];
            SortItems = new Component[SortKeys.Length];
        }

        // The position breaks ties, which makes the unstable array sort stable.
        for (int i = 0; i < count; i++)
        {
            // Order fills the high half and position the low half. Order -1 at position 2 gives a
            // negative key, so it precedes order 0 at position 0, whose key is 0.
            SortKeys[i] = ((long)RunOrderOf(list[i]) << 32) | (uint)i;
            SortItems[i] = list[i];
        }

        Array.Sort(SortKeys, SortItems, 0, count);
        for (int i = 0; i < count; i++)
        {
            list[i] = SortItems[i];
        }

        // Drops the references, so the static array does not keep destroyed components alive.
        Array.Clear(SortItems, 0, count);
    }

    private static void DestroyNow(SceneObject obj)
    {
        // A child queued along with its parent is already marked by the time its own turn comes.
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsLive && obj.ActiveInHierarchy)
        {
            RunDeactivation(obj);
        }

        // Collected afresh, inactive objects included, because components outside the active tree
        // may also owe a Destroyed hook. Hooks run while the tree is still attached.
        var list = RentList();
        CollectAll(obj, list);
        foreach (var component in list)
        {
            if (component.OwesDestroyed)
            {
                RunHook(component, Hook.Destroyed);
            }
        }

        ReturnList(list);
        obj.DetachFromParentOrScene();
        MarkDestroyedRecursive(obj);
        MarkStructureChanged();
    }

    private static void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Disabled comes before Destroyed, and the owner lets go of the component only after both.
        DeactivateComponent(component);
        if (component.OwesDestroyed)
        {
            RunHook(component, Hook.Destroyed);
        }

        component.State = ComponentState.Destroyed;
        (component as Behaviour)?.StopAllRoutines();
        component.Owner.RemoveComponent(component);
        MarkStructureChanged();
    }

    private static void CollectAll(SceneObject obj, List<Component> list)
    {
        list.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
        {
            CollectAll(child, list);
        }
    }

    /// <summary>
    /// Runs no hooks, which lets Reset discard whole scenes with it directly.
    /// </summary>
    private static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var component in obj.ComponentList)
        {
            component.State = ComponentState.Destroyed;
            (component as Behaviour)?.StopAllRoutines();
        }

        foreach (var child in obj.ChildList)
        {
            MarkDestroyedRecursive(child);
        }
    }

    private static void RunHook(Component component, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created:
                    component.InvokeCreated();
                    break;
                case Hook.Enabled:
                    component.InvokeEnabled();
                    break;
                case Hook.Disabled:
                    component.InvokeDisabled();
                    break;
                case Hook.Started:
                    component.InvokeStarted();
                    break;
                case Hook.Tick:
                    // Ticker is not null here, since CollectTickers lists only components that
                    // have one.
                    component.Ticker!.Tick();
                    break;
                case Hook.InterfaceTick:
                    ((IInterfaceTicking)component).InterfaceTick();
                    break;
                default:
                    component.InvokeDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(component, e);
        }
    }

    private static void Report(Component component, Exception e) =>
        Log.Error(component + " threw " + e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace);

    private static List<Component> RentList() => ListPool.Count > 0 ? ListPool.Pop() : new List<Component>();

    private static void ReturnList(List<Component> list)
    {
        // Cleared before pooling, so RentList hands out empty lists; the caller must not touch the
        // list afterwards.
        list.Clear();
        ListPool.Push(list);
    }

    private static int RunOrderOf(Component component)
    {
        var type = component.GetType();
        if (!RunOrderCache.TryGetValue(type, out int order))
        {
            // Types without the attribute count as order 0; the cache limits the reflection lookup
            // to once per type.
            order = type.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0;
            RunOrderCache[type] = order;
        }

        return order;
    }
}
