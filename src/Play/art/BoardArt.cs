using System.Numerics;
using QuilloMeshTools;
using QuilloPixels.MeshTools;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// The board's meshes, made with the mesh tools and built once: ground, roads with their markings and kerbs,
/// pads, scaffolds, flags and trucks. Parts that take their owner's colour are built white.
/// </summary>
public static class BoardArt
{
    public const float SiteStorey = 0.3f;
    public const float SiteFootprint = 0.6f;
    public const float BaseStorey = 0.34f;
    public const float BaseFootprint = 0.86f;
    public const int BaseFloors = 3;
    public const float PadHeight = 0.04f;
    public const float RoadThickness = 0.015f;

    private static readonly Color Wall = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Roof = new(0.72f, 0.72f, 0.74f);
    private static readonly Color Wood = Color.FromHex("#B07A47");
    private static readonly Color Concrete = Color.FromHex("#BEBAB2");
    private static readonly Color ConcreteEdge = Color.FromHex("#9C978E");
    private static readonly Color Dark = Color.FromHex("#2B2B2E");
    private static readonly Color Glass = Color.FromHex("#9CC3D9");
    public static readonly Color Asphalt = Color.FromHex("#4A4E55");
    private static readonly Color Kerb = Color.FromHex("#A9A69E");
    private static readonly Color Marking = Color.FromHex("#E3DCC2");
    private static readonly Color Bark = Color.FromHex("#7A5A3A");
    private static readonly Color Leaves = Color.FromHex("#5E8C4A");
    private static readonly Color LeavesLight = Color.FromHex("#79A35B");

    /// <summary>
    /// Below these sizes on screen (the diagonal of the part's bounds, in pixels) a scaffold and a truck's chassis
    /// are drawn plainer: about twice their size on the largest board, where a pole is a pixel or two wide and a
    /// wheel three or four pixels across, so the facets and caps left out are not there to see.
    /// </summary>
    public const float PlainScaffoldPixels = 140f;

    public const float PlainChassisPixels = 48f;

    private static readonly Dictionary<(int Floors, float Storey, float Footprint, bool Plain), Mesh> Scaffolds = new();
    private static Mesh? sitePad;
    private static Mesh? basePad;
    private static Mesh? flag;
    private static Mesh? truckStandIn;
    private static Mesh? flagPole;
    private static Mesh? truckBody;
    private static Mesh? tipperBody;
    private static Mesh? truckCab;
    private static Mesh? truckChassis;
    private static Mesh? plainChassis;
    private static Mesh? roadTile;
    private static Mesh? siteMarker;

    /// <summary>Drops every mesh and element template built so far, so the next level builds its art from scratch (benchmarks, tools).</summary>
    public static void ForgetBuilt()
    {
        Scaffolds.Clear();
        sitePad = basePad = flag = flagPole = truckBody = tipperBody = truckCab = truckChassis = plainChassis = roadTile = siteMarker = null;
        ShellElements.ForgetBuilt();
    }

    /// <summary>Concrete with a worn rim, so pads read as slabs from above.</summary>
    public static Mesh SitePad => sitePad ??= Pad("Site Pad", 0.94f);

    public static Mesh BasePad => basePad ??= Pad("Base Pad", 0.98f);

    public static Mesh FlagPole => flagPole ??= Generated("Flag Pole", () =>
        ArtShapes.Tube(Vector3.Zero, new Vector3(0f, 0.5f, 0f), 0.018f, 6, Dark));

    /// <summary>White: the owner's colour shows through.</summary>
    public static Mesh Flag => flag ??= Built("Flag", () =>
        MeshBuilder.AddQuadWithWidth(new(0.01f, 0.30f, -0.01f), new(0.01f, 0.42f, -0.01f), new(0.19f, 0.42f, -0.01f), new(0.19f, 0.30f, -0.01f), 0.02f));

    public static Mesh TruckBody => truckBody ??= Built("Box Truck Body", () =>
    {
        MeshBuilder.AddCube(new Vector3(0f, 0.17f, -0.06f), 0.22f, 0.2f, 0.3f);
        MeshBuilder.AddCube(new Vector3(0f, 0.28f, -0.06f), 0.23f, 0.02f, 0.31f);
    });

    public static Mesh TipperBody => tipperBody ??= Generated("Tipper Body", () =>
    {
        ArtShapes.Block(0, 0.07f, -0.06f, 0.22f, 0.04f, 0.3f, Wall);
        ArtShapes.Block(-0.1f, 0.11f, -0.06f, 0.02f, 0.1f, 0.3f, Wall);
        ArtShapes.Block(0.1f, 0.11f, -0.06f, 0.02f, 0.1f, 0.3f, Wall);
        ArtShapes.Block(0, 0.11f, -0.2f, 0.22f, 0.1f, 0.02f, Wall);
        ArtShapes.Block(0, 0.11f, -0.06f, 0.18f, 0.06f, 0.26f, Wood);
    });

    /// <summary>A whole truck as one box, drawn in the body's colour where a truck is a few pixels on screen.</summary>
    public static Mesh TruckStandIn => truckStandIn ??= Built("Truck Stand-In", () =>
        MeshBuilder.AddCube(new Vector3(0f, 0.145f, 0.02f), 0.24f, 0.29f, 0.45f));

    public static Mesh TruckCab => truckCab ??= Built("Truck Cab", () =>
        MeshBuilder.AddCube(new Vector3(0f, 0.15f, 0.16f), 0.2f, 0.16f, 0.12f));

    /// <summary>Chassis, wheels, bumper and windscreen: never recoloured.</summary>
    public static Mesh TruckChassis => truckChassis ??= Generated("Truck Chassis", () => Chassis(8));

    /// <summary>The chassis with square wheels, for a truck a few dozen pixels long: about half the corners.</summary>
    public static Mesh PlainTruckChassis => plainChassis ??= Generated("Plain Truck Chassis", () => Chassis(4));

    private static void Chassis(int wheelSides)
    {
        ArtShapes.Block(0, 0.04f, 0.02f, 0.2f, 0.03f, 0.44f, Dark);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            ArtShapes.Tube(new Vector3(sx * 0.09f, 0.04f, 0.15f), new Vector3(sx * 0.13f, 0.04f, 0.15f), 0.04f, wheelSides, Dark);
            ArtShapes.Tube(new Vector3(sx * 0.09f, 0.04f, -0.12f), new Vector3(sx * 0.13f, 0.04f, -0.12f), 0.04f, wheelSides, Dark);
        }

        ArtShapes.Block(0, 0.15f, 0.221f, 0.16f, 0.06f, 0.005f, Glass);
        ArtShapes.Block(0, 0.05f, 0.235f, 0.2f, 0.03f, 0.02f, Roof);
    }

    /// <summary>One cell of road with a centre dash, for chunks that carry their own look.</summary>
    public static Mesh RoadTile => roadTile ??= Generated("Road Tile", () =>
    {
        ArtShapes.FramedSlab(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, RoadThickness, 0.5f), Asphalt, Asphalt, 0.05f);
        float y = RoadThickness + 0.0015f;
        MeshGenerator.AddQuad(new(-0.15f, y, -0.025f), new(-0.15f, y, 0.025f), new(0.15f, y, 0.025f), new(0.15f, y, -0.025f), (Color32)Marking);
    });

    /// <summary>A pad with a small house on it: where a chunk holds a site.</summary>
    public static Mesh SiteMarker => siteMarker ??= Generated("Site Marker", () =>
    {
        ArtShapes.FramedSlab(new Vector3(-0.47f, 0f, -0.47f), new Vector3(0.47f, PadHeight, 0.47f), Concrete, ConcreteEdge, 0.05f);
        ArtShapes.Block(0f, PadHeight, 0f, 0.5f, 0.42f, 0.5f, Wall);
        ArtShapes.Block(0f, PadHeight + 0.2f, -0.255f, 0.38f, 0.14f, 0.01f, Glass);
        ArtShapes.Pyramid(0f, PadHeight + 0.42f, 0f, 0.58f, 0.24f, Color.FromHex("#B5654A"));
    });

    /// <summary>One green slab under the whole board with a half-cell margin; its colour comes from the ground material.</summary>
    public static Mesh Ground(int width, int depth) => Built("Ground " + width + "x" + depth, () =>
        MeshBuilder.AddCube(new Vector3(0f, -0.101f, 0f), width + 1f, 0.198f, depth + 1f));

    /// <summary>
    /// Every drivable cell as asphalt with kerbs on the sides that meet no road, and centre dashes toward every
    /// drivable neighbour of a road cell, merged into one mesh.
    /// </summary>
    public static Mesh RoadSurface(LevelDefinition definition) => Generated("Road Surface", () =>
    {
        for (int z = 0; z < definition.Depth; z++)
        {
            for (int x = 0; x < definition.Width; x++)
            {
                char cell = definition.CellAt(x, z);
                if (cell == LevelFile.Ground)
                {
                    continue;
                }

                var c = LevelBuilder.CellCenter(definition, x, z);
                bool left = !Drivable(definition, x - 1, z);
                bool far = !Drivable(definition, x, z + 1);
                bool right = !Drivable(definition, x + 1, z);
                bool near = !Drivable(definition, x, z - 1);
                ArtShapes.FramedSlab(new Vector3(c.X - 0.5f, 0f, c.Z - 0.5f), new Vector3(c.X + 0.5f, RoadThickness, c.Z + 0.5f), Asphalt, Kerb, 0.06f, left, far, right, near, openSides: true);
                if (cell != LevelFile.Road)
                {
                    continue;
                }

                Dash(definition, c, x - 1, z, -1, 0);
                Dash(definition, c, x + 1, z, 1, 0);
                Dash(definition, c, x, z - 1, 0, -1);
                Dash(definition, c, x, z + 1, 0, 1);
            }
        }
    });

    /// <summary>Trees on some of the grass cells, the same ones for the same map.</summary>
    public static Mesh Scenery(LevelDefinition definition) => Generated("Scenery", () =>
    {
        for (int z = 0; z < definition.Depth; z++)
        {
            for (int x = 0; x < definition.Width; x++)
            {
                if (definition.CellAt(x, z) != LevelFile.Ground)
                {
                    continue;
                }

                uint h = Hash(x, z);
                if (h % 5 > 1)
                {
                    continue;
                }

                var c = LevelBuilder.CellCenter(definition, x, z);
                float dx = ((h >> 8) % 100 / 100f - 0.5f) * 0.4f;
                float dz = ((h >> 16) % 100 / 100f - 0.5f) * 0.4f;
                Tree(c.X + dx, c.Z + dz, 1.1f + (h >> 24) % 40 / 100f, h % 2 == 0);
            }
        }
    });

    /// <summary>
    /// Poles at the corners and a rail at every storey, swept as square tubes, a little wider and taller than the
    /// finished building; <paramref name="plain"/> leaves their ends open, two thirds of the corners.
    /// </summary>
    public static Mesh Scaffold(int floors, float storey, float footprint, bool plain = false)
    {
        var key = (floors, storey, footprint, plain);
        if (!Scaffolds.TryGetValue(key, out var mesh))
        {
            mesh = Generated(plain ? "Plain Scaffold" : "Scaffold", () =>
            {
                float half = footprint * 0.5f + 0.08f;
                float height = floors * storey + 0.12f;
                const float pole = 0.02f;
                // Every end meets a pole or rests on the pad; a cap shows only on a pole's top, a pixel or less.
                bool capped = !plain;
                for (int sx = -1; sx <= 1; sx += 2)
                {
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        ArtShapes.Tube(new Vector3(sx * half, 0f, sz * half), new Vector3(sx * half, height, sz * half), pole, 4, Wood, capped, capped);
                    }
                }

                for (int level = 1; level <= floors; level++)
                {
                    float y = level * storey;
                    ArtShapes.Tube(new Vector3(-half, y, -half), new Vector3(half, y, -half), pole, 4, Wood, capped, capped);
                    ArtShapes.Tube(new Vector3(-half, y, half), new Vector3(half, y, half), pole, 4, Wood, capped, capped);
                    ArtShapes.Tube(new Vector3(-half, y, -half), new Vector3(-half, y, half), pole, 4, Wood, capped, capped);
                    ArtShapes.Tube(new Vector3(half, y, -half), new Vector3(half, y, half), pole, 4, Wood, capped, capped);
                }

                // A brace across the front face of the lowest storey.
                ArtShapes.Tube(new Vector3(-half, 0f, -half), new Vector3(half, storey, -half), pole * 0.8f, 4, Wood, capped, capped);
            });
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

    /// <summary>Draws <paramref name="plain"/> in the object's place, in its material, while it spans fewer than <paramref name="pixels"/> on screen.</summary>
    public static void Plainer(SceneObject obj, Mesh plain, float pixels)
    {
        var standIn = obj.AddComponent<StandIn>();
        standIn.Mesh = plain;
        standIn.ColourOf = obj.GetComponent<MeshRenderer>();
        standIn.MaxPixels = pixels;
    }

    /// <summary>A mesh object that takes its owner's colour.</summary>
    public static SceneObject PlayerColoured(string name, SceneObject parent, Mesh mesh, Vector3 localPosition)
    {
        var obj = MeshObject(name, parent, mesh, Palette.Neutral, localPosition);
        obj.AddComponent<MaterialSwitcher>().materials = Palette.Players;
        return obj;
    }

    /// <summary>
    /// The finished building of a site: a shell from the building generator whose size and facade vary by the
    /// site's cell, so a built-up board reads as a small town.
    /// </summary>
    public static SceneObject SiteBuilding(SceneObject parent, int x, int z, int floors)
    {
        uint h = Hash(x, z);
        var (width, depth) = (h % 3) switch { 0 => (2, 2), 1 => (3, 2), _ => (2, 3) };
        int style = (int)(h / 3 % 3);
        return TownBuilding.Build(parent, width, depth, floors, style, SiteFootprint, SiteStorey, PadHeight);
    }

    /// <summary>A base: a wide depot shell with doors on every side and a capped roof.</summary>
    public static SceneObject BaseBuilding(SceneObject parent) =>
        TownBuilding.Build(parent, 3, 3, BaseFloors, ShellElements.DepotStyle, BaseFootprint, BaseStorey, PadHeight);

    /// <summary>
    /// A spring toy in the players' colours: a stack of flat coil rings and an aim marker with a trail. The toy is
    /// made under <paramref name="parent"/>, its templates outside every scene.
    /// </summary>
    public static SpringToy SpringToy(SceneObject parent, string name, float ringRadius, int cells, float spacing)
    {
        var cell = new SceneObject("Coil Cell");
        var spring = cell.AddComponent<SpringCell>();
        var visual = new SceneObject("Visual", cell);
        visual.AddComponent<MeshHolder>().Mesh = Generated("Coil Ring", () =>
            ArtShapes.Tube(Vector3.Zero, new Vector3(0f, ringRadius * 0.25f, 0f), ringRadius, 8, Color.White));
        spring.m_renderer = visual.AddComponent<MeshRenderer>();
        spring.m_renderer.SharedMaterial = new Material("Coil");

        var aim = new SceneObject("Aim");
        aim.AddComponent<MeshHolder>().Mesh = Generated("Aim", () => ArtShapes.Block(0f, -0.1f, 0f, 0.2f, 0.2f, 0.2f, Color.White));
        aim.AddComponent<MeshRenderer>().SharedMaterial = new Material("Aim");
        var trail = aim.AddComponent<TrailRenderer>();
        trail.Time = 1.5f;
        trail.Width = ringRadius * 0.45f;

        var obj = new SceneObject(name, parent);
        var toy = obj.AddComponent<SpringToy>();
        toy.m_singleCellTemplate = spring;
        toy.m_aimTemplate = aim;
        toy.m_cellsCount = cells;
        toy.m_cellDistance = spacing;
        toy.m_colorGradient = Gradient.Of(Palette.PlayerColors);
        return toy;
    }

    /// <summary>
    /// The game's mascot, resting on a plinth at the board's near left corner, in the margin outside the cells:
    /// standing still on a pedestal it reads as an ornament, never as a unit on the roads.
    /// </summary>
    public static void Mascot(SceneObject root, LevelDefinition definition)
    {
        var at = new Vector3(-definition.Width * 0.5f + 0.25f, 0f, -definition.Depth * 0.5f - 0.25f);
        MeshObject("Mascot Plinth", root, MascotPlinth, Palette.Plain, at);
        var toy = SpringToy(root, "Mascot", 0.17f, 6, 0.06f);
        toy.Transform.LocalPosition = at + new Vector3(0f, PadHeight, 0f);
        toy.Owner.AddComponent<HiddenInReducedMotion>();
        toy.Owner.AddComponent<RestingAim>();
    }

    private static Mesh? mascotPlinth;

    private static Mesh MascotPlinth => mascotPlinth ??= Pad("Mascot Plinth", 0.3f);

    private static Mesh Pad(string name, float size) => Generated(name, () =>
    {
        float h = size * 0.5f;
        ArtShapes.FramedSlab(new Vector3(-h, 0f, -h), new Vector3(h, PadHeight, h), Concrete, ConcreteEdge, 0.05f);
    });

    private static void Tree(float x, float z, float size, bool round)
    {
        // The trunk stands on the ground and ends inside the crown, and the camera never looks up at a crown.
        ArtShapes.Tube(new Vector3(x, 0f, z), new Vector3(x, 0.16f * size, z), 0.035f * size, 5, Bark, capStart: false, capEnd: false);
        if (round)
        {
            ArtShapes.Tube(new Vector3(x, 0.14f * size, z), new Vector3(x, 0.42f * size, z), 0.16f * size, 7, LeavesLight, capStart: false);
        }
        else
        {
            ArtShapes.Pyramid(x, 0.14f * size, z, 0.36f * size, 0.3f * size, Leaves);
            ArtShapes.Pyramid(x, 0.3f * size, z, 0.26f * size, 0.26f * size, Leaves);
        }
    }

    private static bool Drivable(LevelDefinition definition, int x, int z) =>
        x >= 0 && z >= 0 && x < definition.Width && z < definition.Depth && definition.IsDrivable(x, z);

    private static void Dash(LevelDefinition definition, Vector3 center, int nx, int nz, int dx, int dz)
    {
        if (!Drivable(definition, nx, nz))
        {
            return;
        }

        const float length = 0.3f;
        const float width = 0.05f;
        var mid = center + new Vector3(dx, 0f, dz) * 0.3f;
        float hx = (dx != 0 ? length : width) * 0.5f;
        float hz = (dz != 0 ? length : width) * 0.5f;
        float y = RoadThickness + 0.0015f;
        MeshGenerator.AddQuad(new(mid.X - hx, y, mid.Z - hz), new(mid.X - hx, y, mid.Z + hz), new(mid.X + hx, y, mid.Z + hz), new(mid.X + hx, y, mid.Z - hz), (Color32)Marking);
    }

    /// <summary>A repeatable scramble of a cell, so variety is the same on every run and for every seed.</summary>
    private static uint Hash(int x, int z)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    private static Mesh Generated(string name, Action build)
    {
        MeshGenerator.StartNewMesh();
        build();
        var mesh = MeshGenerator.BuildMesh();
        mesh.Name = name;
        return mesh;
    }

    /// <summary>White-only geometry through the mesh builder, which keeps one normal per point.</summary>
    private static Mesh Built(string name, Action build)
    {
        MeshBuilder.StartNewMesh();
        build();
        var mesh = MeshBuilder.BuildCurrentMesh();
        mesh.Name = name;
        return mesh;
    }
}
