/*
 * Checks how pausing, speed changes and open windows decide which steps a headless session runs.
 * Most tests feed frames of a sixtieth of a second to a FrameLoop and compare LevelStep before and
 * after, where an unchanged count means that play was held. GameSpeed is static state that the
 * keys, the windows and the session share, and World.Reset returns it to normal speed, unpaused.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class PauseAndSpeedTests : GameTestBase
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void APausedGameTakesAClickAndItsTrucksLeaveOnlyAfterResuming()
    {
        // The click is aimed at a screen point through the camera, so the screen needs a known
        // size first.
        Screen.SetSize(1280, 720);
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        var loop = new FrameLoop(session);
        Frames(loop, 5);
        var human = (PlayerHuman)Array.Find(Level.Instance.players, p => p is PlayerHuman)!;
        var site = Array.Find(Level.Instance.sites, s => !s.playerBase)!;

        GameSpeed.TogglePause();
        int stepAtPause = session.LevelStep;
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point));
        Pointer.MoveTo(point);
        Pointer.Press();
        // The press and the release fall in different frames, so that the loop sees the button
        // held down before it goes up.
        Frames(loop, 1);
        Pointer.Release();
        Frames(loop, 120);

        Assert.Equal(stepAtPause, session.LevelStep);
        Assert.All(human.allTrucks, t => Assert.Equal(TruckState.Idle, t.state));

        // The settings still open and close while paused.
        BackInput.Press();
        Frames(loop, 2);
        Assert.True(World.FindObject("SettingsWindow")!.ActiveSelf);
        BackInput.Press();
        Frames(loop, 2);
        Assert.False(World.FindObject("SettingsWindow")!.ActiveSelf);

        NavigationInput.Press(NavigationAction.Pause);
        Frames(loop, 1);
        Assert.False(GameSpeed.Paused);
        // The frame that takes the pause key lifts the pause but runs no step yet.
        Assert.Equal(stepAtPause, session.LevelStep);

        // The queued tap is applied before the first step after resuming.
        Frames(loop, 1);
        Assert.Equal(stepAtPause + 1, session.LevelStep);
        Assert.Equal(site.minTrucks, human.allTrucks.Count(t => t.drivingTo == site));
    }

    [Fact]
    public void TheSettingsAndTheHelpHoldPlayWhileOpenAndResumeTheSpeedThereWas()
    {
        Screen.SetSize(1280, 720);
        using var session = HeadlessRun.Start(3, 1, NewDataDirectory());
        var loop = new FrameLoop(session);
        Frames(loop, 5);
        GameSpeed.Faster();
        Assert.Equal(2.0, GameSpeed.Rate);

        // Three seconds with the settings open: not one step runs, so no rival moves.
        BackInput.Press();
        Frames(loop, 2);
        // Read only after the window has had two frames to open, so a step run on the way is not
        // counted as a leak.
        int step = session.LevelStep;
        Frames(loop, 180);
        Assert.True(World.FindObject("SettingsWindow")!.ActiveSelf);
        Assert.Equal((step, true), (session.LevelStep, GameSpeed.Paused));
        BackInput.Press();
        Frames(loop, 4);
        // Closing must bring back double speed, not normal speed.
        Assert.Equal((false, 2.0), (GameSpeed.Paused, GameSpeed.Rate));
        Assert.True(session.LevelStep > step);

        NavigationInput.Press(NavigationAction.Help);
        Frames(loop, 2);
        step = session.LevelStep;
        Frames(loop, 60);
        Assert.Equal((step, true), (session.LevelStep, GameSpeed.Paused));
        NavigationInput.Press(NavigationAction.Help);
        Frames(loop, 2);
        Assert.False(GameSpeed.Paused);

        // A pause the player made before stays when the menu closes.
        GameSpeed.TogglePause();
        BackInput.Press();
        Frames(loop, 2);
        Assert.Equal((true, true), (World.FindObject("SettingsWindow")!.ActiveSelf, GameSpeed.Paused));
        BackInput.Press();
        Frames(loop, 2);
        Assert.Equal((false, true), (World.FindObject("SettingsWindow")!.ActiveSelf, GameSpeed.Paused));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("help")]
    public void PauseAndSpeedKeysDoNotReachPlayUnderAWindow(string window)
    {
        Screen.SetSize(1280, 720);
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory());
        var loop = new FrameLoop(session);
        Frames(loop, 5);
        Open();
        Frames(loop, 2);
        int step = session.LevelStep;

        // One slower and two faster presses do not cancel out: had they reached play, the rate
        // would end above 1.0. The pause key gets its own check after closing, when a pause that
        // got through would still hold.
        NavigationInput.Press(NavigationAction.Pause);
        Frames(loop, 20);
        NavigationInput.Press(NavigationAction.Slower);
        Frames(loop, 2);
        NavigationInput.Press(NavigationAction.Faster);
        Frames(loop, 2);
        NavigationInput.Press(NavigationAction.Faster);
        Frames(loop, 40);
        Assert.Equal((step, true, 1.0), (session.LevelStep, GameSpeed.Paused, GameSpeed.Rate));

        // The same key closes the window, so Open works as a toggle.
        Open();
        Frames(loop, 2);
        Assert.Equal((false, 1.0), (GameSpeed.Paused, GameSpeed.Rate));

        void Open()
        {
            if (window == "settings")
            {
                BackInput.Press();
            }
            else
            {
                NavigationInput.Press(NavigationAction.Help);
            }
        }
    }

    [Fact]
    public void EveryLevelStartsAtNormalSpeed()
    {
        Screen.SetSize(1280, 720);
        using var session = HeadlessRun.Start(3, 1, NewDataDirectory());
        var loop = new FrameLoop(session);
        Frames(loop, 5);
        GameSpeed.Set(3.0);
        // The two events stand in for winning and moving on, which takes the stored index from 3
        // to 4 without playing the level.
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
        Frames(loop, 2);
        Assert.Equal((1.0, 1.0), (GameSpeed.Rate, session.Speed));
        Assert.Equal(4, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    [InlineData(3.0)]
    public void SpeedLeavesAScriptedGamesResultAsItIsAtNormalSpeed(double rate)
    {
        // Both runs start the same level with the same arguments, so the rate is the only
        // difference between the two results.
        Assert.Equal(Play(1.0), Play(rate));
    }

    [Fact]
    public void BracketsAndTheHudStepThroughTheSpeedsWithinTheirEnds()
    {
        Assert.Equal(1.0, GameSpeed.Rate);
        GameSpeed.Slower();
        // The second call is already at the slow end and must change nothing. The five faster
        // calls below overshoot the other end in the same way and stop at 3.
        GameSpeed.Slower();
        Assert.Equal(0.5, GameSpeed.Rate);
        for (int i = 0; i < 5; i++)
        {
            GameSpeed.Faster();
        }

        Assert.Equal(3.0, GameSpeed.Rate);
        Assert.Equal("3\u00D7", GameSpeed.Label);
        GameSpeed.TogglePause();
        Assert.Equal(0.0, GameSpeed.EffectiveRate);
        World.Reset();
        Assert.Equal((1.0, false), (GameSpeed.Rate, GameSpeed.Paused));
    }

    /// <summary>
    /// Plays the level to its end with a scripted human and returns the result as text for
    /// comparison.
    /// </summary>
    private string Play(double rate)
    {
        World.Reset();
        using var session = HeadlessRun.Start(0, 4, NewDataDirectory());
        GameSpeed.Set(rate);
        // Makes sure the rate has reached the session; otherwise the comparison would pass without
        // testing speed.
        Assert.Equal(rate, session.Speed);
        // The script is hooked to steps, not frames, so it acts at the same points of the game at
        // any rate.
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        var loop = new FrameLoop(session);
        // The limit of 36,000 frames ends a game that never finishes, and the null check below
        // then fails the test.
        for (int i = 0; session.LastResult == null && i < 60 * 600; i++)
        {
            loop.Frame(Frame);
        }

        Assert.NotNull(session.LastResult);
        return session.LastResult!.ToString();
    }

    private static void Frames(FrameLoop loop, int count)
    {
        for (int i = 0; i < count; i++)
        {
            loop.Frame(Frame);
        }
    }
}
