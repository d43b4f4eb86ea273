/*
 * Records games played by a scripted human and plays them back under other conditions, comparing
 * result lines and, where the exact step matters, a state hash taken after each step. Most tests
 * of the first class go through StepUntil, which fails when its goal is not reached in time, and
 * FirstDifference turns two hash lists into the step to name in a failure. The second class does
 * the same for a board built from a seed, which has to be found again from the replay file before
 * it can be loaded. Hooks are set on a session before the steps they should see, since a step
 * taken earlier leaves no trace in the lists.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>A level, a seed and a command list make one game, however the frames fall and whatever is heard.</summary>
public class ReplayRoundTripTests : GameTestBase
{
    /// <summary>
    /// Steps a game may take, 36,000 in all; FrameLoop tests allow more frames than this, as a
    /// frame need not run a step.
    /// </summary>
    private const int Budget = 60 * 600;

    public static TheoryData<int, int> Games() => new() { { 0, 1 }, { 2, 2 }, { 5, 3 }, { 8, 1 } };

    [Fact]
    public void TheSameCommandsGiveTheSameStatesWhateverTheFramesAreLike()
    {
        var (replay, recorded) = Record(levelNumber: 4, seed: 7);

        double step = GameSession.StepSeconds;
        // Frame lengths as a function of the frame number. The stall gives 0.75 seconds on frames
        // 49, 99 and so on, and slightly less than a step on the others; the fast display needs
        // five frames for two steps.
        var frames = new Dictionary<string, Func<int, double>>
        {
            ["every step drawn"] = _ => step,
            ["every third step drawn"] = _ => 3 * step,
            ["a stall now and then"] = f => f % 50 == 49 ? 0.75 : step * 0.9,
            ["a fast display"] = _ => step / 2.5,
        };

        foreach (var (name, frameTime) in frames)
        {
            var played = new List<long>();
            using var session = HeadlessRun.Start(replay.LevelNumber, replay.Seed, NewDataDirectory());
            session.Play(replay);
            session.AfterStep = () => played.Add(StateHash.Of(Level.Instance));
            var loop = new FrameLoop(session);
            // Four frames per budgeted step leave room for the fast display, which needs 2.5:
            // 90,000 frames for a full budget, with 144,000 allowed.
            for (int frame = 0; session.LastResult == null && frame < 4 * Budget; frame++)
            {
                loop.Frame(frameTime(frame));
            }

            // A frame that runs several steps may step on past the level's end; those steps are no part of the game.
            Assert.True(played.Count >= recorded.Count && recorded.SequenceEqual(played.Take(recorded.Count)), name + ": the states part at step " + FirstDifference(recorded, played));
            Assert.Equal(replay.Result, session.LastResult!.ToString());
        }
    }

    [Fact]
    public void SpeedSetsStepsASecondAndAPauseStillTakesTaps()
    {
        using var session = HeadlessRun.Start(0, 3, NewDataDirectory());
        var loop = new FrameLoop(session);
        Assert.Equal(60, Enumerable.Range(0, 60).Sum(_ => loop.Frame(GameSession.StepSeconds)));

        session.Speed = 3;
        // The same 60 frames now run three steps each, so only the speed accounts for the 180.
        Assert.Equal(180, Enumerable.Range(0, 60).Sum(_ => loop.Frame(GameSession.StepSeconds)));

        session.Speed = 0;
        var site = Level.Instance.sites.First(s => !s.playerBase);
        // Submitted while paused: the tap has to wait in the queue, as the next 60 frames run no
        // step and the trucks stay idle.
        session.Submit(CommandKind.Tap, site.x, site.z);
        Assert.Equal(0, Enumerable.Range(0, 60).Sum(_ => loop.Frame(GameSession.StepSeconds)));
        Assert.DoesNotContain(Level.Instance.players[0].allTrucks, t => t.state != TruckState.Idle);

        session.Speed = 1;
        // One frame at normal speed is enough for the waiting tap to send a truck out.
        loop.Frame(GameSession.StepSeconds);
        Assert.Contains(Level.Instance.players[0].allTrucks, t => t.state != TruckState.Idle);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void ASavedReplayPlaysBackToTheSameResultWithOrWithoutSound(int levelNumber, int seed)
    {
        var (replay, _) = Record(levelNumber, seed);
        Assert.NotEqual(LevelOutcome.Undecided.ToString(), replay.Result.Split(' ')[2]);

        var store = new ReplayStore(NewDataDirectory());
        // Save returns null when it refuses to write, so a refusal surfaces in the load below.
        var path = store.Save(replay, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc))!;
        var levels = LevelLibrary.LoadShipped();
        var loaded = ReplayFile.Load(path, levels, LevelSource.In(LevelLibrary.ShippedDirectory), GameSceneParts.SkipFor(levels));

        Assert.Equal(replay.Result, HeadlessRun.Play(loaded, NewDataDirectory(), levels).ToString());

        // Sound off, and far more looks drawn than any effect would: the game does not notice.
        using var quiet = HeadlessRun.Start(loaded.LevelNumber, loaded.Seed, NewDataDirectory(), levels);
        quiet.Play(loaded);
        Modules.Audio.SfxEnabled = false;
        Modules.Audio.MusicEnabled = false;
        // Draws from the looks generator after each step. If the simulation shared that stream,
        // the extra draws would shift its numbers and change the result.
        quiet.AfterStep = () => Rng.Looks.Range(0, 1000);
        for (int i = 0; i <= loaded.EndStep && quiet.LastResult == null; i++)
        {
            quiet.Step();
        }

        Assert.Equal(replay.Result, quiet.LastResult!.ToString());
    }

    [Fact]
    public void ALevelStartedByNextReplaysLikeOneStartedFirst()
    {
        using var session = HeadlessRun.Start(0, 11, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        StepUntil(session, () => session.LastResult != null);
        var first = session.LastReplay!;

        // The first game is over, so this command starts the second level in the same session. The
        // scripted human is still hooked up and plays that one too.
        session.Submit(CommandKind.Next);
        var states = new List<long>();
        // Set before the next step, so the list begins with the step that takes the command, which
        // must match the first step of a level started directly.
        session.AfterStep = () => states.Add(StateHash.Of(Level.Instance));
        // LastReplay still holds the first game's replay at this point, so the wait is for a
        // different one.
        StepUntil(session, () => session.LastReplay != first);
        var second = session.LastReplay!;
        Assert.Equal(1, second.LevelNumber);
        // With a seed of its own, the second level plays back properly only if its replay carries
        // that seed and not the session's first.
        Assert.NotEqual(first.Seed, second.Seed);

        var played = new List<long>();
        using var again = HeadlessRun.Start(second.LevelNumber, second.Seed, NewDataDirectory());
        again.Play(second);
        again.AfterStep = () => played.Add(StateHash.Of(Level.Instance));
        StepUntil(again, () => again.LastResult != null);

        Assert.Equal(second.Result, again.LastResult!.ToString());
        Assert.True(states.SequenceEqual(played), "the states part at step " + FirstDifference(states, played));
        Assert.True(again.FinishedReplayMatched);
    }

    [Fact]
    public void ASwitchFlippedInPlayIsRecordedAndPlayedBack()
    {
        using var session = HeadlessRun.Start(3, 5, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        // Stops after step 300, so the change below takes effect in step 301, the step the
        // recorded command must bear.
        StepUntil(session, () => session.LevelStep == 300);

        // As the settings window's switch does it: straight into storage, not through the queue.
        Modules.Storage.SetValue<bool>(StorageIds.TrucksReturnHome, false);
        StepUntil(session, () => session.LastResult != null);

        var replay = session.LastReplay!;
        // The replay's header keeps the value the level started with; the flip appears only as a
        // command.
        Assert.True(replay.TrucksReturn);
        Assert.Contains(new GameCommand(301, CommandKind.Setting, Setting: GameSetting.TrucksReturn, On: false), replay.Commands);
        Assert.Equal(replay.Result, HeadlessRun.Play(Replay.Parse("memory", replay.Write()), NewDataDirectory()).ToString());
    }

    [Fact]
    public void WatchingTheLastLevelPlaysItAgainWithoutCountingItAsPlayed()
    {
        var analytics = new CountingAnalytics();
        // Installed before the session starts, so that the events of the level's start are counted
        // as well.
        App.Analytics = analytics;
        using var session = HeadlessRun.Start(2, 8, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        StepUntil(session, () => session.LastResult != null);
        var played = session.LastResult!.ToString();
        // Taken once the real game has ended; watching must leave this count as it is.
        int events = analytics.Count;

        var badge = World.FindObject("ReplayBadge")!;
        Assert.False(badge.ActiveInHierarchy);
        Assert.True(session.WatchLastReplay());
        StepUntil(session, () => session.LevelStep == 30);
        Assert.True(badge.ActiveInHierarchy, "no replay badge while the replay plays");

        // The viewer flips trucks-return meanwhile: it is stored, but the replay keeps the recorded one.
        Modules.Storage.SetValue<bool>(StorageIds.TrucksReturnHome, false);
        StepUntil(session, () => session.FinishedReplay != null);
        // The badge is checked one step after the replay finishes, not in the finishing step
        // itself.
        session.Step();
        Assert.False(badge.ActiveInHierarchy);

        Assert.True(session.FinishedReplayMatched);
        Assert.Equal(played, session.LastResult!.ToString());
        Assert.Equal(events, analytics.Count);
        Assert.Same(analytics, App.Analytics);
        Assert.Equal(2, Modules.Storage.GetValue<int>(StorageIds.CurrentLevelIndex, -1));
        // Once the replay is over, the viewer's stored choice applies again instead of the
        // recorded one.
        Assert.False(Gravelhold.TrucksReturn);
    }

    /// <summary>
    /// Returns the replay with one hash per step: index 0 holds the state after step 1, and the
    /// last entry the state after the step that ended the level.
    /// </summary>
    private (Replay Replay, List<long> States) Record(int levelNumber, int seed)
    {
        var states = new List<long>();
        using var session = HeadlessRun.Start(levelNumber, seed, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        session.AfterStep = () => states.Add(StateHash.Of(Level.Instance));
        StepUntil(session, () => session.LastResult != null);
        return (session.LastReplay!, states);
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no step. It is
    /// evaluated again in the assertion and must therefore have no side effects.
    /// </summary>
    private static void StepUntil(GameSession session, Func<bool> done)
    {
        for (int i = 0; i < Budget && !done(); i++)
        {
            session.Step();
        }

        Assert.True(done(), "not reached within " + Budget + " steps");
    }

    /// <summary>
    /// Gives a step number counted from 1: for 5, 6, 7 against 5, 6, 9 it returns 3. If one list is
    /// merely a shorter start of the other, it returns the shorter length plus one.
    /// </summary>
    private static int FirstDifference(List<long> a, List<long> b)
    {
        int i = 0;
        while (i < a.Count && i < b.Count && a[i] == b[i])
        {
            i++;
        }

        return i + 1;
    }

    private sealed class CountingAnalytics : IAnalyticsService
    {
        public int Count { get; private set; }

        public void LevelProgression(ProgressionStatus status, string progressionName, int score) => Count++;
    }
}

/// <summary>A board generated from a seed, started from the level select: its replay, result line and analytics name it.</summary>
public class GeneratedBoardRecordTests : GameTestBase
{
    [Fact]
    public void AGeneratedBoardPlayedFromTheListRecordsAReplayThatPlaysBackAndNamesItByItsSeed()
    {
        var analytics = new RecordingAnalytics();
        App.Analytics = analytics;
        var dir = NewDataDirectory();
        GameSession session = HeadlessRun.Start(2, 5, dir);
        session.Step();
        // Leaves level 2 after a single step, which is why the analytics below show one event for
        // it and two for the board.
        World.FindFirst<Gravelhold>()!.PlayGenerated(7);
        for (int i = 0; i < 60 * 600 && session.LastResult == null; i++)
        {
            session.Step();
        }

        var recorded = session.LastReplay!;
        string result = session.LastResult!.ToString();
        session.Dispose();
        Assert.StartsWith("Generated7 \"" + GeneratedBoard.BuildTemplate(7).Name + "\": ", result);
        // The replay identifies the board by a file name made from the seed and by the hash of its
        // map text, so it can be checked without a stored level file.
        Assert.Equal((GeneratedBoard.FileName(7), Replay.HashOf(GeneratedBoard.MapText(7))), (recorded.LevelFile, recorded.LevelHash));
        Assert.Equal(new[] { "Level002", "Generated7", "Generated7" }, analytics.Names);

        var path = Path.Combine(dir, "generated.replay");
        File.WriteAllText(path, recorded.Write());
        // Rebuilds the board from the replay file. Its template and source are then passed as
        // lists of one, in place of the shipped levels.
        var own = OwnLevel.ForReplay(path, LevelSource.In(LevelLibrary.ShippedDirectory))!;
        var loaded = ReplayFile.Load(path, new[] { own.Template }, new[] { own.Source }, 0);
        Assert.Equal(result, HeadlessRun.Play(loaded, NewDataDirectory(), new[] { own.Template }, new[] { own.Source }).ToString());
    }

    [Fact]
    public void AGeneratedBoardStartedFromTheCommandLineIsHeadedByItsName()
    {
        var options = new LaunchOptions { Generate = 7, Seed = 1, DataDirectory = NewDataDirectory(), Headless = true };
        using var session = new GravelholdGame(options).Start(HostBackends.Silent);
        session.Step();
        session.Step();
        Assert.Equal(GeneratedBoard.BuildTemplate(7).Name + " \u00B7 Normal", World.FindFirst<LevelHeader>()!.GetComponent<TextLabel>()!.Text);
    }
}
