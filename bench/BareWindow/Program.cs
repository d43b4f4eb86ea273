using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's start-up and drawing figures: a plain Raylib-cs program with the game's window
// settings. With no arguments it presents one frame and exits; with "BOXES FRAMES" it draws that many lit-free
// cubes a frame, unbatched, and prints the mean frame time after a warm-up. BARE_GROUND=1 lays the boxes on a ground
// plane that fills the window, the fair yardstick for a board that fills it too.
int boxes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (Environment.GetEnvironmentVariable("NO_MSAA") == null ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(1280, 720, "Bare Window");
var camera = new Camera3D(new(0f, 90f, -90f), new(0f, 0f, 0f), new(0f, 1f, 0f), 45f, CameraProjection.Perspective);
bool ground = Environment.GetEnvironmentVariable("BARE_GROUND") == "1";
int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
const int WarmUp = 30;
var clock = new Stopwatch();
for (int frame = 0; frame < frames + (boxes > 0 ? WarmUp : 0); frame++)
{
    if (frame == WarmUp)
    {
        clock.Start();
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    if (boxes > 0)
    {
        Raylib.BeginMode3D(camera);
        if (ground)
        {
            // Far wider than the view from this camera, so it fills the whole window.
            Raylib.DrawPlane(new System.Numerics.Vector3(0f, 0f, 0f), new System.Numerics.Vector2(1000f, 1000f), Color.DarkGreen);
        }

        for (int i = 0; i < boxes; i++)
        {
            var at = new System.Numerics.Vector3(i % side - side * 0.5f, 0.3f, i / side - side * 0.5f);
            Raylib.DrawCube(at, 0.6f, 0.4f, 0.9f, i % 4 == 0 ? Color.Blue : Color.Orange);
        }

        Raylib.EndMode3D();
    }

    Raylib.EndDrawing();
}

if (boxes > 0)
{
    Console.WriteLine("boxes=" + boxes + " ground=" + (ground ? 1 : 0) + " frameMs=" + (clock.Elapsed.TotalMilliseconds / frames).ToString("F3", CultureInfo.InvariantCulture));
}

Raylib.CloseWindow();
