/*
 * Builds the showcase scene in code, one method per exhibit, each returning a root for Build to
 * add. Exhibit makes the root and its caption; the root stays at the world origin, so exhibits
 * place their contents in world coordinates, either in the mesh points or on a child's transform.
 * MeshBuilder and MeshGenerator are static and hold the mesh in progress, so each method starts a
 * mesh and finishes it before the next begins. Movement comes from components attached here, such
 * as BounceLoop, CycleChildren, AimFollower and ChunkLevelDirector.
 */
using System.Numerics;
using QuilloMeshTools;
using QuilloPixels.MeshTools;
using QuilloToolkit.LevelGen;
using QuilloToolkit.Props;
using Stage;

/// <summary>
/// A scene that shows each tool of the toolkit side by side with a caption: mesh builder boxes, slabs and a mesh
/// split into parts, outlined quads, brush tubes, building shells cycling through sizes, a scale bounce, the
/// spring toy walking at random, and a chunk level grown ahead of a moving viewpoint and pruned behind it.
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>Cubes in the split exhibit: 36 points each, so the mesh needs more than one part.</summary>
    public const int SplitCubes = 2000;

    public static readonly Vector3 BuilderAt = new(-9f, 0f, 0f);
    public static readonly Vector3 SplitAt = new(-9.5f, 0f, 6f);
    public static readonly Vector3 OutlinesAt = new(-4f, 0f, 0f);
    public static readonly Vector3 ToyAt = Vector3.Zero;
    public static readonly Vector3 BrushAt = new(4.5f, 0f, 0f);
    public static readonly Vector3 ShellsAt = new(9f, 0f, 0f);
    public static readonly Vector3 BounceAt = new(-1.5f, 0f, 6f);
    public static readonly Vector3 ChunksAt = new(5f, 0f, 9.5f);

    public static readonly Color BuilderColor = Color.FromHex("#E69F00");
    public static readonly Color OutlineInner = Color.FromHex("#F3EBD3");

    public static void Load() => World.LoadScene(SceneName, Build);

    public static void Build(Scene scene)
    {
        // Made first because Chunks needs the same camera for its view checks.
        var camera = Camera();
        scene.Add(camera.Owner);
        scene.Add(Ground());
        scene.Add(Builder());
        scene.Add(Split());
        scene.Add(Outlines());
        scene.Add(Brush());
        scene.Add(Shells());
        scene.Add(Bounce());
        scene.Add(Toy());
        foreach (var obj in Chunks(camera))
        {
            scene.Add(obj);
        }
    }

    private static Camera Camera()
    {
        var obj = new SceneObject("Showcase Camera");
        obj.Transform.Position = new Vector3(0f, 13.5f, -10.5f);
        // The direction is target minus position, (0, -13.5, 14.7), which looks down at about 43
        // degrees.
        obj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 4.2f) - obj.Transform.Position, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        return camera;
    }

    private static SceneObject Ground()
    {
        MeshBuilder.StartNewMesh();
        // Cubes are placed by their centre, so a 0.2 thick slab centred at -0.1 has its top at
        // height 0, where the exhibits stand.
        MeshBuilder.AddCube(new Vector3(0f, -0.1f, 6f), 30f, 0.2f, 26f);
        // CaptionClear skips the renderer whose owner has exactly this name. Under another name
        // the ground would count as a prop in the captions' way.
        var obj = new SceneObject("Ground");
        obj.AddComponent<MeshHolder>().Mesh = MeshBuilder.BuildCurrentMesh();
        obj.AddComponent<MeshRenderer>().SharedMaterial = Palette.Ground;
        return obj;
    }

    private static SceneObject Builder()
    {
        var root = Exhibit("Mesh Builder", BuilderAt, "MeshBuilder boxes, slabs");
        MeshBuilder.StartNewMesh();
        var c = BuilderAt;
        // Each centre is half the cube's height above the ground, so all three rest on it: 0.4 for
        // 0.8, 0.6 for 1.2, 0.25 for 0.5.
        MeshBuilder.AddCube(c + new Vector3(-1f, 0.4f, 0f), 0.8f, 0.8f, 0.8f);
        MeshBuilder.AddCube(c + new Vector3(0f, 0.6f, 0f), 0.6f, 1.2f, 0.6f);
        MeshBuilder.AddCube(c + new Vector3(1f, 0.25f, 0f), 0.9f, 0.5f, 0.5f);

        // Slabs stand behind their quad; the second one's cracks draw both faces in toward the middle.
        MeshBuilder.AddQuadWithWidth(c + new Vector3(-1.4f, 1.4f, -0.6f), c + new Vector3(-1.4f, 2.2f, -0.6f), c + new Vector3(-0.2f, 2.2f, -0.6f), c + new Vector3(-0.2f, 1.4f, -0.6f), 0.15f);
        MeshBuilder.AddQuadWithWidth(c + new Vector3(0.2f, 1.4f, -0.6f), c + new Vector3(0.2f, 2.2f, -0.6f), c + new Vector3(1.4f, 2.2f, -0.6f), c + new Vector3(1.4f, 1.4f, -0.6f), 0.15f, 0.1f, 0.05f);
        MeshBuilder.SetMaterial(new Material("Builder", BuilderColor));
        var obj = new SceneObject("Boxes and Slabs", root);
        obj.AddComponent<MeshHolder>();
        obj.AddComponent<MeshRenderer>();
        MeshBuilder.BuildSceneObject(obj, repositionLocaly: false);
        // The material is set on the shared builder, so it is cleared to keep it out of meshes
        // built later.
        MeshBuilder.SetMaterial(null);
        return root;
    }

    /// <summary>A field of small cubes, a wave across it: more points than one mesh takes, so it is built in parts.</summary>
    private static SceneObject Split()
    {
        int points = SplitCubes * 36;
        // Division rounded up, so a partly filled last part counts. With a limit of 30000, 72000
        // points would give 101999 / 30000 = 3. The caption shows this computed number; it is not
        // read back from the built mesh.
        int parts = (points + MeshBuilder.MaxPointsPerMesh - 1) / MeshBuilder.MaxPointsPerMesh;
        var root = Exhibit("Split Mesh", SplitAt, "MeshBuilder: " + points.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " points, " + parts + " parts");
        MeshBuilder.StartNewMesh();
        const int columns = 50;
        for (int i = 0; i < SplitCubes; i++)
        {
            // Turns the running index into a grid of 50 columns and 40 rows: cube 123 stands in
            // column 23, row 2.
            int x = i % columns;
            int z = i / columns;
            // The product of sine and cosine stays within -1 and 1, so the bracket stays within 0
            // and 1 and the height between 0.15 and 0.65, never flat or negative.
            float h = 0.15f + 0.5f * (0.5f + 0.5f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.4f));
            // Centres are 0.08 apart and cubes 0.06 wide, which leaves gaps of 0.02 between
            // neighbours.
            MeshBuilder.AddCube(SplitAt + new Vector3(-2f + x * 0.08f, h * 0.5f, -1.5f + z * 0.08f), 0.06f, h, 0.06f);
        }

        MeshBuilder.SetMaterial(new Material("Split", Palette.PlayerColors[3]));
        var obj = new SceneObject("Split Field");
        obj.AddComponent<MeshHolder>();
        MeshBuilder.BuildSceneObject(obj, repositionLocaly: false);
        MeshBuilder.SetMaterial(null);
        obj.SetParent(root, false);
        return root;
    }

    private static SceneObject Outlines()
    {
        var root = Exhibit("Outlined Quads", OutlinesAt, "MeshGenerator outlined quads");
        MeshGenerator.StartNewMesh();
        var middle = Color.FromHex("#E69F00");
        var rim = Color.FromHex("#2B2B2E");
        // One entry per panel, in the order left, top, right, bottom: all four sides, then left
        // and bottom, then top and right.
        var flags = new[] { (true, true, true, true), (true, false, false, true), (false, true, true, false) };
        for (int k = 0; k < flags.Length; k++)
        {
            // Panels are 1.5 wide and start 1.8 apart, so 0.3 stays free between them.
            float x0 = OutlinesAt.X - 2.5f + k * 1.8f;
            float x1 = x0 + 1.5f;
            float z = OutlinesAt.Z;
            var (left, top, right, bottom) = flags[k];
            MeshGenerator.AddOutlineQuad(new(x0, 0.1f, z), new(x0, 1.6f, z), new(x1, 1.6f, z), new(x1, 0.1f, z), OutlineInner, middle, rim, 0.22f, left, top, right, bottom);
        }

        MeshGenerator.BuildSceneObject(Palette.Plain, false, "Panels").SetParent(root, false);
        return root;
    }

    /// <summary>A pipe that runs, bends up and runs on, and a six-sided column, both capped.</summary>
    private static SceneObject Brush()
    {
        var root = Exhibit("Brush", BrushAt, "Brush tubes, capped");
        MeshGenerator.StartNewMesh();
        var start = BrushAt + new Vector3(-2f, 0.35f, 0f);
        var brush = new MeshGeneratorBrush(true, Vector3.UnitX);
        const int sides = 10;
        for (int k = 0; k < sides; k++)
        {
            // The ring lies in the plane across the brush's X direction. The minus sign sets which
            // way round the points run; dropping it would reverse their order and with it the
            // winding of the tube's faces.
            float a = -k * MathF.Tau / sides;
            var radial = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            // Blends by height around the ring, the first colour at the bottom and the second at
            // the top.
            var color = Color.Lerp(Color.FromHex("#009E73"), Color.FromHex("#56B4E9"), 0.5f + 0.5f * MathF.Sin(a));
            brush.AddPoint(start + radial * 0.3f, Vector2.Zero, color, radial);
        }

        // The starting cap is added while the brush is still at the start; the other cap follows
        // after the last segment.
        brush.AddBrushClosing(true);
        brush.MoveForward(1.2f);
        brush.AddMeshSegment();
        // The straight run ends 1.2 along X, and the pivot is 0.9 directly above that end, so the
        // bend has radius 0.9. Six turns of 15 degrees make a quarter circle that ends at start +
        // (2.1, 0.9, 0).
        var pivot = start + new Vector3(1.2f, 0.9f, 0f);
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 12f);
        for (int i = 0; i < 6; i++)
        {
            brush.Rotate(step, pivot);
            brush.AddMeshSegment();
        }

        brush.MoveForward(0.9f);
        brush.AddMeshSegment();
        brush.AddBrushClosing(false);

        // Goes into the same mesh as the pipe, so it must come before BuildSceneObject.
        ArtShapes.Tube(BrushAt + new Vector3(1.4f, 0f, 0.2f), BrushAt + new Vector3(1.4f, 1.8f, 0.2f), 0.35f, 6, Color.FromHex("#CC79A7"));
        MeshGenerator.BuildSceneObject(Palette.Plain, false, "Tubes").SetParent(root, false);
        return root;
    }

    /// <summary>Shells of several sizes, generated in an authoring session when the scene is built; one shows at a time.</summary>
    private static SceneObject Shells()
    {
        var root = Exhibit("Building Shells", ShellsAt, "Building shells, sizes");
        // Holds nothing but the shell holders, because CycleChildren gives each child a turn. Six
        // sizes at 2.2 seconds make a round of 13.2 seconds.
        var cycle = new SceneObject("Sizes", root);
        cycle.Transform.Position = ShellsAt;
        cycle.AddComponent<CycleChildren>().interval = 2.2f;
        var sizes = new[] { (2, 2, 2), (3, 2, 3), (3, 3, 4), (4, 3, 2), (2, 4, 5), (4, 4, 3) };
        for (int i = 0; i < sizes.Length; i++)
        {
            var (width, depth, floors) = sizes[i];
            var holder = new SceneObject(width + "x" + depth + "x" + floors, cycle);
            // The style wraps round when there are more sizes than styles. The 0.65 factor follows
            // the longer side, so a 3 by 2 shell gets 1.95.
            var shell = TownBuilding.Build(holder, width, depth, floors, i % ShellElements.StyleCount, 0.65f * Math.Max(width, depth), 0.55f, 0f);
            foreach (var element in shell.GetComponentsInChildren<BuildingElement>(includeInactive: true))
            {
                element.SetColor(Palette.Players[i % Palette.MaxPlayers]);
            }
        }

        return root;
    }

    private static SceneObject Bounce()
    {
        var root = Exhibit("Scale Bounce", BounceAt, "ScaleBounce");
        MeshBuilder.StartNewMesh();
        // Built around the local origin with its base at height 0, then placed by the transform.
        // With world coordinates in the points, scaling would also shift the box away from its
        // spot.
        MeshBuilder.AddCube(new Vector3(0f, 0.5f, 0f), 1f, 1f, 1f);
        var box = new SceneObject("Bouncing Box", root);
        box.Transform.Position = BounceAt;
        box.AddComponent<MeshHolder>().Mesh = MeshBuilder.BuildCurrentMesh();
        box.AddComponent<MeshRenderer>().SharedMaterial = Palette.Players[1];
        // Starts and ends at 0 with the peak halfway, so the box is back at its usual size when a
        // bounce ends.
        box.AddComponent<ScaleBounce>().m_bounceCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
        box.AddComponent<BounceLoop>();
        return root;
    }

    private static SceneObject Toy()
    {
        var root = Exhibit("Spring Toy", ToyAt + new Vector3(0f, 0f, -1.5f), "SpringToy, aim and trail");
        var toy = BoardArt.SpringToy(root, "Mascot", 0.32f, 6, 0.13f);
        toy.m_random = true;
        toy.m_minRandomDistance = 1.5f;
        toy.m_maxRandomDistance = 4.4f;
        // Must sit on the toy's own object, since AimFollower looks for SpringToy there and does
        // nothing without it.
        toy.Owner.AddComponent<AimFollower>();
        return root;
    }

    /// <summary>The chunk generator with a viewpoint that follows the road it grows; the level is pruned behind it.</summary>
    private static SceneObject[] Chunks(Camera camera)
    {
        // Five units nearer the camera than ChunksAt, which is the front edge of the region set
        // below.
        var caption = Exhibit("Chunk Level", ChunksAt + new Vector3(0f, 0f, -5f), "Chunks grow ahead, pruned behind");

        var viewpoint = new SceneObject("Viewpoint");
        // The marker's points are local, because ChunkLevelDirector moves and turns the viewpoint
        // through its transform.
        MeshGenerator.StartNewMesh();
        ArtShapes.Tube(Vector3.Zero, new Vector3(0f, 0.8f, 0f), 0.18f, 6, Color.FromHex("#F0E442"));
        ArtShapes.Pyramid(0f, 0.8f, 0f, 0.5f, 0.4f, Color.FromHex("#F0E442"));
        viewpoint.AddComponent<MeshHolder>().Mesh = MeshGenerator.BuildMesh();
        viewpoint.AddComponent<MeshRenderer>().SharedMaterial = Palette.Plain;
        // Shares the marker's object, so the director's moves also shift what the validator counts
        // as ahead.
        var validator = viewpoint.AddComponent<RegionViewValidator>();
        validator.m_maxDistance = 6f;
        validator.m_behindDistance = 2.5f;
        validator.m_viewportMargin = 0.05f;
        validator.m_playerCamera = camera;
        validator.regionCentre = ChunksAt;
        // Half sizes around ChunksAt: connection points grow only within X -0.5 to 10.5 and Z 4.5
        // to 14.5.
        validator.regionHalfSize = new Vector2(5.5f, 5f);

        // A copy is moved so that the shared start chunk in BoardChunks keeps its own position.
        // Each restart puts the viewpoint back at this copy.
        var start = World.CopyDetached(BoardChunks.Start.Owner);
        start.Transform.Position = ChunksAt;
        var director = new SceneObject("Chunk Level").AddComponent<ChunkLevelDirector>();
        // The director's fields must be filled before Build adds it to the scene: its Started
        // calls Begin, which returns without a generator if start or validator is null, and Tick
        // then does nothing.
        director.start = start.GetComponent<LevelChunkBase>();
        director.set = BoardChunks.Set;
        director.validator = validator;
        return new[] { caption, viewpoint, director.Owner };
    }

    /// <summary>An exhibit's root with its caption floating above it.</summary>
    private static SceneObject Exhibit(string name, Vector3 at, string caption)
    {
        var root = new SceneObject(name);
        var label = new SceneObject("Caption", root);
        label.Transform.Position = at + new Vector3(0f, 2.7f, 0f);
        // Taken after the caption is placed, because CaptionClear rewrites the position from home
        // every frame. Left unset, home would pull the caption to the world origin.
        label.AddComponent<CaptionClear>().home = label.Transform.Position;
        var text = label.AddComponent<TextLabel>();
        text.Text = caption;
        text.FontSize = 16f;
        text.Bold = true;
        return root;
    }
}
