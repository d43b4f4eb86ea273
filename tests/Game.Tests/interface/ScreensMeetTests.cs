using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Where screens and windows meet: what shows over what, and what a window keeps from the last time it was up.</summary>
public class ScreensMeetTests : GameTestBase
{
    private const float Step = 1f / 60f;
    private const double Frame = 1.0 / 60.0;

    /// <summary>F1 and Esc pressed within one frame act in the order pressed, as they would a frame apart.</summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void TheHelpAndTheSettingsKeysInOneFrameActInTheOrderPressed(bool helpFirst, bool helpShown, bool settingsShown)
    {
        LoadMainScene(0);
        DisplayFrame(Step);
        if (helpFirst)
        {
            NavigationInput.Press(NavigationAction.Help);
            BackInput.Press();
        }
        else
        {
            BackInput.Press();
            NavigationInput.Press(NavigationAction.Help);
        }

        for (int i = 0; i < 4; i++)
        {
            DisplayFrame(Step);
        }

        Assert.Equal((helpShown, settingsShown), (Named("HelpWindow").ActiveSelf, Named("SettingsWindow").ActiveSelf));
    }

    [Fact]
    public void TheLevelSelectAndTheTitleCoverAnEndWindowAndReturningToTheFinishedBoardBringsItBack()
    {
        var screen = Load();
        var lose = Named("LoseWindow");
        Level.Instance.finished = true;
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        World.Step(Step);
        Assert.True(lose.ActiveSelf);

        Named("LevelsButton", under: lose).GetComponent<UIButton>()!.Click();
        World.Step(Step);
        Assert.Equal((false, true), (lose.ActiveSelf, screen.levelSelect.ActiveSelf));
        screen.ShowTitle();
        World.Step(Step);
        Assert.Equal((false, true), (lose.ActiveSelf, screen.title.ActiveSelf));

        // Continue goes back to the board it covered, whose level is over: its window is needed again.
        screen.Continue();
        World.Step(Step);
        Assert.True(lose.ActiveSelf);

        // Another level from the list leaves the window closed.
        Named("LevelsButton", under: lose).GetComponent<UIButton>()!.Click();
        screen.Play(0);
        World.Step(Step);
        Assert.False(lose.ActiveSelf);
    }

    /// <summary>
    /// The title's Play button over a site, clicked quicker than a frame (or in one frame of a slow machine):
    /// the click plays, and the board that the closing title uncovers takes nothing from it.
    /// </summary>
    [Fact]
    public void AClickThatClosesTheTitleSendsNoTrucksToTheSiteBeneath()
    {
        using var game = StartOnTheTitle();
        game.Countdown = true;
        game.Frame(Frame);
        game.Frame(Frame);
        var title = World.FindFirst<TitleScreen>()!;
        Assert.True(title.title.ActiveSelf);

        // Play's button moved over the first site the human can send to.
        var site = Level.Instance.sites.First(s => !s.playerBase);
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point));
        var play = World.FindObject("ContinueButton")!.GetComponent<UIRect>()!;
        play.AnchoredPosition += (point - play.GetScreenRect().Center) / play.ScaleFactor;
        Pointer.MoveTo(point);
        game.Frame(Frame);
        Pointer.Press();
        Pointer.Release();
        game.Frame(Frame);

        Assert.False(title.title.ActiveSelf);
        var waiting = new List<GameCommand>();
        game.Session.WaitingTaps(waiting);
        Assert.Empty(waiting);
        Assert.True(World.FindFirst<StartCountdown>()!.Running);
    }

    /// <summary>On the title, no button or line of text runs over another, at the largest size on a small screen too.</summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1024, 600, 200)]
    [InlineData(916, 516, 200)]
    public void TheTitlesButtonsAndTextKeepApartAtEverySize(int width, int height, int percent)
    {
        var screen = Load();
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        screen.ShowTitle();
        World.Step(Step);
        var drawn = screen.title.GetComponentsInChildren<TextLabel>().Select(l => l.Owner.GetComponent<UIRect>()!).ToList();
        var faults = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
        {
            for (int j = i + 1; j < drawn.Count; j++)
            {
                if (BoardObstacles.Overlap(drawn[i].GetScreenRect(), drawn[j].GetScreenRect()) > 0f)
                {
                    faults.Add(drawn[i].Owner.Name + " runs over " + drawn[j].Owner.Name);
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The start countdown stands clear of the HUD (counters, level label, speed buttons, the hint) and of the
    /// sites one plans on, but for a sliver of a scaffold's top. (At a large size the HUD and the board fill the
    /// screen, and it takes the place covering least.)
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1024, 600, 100)]
    public void TheStartCountdownKeepsOffTheHudAndTheSites(int width, int height, int percent)
    {
        using var game = StartOnTheTitle();
        game.Countdown = true;
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        game.Frame(Frame);
        World.FindFirst<TitleScreen>()!.Play(0);
        game.Frame(Frame);
        game.Frame(Frame);
        var countdown = World.FindFirst<StartCountdown>()!;
        Assert.True(countdown.Running);
        var panel = countdown.shown.GetComponent<UIRect>()!.GetScreenRect();

        var hud = new BoardObstacles();
        hud.AddInterface(World.FindFirst<TitleScreen>()!.hud!, countdown.shown, new List<UIImage>());
        Assert.True(hud.Covered(panel) == 0f, panel + " over " + string.Join(", ", hud.Rects.Where(r => BoardObstacles.Overlap(r, panel) > 0f)));
        var sites = new BoardObstacles();
        sites.AddBoard(Camera.Main!, Level.Instance, new List<TextLabel>());
        Assert.All(sites.Rects, site => Assert.True(BoardObstacles.Overlap(site, panel) <= 0.1f * site.Width * site.Height, panel + " over " + site));
    }

    /// <summary>The help, drawn over every window, takes the keys over each of them: its Close is focused, not a button beneath.</summary>
    [Theory]
    [InlineData("title")]
    [InlineData("level select")]
    [InlineData("settings")]
    [InlineData("controls")]
    [InlineData("end window")]
    [InlineData("editor")]
    public void TheHelpTakesTheKeysOverEveryWindow(string under)
    {
        using var game = StartOnTheTitle();
        DisplayFrame(Step);
        DisplayFrame(Step);
        var title = World.FindFirst<TitleScreen>()!;
        switch (under)
        {
            case "level select":
                title.ShowLevelSelect();
                break;
            case "settings":
            case "controls":
                Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings);
                if (under == "controls")
                {
                    DisplayFrame(Step);
                    World.FindFirst<ControlsScreen>(includeInactive: true)!.Open();
                }

                break;
            case "end window":
                title.Continue();
                DisplayFrame(Step);
                Level.Instance.finished = true;
                Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
                break;
            case "editor":
                World.FindFirst<LevelEditor>(includeInactive: true)!.OpenNew();
                break;
        }

        for (int f = 0; f < 40; f++)
        {
            DisplayFrame(Step);
        }

        var focus = World.FindFirst<ButtonFocus>()!;
        Assert.NotNull(focus.Focused);
        NavigationInput.Press(NavigationAction.Help);
        DisplayFrame(Step);
        DisplayFrame(Step);
        Assert.True(focus.help!.ActiveSelf);
        Assert.Equal("HelpCloseButton", focus.Focused?.Owner.Name);
    }

    [Fact]
    public void AnEndWindowButtonClickedBeforeDoesNotComeBackHovered()
    {
        Load();
        var win = Named("WinWindow");
        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        var next = Named("NextButton", under: win).GetComponent<UIButton>()!;
        Pointer.MoveTo(next.GetComponent<UIRect>()!.GetScreenRect().Center);
        World.Step(Step);
        Pointer.Press();
        World.Step(Step);
        Pointer.Release();
        World.Step(Step);
        Assert.False(win.ActiveSelf);

        Pointer.MoveTo(new Vector2(3, 3));
        for (int i = 0; i < 5; i++)
        {
            World.Step(Step);
        }

        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        Assert.True(win.ActiveSelf);
        Assert.Equal((false, false), (next.IsHovered, next.IsPressed));

        // The press bounce cut off as the window closed must not leave the button swollen, as if hovered.
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
    }

    /// <summary>On every shipped level and a generated board: the paused banner and the replay badge lie over no base or its count, and a two-digit count stays clear of its base's shape.</summary>
    [Fact]
    public void BannersAndCountsLeaveTheBasesAndTheirShapesVisible()
    {
        Load();
        var game = World.FindFirst<Gravelhold>()!;
        var banner = Named("PausedBanner");
        var badge = Named("ReplayBadge");
        var failures = new List<string>();
        OnEveryBoard(game, board =>
        {
            if (!GameSpeed.Paused)
            {
                GameSpeed.TogglePause();
            }

            badge.SetActive(true);
            DisplayedFrame.Run(0.1, () => 0);
            DisplayedFrame.Run(0.1, () => 0);
            var camera = Camera.Main!;
            var obstacles = new BoardObstacles();
            obstacles.AddBoard(camera, Level.Instance, new List<TextLabel>(), basesOnly: true);
            foreach (var box in new[] { banner, badge })
            {
                var rect = box.GetComponent<UIRect>()!.GetScreenRect();
                if (!box.ActiveSelf || obstacles.Covered(rect) > 0.5f)
                {
                    failures.Add("board " + board + ": " + box.Name + " " + rect + " over a base");
                }
            }

            var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
            foreach (var player in Level.Instance.players)
            {
                var symbol = player.Owner.GetComponentInChildren<OwnerSymbol>()!.Transform.Position;
                var a = camera.WorldToScreenPoint(symbol - right * OwnerSymbol.BaseSize * 0.5f);
                var b = camera.WorldToScreenPoint(symbol + right * OwnerSymbol.BaseSize * 0.5f);
                var shape = new ScreenRect(a.X, a.Y - 2f, b.X - a.X, 4f);
                var count = BoardObstacles.LabelOnScreen(camera, player.trucksCountLabel!)!.Value;
                if (BoardObstacles.Overlap(shape, count) > 0f)
                {
                    failures.Add("board " + board + ": the count " + count + " runs into the shape " + shape + " on " + player.Owner.Name);
                }
            }

            GameSpeed.TogglePause();
        });

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TheCounterGlyphsAndBaseLabelsRestAtTheirSizeAfterTwelveLevelsOfQuickGrowth()
    {
        Load();
        var swatch = Named("Counter0").GetComponentsInChildren<FleetBounce>().Single().Owner;
        for (int level = 0; level < 12; level++)
        {
            // The fleet grows twice 0.1 s apart, and the level ends mid-bounce.
            Level.Instance.BuildingCompleted(0, 2);
            StepFor(0.1f);
            Level.Instance.BuildingCompleted(0, 2);
            StepFor(0.1f);
            var label = Level.Instance.players[0].trucksCountLabel!.Owner;
            Modules.EventsSystem.InvokeEvent(EventsIds.Win);
            Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
            StepFor(1f);
            Assert.Equal(Vector3.One, label.IsAlive() ? label.Transform.LocalScale : Vector3.One);
        }

        Assert.Equal(Vector3.One, swatch.Transform.LocalScale);
    }

    private static void StepFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += Step)
        {
            World.Step(Step);
        }
    }

    private static TitleScreen Load()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        World.Step(Step);
        World.Step(Step);
        return World.FindFirst<TitleScreen>()!;
    }

    private static SceneObject Named(string name, SceneObject? under = null) =>
        (under != null ? World.FindObject(under, name) : World.FindObject(name))!;
}
