/*
 * Plays a level to a win with a scripted player, then watches the replay twice from the win window
 * and checks which buttons it offers and where Back leads. PlayToTheEnd steps the session by hand,
 * while Shown and Button look up active objects only, so a hidden button counts as missing.
 */
using Stage;

public class ReplayEndTests : GameTestBase
{
    /// <summary>
    /// A level watched again from its end window ends on Watch again and Back, never on a button that starts
    /// live play; Back goes to the level select.
    /// </summary>
    [Fact]
    public void AWatchedReplayEndsOnWatchAgainAndBack()
    {
        using var session = HeadlessRun.Start(0, 3, NewDataDirectory());
        session.BeforeStep = new ScriptedHuman(session).BeforeStep;
        PlayToTheEnd(session);
        Assert.Equal(LevelOutcome.Win, session.LastResult!.Outcome);
        var win = World.FindObject(ObjectNames.WinWindow)!;
        Assert.True(Shown("NextButton"));

        // Takes the scripted player away, so that it cannot act while the replay is watched.
        session.BeforeStep = null;
        Button("WatchReplayButton").Click();
        PlayToTheEnd(session);
        DisplayFrame();
        Assert.True(win.ActiveSelf);
        Assert.True(session.LastWasWatched);
        Assert.False(Shown("NextButton"));
        Assert.False(Shown("LevelsButton"));
        Assert.True(Shown("ReplayBackButton"));
        Assert.Equal(ReplayEndButtons.AgainText, Button("WatchReplayButton").GetComponent<TextLabel>()!.Text);
        Assert.Equal(Button("WatchReplayButton"), win.GetComponentInChildren<FocusScope>()!.mainButton);

        // Again, then back.
        Button("WatchReplayButton").Click();
        PlayToTheEnd(session);
        DisplayFrame();
        Assert.True(session.LastWasWatched);
        Button("ReplayBackButton").Click();
        DisplayFrame();
        Assert.True(World.FindFirst<TitleScreen>()!.levelSelect.ActiveSelf);
        Assert.False(AppExit.Requested);
    }

    private static bool Shown(string name) => World.FindObject(name, activeOnly: true) != null;

    private static UIButton Button(string name) => World.FindObject(name, activeOnly: true)!.GetComponent<UIButton>()!;

    /// <summary>
    /// LastResult still holds the previous game's result while the next one runs, so the end shows
    /// as a change of result, not as a result being there. The loop gives up after 60 * 400 =
    /// 24,000 steps, and the assert then fails.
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
