/*
 * Drives the game's main scene frame by frame and checks what the title screen's level lists say
 * after wins, losses, skips, replays and generated boards. The tests find the TitleScreen and
 * Gravelhold objects in the World, steer them by direct calls or by events on
 * Modules.EventsSystem, and read back LevelProgress, Modules.Storage and the labels. Progress
 * lives in that shared static state and not in the test class, so the order of wins, losses and
 * NextLevel events decides the expected statuses. WinAfter stands for playing a level, and the two
 * status helpers reduce the list's rows to single words for comparing.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LevelSelectTests : GameTestBase
{
    /// <summary>
    /// One frame at sixty a second. The best results are counted in steps, and the ranges asserted
    /// for them hold because a drawn frame of this length advances the game by about one step.
    /// </summary>
    private const float Step = 1f / 60f;

    [Fact]
    public void StatusesFollowWinsAndReplayingAnEarlierLevelKeepsTheProgressAndTheBest()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        var game = World.FindFirst<Gravelhold>()!;
        Assert.Equal(new[] { "Reached", "Locked", "Locked" }, Statuses(screen, 3));

        WinAfter(30);
        Assert.Equal(LevelProgress.Status.Won, LevelProgress.StatusOf(0));
        Assert.Equal(LevelProgress.Status.Reached, LevelProgress.StatusOf(1));
        int best = LevelProgress.BestSteps(0);
        // WinAfter draws 30 frames and one was drawn after loading, so the range leaves room for a
        // step or two beyond 30.
        Assert.InRange(best, 30, 32);

        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        WinAfter(10);
        // Reached is an index counted from 0: with levels 0 and 1 won, it stands at 2, the third
        // row.
        Assert.Equal(2, LevelProgress.Reached);

        // Back to the first level: slower this time; the progress and the best stay.
        game.PlayLevel(0);
        // The -1 is what comes back if nothing is stored, so a missing value fails here instead of
        // passing for level 0.
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        WinAfter(90);
        // Fewer steps are better: the replay's 90 or so must not replace the 30 or so of the first
        // win.
        Assert.Equal(best, LevelProgress.BestSteps(0));
        Assert.Equal(2, LevelProgress.Reached);
        Assert.Equal(new[] { "Won", "Won", "Reached", "Locked" }, Statuses(screen, 4));
        Assert.EndsWith("best " + PlayTime.Clock(best), screen.rowStatus[0].Text);

        // Locked levels cannot be started; Continue goes to the level reached.
        screen.Play(3);
        // Index 3 is the fourth row, which has just read Locked, so the game stays at the level
        // replayed last.
        Assert.Equal(0, game.currentLevelIndex);
        screen.Continue();
        Assert.Equal(2, game.currentLevelIndex);
    }

    /// <summary>
    /// The contest campaign lists its own levels with its own progress: a win there opens its next level and
    /// leaves the shipped levels' progress alone; Next plays on in it, and its end window's Levels comes back to it.
    /// </summary>
    [Fact]
    public void TheContestCampaignKeepsItsOwnProgressAndPlaysOnInItself()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        var game = World.FindFirst<Gravelhold>()!;
        Assert.True(ContestCampaign.Count >= 12);

        screen.ShowContestSelect();
        Assert.Equal("Contest levels", screen.selectTitle!.Text);
        Assert.Equal(ContestCampaign.NameOf(0), screen.rowNames[0].Text);
        Assert.Equal(new[] { "Reached", "Locked" }, ContestStatuses(screen, 2));
        screen.Play(1);
        // A contestIndex of -1 means that no contest level is being played; the refused Play(1)
        // leaves it there.
        Assert.Equal(-1, game.contestIndex);

        screen.Play(0);
        Assert.Equal((0, true, ContestCampaign.NameOf(0)), (game.contestIndex, Level.Instance.contest, Level.Instance.Name));
        WinAfter(30);
        Assert.Equal(new[] { "Won", "Reached", "Locked" }, ContestStatuses(screen, 3));
        // Contest results are stored under KeyOf's key and not under the plain index, so the first
        // contest level and the first shipped level, both at index 0, do not share a best.
        Assert.InRange(LevelProgress.BestSteps(ContestCampaign.KeyOf(0)), 30, 32);
        Assert.Equal((0, LevelProgress.Status.Reached), (LevelProgress.Reached, LevelProgress.StatusOf(0)));

        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        Assert.Equal((1, ContestCampaign.NameOf(1)), (game.contestIndex, Level.Instance.Name));
        screen.ShowLevelSelect();
        // ShowLevelSelect comes back to the contest list here; it takes ShowClassicSelect below to
        // switch to the shipped levels.
        Assert.True(screen.contest);

        screen.ShowClassicSelect();
        Assert.Equal("Levels", screen.selectTitle.Text);
        Assert.Equal(new[] { "Reached", "Locked" }, Statuses(screen, 2));
        game.PlayLevel(0);
        Assert.Equal(-1, game.contestIndex);
        Assert.False(Level.Instance.contest);
    }

    [Fact]
    public void TheTitleOpensPausedWithPlayFocusedAndContinueResumes()
    {
        using var launched = StartOnTheTitle();
        DisplayFrame(Step);
        DisplayFrame(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        Assert.True(screen.title.ActiveSelf);
        Assert.True(GameSpeed.Paused);
        Assert.Equal("Play", screen.continueLabel.Text);
        // "Play" is just the label of the button named ContinueButton. It must hold the focus,
        // since the Confirm below goes to whatever is focused.
        Assert.Equal("ContinueButton", World.FindFirst<ButtonFocus>()!.Focused!.Name);

        Assert.False(screen.hud!.ActiveSelf);

        NavigationInput.Press(NavigationAction.Confirm);
        // The press takes effect while a frame runs, so one has to pass before the title can be
        // seen closed.
        DisplayFrame(Step);
        Assert.False(screen.title.ActiveSelf);
        Assert.False(GameSpeed.Paused);
        Assert.True(screen.hud.ActiveSelf);

        // From the first frame of play, the rows of players the level lacks are folded away with their labels.
        DisplayFrame(Step);
        var counters = World.FindAll<PlayerCounter>();
        Assert.Equal(2, counters.Count(c => c.count > 0));
        // A row is folded by setting its parent's X scale to 0, which takes the label along with
        // the counter. Here two parents stay at 1 and those of the counters at zero go to 0.
        Assert.All(counters, c => Assert.Equal(c.count > 0 ? 1f : 0f, c.Transform.Parent!.LocalScale.X));
    }

    [Fact]
    public void AGeneratedBoardFromTheLevelSelectLeavesTheProgressAloneAndRetryReplaysIt()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        var game = World.FindFirst<Gravelhold>()!;
        var header = World.FindFirst<LevelHeader>()!.GetComponent<TextLabel>()!;
        WinAfter(30);
        int best = LevelProgress.BestSteps(0);

        screen.ShowLevelSelect();
        screen.StepSeed(1);
        screen.StepSeed(5);
        // The seed starts at 1, so steps of 1 and 5 bring it to 7.
        Assert.Equal("Generated board 7", screen.generatedLabel.Text);
        screen.PlayGenerated();
        DisplayFrame(Step);
        // The expected name comes from building the template again from the same seed, so the test
        // relies on a seed giving the same board name each time.
        string name = GeneratedBoard.BuildTemplate(7).Name;
        Assert.True(game.PlayingGenerated);
        Assert.Equal(name, game.currentLevel!.Name);
        Assert.Equal(name + " \u00B7 Normal", header.Text);

        // Winning faster than the best, then losing: neither counts for the list's levels.
        WinAfter(5);
        Modules.EventsSystem.InvokeEvent(EventsIds.RepeatLevel);
        DisplayFrame(Step);
        Assert.Equal(name, game.currentLevel!.Name);
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        // Still the index of the list level played before the generated board; Reached below is
        // likewise 1 from that level's win alone.
        Assert.Equal(0, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        Assert.Equal(1, LevelProgress.Reached);
        Assert.Equal(best, LevelProgress.BestSteps(0));
        Assert.Equal(LevelProgress.Status.Reached, LevelProgress.StatusOf(1));

        // Next grows the board of the next seed; a level of the list brings the numbered heading back.
        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        DisplayFrame(Step);
        Assert.Equal(GeneratedBoard.BuildTemplate(8).Name, game.currentLevel!.Name);
        screen.Play(1);
        DisplayFrame(Step);
        Assert.False(game.PlayingGenerated);
        // Headings count from 1, so index 1 reads "Level 2".
        Assert.Equal("Level 2 \u00B7 Normal", header.Text);
    }

    [Fact]
    public void ALostLevelReadsLostAndASkippedOneSkippedUntilWonAndTheSeedIsKeptAndStopsAtOne()
    {
        Screen.SetSize(1280, 720);
        var data = NewDataDirectory();
        // The directory is set before the scene loads, and kept in a variable because the second
        // run below must read what this one saved.
        App.SetDataDirectory(data);
        MainScene.Load();
        World.Step(Step);
        var screen = World.FindFirst<TitleScreen>()!;
        var game = World.FindFirst<Gravelhold>()!;
        WinAfter(10);
        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        World.Step(Step);

        // Level 2 lost, Retry: lost. Lost again and skipped: skipped; level 3, never tried, reached.
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        Modules.EventsSystem.InvokeEvent(EventsIds.RepeatLevel);
        World.Step(Step);
        // RepeatLevel has started the level again, yet its row keeps reading Lost until a win or a
        // skip changes it.
        Assert.Equal(new[] { "Won", "Lost", "Locked" }, Statuses(screen, 3));
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        World.Step(Step);
        // NextLevel straight after a loss is what makes a skip: the level is marked Skipped, and
        // the one after it opens as if it had been won.
        Assert.Equal(new[] { "Won", "Skipped", "Reached", "Locked" }, Statuses(screen, 4));
        game.PlayLevel(1);
        WinAfter(10);
        Assert.Equal("Won", Statuses(screen, 2)[1]);

        // The seed stops at 1, where "−" shows it has nothing to do, and is kept for the next run.
        Assert.False(screen.seedDown!.Interactable);
        screen.StepSeed(4);
        Assert.True(screen.seedDown.Interactable);
        // The seed was 1 + 4 = 5, and 5 - 9 would be -4, so it is held at 1. The 6 added below
        // makes 7, the number the second run has to show.
        screen.StepSeed(-9);
        Assert.Equal((1, false), (screen.generatedSeed, screen.seedDown.Interactable));
        screen.StepSeed(6);

        // Starts a second run in the same test. The same data directory must be set again before
        // loading, as the saved seed is found through it.
        TestHost.Begin();
        App.SetDataDirectory(data);
        Screen.SetSize(1280, 720);
        MainScene.Load();
        World.Step(Step);
        var again = World.FindFirst<TitleScreen>()!;
        again.ShowLevelSelect();
        Assert.Equal("Generated board 7", again.generatedLabel.Text);
    }

    /// <summary>
    /// Plays the given number of frames and then raises the Win event itself, so no board has to be
    /// solved. Frames drawn earlier in the same level count towards its steps too.
    /// </summary>
    private static void WinAfter(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            DisplayFrame(Step);
        }

        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
    }

    /// <summary>
    /// Opens the contest list first so that the rows hold contest levels, and leaves the screen on
    /// it. Only the first word of a row is kept, which drops what follows the status, such as the
    /// best time.
    /// </summary>
    private static string[] ContestStatuses(TitleScreen screen, int count)
    {
        screen.ShowContestSelect();
        return screen.rowStatus.Take(count).Select(l => l.Text.Split(' ')[0]).ToArray();
    }

    /// <summary>
    /// Refreshes whichever list the screen is on without switching, so after a look at the contest
    /// list ShowClassicSelect has to come first.
    /// </summary>
    private static string[] Statuses(TitleScreen screen, int count)
    {
        screen.Refresh();
        return screen.rowStatus.Take(count).Select(l => l.Text.Split(' ')[0]).ToArray();
    }
}
