using System.Numerics;
using System.Reflection;

namespace Stage;

/// <summary>
/// The open scenes and the frame loop. One <see cref="Step"/> is one frame, in this order:
/// 1. clock (<see cref="Clock"/>), 2. pointer sampling and user-interface clicks, 3. <c>Started</c> of
/// components not yet started, 4. <c>Tick</c> in hierarchy order (lower <see cref="RunOrderAttribute"/> first),
/// 5. routines, 6. tweens, 7. contacts, 8. audio playback, 9. end-of-frame destruction.
/// </summary>
public static class World
{
    private static readonly List<Scene> OpenScenes = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Tickers = new();
    private static readonly List<SceneObject> PendingDestroyObjects = new();
    private static readonly List<Component> PendingDestroyComponents = new();
    private static readonly Stack<List<Component>> ListPool = new();
    private static readonly Dictionary<Type, TypeHooks> HookCache = new();
    private static bool structureDirty = true;
    private static Scene? persistentScene;

    static World() => Reset();

    private enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Started,
        Tick,
        Destroyed,
    }

    public static IReadOnlyList<Scene> Scenes => OpenScenes;

    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>The scene holding objects kept across scene changes, once there is one.</summary>
    public static Scene? PersistentScene => persistentScene;

    public static bool InFrame { get; private set; }

    internal static RoutineScheduler Routines { get; } = new();

    internal static TweenRunner Tweens { get; } = new();

    /// <summary>Throws everything away and starts over with one empty scene named "Main" (tests, headless runs).</summary>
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
        PendingDestroyObjects.Clear();
        PendingDestroyComponents.Clear();
        Routines.Clear();
        Tweens.Clear();
        persistentScene = null;
        structureDirty = true;
        InFrame = false;
        Clock.Reset();
        Pointer.Reset();
        Screen.Reset();
        Physics.Reset();
        Camera.ResetRegistry();
        UIEventSystem.ResetRegistry();
        AudioDevice.Reset();
        ActiveScene = new Scene("Main");
        OpenScenes.Add(ActiveScene);
    }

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

    /// <summary>Creates a live top-level object in the active scene.</summary>
    public static SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        ActiveScene.Add(obj);
        return obj;
    }

    /// <summary>
    /// Unloads every open scene except the one of kept objects (their objects are destroyed at once), opens a new
    /// scene and lets <paramref name="build"/> fill it. Hooks run after the whole scene is built, in one pass.
    /// </summary>
    public static Scene LoadScene(string name, Action<Scene>? build = null)
    {
        foreach (var scene in OpenScenes.ToArray())
        {
            if (scene == persistentScene)
            {
                continue;
            }

            foreach (var root in scene.RootList.ToArray())
            {
                DestroyNow(root);
            }

            scene.IsLoaded = false;
            OpenScenes.Remove(scene);
        }

        var loaded = new Scene(name);
        OpenScenes.Insert(0, loaded);
        ActiveScene = loaded;
        loaded.Batching = true;
        try
        {
            build?.Invoke(loaded);
        }
        finally
        {
            loaded.Batching = false;
        }

        RunActivation(loaded.RootList);
        return loaded;
    }

    /// <summary>Marks a top-level object (or the top of its tree) to survive scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        if (!root.IsInScene || root.Scene == persistentScene)
        {
            return;
        }

        if (persistentScene == null)
        {
            persistentScene = new Scene("Kept Across Scenes");
            OpenScenes.Add(persistentScene);
        }

        bool wasLive = root.IsLive;
        root.DetachFromParentOrScene();
        root.AttachAsRoot(persistentScene);
        MarkStructureChanged();
        if (!wasLive && root.ActiveInHierarchy)
        {
            // Moved out of a scene still being built: it is live from now on.
            RunActivation(root);
        }
    }

    /// <summary>
    /// Copies a tree. With a parent the copy keeps the original's local pose beneath it; without one it becomes
    /// a top-level object of the active scene. The copy's hooks have run when this returns.
    /// </summary>
    public static SceneObject Copy(SceneObject original, SceneObject? parent = null)
    {
        var copy = TemplateCopier.CloneTree(original);
        copy.AttachQuiet(parent, parent == null ? ActiveScene : null);
        FinishCopy(copy);
        return copy;
    }

    public static SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TemplateCopier.CloneTree(original);
        copy.AttachQuiet(parent, parent == null ? ActiveScene : null);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        FinishCopy(copy);
        return copy;
    }

    /// <summary>Copies the tree of a component's object and returns the matching component of the copy.</summary>
    public static T Copy<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = TemplateCopier.CloneTree(original.Owner, out var map);
        copy.AttachQuiet(parent, parent == null ? ActiveScene : null);
        FinishCopy(copy);
        return (T)map[original];
    }

    /// <summary>Copies into a template or another tree outside every scene (content tools).</summary>
    public static SceneObject CopyDetached(SceneObject original, SceneObject? detachedParent = null)
    {
        var copy = TemplateCopier.CloneTree(original);
        if (detachedParent != null)
        {
            copy.SetParent(detachedParent, false);
        }

        return copy;
    }

    /// <summary>Destroys the object and its tree at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }

        obj.DestroyPending = true;
        PendingDestroyObjects.Add(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyPending)
        {
            return;
        }

        component.DestroyPending = true;
        PendingDestroyComponents.Add(component);
    }

    /// <summary>Destroys at once (edit-time tools); hooks run inside this call.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null)
        {
            DestroyNow(obj);
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component != null)
        {
            DestroyNow(component);
        }
    }

    /// <summary>Every live component of type T in the open scenes, in scene and hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(result, includeInactive);
            }
        }

        return result;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static void MarkStructureChanged() => structureDirty = true;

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
        if (component.Owner.IsLive && component.Owner.ActiveInHierarchy)
        {
            ActivateComponent(component);
        }
    }

    internal static void ActivateComponent(Component component)
    {
        if (!component.HasCreated)
        {
            component.HasCreated = true;
            RunHook(component, Hook.Created);
        }

        if (component.IsDestroyed || !component.IsEnabled || component.IsEnabledHookDone
            || !component.Owner.ActiveInHierarchy || !component.Owner.IsLive)
        {
            return;
        }

        component.IsEnabledHookDone = true;
        RunHook(component, Hook.Enabled);
        if (!component.HasStarted)
        {
            PendingStart.Add(component);
        }
    }

    internal static void DeactivateComponent(Component component)
    {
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

    private static void FinishCopy(SceneObject copy)
    {
        MarkStructureChanged();
        if (copy.IsLive && copy.ActiveInHierarchy)
        {
            RunActivation(copy);
        }
    }

    private static void ActivateAll(List<Component> list)
    {
        SortByRunOrder(list);
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsDestroyed && component.Owner.IsLive && component.Owner.ActiveInHierarchy)
            {
                ActivateComponent(component);
            }
        }
    }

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

    private static void SortByRunOrder(List<Component> list)
    {
        // Insertion sort keeps hierarchy order among equal orders; lists are short and mostly order 0.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int order = HooksOf(item.GetType()).RunOrder;
            int j = i - 1;
            while (j >= 0 && HooksOf(list[j].GetType()).RunOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static void RunStarts()
    {
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var component = PendingStart[i];
            if (component.HasStarted || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.HasStarted = true;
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
            if (component.HasStarted && component.IsActiveAndEnabled)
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
            if (HooksOf(component.GetType()).Ticks)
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

    private static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsLive && obj.ActiveInHierarchy)
        {
            RunDeactivation(obj);
        }

        var list = RentList();
        CollectAll(obj, list);
        foreach (var component in list)
        {
            if (component.HasCreated && !component.IsDestroyed)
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

        DeactivateComponent(component);
        if (component.HasCreated)
        {
            RunHook(component, Hook.Destroyed);
        }

        component.IsDestroyed = true;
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

    private static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var component in obj.ComponentList)
        {
            component.IsDestroyed = true;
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
                    component.InvokeTick();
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
        list.Clear();
        ListPool.Push(list);
    }

    private static TypeHooks HooksOf(Type type)
    {
        if (!HookCache.TryGetValue(type, out var hooks))
        {
            var tick = type.GetMethod("Tick", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            hooks = new TypeHooks(
                tick != null && tick.DeclaringType != typeof(Component),
                type.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0);
            HookCache[type] = hooks;
        }

        return hooks;
    }

    private readonly record struct TypeHooks(bool Ticks, int RunOrder);
}
