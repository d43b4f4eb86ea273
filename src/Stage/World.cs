using System.Numerics;

namespace Stage;

/// <summary>
/// The open scenes and the frame loop. One <see cref="Step"/> is one frame, in this order:
/// 1. clock (<see cref="Clock"/>), 2. pointer sampling and user-interface clicks, 3. <c>Started</c> of
/// components not yet started, 4. <c>Tick</c> in hierarchy order (lower <see cref="RunOrderAttribute"/> first),
/// 5. routines, 6. tweens, 7. contacts, 8. audio playback, 9. end-of-frame destruction.
/// </summary>
/// <remarks>Split by concern: scenes and the public calls here; the frame, lifecycle and hook dispatch, and the
/// process-wide reset in their own files.</remarks>
public static partial class World
{
    private static readonly List<Scene> OpenScenes = new();
    private static Scene? persistentScene;

    static World() => Reset();

    public static IReadOnlyList<Scene> Scenes => OpenScenes;

    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>The scene holding objects kept across scene changes, once there is one.</summary>
    public static Scene? PersistentScene => persistentScene;

    public static bool InFrame { get; private set; }

    internal static RoutineScheduler Routines { get; } = new();

    internal static TweenRunner Tweens { get; } = new();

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
        if (component == null || component.State >= ComponentState.DestroyPending)
        {
            return;
        }

        if (component.State != ComponentState.NotCreated)
        {
            component.State = ComponentState.DestroyPending;
        }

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

    /// <summary>
    /// The first object of this name in the open scenes, in scene order and depth first within each tree; with
    /// <paramref name="activeOnly"/> inactive objects and everything beneath them are passed over.
    /// </summary>
    public static SceneObject? FindObject(string name, bool activeOnly = false)
    {
        foreach (var scene in OpenScenes)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindObject(root, name, activeOnly);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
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

    private static void FinishCopy(SceneObject copy)
    {
        MarkStructureChanged();
        if (copy.IsLive && copy.ActiveInHierarchy)
        {
            RunActivation(copy);
        }
    }

    /// <summary>The first object of this name at or beneath <paramref name="obj"/>, depth first.</summary>
    public static SceneObject? FindObject(SceneObject obj, string name, bool activeOnly = false)
    {
        if (activeOnly && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.ChildList)
        {
            var found = FindObject(child, name, activeOnly);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
