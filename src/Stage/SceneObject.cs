/*
 * Models one node of an object tree and keeps its links, scene and effective activation in step,
 * telling World when a change must start or stop hooks. SetActive and SetParent share one order:
 * begin deactivation while the old state still stands, change links and flags, then finish
 * deactivation or run activation. AttachAsRoot, AttachQuiet and DetachFromParentOrScene change
 * state only and leave hooks to their caller. Scene and ActiveInHierarchy are stored per node, so
 * a change is pushed down through the whole subtree. The component queries read the live lists and
 * skip destroyed components.
 */
using System.Numerics;

namespace Stage;

/// <summary>
/// A node of the scene: name, activation, layer, pose, ordered children and components.
/// An object outside every scene (a template, or a tree still being built) runs no hooks;
/// hooks run once it is part of a loaded scene and active in the hierarchy.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    /// <summary>
    /// The object's own switch. ActiveInHierarchy combines it with the ancestors' switches and is
    /// stored separately, so a write here needs a refresh.
    /// </summary>
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object beneath <paramref name="parent"/>, or outside every scene when there is none.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name ?? string.Empty;
        Transform = new Transform(this);
        // Matches activeSelf for an object with no parent; when a parent is given, SetParent works
        // it out again.
        ActiveInHierarchy = true;
        if (parent != null)
        {
            // Keeps the local pose, so the object lands relative to its parent. Beneath an active
            // parent in a live scene this already runs activation, before any component has been
            // added.
            SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// A view of the live list, not a copy: adding or removing children while enumerating it makes
    /// the enumeration throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene holding this object; null for templates and detached trees.</summary>
    public Scene? Scene { get; private set; }

    public bool IsInScene => Scene != null;

    /// <summary>In a scene that is not being built: hooks run for such objects.</summary>
    internal bool IsLive => Scene is { Batching: false };

    /// <summary>
    /// Once set, SetActive and SetParent do nothing and Attach throws.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer lies in 0..31.");
            }

            layer = value;
        }
    }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    public SceneObject GetChild(int index) => children[index];

    /// <summary>
    /// Searches the sibling list, so the cost grows with the number of siblings. A free top-level
    /// object, with neither parent nor scene, gives 0.
    /// </summary>
    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : Scene?.RootList.IndexOf(this) ?? 0;

    /// <summary>
    /// An object counts as a child of itself; SetParent relies on that to refuse an object as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks at direct children only, with an exact, case-sensitive match; among equal names the
    /// first in sibling order wins.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        bool parentActive = Parent == null || Parent.ActiveInHierarchy;
        bool now = value && parentActive;
        // Beneath an inactive parent only the own switch changes. SetActive(true) there stores
        // true, but the effective state stays false and no hook runs; the parent's later
        // activation picks the stored value up through RefreshActiveInHierarchy.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        if (now)
        {
            // The flags of the whole subtree are set first, so activation works on a tree that
            // already reads as active.
            RefreshActiveInHierarchy(true);
            if (IsLive)
            {
                World.RunActivation(this);
            }
        }
        else
        {
            // Begins while the subtree still reads as active and finishes after the flags have
            // dropped. Outside a live scene it is null and only the flags change.
            var stopping = IsLive ? World.BeginDeactivation(this) : null;
            RefreshActiveInHierarchy(false);
            if (stopping != null)
            {
                World.FinishDeactivation(stopping);
            }
        }
    }

    /// <summary>
    /// Moves the object beneath <paramref name="newParent"/> (null: to the top of its scene), appended
    /// after the existing children. With <paramref name="keepWorldPose"/> the world pose stays, else the local one.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        // Passing the current parent changes nothing, not even the sibling order; the same goes
        // for null on a top-level object.
        if (newParent == Parent || IsDestroyed)
        {
            return;
        }

        // A cycle would make the walks up and down the tree endless, so the move is logged and
        // dropped with nothing changed.
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error("Cannot parent " + Name + " beneath its own descendant " + newParent.Name + ".");
            return;
        }

        // The world pose has to be read before the links change, since afterwards it would be
        // worked out from the new parent.
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        bool wasActiveLive = IsLive && ActiveInHierarchy;
        // With a null parent the object stays in its current scene; a tree outside every scene
        // stays outside.
        var newScene = newParent != null ? newParent.Scene : Scene;
        // Predicts the state after the move, because deactivation has to begin before the links
        // change. A move from one active live place to another has both flags true and runs
        // neither activation nor deactivation.
        bool willBeActiveLive = newScene is { Batching: false } && activeSelf && (newParent == null || newParent.ActiveInHierarchy);
        var stopping = wasActiveLive && !willBeActiveLive ? World.BeginDeactivation(this) : null;

        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene?.RootList.Remove(this);
        }

        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
        }
        else
        {
            newScene?.RootList.Add(this);
        }

        // Scene comes before the hooks, as IsLive depends on it for each node of the moved
        // subtree.
        SetSceneRecursive(newScene);
        RefreshActiveInHierarchy(activeSelf && (newParent == null || newParent.ActiveInHierarchy));

        if (keepWorldPose)
        {
            // Position and rotation stay exact; scale only approximately when the new parent is rotated and
            // non-uniformly scaled, since a skewed world pose has no exact local scale.
            if (newParent == null)
            {
                Transform.SetLocalPose(worldPosition, worldRotation, worldScale);
            }
            else
            {
                // Expresses the old world pose in the new parent's space. For example, world scale
                // 6 beneath a parent of world scale 2 becomes local scale 3.
                var p = newParent.Transform;
                Transform.SetLocalPose(
                    p.InverseTransformPoint(worldPosition),
                    Quaternion.Inverse(p.Rotation) * worldRotation,
                    SafeDivide(worldScale, p.LossyScale));
            }
        }
        else
        {
            // The local pose is unchanged, but the world pose now follows from another parent.
            Transform.MarkDirty();
        }

        World.MarkStructureChanged();
        if (stopping != null)
        {
            World.FinishDeactivation(stopping);
        }
        else if (!wasActiveLive && willBeActiveLive)
        {
            World.RunActivation(this);
        }
    }

    /// <summary>
    /// The component gets its owner and its place in the list before World hears of it. On a
    /// destroyed object Attach throws, so World is not told.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        World.ComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException(type.FullName + " is not a concrete component type.", nameof(type));
        }

        // Accepts a non-public parameterless constructor; a type without a parameterless one makes
        // this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>
    /// Appends without clearing the list. GetComponentsInChildren depends on this to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or beneath it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has only inactive descendants, so the whole branch can be skipped
        // here.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and beneath it in hierarchy order (depth first, this object first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root, whatever the activation of the
    /// objects on the way.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var found = p.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>
    /// Links a component without telling World. AddComponent reports it afterwards, while
    /// TemplateCopier uses this alone to build copies quietly.
    /// </summary>
    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + Name + ".");
        }

        component.Owner = this;
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>
    /// Takes the object out of the list that holds it and clears the scene throughout its subtree.
    /// Its own children stay attached, and no hooks run here.
    /// </summary>
    internal void DetachFromParentOrScene()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RootList.Remove(this);
        }

        SetSceneRecursive(null);
    }

    /// <summary>
    /// Does not remove the object from an earlier parent's list, so the tree must be free;
    /// Scene.Add checks that first and runs activation afterwards.
    /// </summary>
    internal void AttachAsRoot(Scene scene)
    {
        Parent = null;
        scene.RootList.Add(this);
        SetSceneRecursive(scene);
        RefreshActiveInHierarchy(activeSelf);
    }

    /// <summary>
    /// Leaves ActiveInHierarchy as it was; a later attach brings it up to date.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>Appends beneath a parent (or to the top of a scene) without running hooks; the caller runs them.</summary>
    internal void AttachQuiet(SceneObject? parent, Scene? scene = null)
    {
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // A parent's scene overrides the scene argument, which counts only when the parent is
            // null.
            scene = parent.Scene;
        }
        else
        {
            scene?.RootList.Add(this);
        }

        SetSceneRecursive(scene);
        RefreshActiveInHierarchy(activeSelf && (parent == null || parent.ActiveInHierarchy));
        Transform.MarkDirty();
    }

    /// <summary>
    /// Hands each child its parent's result combined with its own switch. With an active root, a
    /// switched-off child and a switched-on grandchild, the results are true, false, false.
    /// </summary>
    internal void RefreshActiveInHierarchy(bool value)
    {
        ActiveInHierarchy = value;
        foreach (var child in children)
        {
            child.RefreshActiveInHierarchy(value && child.activeSelf);
        }
    }

    /// <summary>
    /// Divides axis by axis and keeps the numerator where the divisor is zero, which avoids
    /// infinities and NaN: (6, 4, 5) by (2, 0, 1) gives (3, 4, 5).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : a.X, b.Y != 0f ? a.Y / b.Y : a.Y, b.Z != 0f ? a.Z / b.Z : a.Z);

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }
}
