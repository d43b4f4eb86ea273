using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Runs the game in fixed steps of <see cref="StepSeconds"/> and is the one door through which inputs
/// reach play. Every input (a tap on a site, Next, Retry, Skip, a settings switch) is a
/// <see cref="GameCommand"/> stamped with the step of the current level before which it applies; the
/// commands applied, with the level's seed and settings, are what a <see cref="Replay"/> holds, so playing
/// them back gives the same game. Each level start reseeds the random streams from the run's seed, which
/// makes every level reproducible on its own.
/// How fast steps come is the host's business: a window takes them from a <see cref="FixedStep"/> per
/// displayed frame through a <see cref="FrameLoop"/>, at <see cref="Speed"/> (0 pauses, and
/// <see cref="Submit"/> still queues commands for the step that comes next); a headless run calls
/// <see cref="Step"/> in a loop. Speed only changes how many steps a second run, never what a step does.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float StepSeconds = FixedStep.DefaultStepSeconds;

    private readonly CommandQueue queue = new();
    private readonly IReadOnlyList<LevelSource> sources;
    private readonly bool[] seenSettings = new bool[GameSettings.All.Length];
    private readonly bool[] nowSettings = new bool[GameSettings.All.Length];
    private EventsSystemInterface? listenedTo;
    private Replay? recording;
    private Replay? playing;
    private Replay? pendingReplay;
    private bool watchRequested;
    private int? partedAt;
    private bool inStep;
    private bool levelOpen;
    private int levelStarts;
    private LevelOutcome ended;
    private IAnalyticsService? analyticsAside;

    /// <param name="seed">The run's seed; each level's streams are seeded from it and the count of levels started.</param>
    /// <param name="sources">The files of the level templates in list order, for the replays' level names and hashes.</param>
    public GameSession(int seed, IReadOnlyList<LevelSource>? sources = null)
    {
        RunSeed = seed;
        this.sources = sources ?? Array.Empty<LevelSource>();
        Rng.Seed(seed);
    }

    /// <summary>Whether the session was disposed: it steps nothing more, and is no longer the world's.</summary>
    public bool Disposed { get; private set; }

    public int RunSeed { get; }

    /// <summary>Steps run since the current level started; its first step is 1.</summary>
    public int LevelStep { get; private set; }

    public int TotalSteps { get; private set; }

    /// <summary>Game speed for a frame loop: steps per step's worth of real time; 0 pauses.</summary>
    public double Speed { get; set; } = 1.0;

    /// <summary>The level number being played (0 is the first), or -1 before the first level.</summary>
    public int LevelNumber { get; private set; } = -1;

    /// <summary>
    /// The world does not step yet (the start countdown): a frame loop runs no steps while it holds, and
    /// commands still queue for the first step. Nothing in the rules changes.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>A difficulty for this run only (the command line's), over the stored one; none plays the stored one.</summary>
    public Difficulty? DifficultyOverride { get; set; }

    /// <summary>The styled computers' difficulty in the level being played: the replay's, else this run's choice.</summary>
    public Difficulty LevelDifficulty { get; private set; } = Difficulty.Normal;

    /// <summary>The level being played is practice: the computers hold their trucks (the replay's, else the stored setting).</summary>
    public bool Practice { get; private set; }

    /// <summary>Whether a replay is playing (or will with the next level); live inputs are ignored meanwhile.</summary>
    public bool Replaying => playing != null || pendingReplay != null;

    /// <summary>The seat this machine's live inputs come from: 0, the human, unless several people share the board.</summary>
    public int Seat { get; set; }

    /// <summary>
    /// Where live inputs go instead of this session's queue, stamped with the step they asked for: a game of
    /// several people sends them to the others, and they come back through <see cref="Enqueue"/> at the step all agreed.
    /// </summary>
    public Action<GameCommand>? Relay { get; set; }

    /// <summary>Practice for this run only, over the stored setting (a game of several people never is).</summary>
    public bool? PracticeOverride { get; set; }

    /// <summary>The level being recorded so far (its end and result not yet set), or null.</summary>
    public Replay? Recording => recording;

    /// <summary>Runs before each step's commands are taken (a scripted player decides here).</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Runs after each step (tests take the game's state here).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Runs once when a level ends, or when a replay reaches its last step undecided.</summary>
    public Action<LevelResult>? LevelEnded { get; set; }

    /// <summary>Where finished levels' replays are saved; none keeps them only in <see cref="LastReplay"/>.</summary>
    public ReplayStore? Store { get; set; }

    public LevelResult? LastResult { get; private set; }

    /// <summary>The replay of the last level played live to its end.</summary>
    public Replay? LastReplay { get; private set; }

    public string? LastReplayPath { get; private set; }

    /// <summary>The replay that last finished playing, and whether it ended with its recorded result.</summary>
    public Replay? FinishedReplay { get; private set; }

    /// <summary>Whether the level that ended last was a replay played back rather than played.</summary>
    public bool LastWasWatched { get; private set; }

    public bool FinishedReplayMatched { get; private set; }

    /// <summary>The first step at which the replay that last finished playing parted from its recorded game, or null.</summary>
    public int? FinishedReplayPartedAt { get; private set; }

    /// <summary>A live input, applied before the next step that has not begun (so one raised inside a step waits for the following one).</summary>
    public void Submit(CommandKind kind, int x = 0, int z = 0)
    {
        if (Replaying)
        {
            return;
        }

        var command = new GameCommand(LevelStep + (inStep ? 2 : 1), kind, x, z, Seat: Seat);
        if (Relay != null)
        {
            Relay(command);
            return;
        }

        queue.Add(command);
    }

    /// <summary>A command agreed for its step (a game of several people), applied like a live one; too late for a step already run, it is dropped.</summary>
    public bool Enqueue(GameCommand command)
    {
        if (command.Step <= LevelStep || Replaying)
        {
            return false;
        }

        queue.Add(command);
        return true;
    }

    /// <summary>The player's taps made and not yet carried out (while paused they wait); none while a replay plays.</summary>
    public void WaitingTaps(List<GameCommand> into)
    {
        if (Replaying)
        {
            into.Clear();
            return;
        }

        queue.CopyTaps(into);
    }

    /// <summary>Plays <paramref name="replay"/> from the next level start on (the host starts its level).</summary>
    public void Play(Replay replay) => pendingReplay = replay;

    /// <summary>Plays the last finished level again from its replay, starting before the next step.</summary>
    public bool WatchLastReplay()
    {
        if (LastReplay == null || Replaying)
        {
            return false;
        }

        watchRequested = true;
        return true;
    }

    public void Step()
    {
        BeforeStep?.Invoke();
        if (watchRequested)
        {
            watchRequested = false;
            Play(LastReplay!);

            // Watching is not playing: the level's start and end stay out of the analytics.
            analyticsAside = App.Analytics;
            App.Analytics = new NullAnalyticsService();
            Modules.EventsSystem?.InvokeEvent(EventsIds.RepeatLevel);
        }

        while (queue.TryTake(LevelStep + 1, out var command))
        {
            Apply(command);
        }

        inStep = true;
        try
        {
            World.Step(StepSeconds);
        }
        finally
        {
            inStep = false;
        }

        LevelStep++;
        TotalSteps++;
        if (levelOpen)
        {
            if (recording != null)
            {
                RecordChangedSettings();
            }

            CheckState();
            if (ended != LevelOutcome.Undecided)
            {
                Finish(ended);
            }
            else if (playing != null && LevelStep >= playing.EndStep)
            {
                Finish(LevelOutcome.Undecided);
            }
        }

        AfterStep?.Invoke();
    }

    /// <summary>
    /// Called by the game-flow controller as a level starts, before its template is copied. A level of no list
    /// (the player's own) names its file in <paramref name="source"/>.
    /// </summary>
    public void LevelStarting(int levelNumber, int templateIndex, LevelSource? source = null)
    {
        queue.Clear();
        watchRequested = false;
        LevelStep = 0;
        LevelNumber = levelNumber;
        levelOpen = true;
        ended = LevelOutcome.Undecided;
        recording = null;
        playing = null;
        ListenForTheEnd();

        if (pendingReplay != null)
        {
            playing = pendingReplay;
            partedAt = null;
            pendingReplay = null;
            Rng.Seed(playing.Seed);
            Gravelhold.TrucksReturn = playing.TrucksReturn;
            LevelDifficulty = playing.Difficulty;
            Practice = playing.Practice;
            foreach (var command in playing.Commands)
            {
                queue.Add(command);
            }

            return;
        }

        RestoreAnalytics();
        LevelDifficulty = DifficultyOverride ?? Difficulties.Stored;
        Practice = PracticeOverride ?? QuilloToolkit.EasyGame.Modules.Storage?.GetValue(QuilloToolkit.EasyGame.StorageIds.PracticeMode, false) ?? false;
        int seed = Rng.Derive(RunSeed, "level " + levelStarts++);
        Rng.Seed(seed);
        source ??= templateIndex >= 0 && templateIndex < sources.Count ? sources[templateIndex] : null;
        recording = new Replay
        {
            LevelFile = source?.FileName ?? string.Empty,
            LevelHash = source?.Hash ?? string.Empty,
            LevelNumber = levelNumber,
            Seed = seed,
            TrucksReturn = Gravelhold.TrucksReturn,
            Difficulty = LevelDifficulty,
            Practice = Practice,
        };
        ReadSettings(seenSettings);
    }

    /// <summary>What a command does, wherever it comes from; no recording.</summary>
    public static void Perform(GameCommand command)
    {
        switch (command.Kind)
        {
            case CommandKind.Tap:
                TapSite(command.Seat, command.X, command.Z);
                break;
            case CommandKind.Seat:
                TakeSeat(command.Seat, command.On);
                break;
            case CommandKind.Next:
            case CommandKind.Skip:
                Modules.EventsSystem?.InvokeEvent(EventsIds.NextLevel);
                break;
            case CommandKind.Retry:
                Modules.EventsSystem?.InvokeEvent(EventsIds.RepeatLevel);
                break;
            case CommandKind.Setting:
                WriteSetting(command.Setting, command.On);
                break;
        }
    }

    public void Dispose()
    {
        if (listenedTo != null)
        {
            listenedTo.RemoveAction(EventsIds.Win, OnWin);
            listenedTo.RemoveAction(EventsIds.Loose, OnLoose);
            listenedTo = null;
        }

        Disposed = true;
        World.Withdraw(this);
    }

    private static void TapSite(int seat, int x, int z)
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        // The human's seat always taps (a computer standing in for a person taps through it too); another seat
        // only while a person holds it, so nothing a peer sends moves a computer's trucks.
        var player = SeatPlayer(level, seat);
        if (player is not PlayerHuman && player is not PlayerAI { person: true })
        {
            return;
        }

        foreach (var site in level.sites)
        {
            if (site.x == x && site.z == z && !site.playerBase)
            {
                player.Tap(site);
                return;
            }
        }
    }

    private static void TakeSeat(int seat, bool person)
    {
        var level = Level.Instance;
        if (level.IsAlive() && SeatPlayer(level, seat) is PlayerAI ai)
        {
            ai.person = person;
        }
    }

    private static Player? SeatPlayer(Level level, int seat)
    {
        foreach (var player in level.players)
        {
            if (player.playerId == seat)
            {
                return player;
            }
        }

        return null;
    }

    private static void ReadSettings(bool[] into)
    {
        var audio = Modules.Audio;
        into[(int)GameSetting.Music] = audio != null && audio.MusicEnabled;
        into[(int)GameSetting.Sfx] = audio != null && audio.SfxEnabled;
        into[(int)GameSetting.Haptics] = Modules.Haptic != null && Modules.Haptic.Enabled;
        into[(int)GameSetting.TrucksReturn] = Gravelhold.TrucksReturn;
    }

    private static void WriteSetting(GameSetting setting, bool on)
    {
        switch (setting)
        {
            case GameSetting.Music when Modules.Audio != null:
                Modules.Audio.MusicEnabled = on;
                break;
            case GameSetting.Sfx when Modules.Audio != null:
                Modules.Audio.SfxEnabled = on;
                break;
            case GameSetting.Haptics when Modules.Haptic != null:
                Modules.Haptic.Enabled = on;
                break;
            case GameSetting.TrucksReturn:
                if (Modules.Storage != null)
                {
                    Modules.Storage.SetValue<bool>(StorageIds.TrucksReturnHome, on);
                }
                else
                {
                    Gravelhold.TrucksReturn = on;
                }

                break;
        }
    }

    private void Apply(GameCommand command)
    {
        if (playing != null)
        {
            // A replay changes only what changes play; the viewer keeps their own sound and shake.
            if (command.Kind == CommandKind.Setting)
            {
                if (command.Setting == GameSetting.TrucksReturn)
                {
                    Gravelhold.TrucksReturn = command.On;
                }

                return;
            }
        }
        else if (recording != null)
        {
            recording.Commands.Add(command);
        }

        Perform(command);
        if (recording != null)
        {
            ReadSettings(seenSettings);
        }
    }

    /// <summary>
    /// The switches write their settings themselves, during the step's pointer pass; a change seen after
    /// step s is recorded to apply before step s, which reaches play at the same point.
    /// </summary>
    private void RecordChangedSettings()
    {
        ReadSettings(nowSettings);
        for (int i = 0; i < nowSettings.Length; i++)
        {
            if (nowSettings[i] != seenSettings[i])
            {
                seenSettings[i] = nowSettings[i];
                recording!.Commands.Add(GameCommand.Switch(LevelStep, (GameSetting)i, nowSettings[i]));
            }
        }
    }

    /// <summary>Records the simulation's hash every few steps and at the end, or compares it with the replay's.</summary>
    private void CheckState()
    {
        bool last = ended != LevelOutcome.Undecided || (playing != null && LevelStep >= playing.EndStep);
        if (LevelStep % Replay.StateEvery != 0 && !last)
        {
            return;
        }

        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        if (recording != null)
        {
            recording.States[LevelStep] = SimulationHash.Of(level);
        }
        else if (playing != null && partedAt == null && playing.States.TryGetValue(LevelStep, out ulong recorded) && recorded != SimulationHash.Of(level))
        {
            partedAt = LevelStep;
        }
    }

    private void RestoreAnalytics()
    {
        if (analyticsAside != null)
        {
            App.Analytics = analyticsAside;
            analyticsAside = null;
        }
    }

    private void ListenForTheEnd()
    {
        var events = Modules.EventsSystem;
        if (events == null || events == listenedTo)
        {
            return;
        }

        listenedTo?.RemoveAction(EventsIds.Win, OnWin);
        listenedTo?.RemoveAction(EventsIds.Loose, OnLoose);
        events.AddAction(EventsIds.Win, OnWin);
        events.AddAction(EventsIds.Loose, OnLoose);
        listenedTo = events;
    }

    private void OnWin() => ended = ended == LevelOutcome.Undecided ? LevelOutcome.Win : ended;

    private void OnLoose() => ended = ended == LevelOutcome.Undecided ? LevelOutcome.Lose : ended;

    private void Finish(LevelOutcome outcome)
    {
        levelOpen = false;
        LastWasWatched = playing != null;
        var result = LevelResult.Of(outcome, LevelStep, LevelNumber);
        LastResult = result;
        if (recording != null)
        {
            recording.EndStep = LevelStep;
            recording.Result = result.ToString();
            LastReplay = recording;
            recording = null;
            LastReplayPath = Store?.Save(LastReplay, App.Now().ToUniversalTime());
        }

        if (playing != null)
        {
            FinishedReplay = playing;
            LastReplay = playing;
            FinishedReplayPartedAt = partedAt;
            FinishedReplayMatched = playing.Result == result.ToString() && partedAt == null;
            playing = null;
            RestoreAnalytics();
            if (Modules.Storage != null)
            {
                Gravelhold.TrucksReturn = Modules.Storage.GetValue<bool>(StorageIds.TrucksReturnHome, true);
            }
        }

        LevelEnded?.Invoke(result);
    }
}
