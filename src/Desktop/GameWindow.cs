using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// The desktop window: opens it, installs the sound, haptics and analytics backends, loads the scene and
/// runs the frame loop (input → the fixed steps that fall due → one draw) until the window closes or the
/// frame count is reached. A counted run (--frames) runs exactly one step a frame, as fast as it can.
/// </summary>
public sealed class GameWindow
{
    public const string Title = "Gravelhold";
    public const float RecordedFrameTime = GameSession.StepSeconds;

    /// <summary>Frames in which first uploads may allocate; drawing after them is counted.</summary>
    public const int WarmUpFrames = 30;

    private readonly Options options;
    private readonly Func<GameSession> loadScene;
    private readonly Action? awaitContent;
    private bool drawFaultReported;

    /// <param name="loadScene">Starts the session and loads the scene, once the window's backends are in.</param>
    /// <param name="awaitContent">Waits for content made on a worker while the window opens; called before the world is touched.</param>
    public GameWindow(Options options, Func<GameSession> loadScene, Action? awaitContent = null)
    {
        this.awaitContent = awaitContent;
        this.options = options;
        this.loadScene = loadScene;
    }

    /// <summary>Bytes the managed heap gave to drawing after the warm-up frames (0 is the goal).</summary>
    public static long DrawAllocatedBytes { get; private set; }

    /// <summary>Meshes on the GPU and uploads so far, as of the last frame drawn.</summary>
    public static int MeshCount { get; private set; }

    public static int MeshUploads { get; private set; }

    public int Run()
    {
        InputScript? script = null;
        if (options.InputScript != null)
        {
            script = InputScript.Load(options.InputScript);
        }

        bool recording = options.Frames != null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!recording)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Stage.Screen.DefaultWidth, Stage.Screen.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (an OpenGL 3.3 driver and a desktop are needed). Try --headless.");
            return 3;
        }

        // Esc is the back input (the game opens the settings on it); closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 320);
        Raylib.SetTargetFPS(recording ? 0 : FrameRateCap());
        if (script == null && !ButtonEvents.TryInstall())
        {
            Log.Info("Mouse buttons are read once a frame here: a click shorter than a frame can be missed.");
        }

        var audio = RaylibAudioBackend.TryOpen();
        var haptics = new ShakeHaptics();
        var renderer = new SceneRenderer(Raylib.GetWindowScaleDPI().X);
        int exitCode = 0;
        try
        {
            awaitContent?.Invoke();

            // A fresh world first: its first use resets the audio device, which would drop ours.
            World.Reset();
            InstallBackends(audio, haptics);
            Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var loop = new FrameLoop(loadScene());

            var input = new PointerInput(script);
            var keys = script == null ? new KeyboardGamepadInput() : null;
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !AppExit.Requested)
            {
                frame++;
                Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Read(frame);
                keys?.Read(Raylib.GetFrameTime());
                if (input.F11Pressed || keys?.F11Pressed == true)
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                float dt = recording ? RecordedFrameTime : Raylib.GetFrameTime();
                loop.Frame(dt);
                haptics.Update(dt);
                renderer.ViewOffset = haptics.Offset;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(GlSpace.ToRaylib(renderer.Background));
                long before = GC.GetAllocatedBytesForCurrentThread();
                Draw(renderer);
                if (frame > WarmUpFrames)
                {
                    DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                MeshCount = renderer.Meshes.Count;
                MeshUploads = renderer.Meshes.UploadCount;

                bool last = options.Frames != null && frame >= options.Frames.Value;
                if (last && options.Screenshot != null)
                {
                    exitCode = SaveScreenshot(options.Screenshot);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }

            if (recording)
            {
                Console.WriteLine(RunReport.Describe(frame, loop.Session)
                    .Append(" drawBytes=").Append(DrawAllocatedBytes)
                    .Append(" drawCalls=").Append(renderer.MeshDrawCalls).Append(" meshMaterialPairs=").Append(renderer.MeshMaterialPairs)
                    .Append(" meshes=").Append(MeshCount).Append(" meshUploads=").Append(MeshUploads));
            }
        }
        finally
        {
            AudioDevice.Backend = new SilentAudioBackend();
            audio?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    /// <summary>
    /// 60 frames a second, or fewer when GRAVELHOLD_MAX_FPS asks: a slow machine's frame rate, on any machine,
    /// for trying what input does between frames.
    /// </summary>
    private static int FrameRateCap()
    {
        var text = Environment.GetEnvironmentVariable("GRAVELHOLD_MAX_FPS");
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int cap) && cap is > 0 and < 60
            ? cap
            : 60;
    }

    /// <summary>A fault while drawing one frame is reported once and the game goes on.</summary>
    private void Draw(SceneRenderer renderer)
    {
        try
        {
            renderer.Draw();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!drawFaultReported)
            {
                drawFaultReported = true;
                Log.Error("Drawing the frame failed: " + e);
            }
        }
    }

    private static void InstallBackends(RaylibAudioBackend? audio, ShakeHaptics haptics)
    {
        if (audio != null)
        {
            AudioDevice.Backend = audio;
        }
        else
        {
            Log.Info("No sound device could be opened; playing silently.");
            AudioDevice.Backend = new SilentAudioBackend();
        }

        App.Haptics = haptics;
        App.Analytics = new JsonLinesAnalytics(App.DataDirectory);
    }

    private static int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Console.Error.WriteLine("Gravelhold: could not write the screenshot to " + full + ".");
            return 2;
        }

        Console.WriteLine("Screenshot saved to " + full);
        return 0;
    }

}
