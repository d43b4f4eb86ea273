using Stage;

/// <summary>Recolours the renderer on its own object with the material of a player id.</summary>
public class MaterialSwitcher : Component
{
    public Material[] materials = Array.Empty<Material>();

    public bool SetPlayerMaterial(int index)
    {
        if (index >= materials.Length)
        {
            return false;
        }

        SetRendererMaterial(materials[index]);
        return true;
    }

    public void ForceMaterial(Material material) => SetRendererMaterial(material);

    private void SetRendererMaterial(Material material)
    {
        var meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null)
        {
            meshRenderer.SharedMaterial = material;
        }
    }
}
