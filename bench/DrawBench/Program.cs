using System.Diagnostics;
using System.Globalization;
using Desktop;
using GameBench;
using Raylib_cs;
using Stage;

// A board drawn in a real window: prints the mean frame time (step and drawing) after a warm-up, the renderer's
// mesh draw calls, distinct mesh x material pairs, parts and vertices. Compare with `BareWindow BOXES FRAMES`.
//   DrawBench [FRAMES] [LEVEL FILE]     the stress board by default, else that level with every truck sent out
//   DrawBench FRAMES LEVEL FILE... --repeat N   loads the levels in turn N times (fresh each time), draws FRAMES frames
//                                              of each and prints the resident memory after each: what stays behind
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
string? levelFile = args.Length > 1 ? args[1] : null;
int repeat = Array.IndexOf(args, "--repeat");
if (repeat > 0)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Draw Bench");
    ConsoleLogSink.Muted = true;
    var painter = new SceneRenderer(Raylib.GetWindowScaleDPI().X);
    var files = args[1..repeat];
    int rounds = int.Parse(args[repeat + 1], CultureInfo.InvariantCulture);
    string folder = Path.Combine(Path.GetTempPath(), "gravelhold-drawbench-" + Environment.ProcessId);
    // One scene throughout, as in the game: each level is destroyed before the next is copied in.
    Level? board = null;
    for (int round = 0; round < rounds; round++)
    {
        foreach (var file in files)
        {
            if (board == null)
            {
                board = BenchLevels.Load(File.ReadAllText(file), folder);
            }
            else
            {
                World.Destroy(board.Owner);
                World.Step(BenchLevels.FrameTime);
                board = World.Copy(LevelBuilder.Build(LevelFile.Parse(File.ReadAllText(file), file)));
            }

            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            World.FindFirst<LevelCamera>()!.Frame(board);
            BenchLevels.SendToFarthest(board, 4);
            for (int frame = 0; frame < frames; frame++)
            {
                World.Step(BenchLevels.FrameTime);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(GlSpace.ToRaylib(painter.Background));
                if (Environment.GetEnvironmentVariable("NODRAW") == null)
                {
                    painter.Draw();
                }

                Raylib.EndDrawing();
            }
        }

        GC.Collect();
        Console.WriteLine("round=" + (round + 1) + " residentMB=" + (Environment.WorkingSet / (1024 * 1024)) + " managedMB="
            + (GC.GetTotalMemory(false) / (1024 * 1024)) + " meshes=" + painter.Meshes.Count);
    }

    painter.Dispose();
    Raylib.CloseWindow();
    return;
}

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
