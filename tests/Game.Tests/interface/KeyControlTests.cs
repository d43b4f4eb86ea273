/*
 * Drives the game by keys alone: walking the sites, moving focus through windows, and closing or
 * answering those windows. Press and PressBack queue an input and then run display frames, because
 * the input takes effect only when a frame is run. LoadShippedLevel must come first in a test, as
 * it builds the scene whose selection and focus objects are then looked up. Outcomes are read from
 * the selection, the focused button's name and the stored level index.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class KeyControlTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void TabAndArrowsWalkTheSitesInAFixedOrderAndEnterSendsLikeAClick()
    {
        var level = LoadShippedLevel(6);
        var selection = World.FindFirst<SiteSelection>()!;
        var human = level.PlayerOf<PlayerHuman>(0);
        // The expected order is the far row first, with z falling, and left to right by x within a
        // row.
        var order = level.sites.Where(s => !s.playerBase).OrderByDescending(s => s.z).ThenBy(s => s.x).ToList();

        Press(NavigationAction.Next);
        Assert.Same(order[0], selection.Selected);
        Press(NavigationAction.Next);
        Assert.Same(order[1], selection.Selected);
        // From the second site, the first press goes back to the first site and the next wraps
        // round to the last.
        Press(NavigationAction.Previous);
        Press(NavigationAction.Previous);
        Assert.Same(order[^1], selection.Selected);

        // From the far left corner, right goes along the row and down to the row beneath.
        Press(NavigationAction.Next);
        Assert.Same(order[0], selection.Selected);
        Press(NavigationAction.Right);
        Assert.Equal((order[0].z, true), (selection.Selected!.z, selection.Selected.x > order[0].x));
        Press(NavigationAction.Left);
        Assert.Same(order[0], selection.Selected);
        Press(NavigationAction.Down);
        Assert.Equal((order[0].x, true), (selection.Selected!.x, selection.Selected.z < order[0].z));

        Assert.Equal(7, human.Idle());
        Press(NavigationAction.Confirm);
        // Confirm sends the site's minimum, so a site needing 2 trucks would leave 5 of the 7
        // idle.
        Assert.Equal(7 - selection.Selected.minTrucks, human.Idle());
        Assert.True(human.allTrucks.Exists(t => t.drivingTo == selection.Selected));

        // Moving the pointer to an empty corner hands control back to the mouse, which drops the
        // selection made by keys.
        Pointer.MoveTo(new System.Numerics.Vector2(3, 3));
        DisplayFrame(Step);
        Assert.Null(selection.Selected);
    }

    [Fact]
    public void EscOpensTheSettingsWithCloseFocusedAndEnterOrEscClosesThem()
    {
        LoadShippedLevel(0);
        var focus = World.FindFirst<ButtonFocus>()!;
        // A null scope means no window holds the focus, so keys go to the board.
        Assert.Null(focus.Scope);

        PressBack();
        Assert.True(SceneObjectNamed("SettingsWindow").ActiveSelf);
        Assert.Equal("CloseButton", focus.Focused!.Name);

        // Tab goes round the tabs and the page's switches and comes back to Close, which is last in reading order.
        var seen = new List<string>();
        // The body runs before the test because focus starts on CloseButton; the cap of 20 stops a
        // focus ring that never returns there.
        do
        {
            Press(NavigationAction.Next);
            seen.Add(focus.Focused!.Name);
        }
        while (focus.Focused.Name != "CloseButton" && seen.Count < 20);

        Assert.Equal(new[] { "SoundTab", "DisplayTab", "PlayTab", "ControlsTab", "MusicSwitch" }, seen.Take(5));
        Assert.Equal("CloseButton", seen[^1]);
        // No name may repeat, which shows that the walk is one closed round.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Contains("HapticsSwitch", seen);

        // Up from Close reaches the page's last switch; the Play tab's page holds the trucks switch.
        Press(NavigationAction.Up);
        Assert.Equal("HapticsSwitch", focus.Focused!.Name);
        while (focus.Focused!.Name != "PlayTab")
        {
            Press(NavigationAction.Next);
        }

        Press(NavigationAction.Confirm);
        // The names already seen count towards the cap of 40, so this search also ends if the
        // switch is missing.
        while (focus.Focused!.Name != "TrucksReturnSwitch" && seen.Count < 40)
        {
            Press(NavigationAction.Next);
            seen.Add(focus.Focused.Name);
        }

        Assert.Equal("TrucksReturnSwitch", focus.Focused!.Name);
        // The same default of true is used in both reads, so a value not yet stored compares
        // correctly.
        bool before = Modules.Storage.GetValue(StorageIds.TrucksReturnHome, true);
        Press(NavigationAction.Confirm);
        Assert.NotEqual(before, Modules.Storage.GetValue(StorageIds.TrucksReturnHome, true));

        PressBack();
        Assert.False(SceneObjectNamed("SettingsWindow").ActiveSelf);
        Assert.Null(focus.Scope);
    }

    /// <summary>
    /// The last case shows that the next-level key works after a loss too: focus rests on
    /// RetryButton, yet the stored index goes from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(EventsIds.Win, NavigationAction.NextLevel, "NextButton", 1)]
    [InlineData(EventsIds.Loose, NavigationAction.Retry, "RetryButton", 0)]
    [InlineData(EventsIds.Loose, NavigationAction.NextLevel, "RetryButton", 1)]
    public void EndWindowsFocusTheirMainButtonAndTakeNAndR(EventsIds end, NavigationAction key, string focused, int levelAfter)
    {
        LoadShippedLevel(0);
        var focus = World.FindFirst<ButtonFocus>()!;
        Modules.EventsSystem.InvokeEvent(end);
        // Keys are held back while the window settles, so the wait has to pass before one is
        // pressed.
        StepFor(MainSceneUi.EndWindowSettleSeconds);
        Assert.Equal(focused, focus.Focused!.Name);

        Press(key);
        DisplayFrame(Step);
        Assert.Equal(levelAfter, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
        Assert.Null(focus.Scope);
    }

    [Fact]
    public void AnEndWindowLetsKeysMeantForTheBoardPassForAMomentWhileItsRingFadesIn()
    {
        // At 3× a step is a third as long in real time: the window's moment is real time, not steps.
        LoadShippedLevel(0);
        GameSpeed.Set(3.0);
        var focus = World.FindFirst<ButtonFocus>()!;
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        // Eighteen frames of 1/180 s are 0.1 s of real time, although the game has advanced by 0.3
        // s.
        for (int i = 0; i < 18; i++)
        {
            DisplayFrame(Step, Step / 3.0);
        }

        float opacity = World.FindFirst<FocusRing>()!.bars[0].GetComponent<UIImage>()!.Color.A;
        // The ring must be partly visible: neither still hidden nor fully faded in.
        Assert.InRange(opacity, 0.05f, 0.5f);
        Press(NavigationAction.Right);
        Press(NavigationAction.Right);
        Press(NavigationAction.Confirm);
        // The three presses were ignored: focus has not moved and the level has not changed.
        Assert.Equal(("RetryButton", 0), (focus.Focused!.Name, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1)));

        // Another 90 frames add 0.5 s of real time, after which the ring is opaque and the same
        // keys work.
        for (int i = 0; i < 90; i++)
        {
            DisplayFrame(Step, Step / 3.0);
        }

        Assert.Equal(1f, World.FindFirst<FocusRing>()!.bars[0].GetComponent<UIImage>()!.Color.A);
        Press(NavigationAction.Right);
        Assert.Equal("SkipButton", focus.Focused!.Name);
        Press(NavigationAction.Confirm);
        DisplayFrame(Step);
        Assert.Equal(1, Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, -1));
    }

    [Fact]
    public void F1ShowsTheHelpOverEverythingAndEscClosesItBeforeTheSettings()
    {
        LoadShippedLevel(0);
        var focus = World.FindFirst<ButtonFocus>()!;
        var help = SceneObjectNamed("HelpWindow");

        // The settings are opened first so that the help has a window beneath it to cover.
        PressBack();
        Press(NavigationAction.Help);
        Assert.True(help.ActiveSelf);
        Assert.Equal("HelpCloseButton", focus.Focused!.Name);

        // One press closes only the topmost window, so the settings must still be open afterwards.
        PressBack();
        Assert.False(help.ActiveSelf);
        Assert.True(SceneObjectNamed("SettingsWindow").ActiveSelf);
        Press(NavigationAction.Help);
        // Help opens with its close button focused, so Confirm alone closes it.
        Press(NavigationAction.Confirm);
        Assert.False(help.ActiveSelf);
    }

    private static Level LoadShippedLevel(int index)
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        // The index is stored after the scene loads but before its first frame, which is when the
        // level is picked.
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, index);
        DisplayFrame(Step);
        DisplayFrame(Step);
        return Level.Instance;
    }

    private static void StepFor(float seconds)
    {
        // The inclusive bound never waits too short: for 0.04 s, t runs through 0, 0.017 and
        // 0.033, which makes three frames or 0.05 s.
        for (float t = 0f; t <= seconds; t += Step)
        {
            DisplayFrame(Step);
        }
    }

    /// <summary>
    /// Runs one frame after queuing the action, so callers can check its effect straight away.
    /// </summary>
    private static void Press(NavigationAction action)
    {
        NavigationInput.Press(action);
        DisplayFrame(Step);
    }

    private static void PressBack()
    {
        BackInput.Press();

        // The settings react within the step; the focus follows in the next.
        DisplayFrame(Step);
        DisplayFrame(Step);
    }

    private static SceneObject SceneObjectNamed(string name) => World.FindObject(name)!;
}
