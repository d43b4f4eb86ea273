namespace Stage;

/// <summary>An open scene: its top-level objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = new();

    internal bool Batching { get; set; }

    public void GetRoots(List<SceneObject> results) => results.AddRange(RootList);

    /// <summary>Puts a tree that is outside every scene into this one as a top-level object; its hooks run now.</summary>
    public void Add(SceneObject root)
    {
        if (root.IsInScene || root.Parent != null)
        {
            throw new InvalidOperationException(root.Name + " is already part of a scene or a tree; only a free top-level tree can be added.");
        }

        if (root.IsDestroyed)
        {
            throw new InvalidOperationException(root.Name + " was destroyed.");
        }

        root.AttachAsRoot(this);
        World.MarkStructureChanged();
        if (!Batching)
        {
            World.RunActivation(root);
        }
    }

    public override string ToString() => Name;
}
