using System.Numerics;
using Desktop;
using GameBench;
using QuilloMeshTools;
using Raylib_cs;
using Stage;

// Usage: RenderProbe culling|stand-ins|plainer DIR. Draws a fixture scene with the renderer's switch off, saves DIR/off.png,
// then with it on, saves DIR/on.png, and prints what the renderer counted in the second frame.
string fixture = args[0];
string dir = args[1];
Directory.CreateDirectory(dir);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Stage.Screen.DefaultWidth, Stage.Screen.DefaultHeight, "Render Probe");
ConsoleLogSink.Muted = true;
Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
var renderer = new SceneRenderer(1f);

if (fixture == "culling")
{
    BuildCullingScene();
}
else if (fixture == "plainer")
{
    // The largest shipped board with its trucks out: scaffolds and chassis small enough to be drawn plainer.
    var level = BenchLevels.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "12-gravelhold.txt")), Path.Combine(dir, "data"));
    Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    World.FindFirst<LevelCamera>()!.Frame(level);
    BenchLevels.SendToFarthest(level, 4);
    BenchLevels.Frames(120);
}
else
{
    var level = StressBoard.Load(Path.Combine(dir, "data"));
    Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    World.FindFirst<LevelCamera>()!.Frame(level);
    StressBoard.SendEveryTruck(level);
}

foreach (bool on in new[] { false, true })
{
    renderer.CullBackFaces = fixture != "culling" || on;
    renderer.UseStandIns = fixture == "culling" || on;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(GlSpace.ToRaylib(renderer.Background));
    renderer.Draw();
    Raylib.EndDrawing();
    var image = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(image, Path.Combine(dir, on ? "on.png" : "off.png"));
    Raylib.UnloadImage(image);
}

Console.WriteLine("standIns=" + renderer.StandInsDrawn + " parts=" + renderer.MeshParts);
renderer.Dispose();
Raylib.CloseWindow();

// Closed boxes on the left two thirds of the view: small ones (batched) plain and mirrored, a mirrored one alone in
// its material, one of many boxes in a mesh of its own (drawn alone) mirrored; on the right third, one square turned away from the camera.
static void BuildCullingScene()
{
    World.Reset();
    World.LoadScene("Culling", scene =>
    {
        var eye = new SceneObject("Camera");
        eye.AddComponent<Stage.Camera>().FieldOfView = 50f;
        eye.Transform.Position = new Vector3(0f, 4f, -10f);
        eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -4f, 10f), Vector3.UnitY);
        scene.Add(eye);

        var red = new Stage.Material("Red", new Stage.Color(0.9f, 0.2f, 0.2f));
        var box = Boxes(1);
        Place(scene, "Plain", box, red, new Vector3(-4f, 0f, 0f), new Vector3(1.4f, 1f, 1f));
        Place(scene, "Mirrored", box, red, new Vector3(-1.5f, 0f, 0f), new Vector3(-1.4f, 1f, 1f));
        Place(scene, "Mirrored Twice", box, red, new Vector3(-4f, 0f, 2.5f), new Vector3(-1f, -1f, 1f));
        Place(scene, "Mirrored Alone", box, new Stage.Material("Yellow", new Stage.Color(0.9f, 0.8f, 0.2f)), new Vector3(0.5f, 0f, 2.5f), new Vector3(1f, 1f, -1.2f));
        Place(scene, "Large Mirrored", Boxes(12), new Stage.Material("Blue", new Stage.Color(0.2f, 0.4f, 0.9f)), new Vector3(-2.5f, 0f, 4f), new Vector3(-0.3f, 0.3f, 0.3f));

        // The square's corners wind the scene's front way as seen from behind it.
        MeshBuilder.StartNewMesh();
        MeshBuilder.AddTriangles(new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f));
        var square = MeshBuilder.BuildCurrentMesh();
        var facing = Place(scene, "Turned Away", square, new Stage.Material("Green", new Stage.Color(0.2f, 0.8f, 0.3f)), new Vector3(4f, 1f, 0f), Vector3.One);
        facing.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    });
}

static Stage.Mesh Boxes(int side)
{
    MeshBuilder.StartNewMesh();
    for (int x = 0; x < side; x++)
    {
        for (int z = 0; z < side; z++)
        {
            MeshBuilder.AddCube(new Vector3(x * 1.5f, x % 3 * 0.4f, z * 1.5f), 1f, 1f + z % 2, 1f);
        }
    }

    return MeshBuilder.BuildCurrentMesh();
}

static SceneObject Place(Scene scene, string name, Stage.Mesh mesh, Stage.Material material, Vector3 position, Vector3 scale)
{
    var obj = new SceneObject(name);
    obj.Transform.Position = position;
    obj.Transform.LocalScale = scale;
    obj.AddComponent<MeshHolder>().Mesh = mesh;
    obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    scene.Add(obj);
    return obj;
}
