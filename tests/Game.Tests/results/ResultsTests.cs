/*
 * Plays whole levels without a display and checks what is kept and shown afterwards: stars, best
 * times, difficulty, offers to retry and the wording of the end window. A test typically starts a
 * session on a fresh data directory, steps it until LastResult appears, then reads the
 * LevelRecords found in the World. With a ScriptedHuman hooked to BeforeStep the human side wins
 * in these tests; where nobody gives its orders it loses. Tests about persistence start a second
 * session on the same directory, so only stored data links the two. The command line and replay
 * tests parse text and need no session.
 */
using Stage;

public class ResultsTests : GameTestBase
{
    /// <summary>
    /// The par is 100 seconds in each case. A loss earns 0 whatever the margin. A win by 15 to 14
    /// in 10 seconds earns 1, for the win alone, since a margin of one is too small. A win by 15 to
    /// 12 earns the margin star, giving 2 at 200 seconds and 3 at exactly 100, so a time equal to
    /// the par still counts. A win at 10 to 10 gets no margin star however quick it is.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 5, 10f, 0)]
    [InlineData(true, 15, 14, 10f, 1)]
    [InlineData(true, 15, 12, 200f, 2)]
    [InlineData(true, 15, 12, 100f, 3)]
    [InlineData(true, 10, 10, 1f, 1)]
    public void StarsCountTheWinTheMarginAndThePar(bool won, int ours, int rival, float seconds, int stars)
    {
        Assert.Equal(stars, Stars.For(won, ours, rival, seconds, 100f));
    }

    /// <summary>A win at Hard keeps its time, stars and difficulty under that difficulty, and they are still there after a restart.</summary>
    [Fact]
    public void AWinKeepsItsDifficultyBestAndStarsAcrossARestart()
    {
        string data = NewDataDirectory();
        using (var session = HeadlessRun.Start(0, 1, data))
        {
            // The override decides what this session plays at without touching the stored choice,
            // which is why Difficulties.Stored is still expected to be Normal after the win.
            session.DifficultyOverride = Difficulty.Hard;
            session.BeforeStep = new ScriptedHuman(session).BeforeStep;
            // The cap is 18,000 steps, 300 seconds at 60 steps a second. If it runs out,
            // LastResult is still null and the next assertion fails rather than the test hanging.
            for (int i = 0; i < 60 * 300 && session.LastResult == null; i++)
            {
                session.Step();
            }

            Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);
            var results = World.FindFirst<LevelRecords>()!;
            Assert.True(results.LastWasNewBest);
            Assert.Contains("You ", results.Summary);
            Assert.Contains("on Hard", results.Summary);
            Assert.Equal(Difficulty.Normal, Difficulties.Stored);
        }

        // The first session is disposed at the end of its block, before this one opens the same
        // directory, so the records read below can only have come from storage.
        using var again = HeadlessRun.Start(0, 1, data);
        again.Step();
        Assert.Equal(Difficulty.Hard, LevelRecords.WonOn("0"));
        Assert.True(LevelRecords.BestSteps("0", Difficulty.Hard) > 0);
        // Zero stands for no win recorded at that difficulty, so the win at Hard must not spill
        // over into Normal.
        Assert.Equal(0, LevelRecords.BestSteps("0", Difficulty.Normal));
        Assert.InRange(LevelRecords.StarsOf("0"), 1, 3);
    }

    /// <summary>Retry on Easy shows only after two losses in a row of one level, and choosing it stores Easy for the retry.</summary>
    [Fact]
    public void TwoLossesInARowOfferRetryOnEasyWhichTheRetryPlaysAt()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        var results = World.FindFirst<LevelRecords>()!;
        var button = results.retryOnEasy!;
        // The button is checked after both losses: hidden after the first, shown after the second.
        // Only the first loss is followed by a plain retry, so the second loss window is still up
        // when RetryOnEasy is called below.
        for (int loss = 1; loss <= 2; loss++)
        {
            PlayToTheEnd(session);
            Assert.Equal(LevelOutcome.Lose, session.LastResult!.Outcome);
            Assert.Equal(loss == 2, button.ActiveSelf);
            if (loss == 1)
            {
                // A submitted command is carried out by a later step, so the level restarts in the
                // Step call and not here.
                session.Submit(CommandKind.Retry);
                session.Step();
            }
        }

        results.RetryOnEasy();
        session.Step();
        Assert.Equal(Difficulty.Easy, Difficulties.Stored);
        Assert.Equal(Difficulty.Easy, session.LevelDifficulty);
        Assert.Equal(Difficulty.Easy, World.FindFirst<PlayerAI>()!.Mind!.Difficulty);
    }

    /// <summary>A three-star win offers the rung above, named; choosing it stores that rung for the replay of the level.</summary>
    [Fact]
    public void AThreeStarWinOffersTheRungAboveWhichTheRetryPlaysAt()
    {
        // A rival with a single truck: the scripted player wins by a wide margin, quickly.
        var board = LevelBuilder.Build(LevelFile.ParseUnchecked("""
            name: Easy Pickings
            map:
            s=A=s=====s=B
            legend:
            A: base player=0 human trucks=6
            B: base player=1 computer trucks=1 style=planner
            s: site minTrucks=2 buildPoints=40
            """, "easy.txt"));
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory(), new[] { board });
        // This override is in force when TryHarder is called further down, yet the replayed level
        // must come out at Hard: the rung chosen by the player has to win over it.
        session.DifficultyOverride = Difficulty.Normal;
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        var results = World.FindFirst<LevelRecords>()!;
        PlayToTheEnd(session);

        Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);
        Assert.Equal(3, results.LastStars);
        Assert.True(results.tryHarder!.ActiveSelf);
        Assert.Equal("Again on Hard", results.tryHarder.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(Difficulty.Normal, Difficulties.Stored);

        results.TryHarder();
        // Unhooks the scripted player so that the next step carries out the retry without new
        // orders from it.
        session.BeforeStep = null;
        session.Step();
        Assert.Equal(Difficulty.Hard, Difficulties.Stored);
        Assert.Equal(Difficulty.Hard, session.LevelDifficulty);
        Assert.Equal(Difficulty.Hard, World.FindFirst<PlayerAI>()!.Mind!.Difficulty);
    }

    /// <summary>The losses in a row are kept between runs, and the loss window has room for Retry on Easy only while it shows.</summary>
    [Fact]
    public void LossesInARowCountAcrossRunsAndTheLossWindowFitsWhatItOffers()
    {
        var data = NewDataDirectory();
        // Each run loses once and never retries. The button can therefore show in run 2 only if
        // the loss of run 1 was read back from the data directory.
        for (int run = 1; run <= 2; run++)
        {
            using var session = HeadlessRun.Start(0, 1, data);
            PlayToTheEnd(session);
            Assert.Equal(LevelOutcome.Lose, session.LastResult!.Outcome);
            var results = World.FindFirst<LevelRecords>()!;
            Assert.Equal(run == 2, results.retryOnEasy!.ActiveSelf);
            // The lookup includes inactive objects, so the panel is found whether or not the
            // window is showing.
            float height = World.FindObject(ObjectNames.LoseWindow)!.GetComponentInChildren<FocusScope>(includeInactive: true)!.GetComponent<UIRect>()!.SizeDelta.Y;
            Assert.Equal(LevelRecords.LoseHeight + (run == 2 ? ResultsUi.RetryHeight : 0f), height);
            // The World is emptied before the next run builds its own. The session's using
            // declaration disposes it only after this call, at the end of the iteration.
            World.Reset();
        }
    }

    [Fact]
    public void TheCommandLineSetsTheDifficultyForOneRunAndRefusesAnUnknownOne()
    {
        Assert.Equal(Difficulty.Expert, LaunchCommandLine.Parse(new[] { "--difficulty", "expert" }).Difficulty);
        // Without the option the result is null rather than Normal, so a caller can tell "not
        // given" from a chosen difficulty.
        Assert.Null(LaunchCommandLine.Parse(Array.Empty<string>()).Difficulty);
        var error = Assert.Throws<CommandLineException>(() => LaunchCommandLine.Parse(new[] { "--difficulty", "brutal" }));
        Assert.Contains("--difficulty takes easy, normal, hard or expert, not 'brutal'", error.Message);
    }

    [Fact]
    public void AReplayKeepsTheDifficultyItWasPlayedAt()
    {
        var replay = new Replay { LevelFile = "01-first-ground.txt", LevelHash = "sha256:00", Seed = 4, Difficulty = Difficulty.Hard, EndStep = 9, Result = "x" };

        var back = Replay.Parse("memory", replay.Write());

        Assert.Equal(Difficulty.Hard, back.Difficulty);
        // Removing the whole line, its line feed included, yields a replay that names no
        // difficulty, which parses as Normal. The removal matches only if Write ends that line
        // with a bare line feed; otherwise the text stays at Hard and the assertion fails.
        Assert.Equal(Difficulty.Normal, Replay.Parse("memory", replay.Write().Replace("difficulty hard\n", string.Empty)).Difficulty);
        // The names are case-sensitive: "hard" is read, while "Hard" is refused with the list of
        // accepted words.
        var error = Assert.Throws<ReplayFormatException>(() => Replay.Parse("memory", replay.Write().Replace("difficulty hard", "difficulty Hard")));
        Assert.Contains("expected \"difficulty easy|normal|hard|expert\"", error.Message);
    }

    /// <summary>The end window names each rival as the board shows it: in high contrast the orange one is drawn, and named, otherwise.</summary>
    [Fact]
    public void TheFinalFleetsNameTheRivalsByTheColoursShown()
    {
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        session.Step();
        QuilloToolkit.EasyGame.Modules.Storage.SetValue(QuilloToolkit.EasyGame.StorageIds.HighContrast, true);
        // A precondition of the test: if both palettes gave player 1 the same name, the two checks
        // on the summary below could not both hold.
        Assert.NotEqual(Palette.PlayerNames[1], PlayerSymbols.Name(1));
        PlayToTheEnd(session);
        var summary = World.FindFirst<LevelRecords>()!.Summary;
        Assert.Contains(PlayerSymbols.Name(1) + " ", summary);
        Assert.DoesNotContain(Palette.PlayerNames[1], summary);
    }

    /// <summary>A map listing the bases out of player order: the fleets line and the rivals' panel follow the counters' order.</summary>
    [Fact]
    public void TheFleetsAndTheRivalsPanelListPlayersInTheCountersOrder()
    {
        var template = LevelBuilder.Build(LevelFile.ParseUnchecked("""
            name: Out of order
            map:
            C===s===A
            ....=....
            s===B===s
            legend:
            A: base player=0 human trucks=3
            B: base player=1 computer trucks=2 style=rusher
            C: base player=2 computer trucks=2 style=defender
            s: site minTrucks=1 buildPoints=5
            """, "order.txt"));
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory(), new[] { template });
        session.Step();
        // Makes sure the board really exercises the case. If the level's own list were already
        // sorted by player id, the order checks below would pass without proving anything.
        Assert.NotEqual(Level.Instance.players.Select(p => p.playerId).Order(), Level.Instance.players.Select(p => p.playerId));

        var view = World.FindFirst<RivalIntentView>()!;
        view.Pinned = true;
        DisplayFrame();
        var text = view.text.Text;
        Assert.True(text.IndexOf(PlayerSymbols.Name(1), StringComparison.Ordinal) < text.IndexOf(PlayerSymbols.Name(2), StringComparison.Ordinal), text);

        PlayToTheEnd(session);
        var fleets = World.FindFirst<LevelRecords>()!.Summary.Split('\n')[0];
        // The first summary line must read as a whole like "You 5 – name 3 – name 2": the human
        // first, then players 1 and 2, parted by en dashes, with nothing before or after.
        Assert.Matches("^You \\d+ \u2013 " + PlayerSymbols.Name(1) + " \\d+ \u2013 " + PlayerSymbols.Name(2) + " \\d+$", fleets);
    }

    /// <summary>The end window, the level select and Your levels tell a level's time one way: minutes and seconds.</summary>
    [Fact]
    public void TimesReadInMinutesAndSecondsWherePlayersSeeThem()
    {
        var data = NewDataDirectory();
        using var session = HeadlessRun.Start(0, 3, data);
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        PlayToTheEnd(session);
        Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);
        // The expected text is worked out from the steps of the result itself, so the end window
        // and the level select are both compared with one value.
        string clock = PlayTime.Clock(session.LastResult.Steps);
        Assert.Matches(@"^\d+:\d\d$", clock);
        Assert.Contains("Time " + clock + " on Normal", World.FindFirst<LevelRecords>()!.Summary);

        World.FindFirst<TitleScreen>()!.ShowLevelSelect();
        DisplayFrame();
        Assert.Contains(World.FindAll<TextLabel>(), l => l.Text.StartsWith("Won", StringComparison.Ordinal) && l.Text.EndsWith("best " + clock, StringComparison.Ordinal));
        Assert.DoesNotContain(World.FindAll<TextLabel>(), l => l.Text.Contains("steps", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps until the session holds a result other than the one it had on entry. That makes it
    /// usable for a second game in the same session, whether LastResult is null or still holds the
    /// earlier game. The cap is 24,000 steps, 400 seconds at 60 a second; reaching it fails the
    /// assertion at the end.
    /// </summary>
    private static void PlayToTheEnd(GameSession session)
    {
        var before = session.LastResult;
        for (int i = 0; i < 60 * 400 && session.LastResult == before; i++)
        {
            session.Step();
        }

        Assert.NotSame(before, session.LastResult);
    }
}
