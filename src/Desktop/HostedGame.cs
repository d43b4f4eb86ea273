using QuilloToolkit.EasyGame;
using Stage;

namespace Desktop;

/// <summary>
/// What both hosts set up the same way from the command line: the session with its seed, the scripted
/// player, a replay to play, and the result line printed at each level's end.
/// </summary>
public sealed class HostedGame
{
    private readonly Func<Level[]> awaitLevels;
    private readonly IReadOnlyList<LevelSource> sources;
    private Level[]? levels;

    /// <param name="levels">Gives the level templates, waiting for them if they are still being built.</param>
    public HostedGame(Options options, Func<Level[]> levels, IReadOnlyList<LevelSource> sources, Replay? replay)
    {
        Options = options;
        awaitLevels = levels;
        this.sources = sources;
        Replay = replay;
    }

    public Options Options { get; }

    public Replay? Replay { get; }

    /// <summary>1 once a replay ended otherwise than it was recorded.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The level number the headless host starts (0 is the first).</summary>
    public int HeadlessLevel => Replay?.LevelNumber ?? (Options.Level != null ? Options.Level.Value - 1 : new Storage().GetValue(StorageIds.CurrentLevelIndex, 0));

    /// <summary>The level templates, once they are built; a faulty level file throws here.</summary>
    public Level[] AwaitLevels() => levels ??= awaitLevels();

    public GameSession StartHeadless()
    {
        var session = HeadlessRun.Start(HeadlessLevel, Seed(), App.DataDirectory, AwaitLevels(), sources);
        Prepare(session);
        return session;
    }

    /// <summary>In the window, after its backends are in: the world is fresh, the scene not yet loaded.</summary>
    public GameSession StartInWindow()
    {
        var session = new GameSession(Seed(), sources) { Store = Replay == null ? new ReplayStore(App.DataDirectory) : null };
        Prepare(session);
        if (Options.Scene == CommandLine.ShowcaseScene)
        {
            Showcase.Load();
            return session;
        }

        // A player starting the program plainly meets the title screen; a chosen level, a replay or a script plays at once.
        TitleScreen.ShowOnStart = Options.Level == null && Replay == null && !Options.Autoplay && Options.Generate == null;
        MainScene.Load(AwaitLevels());
        int? level = Replay?.LevelNumber ?? (Options.Level != null ? Options.Level.Value - 1 : null);
        if (level != null)
        {
            // The level controller reads the stored level number when it starts, in the first step.
            Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, level.Value);
        }

        return session;
    }

    // Without --seed every run is new; the seed is still fixed for the run, so its replays hold.
    private int Seed() => Replay?.Seed ?? Options.Seed ?? Environment.TickCount;

    private void Prepare(GameSession session)
    {
        if (Options.Autoplay && Replay == null)
        {
            session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        }

        if (Replay != null)
        {
            session.Play(Replay);
        }

        session.LevelEnded = Report;
    }

    private void Report(LevelResult result)
    {
        Console.WriteLine(result.ToString());
        var session = GameSession.Current;
        if (session?.FinishedReplay != null && !session.FinishedReplayMatched)
        {
            Console.Error.WriteLine("Gravelhold: the replay ended otherwise than recorded: " + session.FinishedReplay.Result);
            ExitCode = 1;
        }
    }
}
