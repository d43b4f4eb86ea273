using System.Numerics;
using Stage;

/// <summary>
/// Shows the owner's shape (white on a dark rim) on a base, a truck or a claimed site, so ownership reads
/// without colour; hidden while nobody owns the thing. A standing symbol turns to face the camera.
/// </summary>
public sealed class OwnerSymbol : Component, ITicking
{
    private const float RimGap = 0.012f;

    public Site? site;
    public Truck? truck;
    public MeshHolder shape = null!;
    public MeshHolder rim = null!;
    public bool facesCamera;

    // Copies start these at their defaults, so "nothing shown yet" is its own flag rather than a sentinel id.
    [NotStored]
    private bool applied;

    [NotStored]
    private int shownOwner;

    public static Material ShapeMaterial { get; } = new("Owner Symbol", Color.White) { Lit = false };

    public static Material RimMaterial { get; } = new("Owner Symbol Rim", Color.FromHex("#1B1D22")) { Lit = false };

    /// <summary>The width of a base's shape, in world units.</summary>
    public const float BaseSize = 0.36f;

    /// <summary>Above a base's roof, left of its truck count, facing the camera.</summary>
    public static OwnerSymbol OnBase(SceneObject baseObject, Site site, float roofHeight) =>
        Add(baseObject, site, null, new Vector3(-0.34f, roofHeight + 0.3f, 0f), BaseSize, standing: true);

    /// <summary>At the top of a site's flag pole, shown once the site is claimed.</summary>
    public static OwnerSymbol OnSite(SceneObject siteObject, Site site, Vector3 poleTop) =>
        Add(siteObject, site, null, poleTop + new Vector3(0f, 0.14f, 0f), 0.26f, standing: true);

    /// <summary>Flat on a truck's roof.</summary>
    public static OwnerSymbol OnTruck(SceneObject truckObject, Truck truck, float roofHeight) =>
        Add(truckObject, null, truck, new Vector3(0f, roofHeight, -0.06f), 0.17f, standing: false);

    public void Tick()
    {
        int owner = truck != null ? truck.ownerId : site != null ? site.ownerId : -1;
        if (owner != shownOwner || !applied)
        {
            applied = true;
            shownOwner = owner;
            bool shown = owner >= 0;
            shape.Owner.SetActive(shown);
            rim.Owner.SetActive(shown);
            if (shown)
            {
                var kind = PlayerSymbols.ShapeOf(owner);
                shape.Mesh = SymbolMeshes.For(kind);
                rim.Mesh = SymbolMeshes.OutlineFor(kind);
            }
        }

        if (facesCamera && shownOwner >= 0 && Camera.Main != null)
        {
            // The flat shape faces +y with its top toward +z; turned so +y points at the camera and +z up the screen.
            Transform.Rotation = Camera.Main.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        }
    }

    private static OwnerSymbol Add(SceneObject parent, Site? site, Truck? truck, Vector3 position, float size, bool standing)
    {
        var obj = new SceneObject("Owner Symbol", parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(size, size, size);
        var symbol = obj.AddComponent<OwnerSymbol>();
        symbol.site = site;
        symbol.truck = truck;
        symbol.facesCamera = standing;
        symbol.shape = Part(obj, "Shape", ShapeMaterial, 0f);
        symbol.rim = Part(obj, "Rim", RimMaterial, -RimGap / size);
        return symbol;
    }

    private static MeshHolder Part(SceneObject parent, string name, Material material, float lift)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        var holder = obj.AddComponent<MeshHolder>();
        holder.Mesh = SymbolMeshes.For(PlayerSymbols.Shape.Circle);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        obj.SetActive(false);
        return holder;
    }
}
