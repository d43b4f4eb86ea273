namespace Stage;

/// <summary>Shared data (meshes, materials, clips, sprites, curves, gradients): copies of a template share it.</summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    public override string ToString() => Name;
}
