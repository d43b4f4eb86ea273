/*
 * Tests levels written by the player from text through to saved progress and replay. The first
 * test plays one to a win in a headless session, then checks that its hash is the key under which
 * the win, the best step count and the replay are found, while the shipped list's progress stays
 * untouched. The others check the heading shown for such a level and which recordings
 * OwnLevel.ForReplay claims. Sessions come first, because World lookups need a scene.
 */
using Stage;

/// <summary>The player's own levels in play: kept apart from the list, progress by text hash, replays found by hash.</summary>
public class OwnLevelTests : GameTestBase
{
    /// <summary>
    /// The hash is taken from this exact text, so the level played, the progress lookups and the
    /// renamed file must share the one constant.
    /// </summary>
    private const string Text = "name: Mine\nmap:\nA=s=s=B\nlegend:\nA: base player=0 human trucks=4\nB: base player=1 computer trucks=2\ns: site minTrucks=2 buildPoints=4\n";

    [Fact]
    public void AWonLevelOfTheirOwnIsKeptUnderItsHashAndItsReplayPlaysBackAfterTheFileIsRenamed()
    {
        string data = NewDataDirectory();
        using var session = HeadlessRun.Start(0, 3, data);
        var own = OwnLevel.FromText(Text, "mine.txt");
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        var analytics = new RecordingAnalytics();
        App.Analytics = analytics;
        // The recorder has to be in place before this step, which starts list level 0 and puts
        // "Level000" first in the recorded names.
        session.Step();
        World.FindFirst<Gravelhold>()!.PlayOwn(own.Template, own.Source, keepsProgress: true);
        // The step budget keeps a level that never ends from hanging the test; the result would
        // then still be null and the next line would fail.
        for (int i = 0; i < LevelProver.StepBudget && session.LastResult == null; i++)
        {
            session.Step();
        }

        Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);

        // Its start and its end are one name, never the list's first level.
        Assert.Equal(new[] { "Level000", "Custom mine.txt", "Custom mine.txt" }, analytics.Names);
        Assert.True(LevelProgress.IsWon(Replay.HashOf(Text)));
        Assert.True(LevelProgress.BestSteps(Replay.HashOf(Text)) > 0);
        Assert.StartsWith("Won, best " + PlayTime.Clock(LevelProgress.BestSteps(Replay.HashOf(Text))) + " \u00B7", OwnLevelsWindow.StatusOf(Text, LevelFile.Inspect(Text, "mine.txt")));
        // A win outside the list must neither unlock a list level nor mark its first one as won.
        Assert.Equal(0, LevelProgress.Reached);
        Assert.False(LevelProgress.IsWon(LevelProgress.KeyOf(0)));
        var replay = session.LastReplay!;
        Assert.Equal(("mine.txt", Replay.HashOf(Text)), (replay.LevelFile, replay.LevelHash));

        // Renamed since: the hash still finds it.
        Directory.CreateDirectory(Path.Combine(data, OwnLevels.FolderName));
        File.WriteAllText(Path.Combine(data, OwnLevels.FolderName, "renamed.txt"), Text);
        string replayPath = Path.Combine(data, "mine.replay");
        File.WriteAllText(replayPath, replay.Write());
        var found = OwnLevel.ForReplay(replayPath, LevelSource.In(LevelLibrary.ShippedDirectory));

        Assert.NotNull(found);
        // The replay runs in a fresh data directory, so it cannot lean on progress saved by the
        // first run.
        var played = HeadlessRun.Play(ReplayFile.Load(replayPath, new[] { found.Template }, new[] { found.Source }, 0), NewDataDirectory(), new[] { found.Template }, new[] { found.Source });
        // The two runs number the level differently, so the name is swapped before comparing: a
        // LevelNumber of 7 turns "Level000" into "Level007".
        Assert.Equal(session.LastResult.ToString().Replace("Level000", "Level" + replay.LevelNumber.ToString("000", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), played.ToString());
    }

    /// <summary>The HUD heads a level of the player's own (played or playtested) with its name, not the list's number.</summary>
    [Fact]
    public void ALevelOfTheirOwnIsHeadedByItsName()
    {
        using var session = HeadlessRun.Start(2, 3, NewDataDirectory());
        session.Step();
        var header = World.FindFirst<LevelHeader>()!.GetComponent<TextLabel>()!;
        // The heading counts from one, so list index 2 reads "Level 3".
        Assert.Equal("Level 3 \u00B7 Normal", header.Text);
        var own = OwnLevel.FromText(Text, "mine.txt");
        World.FindFirst<Gravelhold>()!.PlayOwn(own.Template, own.Source, keepsProgress: false);
        session.Step();
        Assert.Equal("Mine \u00B7 Normal", header.Text);
    }

    [Fact]
    public void AReplayOfAGeneratedBoardIsFoundByItsSeedAndOneOfAShippedLevelIsLeftToTheList()
    {
        string data = NewDataDirectory();
        string generated = Path.Combine(data, "g.replay");
        File.WriteAllText(generated, new Replay { LevelFile = GeneratedBoard.FileName(7), LevelHash = Replay.HashOf(GeneratedBoard.MapText(7)), Seed = 1, EndStep = 10, Result = "r" }.Write());
        var shipped = LevelSource.In(LevelLibrary.ShippedDirectory);
        string listed = Path.Combine(data, "s.replay");
        File.WriteAllText(listed, new Replay { LevelFile = shipped[0].FileName, LevelHash = shipped[0].Hash, Seed = 1, EndStep = 10, Result = "r" }.Write());

        // No map file is written here: the name and hash made from seed 7 are enough to bring the
        // board back.
        Assert.Equal(GeneratedBoard.FileName(7), OwnLevel.ForReplay(generated, shipped)!.Source.FileName);
        Assert.Null(OwnLevel.ForReplay(listed, shipped));
    }
}
