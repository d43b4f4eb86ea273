/*
 * Checks how a level is left from the settings, and what the HUD and the loss window say about it.
 * The first test plays through the title with real pointer clicks, because the confirmation
 * depends on the same button being clicked twice. The second steps a session without a display
 * until the human loses, then compares the texts with the state of the level.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LeaveLevelTests : GameTestBase
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Restart and Quit to the title each ask once more, then leave the level as pressed by pointer.</summary>
    [Theory]
    [InlineData("RestartButton")]
    [InlineData("QuitToTitleButton")]
    public void LeavingALevelFromTheSettingsAsksOnceMoreThenStartsItAfresh(string name)
    {
        using var game = StartOnTheTitle();
        game.Frame(Frame);
        game.Frame(Frame);
        var title = World.FindFirst<TitleScreen>()!;
        Click(game, World.FindObject("ContinueButton")!);
        for (int i = 0; i < 400; i++)
        {
            game.Frame(Frame);
        }

        var session = World.Service<GameSession>()!;
        int step = session.LevelStep;
        // Proves that the level was well under way, so that the small LevelStep expected after
        // leaving can only mean a fresh start.
        Assert.True(step > 100);

        BackInput.Press();
        game.Frame(Frame);
        var button = World.FindObject(name, activeOnly: true)!;
        Click(game, button);
        // The first click changes only the button's text; the window stays open and the level is
        // not restarted.
        Assert.Equal(LeaveLevel.SureText, button.GetComponent<TextLabel>()!.Text);
        Assert.True(World.FindObject("SettingsWindow")!.ActiveSelf);
        Assert.True(session.LevelStep >= step);

        Click(game, button);
        Assert.False(World.FindObject("SettingsWindow")!.ActiveSelf);
        // The frames run by Click may already step the new level a little, hence a range rather
        // than exactly 0.
        Assert.InRange(session.LevelStep, 0, 3);
        Assert.Equal(name == "QuitToTitleButton", title.title.ActiveSelf);
        Assert.All(Level.Instance.players, p => Assert.All(p.allTrucks, t => Assert.Equal(TruckState.Idle, t.state)));

        // Over the title the settings offer neither.
        if (name == "QuitToTitleButton")
        {
            Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
            game.Frame(Frame);
            Assert.Null(World.FindObject("RestartButton", activeOnly: true));
            Assert.Null(World.FindObject("QuitToTitleButton", activeOnly: true));
        }
    }

    [Fact]
    public void TheHudNamesTheDifficultyAndTheLossWindowTheWinner()
    {
        var data = NewDataDirectory();
        using var session = HeadlessRun.Start(0, 1, data);
        session.DifficultyOverride = Difficulty.Hard;
        // The level was already running when the override was set, so it is started anew to be
        // played at Hard.
        session.Submit(CommandKind.Retry);
        session.Step();
        DisplayFrame();
        Assert.Equal("Level 1 \u00B7 Hard", World.FindObject("LevelLabel")!.GetComponent<TextLabel>()!.Text);

        for (int i = 0; i < 60 * 400 && session.LastResult == null; i++)
        {
            session.Step();
        }

        Assert.Equal(LevelOutcome.Lose, session.LastResult!.Outcome);
        var level = Level.Instance;
        int ours = level.players[0].allTrucks.Count, theirs = level.players[1].allTrucks.Count;
        var subtitle = World.FindObject(ObjectNames.LoseWindow)!.GetComponentsInChildren<TextLabel>(includeInactive: true).Single(l => l.Owner.Name == "Subtitle");
        Assert.Equal(PlayerSymbols.Name(1) + " wins " + theirs + " \u2013 " + ours, subtitle.Text);
    }

    /// <summary>
    /// Needs an active target with a UIRect. Moving, pressing and releasing are each followed by a
    /// frame, so the game sees them one after another.
    /// </summary>
    private static void Click(GravelholdGame game, SceneObject target)
    {
        Pointer.MoveTo(target.GetComponent<UIRect>()!.GetScreenRect().Center);
        game.Frame(Frame);
        Pointer.Press();
        game.Frame(Frame);
        Pointer.Release();
        game.Frame(Frame);
    }
}
