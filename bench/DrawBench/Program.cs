using System.Diagnostics;
using System.Globalization;
using Desktop;
using GameBench;
using Raylib_cs;
using Stage;

// A board drawn in a real window: prints the mean frame time (step and drawing) after a warm-up, the renderer's
// mesh draw calls, distinct mesh x material pairs, parts and vertices. Compare with `BareWindow BOXES FRAMES`.
//   DrawBench [FRAMES] [LEVEL FILE]     the stress board by default, else that level with every truck sent out
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
string? levelFile = args.Length > 1 ? args[1] : null;
const int WarmUp = 30;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (Environment.GetEnvironmentVariable("NO_MSAA") == null ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Draw Bench");
ConsoleLogSink.Muted = true;
var renderer = new SceneRenderer(Raylib.GetWindowScaleDPI().X);
string data = Path.Combine(Path.GetTempPath(), "gravelhold-drawbench-" + Environment.ProcessId);
Level level;
if (levelFile == null)
{
    level = StressBoard.Load(data);
    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    World.FindFirst<LevelCamera>()!.Frame(level);
    StressBoard.SendEveryTruck(level);
}
else
{
    level = BenchLevels.Load(File.ReadAllText(levelFile), data);
    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    World.FindFirst<LevelCamera>()!.Frame(level);
    BenchLevels.SendToFarthest(level, 4);
    BenchLevels.Frames(120);
}

long allocated = 0;
var clock = new Stopwatch();
var step = new Stopwatch();
var submit = new Stopwatch();
for (int frame = 0; frame < WarmUp + frames; frame++)
{
    if (frame == WarmUp)
    {
        clock.Start();
        allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    bool timed = frame >= WarmUp;
    if (timed)
    {
        step.Start();
    }

    World.Step(BenchLevels.FrameTime);
    step.Stop();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(GlSpace.ToRaylib(renderer.Background));
    if (timed)
    {
        submit.Start();
    }

    renderer.Draw();
    submit.Stop();
    Raylib.EndDrawing();
}

allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

// The rest of a frame is the driver drawing what was submitted, and presenting it.
Console.WriteLine("frameMs=" + (clock.Elapsed.TotalMilliseconds / frames).ToString("F3", CultureInfo.InvariantCulture)
    + " stepMs=" + (step.Elapsed.TotalMilliseconds / frames).ToString("F3", CultureInfo.InvariantCulture)
    + " submitMs=" + (submit.Elapsed.TotalMilliseconds / frames).ToString("F3", CultureInfo.InvariantCulture)
    + " drawCalls=" + renderer.MeshDrawCalls + " meshMaterialPairs=" + renderer.MeshMaterialPairs + " parts=" + renderer.MeshParts
    + " standIns=" + renderer.StandInsDrawn + " meshVertices=" + renderer.MeshVertices + " bytesPerFrame=" + allocated / frames);
renderer.Dispose();
Raylib.CloseWindow();
try
{
    Directory.Delete(data, true);
}
catch (IOException)
{
}
