using System.Globalization;
using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// The desktop window: opens it, hands the game its sound, haptics and analytics backends, and then each
/// displayed frame reads the input, lets the game run its frame and draws what the world holds, until the window
/// closes or the frame count is reached. A counted run (--frames) runs exactly one step a frame, as fast as it can.
/// </summary>
public sealed class GameWindow
{
    public static readonly string Title = GravelholdGame.ProductName + " " + GameVersion.Text;
    public const float RecordedFrameTime = FixedStep.DefaultStepSeconds;

    /// <summary>Frames in which first uploads may allocate; drawing after them is counted.</summary>
    public const int WarmUpFrames = 30;

    private const int MinWidth = 480;
    private const int MinHeight = 320;

    /// <summary>How long the start shows where the last crash report is: ten seconds.</summary>
    private const int NoticeFrames = 600;

    private GravelholdGame game;
    private readonly LaunchOptions options;
    private bool drawFaultReported;

    private readonly Task<DisplayProbe>? probing;

    /// <param name="probing">The display check, when the caller began it early; else the window begins it.</param>
    public GameWindow(GravelholdGame game, Task<DisplayProbe>? probing = null)
    {
        this.game = game;
        this.probing = probing;
        options = game.Options;
    }

    /// <summary>Bytes the managed heap gave to drawing after the warm-up frames (0 is the goal).</summary>
    public static long DrawAllocatedBytes { get; private set; }

    /// <summary>Meshes on the GPU and uploads so far, as of the last frame drawn.</summary>
    public static int MeshCount { get; private set; }

    public static int MeshUploads { get; private set; }

    /// <summary>The exit code of a run whose window could not open.</summary>
    public const int NoWindow = 3;

    public int Run()
    {
        InputScript? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (FormatException e)
            {
                // Read before the window opens, so a bad script is a bad command line.
                throw new CommandLineException(e.Message);
            }
        }

        bool recording = options.Frames != null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!recording)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        var probing = this.probing ?? DisplayProbe.Begin();
        var audio = new OpeningAudioBackend(RaylibAudioBackend.TryOpen);
        var haptics = new ShakeHaptics();

        // PERF: the game builds its world on a worker while the window opens, which is most of start-up on the
        // main thread either way. Nothing on this thread touches the world or the log until the build is
        // joined, and the game's part calls no native library.
        var backends = new HostBackends(audio, haptics, dir => new JsonLinesAnalytics(dir), new ILogSink[] { new StandardErrorLogSink(game.Options.Verbose) }, ProofRunner: ProofProcess.Start);
        var first = game;
        var starting = Task.Run(() => game.Start(backends));
        TextPainter.StartBaking(1f);
        string? cannotOpen = null;
        (int X, int Y, int Width, int Height)? workArea = null;
        using (var probe = probing.GetAwaiter().GetResult())
        {
            if (probe.Problem != null)
            {
                cannotOpen = ": " + probe.Problem;
            }
            else
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(flags);

                // Opened under the bare product name, which the window system keeps as the window's class (what a
                // launcher matches to the desktop entry); the title with the version follows.
                Raylib.InitWindow(Stage.Screen.DefaultWidth, Stage.Screen.DefaultHeight, GravelholdGame.ProductName);
                if (!Raylib.IsWindowReady())
                {
                    cannotOpen = string.Empty;
                }
                else
                {
                    workArea = probe.WorkArea() ?? WindowPlacement.WindowsWorkArea();
                }
            }
        }

        if (cannotOpen != null)
        {
            // The game's build is waited for, so nothing runs on as the program ends; its own fault is moot here.
            ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
            audio.Dispose();
            return CannotOpen(cannotOpen);
        }

        Raylib.SetWindowTitle(Title);
        WindowIcon.Set();

        // Esc is the back input (the game opens the settings on it); closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        WindowPlacement.Apply(Stage.App.DataDirectory, MinWidth, MinHeight, workArea);
        Raylib.SetTargetFPS(recording ? 0 : FrameRateCap());
        int exitCode = 0;
        try
        {
            starting.GetAwaiter().GetResult();
            var renderer = new SceneRenderer(Raylib.GetWindowScaleDPI().X);
            if (script == null && !ButtonEvents.TryInstall())
            {
                Log.Info("Mouse buttons are read once a frame here: a click shorter than a frame can be missed.");
            }

            Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            var input = new PointerInput(script);
            var keys = script == null ? new KeyboardGamepadInput() : null;
            int frame = 0;
            long drawCallSum = 0;
            long vertexSum = 0;
            bool closeAsked = false;
            bool last = false;
            float dt = 0f;

            // The frame's phases: input, the game's steps and interface pass, then the draw.
            Action readInput = () =>
            {
                Stage.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Read(frame);
                keys?.Read(Raylib.GetFrameTime());
                if (input.F11Pressed || keys?.F11Pressed == true)
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                ForcedCrash(frame);
            };
            Action draw = () =>
            {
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

                drawCallSum += renderer.MeshDrawCalls;
                vertexSum += renderer.MeshVertices;
                if (game.CrashNotice != null && frame < NoticeFrames)
                {
                    DrawLine(game.CrashNotice, Raylib.GetScreenHeight() - 28, new Raylib_cs.Color(255, 255, 255, 230));
                }

                MeshCount = renderer.Meshes.Count;
                MeshUploads = renderer.Meshes.UploadCount;
                if (last && options.Screenshot != null)
                {
                    exitCode = SaveScreenshot(options.Screenshot);
                }

                Raylib.EndDrawing();
            };
            while (!AppExit.Requested && !last)
            {
                // The library cannot take a close request back, so once the editor asks, its answer ends the run.
                if (Raylib.WindowShouldClose() && !closeAsked)
                {
                    closeAsked = game.AskBeforeClose();
                    if (!closeAsked)
                    {
                        break;
                    }
                }

                frame++;
                last = options.Frames != null && frame >= options.Frames.Value;
                dt = recording ? RecordedFrameTime : Raylib.GetFrameTime();
                game.Frame(dt, readInput, draw);
                if (game.Successor is { } next)
                {
                    // A game together asked for from the title runs in this window in place of the one before.
                    game.Dispose();
                    game = next;
                    game.Start(backends);
                }
            }

            if (recording)
            {
                game.Output.WriteLine(game.DescribeRun(frame)
                    .Append(" drawBytes=").Append(DrawAllocatedBytes)
                    .Append(" drawCalls=").Append(renderer.MeshDrawCalls).Append(" meshMaterialPairs=").Append(renderer.MeshMaterialPairs)
                    .Append(" meanDrawCalls=").Append((drawCallSum / (double)frame).ToString("F1", CultureInfo.InvariantCulture))
                    .Append(" meanVertices=").Append((vertexSum / frame).ToString(CultureInfo.InvariantCulture))
                    .Append(" meshes=").Append(MeshCount).Append(" meshUploads=").Append(MeshUploads)
                    .Append(" window=").Append(WindowPlacement.ClientSize().Width).Append('x').Append(WindowPlacement.ClientSize().Height));
            }
        }
        catch (Exception e) when (e is not (OutOfMemoryException or LevelFormatException))
        {
            var line = CrashReports.StoppedLine(CrashReports.Write(e));
            game.Errors.WriteLine(line);
            ShowStopped(line, recording);
            exitCode = CrashReports.ExitCode;
        }
        finally
        {
            if (!recording)
            {
                WindowPlacement.Keep(Stage.App.DataDirectory);
            }

            // PERF: the process ends once the window closes, so the window goes first and the GPU's buffers and
            // textures, which the system takes back at exit anyway, are not released one by one. The sound device
            // is closed: a process that ends with the device still starting can die on the way out.
            ProofProcess.StopAll();
            game.ReleaseBackends();
            Raylib.CloseWindow();
            audio.Dispose();

            // The program disposes the game it made; one started here in its place is this window's.
            if (game != first)
            {
                game.Dispose();
            }
        }

        return exitCode != 0 ? exitCode : game.ExitCode;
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

    /// <summary>
    /// For the crash-report tests: GRAVELHOLD_CRASH_TEST=frame throws in the frame loop at the fifth frame, =thread
    /// throws on a worker thread of its own then.
    /// </summary>
    private static void ForcedCrash(int frame)
    {
        if (frame != 5)
        {
            return;
        }

        switch (Environment.GetEnvironmentVariable("GRAVELHOLD_CRASH_TEST"))
        {
            case "frame":
                throw new InvalidOperationException("A crash forced in the frame loop (GRAVELHOLD_CRASH_TEST=frame).");
            case "thread":
                new Thread(() => throw new InvalidOperationException("A crash forced on a worker thread (GRAVELHOLD_CRASH_TEST=thread).")) { Name = "forced crash" }.Start();
                Thread.Sleep(Timeout.Infinite);
                break;
        }
    }

    /// <summary>The stopped line on a plain screen until the player closes the window or presses a key (one frame in a counted run).</summary>
    private static void ShowStopped(string line, bool recording)
    {
        var shown = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));
            DrawLine(line, Raylib.GetScreenHeight() / 2 - 10, Raylib_cs.Color.White);
            DrawLine("Close the window or press a key.", Raylib.GetScreenHeight() / 2 + 20, new Raylib_cs.Color(200, 200, 200, 255));
            Raylib.EndDrawing();
        }
        while (!recording && !Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0 && shown.Elapsed < TimeSpan.FromMinutes(2));
    }

    /// <summary>One line in the built-in font on a dark band across the window, shrunk until it fits.</summary>
    private static void DrawLine(string text, int y, Raylib_cs.Color color)
    {
        int width = Raylib.GetScreenWidth();
        int size = 20;
        while (size > 8 && Raylib.MeasureText(text, size) > width - 24)
        {
            size--;
        }

        Raylib.DrawRectangle(0, y - 6, width, size + 12, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(text, 12, y, size, color);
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

    private int SaveScreenshot(string path)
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
            game.Errors.WriteLine("Gravelhold: could not write the screenshot to " + full + ".");
            return 2;
        }

        game.Output.WriteLine("Screenshot saved to " + full);
        return 0;
    }

    private int CannotOpen(string reason)
    {
        game.Errors.WriteLine("Could not open a window" + reason + " (an OpenGL 3.3 driver and a desktop are needed). Try --headless.");
        return NoWindow;
    }
}
