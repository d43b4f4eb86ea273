/*
 * Builds meshes out of coloured blocks, hands them out as shared instances and wraps them in
 * drawable scene objects. A fixed shape is made by its property on first use and kept in a
 * nullable field; storeys and scaffolds vary in size, so dictionaries keyed by their dimensions
 * hold them. MeshObject and PlayerColoured then hang a mesh under a parent. Because callers share
 * the instances, altering a returned mesh alters it wherever it is used.
 */
using System.Numerics;
using Stage;

/// <summary>The shared meshes of levels, built once: storeys, scaffolds, pads, flags and trucks.</summary>
public static class Props
{
    /// <summary>
    /// LevelBuilder spaces stacked pieces by these same heights, so a storey's mesh and its spacing
    /// must come from one constant or gaps appear. Level cells are 1 wide: a footprint of 0.6
    /// leaves 0.2 free on either side.
    /// </summary>
    public const float SiteStorey = 0.3f;
    public const float SiteFootprint = 0.6f;
    public const float BaseStorey = 0.42f;
    public const float BaseFootprint = 0.8f;
    public const float PadHeight = 0.04f;

    private static readonly Color Wall = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Window = new(0.32f, 0.34f, 0.38f);
    private static readonly Color Roof = new(0.72f, 0.72f, 0.74f);
    private static readonly Color Wood = Color.FromHex("#B07A47");
    private static readonly Color Concrete = Color.FromHex("#BEBAB2");
    private static readonly Color Dark = Color.FromHex("#2B2B2E");
    private static readonly Color Glass = Color.FromHex("#9CC3D9");

    /// <summary>
    /// Float keys match on exact equality, so a size computed in a slightly different way gets its
    /// own mesh. The roof flag is in the key because a roofed storey has an extra block.
    /// </summary>
    private static readonly Dictionary<(float Footprint, float Height, bool Top), Mesh> Storeys = new();
    private static readonly Dictionary<(int Floors, float Storey, float Footprint), Mesh> Scaffolds = new();
    private static Mesh? sitePad;
    private static Mesh? basePad;
    private static Mesh? flag;
    private static Mesh? flagPole;
    private static Mesh? truckBody;
    private static Mesh? tipperBody;
    private static Mesh? truckCab;
    private static Mesh? truckChassis;

    public const float DepotHeight = 0.3f;
    public const float DepotFootprint = 0.92f;

    /// <summary>
    /// Each door block runs right through the depot and is 0.02 longer, so it stands out 0.01 on
    /// two opposite sides. LevelBuilder adds the roof slab's thickness of 0.04 to DepotHeight to
    /// place the tower; change both together.
    /// </summary>
    private static Mesh? depot;

    /// <summary>The wide ground floor of a base, with garage doors on every side.</summary>
    public static Mesh Depot => depot ??= new MeshKit()
        .Block(0, 0, 0, DepotFootprint, DepotHeight, DepotFootprint, Wall)
        .Block(0, 0, 0, 0.5f, DepotHeight * 0.7f, DepotFootprint + 0.02f, Dark)
        .Block(0, 0, 0, DepotFootprint + 0.02f, DepotHeight * 0.7f, 0.5f, Dark)
        .Block(0, DepotHeight, 0, DepotFootprint + 0.04f, 0.04f, DepotFootprint + 0.04f, Roof)
        .ToMesh("Depot");

    public static Mesh SitePad => sitePad ??= new MeshKit().Block(0, 0, 0, 0.94f, PadHeight, 0.94f, Concrete).ToMesh("Site Pad");

    public static Mesh BasePad => basePad ??= new MeshKit().Block(0, 0, 0, 0.98f, PadHeight, 0.98f, Concrete).ToMesh("Base Pad");

    public static Mesh FlagPole => flagPole ??= new MeshKit().Block(0, 0, 0, 0.03f, 0.5f, 0.03f, Dark).ToMesh("Flag Pole");

    /// <summary>
    /// Centred on x = 0.09 and 0.18 wide, the cloth starts at x = 0, the pole's axis. It ends at y
    /// = 0.48, under the pole's top at 0.5, provided both meshes share one origin.
    /// </summary>
    public static Mesh Flag => flag ??= new MeshKit().Block(0.09f, 0.36f, 0, 0.18f, 0.12f, 0.02f, Wall).ToMesh("Flag");

    public static Mesh TruckBody => truckBody ??= new MeshKit()
        .Block(0, 0.07f, -0.06f, 0.22f, 0.2f, 0.3f, Wall)
        .Block(0, 0.07f, -0.06f, 0.23f, 0.02f, 0.31f, Roof)
        .ToMesh("Box Truck Body");

    /// <summary>
    /// The floor's top is at 0.07 + 0.04 = 0.11, where the walls and the load begin; the load is
    /// 0.06 high and stays below the 0.1 walls.
    /// </summary>
    public static Mesh TipperBody => tipperBody ??= new MeshKit()
        .Block(0, 0.07f, -0.06f, 0.22f, 0.04f, 0.3f, Wall)
        .Block(-0.1f, 0.11f, -0.06f, 0.02f, 0.1f, 0.3f, Wall)
        .Block(0.1f, 0.11f, -0.06f, 0.02f, 0.1f, 0.3f, Wall)
        .Block(0, 0.11f, -0.2f, 0.22f, 0.1f, 0.02f, Wall)
        .Block(0, 0.11f, -0.06f, 0.18f, 0.06f, 0.26f, Wood)
        .ToMesh("Tipper Body");

    /// <summary>
    /// The front face lies at z = 0.16 + 0.06 = 0.22. The windscreen belongs to the chassis mesh
    /// and is centred at 0.221 to show just in front of it, so move the two together.
    /// </summary>
    public static Mesh TruckCab => truckCab ??= new MeshKit()
        .Block(0, 0.07f, 0.16f, 0.2f, 0.16f, 0.12f, Wall)
        .ToMesh("Truck Cab");

    /// <summary>Chassis, wheels and windscreen: never recoloured.</summary>
    public static Mesh TruckChassis => truckChassis ??= new MeshKit()
        .Block(0, 0.04f, 0.02f, 0.2f, 0.03f, 0.44f, Dark)
        .Block(-0.11f, 0f, 0.15f, 0.04f, 0.08f, 0.08f, Dark)
        .Block(0.11f, 0f, 0.15f, 0.04f, 0.08f, 0.08f, Dark)
        .Block(-0.11f, 0f, -0.12f, 0.04f, 0.08f, 0.08f, Dark)
        .Block(0.11f, 0f, -0.12f, 0.04f, 0.08f, 0.08f, Dark)
        .Block(0, 0.15f, 0.221f, 0.16f, 0.06f, 0.005f, Glass)
        .ToMesh("Truck Chassis");

    /// <summary>One storey standing on its own origin, with a band of windows; the top one carries a roof.</summary>
    public static Mesh Storey(float footprint, float height, bool top)
    {
        var key = (footprint, height, top);
        if (!Storeys.TryGetValue(key, out var mesh))
        {
            // The window band is 0.02 wider than the wall, so it shows 0.01 proud on all four
            // sides. For a height of 0.3 it runs from 0.105 to 0.21.
            var kit = new MeshKit()
                .Block(0, 0, 0, footprint, height, footprint, Wall)
                .Block(0, height * 0.35f, 0, footprint + 0.02f, height * 0.35f, footprint + 0.02f, Window);
            if (top)
            {
                kit.Block(0, height, 0, footprint + 0.06f, 0.05f, footprint + 0.06f, Roof);
            }

            mesh = kit.ToMesh(top ? "Roof Storey" : "Storey");
            Storeys[key] = mesh;
        }

        return mesh;
    }

    /// <summary>Posts at the corners and a rail at every storey, a little wider and taller than the finished building.</summary>
    public static Mesh Scaffold(int floors, float storey, float footprint)
    {
        var key = (floors, storey, footprint);
        if (!Scaffolds.TryGetValue(key, out var mesh))
        {
            // Half the distance between posts, 0.08 outside the walls: a footprint of 0.6 gives
            // 0.38. Three storeys of 0.3 give posts 1.02 high, with rails at 0.3, 0.6 and 0.9.
            float half = footprint * 0.5f + 0.08f;
            float height = floors * storey + 0.12f;
            const float post = 0.035f;
            var kit = new MeshKit();
            for (int sx = -1; sx <= 1; sx += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    kit.Block(sx * half, 0, sz * half, post, height, post, Wood);
                }
            }

            for (int level = 1; level <= floors; level++)
            {
                float y = level * storey;
                kit.Block(0, y, -half, half * 2f, post, post, Wood);
                kit.Block(0, y, half, half * 2f, post, post, Wood);
                kit.Block(-half, y, 0, post, post, half * 2f, Wood);
                kit.Block(half, y, 0, post, post, half * 2f, Wood);
            }

            mesh = kit.ToMesh("Scaffold");
            Scaffolds[key] = mesh;
        }

        return mesh;
    }

    public static SceneObject MeshObject(string name, SceneObject parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshHolder>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>A mesh object that takes its owner's colour.</summary>
    public static SceneObject PlayerColoured(string name, SceneObject parent, Mesh mesh, Vector3 localPosition)
    {
        var obj = MeshObject(name, parent, mesh, Palette.Neutral, localPosition);
        obj.AddComponent<MaterialSwitcher>().materials = Palette.Players;
        return obj;
    }
}
