using System.Security.Cryptography;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The game every host runs. It reads what a run was asked for (<see cref="LaunchOptions"/>), decides what plays
/// (the title, a level, a replay, a generated board, the showcase), where the player's data lives for it, and
/// starts the world and the <see cref="GameSession"/> over once the host hands over its backends. The window then
/// calls <see cref="Frame"/> once a displayed frame and draws what the world holds; a headless run is the same
/// object with silent backends, stepped in <see cref="RunHeadless"/>.
/// </summary>
public sealed class GravelholdGame : IDisposable
{
    public const string ProductName = "Gravelhold";
    public const string DataDirectoryVariable = "GRAVELHOLD_DATA_DIR";

    /// <summary>A bad level file or an unreadable path stops the run with this exit code.</summary>
    public const int BadContent = 1;

    private readonly RunDirectory? ownDirectory;
    private Func<Level[]> awaitLevels;
    private IReadOnlyList<LevelSource>? sources;
    private Task<LevelSource[]>? hashing;
    private Level[]? levels;
    private FrameLoop? loop;
    private RunStart? run;
    private TogetherWindow? together;
    private TogetherJoin.Call? handedCall;
    private bool disposed;

    /// <summary>
    /// The game a run asks for: the shipped levels (built on a worker while the host opens), or
    /// <paramref name="levels"/> in their place (tests and tools: fixture boards, with their
    /// <paramref name="sources"/>), and the options' replay, generated board, level file or editor on them. Every
    /// host, test and tool starts here.
    /// </summary>
    public GravelholdGame(LaunchOptions options, Level[]? levels = null, IReadOnlyList<LevelSource>? sources = null)
    {
        Options = options;
        SetDataDirectory(options);
        SynthClips.Prepare();
        if (levels != null)
        {
            var given = levels;
            awaitLevels = () => given;
            this.sources = sources ?? Array.Empty<LevelSource>();
        }
        else if (options.Generate != null)
        {
            // Set below: a generated board plays alone, so the shipped levels are never built.
            awaitLevels = Array.Empty<Level>;
            this.sources = Array.Empty<LevelSource>();
        }
        else
        {
            // PERF: the level files are read and built on a worker while the window opens; the window waits for
            // them before it touches the world.
            var building = Task.Run(LevelLibrary.LoadShipped);
            awaitLevels = () => building.GetAwaiter().GetResult();
            hashing = Task.Run(() => LevelSource.In(LevelLibrary.ShippedDirectory));

            // Meshes are built on one thread at a time: a start that builds a level of its own here waits first.
            if (options.Headless || options.Replay != null || options.LevelFile != null)
            {
                AwaitLevels();
                _ = Sources;
            }
        }

        if (options.Replay != null)
        {
            // A replay of the player's own level or of a generated board is played on that level alone, in
            // place of the list: the replay is checked against, and plays, the level it names.
            var own = OwnLevel.ForReplay(options.Replay, Sources);
            if (own != null)
            {
                var single = new[] { own.Template };
                awaitLevels = () => single;
                this.levels = single;
                this.sources = new[] { own.Source };
            }

            Replay = ReplayFile.Load(options.Replay, AwaitLevels(), Sources, GameSceneParts.SkipFor(AwaitLevels()));

            // A replay plays in a data directory of its own: the player's progress and settings stay as they are.
            ownDirectory = OwnDirectory(RunDirectory.ReplayPrefix);
        }

        if (options.Generate != null)
        {
            int seed = options.Generate.Value;
            var generated = new[] { GeneratedBoard.BuildTemplate(seed) };
            awaitLevels = () => generated;
            this.levels = generated;
            this.sources = new[] { new LevelSource(GeneratedBoard.FileName(seed), Replay.HashOf(GeneratedBoard.MapText(seed))) };

            // Boards of their own are no step in the player's progress, which stays as it is.
            if (options.DataDirectory == null)
            {
                ownDirectory = OwnDirectory(RunDirectory.GeneratedPrefix);
            }
        }

        if (options.LevelFile != null)
        {
            // A file that cannot be read at all stops here; one with faults opens in the editor in a window.
            string text = LevelFile.ReadText(options.LevelFile);
            var report = LevelFile.Inspect(text, Path.GetFileName(options.LevelFile));
            if (report.Playable)
            {
                OwnStart = OwnLevel.FromText(text, Path.GetFileName(options.LevelFile));
            }
            else if (options.Headless)
            {
                throw new LevelFormatException(report.Faults);
            }
            else
            {
                EditStart = LevelEditing.Open(text, Path.GetFileName(options.LevelFile));
            }
        }

        if (options.Edit != null)
        {
            EditStart = options.Edit.Length == 0 ? null
                : File.Exists(options.Edit) || Directory.Exists(options.Edit) ? LevelEditing.Open(LevelFile.ReadText(options.Edit), Path.GetFileName(options.Edit))
                : LevelEditing.New(Path.GetFileName(options.Edit));
        }

    }

    /// <summary>The level the editor opens on at start (<c>--edit FILE</c>, or a <c>--level-file</c> with faults), or null.</summary>
    public LevelEditing? EditStart { get; }

    /// <summary>The call that joined a game together from the window, whose host's level this game plays; null otherwise.</summary>
    public TogetherJoin.Call? Joined { get; init; }

    /// <summary>
    /// The game a page of this one asked to run in its place (a game together from the title), or null. The host
    /// disposes this game and starts that one with the same backends, as it started this one.
    /// </summary>
    public GravelholdGame? Successor { get; private set; }

    /// <summary>The player's own level this run plays at once (<c>--level-file</c>), or null.</summary>
    public OwnLevel? OwnStart { get; }

    public LaunchOptions Options { get; }

    /// <summary>Whether its levels start under the countdown: a player's own start in a window, set by <see cref="Start"/>.</summary>
    public bool Countdown
    {
        get => run?.Countdown ?? false;
        set
        {
            if (run != null)
            {
                run.Countdown = value;
            }
        }
    }

    /// <summary>How fast this game plays, as the player chose it; every <see cref="Start"/> begins at 1×, not paused.</summary>
    public SpeedState Speed { get; private set; } = new();

    /// <summary>The accessibility settings this game's views follow, and their listeners; every <see cref="Start"/> begins anew.</summary>
    public AccessibilityState Accessibility { get; private set; } = new();

    /// <summary>The session stepping the world, or null before <see cref="Start"/> and once it is disposed.</summary>
    public GameSession? CurrentSession => loop?.Session is { Disposed: false } session ? session : null;

    /// <summary>The replay this run plays, if any.</summary>
    public Replay? Replay { get; }

    /// <summary>The session once <see cref="Start"/> ran.</summary>
    public GameSession Session => loop?.Session ?? throw new InvalidOperationException("The game has not started; the host calls Start first.");

    /// <summary>1 once a replay ended otherwise than it was recorded.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Where result lines go (the program's standard output); tests leave it silent.</summary>
    public TextWriter Output { get; init; } = TextWriter.Null;

    /// <summary>Where a run's problems go (the program's standard error).</summary>
    public TextWriter Errors { get; init; } = TextWriter.Null;

    /// <summary>Where the last run's crash report is, when this start is the first since it; the window shows it a while.</summary>
    public string? CrashNotice { get; init; }

    /// <summary>The level number to start (0 is the first), or null for the stored progress.</summary>
    public int? StartLevel => Replay?.LevelNumber ?? (Options.Level != null ? Options.Level.Value - 1 : null);

    /// <summary>
    /// The program: resets the process, reads the command line and runs <paramref name="host"/> on the game it
    /// asks for. Returns the exit code: 0, 1 for a run that failed, a replay that parted or output that could not
    /// be written, 2 for a bad command line, 3 when no window can open, 70 for a crash.
    /// </summary>
    public static int Launch(IReadOnlyList<string> args, Func<GravelholdGame, int> host)
    {
        App.ResetAll();
        App.ProductName = ProductName;
        App.DataDirectoryVariable = DataDirectoryVariable;
        CrashReports.Install();
#pragma warning disable RS0030 // the program's own output: everything else writes through these two
        var output = new GuardedWriter(Console.Out);
        var errors = new GuardedWriter(Console.Error);
#pragma warning restore RS0030
        int code = LaunchCommandLine.Run(args, output, errors, options => Launch(options, host, output, errors));
        if (output.Failure == null)
        {
            return code;
        }

        errors.WriteLine(ProductName + ": the output could not be written: " + output.Failure);
        return code == 0 ? BadContent : code;
    }

    private static int Launch(LaunchOptions options, Func<GravelholdGame, int> host, TextWriter output, TextWriter errors)
    {
        try
        {
            if (options.Version)
            {
                output.WriteLine(ProductName + " " + GameVersion.Text);
                return 0;
            }

            if (options.Prove != null)
            {
                return ProveCommand.Run(options.Prove, output, errors);
            }

            LaunchCommandLine.Prepare(options);
            var notice = CrashReports.TakeNotice(App.DataDirectory);
            if (notice != null)
            {
                errors.WriteLine(notice);
            }

            if (options.Together is { Hosts: false } && !options.Headless)
            {
                // The window opens on the host's level, so the call is made first.
                using var call = TogetherJoin.Connect(options, errors, out int refused);
                if (call == null)
                {
                    return refused;
                }

                using var joining = new GravelholdGame(call.Start) { Output = output, Errors = errors, CrashNotice = notice, Joined = call };
                return host(joining);
            }

            using var game = new GravelholdGame(options) { Output = output, Errors = errors, CrashNotice = notice };
            return host(game);
        }
        catch (Exception e) when (e is CommandLineException or ReplayFormatException)
        {
            errors.WriteLine("Gravelhold: " + e.Message);
            return LaunchCommandLine.BadCommandLine;
        }
        catch (Exception e) when (e is LevelFormatException or FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("Gravelhold: " + e.Message);
            return BadContent;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.WriteLine(CrashReports.StoppedLine(CrashReports.Write(e)));
            return CrashReports.ExitCode;
        }
    }

    /// <summary>The level files' names and hashes, once they are read (on a worker); an unreadable file throws here.</summary>
    private IReadOnlyList<LevelSource> Sources => sources ??= hashing?.GetAwaiter().GetResult() ?? (IReadOnlyList<LevelSource>)Array.Empty<LevelSource>();

    /// <summary>The level templates, once they are built; a faulty level file throws here.</summary>
    public Level[] AwaitLevels() => levels ??= awaitLevels();

    /// <summary>
    /// Starts the world over with the host's backends and loads what this run plays, not yet stepped. The one
    /// reset of a run: the world's, the modules', and every piece of state the game keeps.
    /// </summary>
    public GameSession Start(HostBackends backends)
    {
        var templates = AwaitLevels();
        loop?.Session.Dispose();
        together?.Dispose();
        together = null;

        // A fresh world first: its first use resets the audio device, which would drop the host's.
        World.Reset();
        Modules.Clear();
        backends.Install(App.DataDirectory);
        var store = Replay == null && !Options.Headless ? new ReplayStore(App.DataDirectory) : null;
        store?.CleanLeftovers(App.Now().ToUniversalTime());
        var session = new GameSession(Seed(), Sources)
        {
            Store = store,
            LevelEnded = Report,
            DifficultyOverride = Options.Difficulty,
        };
        if (Options.Autoplay && Replay == null)
        {
            session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        }

        if (Replay != null)
        {
            session.Play(Replay);
        }

        loop = new FrameLoop(session);

        // Renewed with the world, so no view of a world before it hears or shows its settings. The parts find
        // them as the world's services; nothing of this game is reached through a static.
        Accessibility = new AccessibilityState();
        Speed = new SpeedState { Changed = rate => Paced(session, rate) };
        run = new RunStart(Options.ShowsTitle, EditStart, Options.Edit?.Length == 0)
        {
            ProofRunner = backends.ProofRunner,
            WatchOnly = Replay != null,

            // A player's own start gets the countdown; timed, scripted and replayed runs step from the first frame.
            Countdown = !Options.Headless && Replay == null && !Options.Autoplay && Options.InputScript == null
                && Options.Frames == null && Options.Screenshot == null && !Options.Showcase,
        };
        World.Provide(session);
        World.Provide(Accessibility);
        World.Provide(Speed);
        World.Provide(run);
        World.Provide(new TogetherStart(Hand));
        if (Options.Showcase)
        {
            Showcase.Load();
            return session;
        }

        MainScene.Load(templates);
        var controller = World.FindFirst<Gravelhold>()!;
        controller.storesProgress = Options.Generate == null;
        controller.CheckLevelsAhead();
        var own = OwnStart;
        controller.openingStart = own == null ? null : c =>
        {
            c.PlayOwn(own.Template, own.Source, keepsProgress: true);
            return true;
        };

        if (!Options.Headless && (Options.Together != null || Joined != null))
        {
            var table = together = TogetherWindow.Open(this, session, Speed, Joined);
            loop.MayStep = () => table.MayStep;
            World.Provide(table);
            run.Countdown = false;
        }

        if (StartLevel != null)
        {
            // The level controller reads the stored level number when it starts, in the first step.
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, StartLevel.Value);
        }

        return session;
    }

    /// <summary>
    /// One displayed frame of <paramref name="realSeconds"/>: the host's <paramref name="input"/>, the steps that
    /// fall due, the interface pass, then the host's <paramref name="draw"/>; how many steps ran.
    /// </summary>
    public int Frame(double realSeconds, Action? input = null, Action? draw = null)
    {
        if (loop == null)
        {
            throw new InvalidOperationException("The game has not started; the host calls Start first.");
        }

        together?.Frame();
        return loop.Frame(realSeconds, input, draw);
    }

    /// <summary>
    /// Plays without a window until the level ends, the replay's last step or the options' frame count, then
    /// prints the result and the report lines. Returns the exit code.
    /// </summary>
    public int RunHeadless(HostBackends backends)
    {
        if (Options.Together != null)
        {
            return Options.Together.Hosts ? TogetherHost.Run(this, backends) : TogetherJoin.Run(this, backends);
        }

        var session = Start(backends);
        int budget = Replay != null ? Replay.EndStep + 1 : Options.Frames ?? int.MaxValue;
        for (int i = 0; i < budget && session.LastResult == null; i++)
        {
            session.Step();
        }

        int level = session.LevelNumber >= 0 ? session.LevelNumber : StartLevel ?? Modules.Storage?.GetValue(StorageIds.CurrentLevelIndex, 0) ?? 0;
        var result = session.LastResult;
        if (result == null)
        {
            result = LevelResult.Of(LevelOutcome.Undecided, session.LevelStep, level);
            Output.WriteLine(result);
        }

        Output.WriteLine(RunReport.Describe(session.TotalSteps, session));
        if (result.LevelName.Length == 0)
        {
            Errors.WriteLine("Gravelhold: level " + (level + 1) + " could not be started; the errors above say why.");
            return BadContent;
        }

        return ExitCode;
    }

    /// <summary>
    /// The window is being closed: true when the game asks first (the editor with unsaved changes; saving or
    /// discarding then ends the program), false when nothing would be lost.
    /// </summary>
    public bool AskBeforeClose() => LevelEditor.AskBeforeClose();

    /// <summary>The run's summary line after <paramref name="frames"/> displayed frames, as a headless run ends with it.</summary>
    public System.Text.StringBuilder DescribeRun(int frames) => RunReport.Describe(frames, Session);

    /// <summary>Gives the host's backends back before the host closes them: nothing plays or shakes through them after.</summary>
    public void ReleaseBackends()
    {
        AudioDevice.Backend = new SilentAudioBackend();
        App.Haptics = new NullHapticsDevice();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        together?.Dispose();
        handedCall?.Dispose();
        loop?.Session.Dispose();
        ownDirectory?.Dispose();
    }

    /// <summary>The HUD's speed reaches the session; in a game together it asks everyone's pause instead.</summary>
    private void Paced(GameSession session, double rate)
    {
        if (together != null)
        {
            together.SpeedChanged(rate);
            return;
        }

        session.Speed = rate;
    }

    private void Hand(LaunchOptions options, TogetherJoin.Call? joined)
    {
        if (Successor != null)
        {
            joined?.Dispose();
            return;
        }

        Successor = new GravelholdGame(options) { Output = Output, Errors = Errors, Joined = joined, handedCall = joined };
    }

    private static void SetDataDirectory(LaunchOptions options)
    {
        if (options.DataDirectory != null)
        {
            App.SetDataDirectory(options.DataDirectory);
        }
    }

    private static RunDirectory OwnDirectory(string prefix)
    {
        var directory = RunDirectory.Create(prefix);
        App.SetDataDirectory(directory.Path);
        return directory;
    }

    // Without a seed every run is new; the seed is still fixed for the run, so its replays hold.
    private int Seed() => Replay?.Seed ?? Options.Seed ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);

    private void Report(LevelResult result)
    {
        Output.WriteLine(result.ToString());
        var session = loop?.Session;
        if (session?.FinishedReplay == null || session.FinishedReplayMatched)
        {
            return;
        }

        if (session.FinishedReplayPartedAt != null)
        {
            Errors.WriteLine("Gravelhold: the replay parts from its game at step " + session.FinishedReplayPartedAt
                + ": the state there differs from the recorded one.");
        }

        if (session.FinishedReplay.Result != result.ToString())
        {
            Errors.WriteLine("Gravelhold: the replay ended otherwise than recorded: " + session.FinishedReplay.Result);
        }

        ExitCode = 1;
    }
}
