/*
 * Keeps the material slots for drawing a mesh, where slot i serves sub-mesh i. SharedMaterial is a
 * view of slot 0 in the same array that SharedMaterials exposes.
 */
namespace Stage;

/// <summary>Draws the object's <see cref="MeshHolder"/> mesh with shared materials.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null)
            {
                sharedMaterials = Array.Empty<Material>();
            }
            else if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new[] { value };
            }
            else
            {
                // Written in place, so the other slots survive; assigning null above empties them
                // all.
                sharedMaterials[0] = value;
            }
        }
    }

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set => sharedMaterials = value ?? Array.Empty<Material>();
    }
}
