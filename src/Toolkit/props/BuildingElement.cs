using Stage;

namespace QuilloToolkit.Props;

/// <summary>One building piece template: its renderers and the material slot that carries its colour.</summary>
public class BuildingElement : Component
{
    public SceneObject[] pieces = Array.Empty<SceneObject>();
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public int colorMaterialIndex;

    /// <summary>Puts <paramref name="material"/> into the colour slot of every renderer.</summary>
    public void SetColor(Material material)
    {
        foreach (var renderer in meshRenderers)
        {
            if (!renderer.IsAlive())
            {
                continue;
            }

            var materials = renderer.SharedMaterials;
            if (colorMaterialIndex < 0 || colorMaterialIndex >= materials.Length)
            {
                Log.Error(this + ": colour slot " + colorMaterialIndex + " is outside the " + materials.Length + " materials of " + renderer.Name + ".");
                continue;
            }

            var replaced = (Material[])materials.Clone();
            replaced[colorMaterialIndex] = material;
            renderer.SharedMaterials = replaced;
        }
    }
}
