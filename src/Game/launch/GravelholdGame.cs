using System.Runtime.CompilerServices;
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

    private readonly Func<Level[]> awaitLevels;
    private IReadOnlyList<LevelSource>? sources;
    private Func<IReadOnlyList<LevelSource>> awaitSources = Array.Empty<LevelSource>;
    private readonly RunDirectory? ownDirectory;
    private Level[]? levels;
    private FrameLoop? loop;

    // The speed of a world that no game runs (a scene built alone, as tests build one); the one reset renews it.
    private static SpeedState unhostedSpeed = new();

    // Likewise the accessibility settings and caption listeners of a world no game runs.
    private static AccessibilityState unhostedAccessibility = new();

    // What the first start opens on, each taken once by the part that opens it; every Start sets them again.
    private OwnLevel? ownStartWaiting;
    private LevelEditing? editStartWaiting;
    private bool newEditWaiting;

    /// <summary>The program's game: the shipped levels, built on a worker while the host opens, and the options' replay or board.</summary>
    public GravelholdGame(LaunchOptions options)
    {
        Options = options;
        SetDataDirectory(options);

        // PERF: the level files are read and built on a worker while the window opens; the window waits for them
        // before it touches the world. Paths with no window to wait for, or that build on this thread, wait at once.
        var building = Task.Run(LevelLibrary.LoadShipped);
        awaitLevels = () => building.GetAwaiter().GetResult();
        SynthClips.Prepare();
        var hashing = Task.Run(() => LevelSource.In(LevelLibrary.ShippedDirectory));
        awaitSources = () => hashing.GetAwaiter().GetResult();
        if (options.Headless || options.Replay != null || options.Generate != null)
        {
            AwaitLevels();
            _ = Sources;
        }

        if (options.Replay != null)
        {
            // A replay of the player's own level or of a grown board is played on that level alone.
            var own = OwnLevel.ForReplay(options.Replay, Sources);
            if (own != null)
            {
                var single = new[] { own.Template };
                awaitLevels = () => single;
                sources = new[] { own.Source };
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
            levels = null;
            sources = new[] { new LevelSource(GeneratedBoard.FileName(seed), Replay.HashOf(GeneratedBoard.MapText(seed))) };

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

    /// <summary>The player's own level this run plays at once (<c>--level-file</c>), or null.</summary>
    public OwnLevel? OwnStart { get; }

    /// <summary>A game on the given level templates (null: the shipped ones), for tests and tools; <paramref name="replay"/> plays instead of the player.</summary>
    public GravelholdGame(LaunchOptions options, Level[]? levels, IReadOnlyList<LevelSource>? sources = null, Replay? replay = null)
    {
        Options = options;
        SetDataDirectory(options);
        if (levels == null)
        {
            levels = LevelLibrary.LoadShipped();
            sources ??= LevelSource.In(LevelLibrary.ShippedDirectory);
        }

        this.levels = levels;
        awaitLevels = () => levels;
        this.sources = sources ?? Array.Empty<LevelSource>();
        Replay = replay;
    }

    /// <summary>The game this process runs: the last one started, until it is disposed or the world starts over.</summary>
    public static GravelholdGame? Running { get; private set; }

    public LaunchOptions Options { get; }

    /// <summary>Whether its levels start under the countdown: a player's own start in a window, set by <see cref="Start"/>.</summary>
    public bool Countdown { get; set; }

    /// <summary>How fast this game plays, as the player chose it; every <see cref="Start"/> begins at 1×, not paused.</summary>
    public SpeedState Speed { get; private set; } = new();

    /// <summary>The speed play follows now: the running game's, or the world's own while no game runs.</summary>
    public static SpeedState CurrentSpeed => Running?.Speed ?? unhostedSpeed;

    /// <summary>The accessibility settings this game's views follow, and their listeners; every <see cref="Start"/> begins anew.</summary>
    public AccessibilityState Accessibility { get; private set; } = new();

    /// <summary>The accessibility settings views follow now: the running game's, or the world's own while no game runs.</summary>
    public static AccessibilityState CurrentAccessibility => Running?.Accessibility ?? unhostedAccessibility;

    /// <summary>How the host proves a level apart from this game, as its backends gave it at the last <see cref="Start"/>.</summary>
    public Func<string, string, ProofJob>? ProofRunner { get; private set; }

    /// <summary>Whether the title screen opens over the first level (a plain start, nothing chosen on the command line).</summary>
    public bool ShowTitle { get; private set; }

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
    /// asks for. Returns the exit code: 0, 1 for a run that failed or a replay that parted, 2 for a bad command line.
    /// </summary>
    public static int Launch(IReadOnlyList<string> args, Func<GravelholdGame, int> host)
    {
        App.ResetAll();
        App.ProductName = ProductName;
        App.DataDirectoryVariable = DataDirectoryVariable;
        CrashReports.Install();
        return LaunchCommandLine.Run(args, options => Launch(options, host));
    }

    private static int Launch(LaunchOptions options, Func<GravelholdGame, int> host)
    {
#pragma warning disable RS0030 // the program's own output: everything else writes through these two
        var output = Console.Out;
        var errors = Console.Error;
#pragma warning restore RS0030
        if (options.Version)
        {
            output.WriteLine(ProductName + " " + GameVersion.Text);
            return 0;
        }

        if (options.Prove != null)
        {
            return ProveCommand.Run(options.Prove, output, errors);
        }

        try
        {
            LaunchCommandLine.Prepare(options);
            var notice = CrashReports.TakeNotice(App.DataDirectory);
            if (notice != null)
            {
                errors.WriteLine(notice);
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

    /// <summary>The level files' names and hashes, once they are read; an unreadable file throws here.</summary>
    private IReadOnlyList<LevelSource> Sources => sources ??= awaitSources();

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

        // Renewed before this game runs, so no view of a world before it hears or shows its settings.
        Accessibility = new AccessibilityState();
        Speed = new SpeedState { Changed = rate => session.Speed = rate };
        ProofRunner = backends.ProofRunner;
        Running = this;
        ShowTitle = Options.ShowsTitle;

        // A player's own start gets the countdown; timed, scripted and replayed runs step from the first frame.
        Countdown = !Options.Headless && Replay == null && !Options.Autoplay && Options.InputScript == null
            && Options.Frames == null && Options.Screenshot == null && !Options.Showcase;
        ownStartWaiting = OwnStart;
        editStartWaiting = EditStart;
        newEditWaiting = Options.Edit?.Length == 0;
        if (Options.Showcase)
        {
            Showcase.Load();
            return session;
        }

        MainScene.Load(templates);
        if (Options.Generate != null)
        {
            World.FindFirst<Gravelhold>()!.storesProgress = false;
        }

        if (StartLevel != null)
        {
            // The level controller reads the stored level number when it starts, in the first step.
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, StartLevel.Value);
        }

        return session;
    }

    /// <summary>The player's own level to play at the first start instead of the stored one, once; then null.</summary>
    public OwnLevel? TakeOwnStart()
    {
        var own = ownStartWaiting;
        ownStartWaiting = null;
        return own;
    }

    /// <summary>The level the editor opens on at the first frame with a level on, once; then null.</summary>
    public LevelEditing? TakeEditStart()
    {
        var editing = editStartWaiting;
        editStartWaiting = null;
        return editing;
    }

    /// <summary>Whether the editor opens on a new level at the first frame with a level on (<c>--edit</c> without a file), once.</summary>
    public bool TakeNewEditStart()
    {
        bool wanted = newEditWaiting;
        newEditWaiting = false;
        return wanted;
    }

    /// <summary>
    /// One displayed frame of <paramref name="realSeconds"/>: the host's <paramref name="input"/>, the steps that
    /// fall due, the interface pass, then the host's <paramref name="draw"/>; how many steps ran.
    /// </summary>
    public int Frame(double realSeconds, Action? input = null, Action? draw = null) =>
        loop?.Frame(realSeconds, input, draw) ?? throw new InvalidOperationException("The game has not started; the host calls Start first.");

    /// <summary>
    /// Plays without a window until the level ends, the replay's last step or the options' frame count, then
    /// prints the result and the report lines. Returns the exit code.
    /// </summary>
    public int RunHeadless(HostBackends backends)
    {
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

    /// <summary>Gives the host's backends back before the host closes them: nothing plays or shakes through them after.</summary>
    public void ReleaseBackends()
    {
        AudioDevice.Backend = new SilentAudioBackend();
        App.Haptics = new NullHapticsDevice();
    }

    public void Dispose()
    {
        loop?.Session.Dispose();
        if (Running == this)
        {
            Running = null;
        }

        ownDirectory?.Dispose();
    }

    /// <summary>
    /// The one reset of the game's own process-wide state, in this order, registered once as the assembly loads:
    /// the running game (and with it its speed, its accessibility settings with their listeners and what its start
    /// opens on), the speed and the accessibility settings of a world no game runs, the fixed names the design
    /// keeps (the live level, trucks-return), the board's shared look and the editor's proofs. Every fresh world
    /// (a start, a test) runs it.
    /// </summary>
    // The reset must be in place before any world starts over, whichever game type is used first: a library's
    // module initialiser is the one hook that runs before all of them.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void RegisterReset() => World.AddReset(ResetState);
#pragma warning restore CA2255

    private static void ResetState()
    {
        Running = null;
        unhostedSpeed = new SpeedState();
        unhostedAccessibility = new AccessibilityState();
        Level.Instance = null!;
        Gravelhold.TrucksReturn = false;
        PaletteSwitch.UsualLook();
        LevelEditor.ForgetProofs();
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
