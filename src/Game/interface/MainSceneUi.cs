using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The shipped scene's interface: the HUD, the win and lose windows and the settings window.</summary>
public static class MainSceneUi
{
    /// <summary>The first level's hint, naming the pause key in force.</summary>
    public static string HowToPlay() =>
        "Click a site to send trucks from your blue base. " + ControlBindings.Key(ControlAction.Pause) + " pauses; orders wait.\n"
        + "Trucks build while enough of them stand in a site. Most trucks at the end wins.";

    /// <summary>The UI root; <paramref name="addCounters"/> puts the per-player counters into the HUD's column.</summary>
    public static SceneObject Build(Action<SceneObject>? addCounters)
    {
        var root = new SceneObject("UI");
        root.Layer = Layers.UI;
        root.AddComponent<UICanvas>();
        root.AddComponent<UIEventSystem>();
        root.AddComponent<UI>();
        root.AddComponent<PaletteSwitch>();
        root.AddComponent<ReducedMotionSwitch>();
        root.AddComponent<InterfaceSizeSwitch>();

        var hud = BuildHud(root, addCounters);
        var win = BuildWin(root);
        var lose = BuildLose(root);
        ResultsUi.Add(root, win, lose);

        // After the end windows, so that the level select opened from them lies over them.
        var title = TitleUi.Build(root);
        title.hud = hud;
        title.endWindows = new[] { win.Parent!, lose.Parent! };
        TitleUi.LevelsButton(win, 0, 190, title);
        TitleUi.LevelsButton(lose, -99, 180, title);
        OwnLevelsWindow.Build(root);
        TogetherPage.Build(root);
        EditorUi.Build(root);
        var settings = SettingsScreen.Build(root);
        var controls = ControlsUi.Build(root);
        root.AddComponent<ControlsStore>();
        var controlsPage = SettingsScreen.Page(settings, "Controls");
        controlsPage.Button("Keys and gamepad buttons", "ChangeControlsButton", "Change").GetComponent<UIButton>()!.OnClick.AddListener(controls.Open);
        var help = BuildHelp(root);
        root.AddComponent<MenuPause>().menus = new[] { settings, help };

        var focus = root.AddComponent<ButtonFocus>();
        focus.help = help;
        root.GetComponent<PauseControl>()!.focus = focus;
        var selection = KeyControlUi.AddSiteSelection(root, focus);
        ForecastUi.Add(root, selection, hud);
        RivalIntentView.Add(root, hud, selection);

        // Over every window, so an end window's caption reads over its backdrop.
        CaptionUi.Build(root);

        // Last, so that it is drawn over every window.
        focus.ring = FocusRing.Build(root);
        return root;
    }

    /// <summary>Adds the world-side parts the interface draws on the board (forecast route, selection ring).</summary>
    public static void AddBoardOverlays(Scene scene, SceneObject ui)
    {
        scene.Add(ui.GetComponentInChildren<ForecastView>(includeInactive: true)!.routeRoot);
        scene.Add(ui.GetComponent<SiteSelection>()!.ringRoot);
    }

    private static SceneObject BuildHud(SceneObject root, Action<SceneObject>? addCounters)
    {
        var hud = UiKit.Fill(root, "HUD");
        var window = hud.AddComponent<Window>();
        window.showAtEvents = new[] { EventsIds.NewLevelStart };

        var level = UiKit.Rect(hud, "LevelLabel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(340, 54));
        UiKit.Image(level, UiKit.PanelColor, 14f, raycastTarget: false);
        UiKit.Label(level, "Level 1", 30f, UiKit.TextColor, bold: true);
        level.AddComponent<LevelHeader>();

        var countdown = hud.AddComponent<StartCountdown>();
        countdown.shown = UiKit.Rect(hud, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(360, 150));
        UiKit.Image(countdown.shown, UiKit.PanelColor.WithAlpha(0.85f), 18f, raycastTarget: false);
        UiKit.Text(countdown.shown, "Caption", "Plan your first orders", -26, 22f, UiKit.MutedTextColor);
        var number = UiKit.Rect(countdown.shown, "Number", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(200, 90));
        countdown.label = UiKit.Label(number, "3", 72f, UiKit.TextColor, bold: true);
        // Off the sites one plans on and the HUD, at a large interface size on a small screen too.
        countdown.shown.AddComponent<ClearOfBoard>();
        countdown.shown.AddComponent<FitOnScreen>();
        countdown.shown.SetActive(false);

        var replay = UiKit.Rect(hud, "ReplayBadge", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(150, 38));
        UiKit.Image(replay, UiKit.SecondaryColor, 12f, raycastTarget: false);
        UiKit.Label(replay, "Replay", 22f, UiKit.TextColor, bold: true);
        replay.AddComponent<ClearOfBoard>();
        replay.SetActive(false);
        hud.AddComponent<ReplayBadge>().badge = replay;

        var counters = UiKit.Rect(hud, "Counters", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14, -14), new Vector2(200, 200));
        addCounters?.Invoke(counters);

        var settings = UiKit.Button(hud, "SettingsButton", "Settings", new Vector2(1f, 1f), new Vector2(-84, -41), new Vector2(140, 54), UiKit.SecondaryColor);
        settings.AddComponent<ButtonEvent>().eventToInvoke = EventsIds.OpenSettings;
        var between = level.AddComponent<KeepBetween>();
        between.left = counters.GetComponent<UIRect>()!;
        between.right = settings.GetComponent<UIRect>()!;
        SpeedHud.Build(root, hud);

        var hint = UiKit.Rect(hud, "HowToPlay", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(900, 84));
        UiKit.Image(hint, UiKit.PanelColor, 14f, raycastTarget: false);
        hint.AddComponent<KeyNamingText>().Follow(UiKit.Label(hint, HowToPlay(), 22f, UiKit.TextColor), ControlAction.Pause, HowToPlay);
        hint.AddComponent<FitOnScreen>();
        var onFirstLevel = hint.AddComponent<StorageIntValueBasedVisibility>();
        onFirstLevel.valueId = StorageIds.CurrentLevelIndex;
        onFirstLevel.condition = eCondition.Equal;
        onFirstLevel.value = 0;
        return hud;
    }

    /// <summary>One counter row: the player's colour and a text object for the counter; the row hides with the text.</summary>
    public static SceneObject CounterRow(SceneObject column, int index, Color color)
    {
        var row = UiKit.Rect(column, "Counter" + index, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0, -index * 46), new Vector2(200, 40));
        UiKit.Image(row, UiKit.PanelColor, 10f, raycastTarget: false);
        // The player's shape in the player's colour: the owner reads in any kind of colour vision.
        var swatch = UiKit.Rect(row, "Swatch", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(28, 36));
        UiKit.Label(swatch, PlayerSymbols.Glyph(index), 26f, color, bold: true);
        swatch.AddComponent<PlayerColourTag>().playerId = index;
        FleetBounce.Attach(swatch);
        var text = UiKit.Rect(row, "Text", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(42, 0), new Vector2(150, 36));
        UiKit.Label(text, string.Empty, 22f, UiKit.TextColor, bold: true, TextAlignment.Left);
        row.AddComponent<FollowScale>().target = text;
        return text;
    }

    /// <summary>An end window opens on its own, between a player's presses on the board: it lets them pass for this long.</summary>
    public const float EndWindowSettleSeconds = 0.5f;

    private static SceneObject BuildWin(SceneObject root)
    {
        // A lighter backdrop lets the celebration over the board show.
        var panel = EndWindow(root, ObjectNames.WinWindow, EventsIds.Win, new Vector2(660, 250 + ResultsUi.ExtraHeight + ResultsUi.RetryHeight), 0.25f,
            "Level complete!", "No rival ended with more trucks.");
        var next = CommandButton(panel, "NextButton", "Next level", 210, 190, UiKit.PrimaryColor, CommandKind.Next);
        next.AddComponent<KeyShortcut>().action = NavigationAction.NextLevel;
        var watch = WatchReplayButton(panel, -210, 190);
        Focused(panel, next);
        AfterReplay(panel, watch, 210, 190);
        return panel;
    }

    private static SceneObject BuildLose(SceneObject root)
    {
        var panel = EndWindow(root, ObjectNames.LoseWindow, EventsIds.Loose, new Vector2(820, LevelRecords.LoseHeight), 0.55f,
            "Level lost", "A rival ended with more trucks.");
        var retry = CommandButton(panel, "RetryButton", "Retry", 99, 180, UiKit.PrimaryColor, CommandKind.Retry);
        retry.AddComponent<KeyShortcut>().action = NavigationAction.Retry;
        var skip = CommandButton(panel, "SkipButton", "Skip", 297, 180, UiKit.SecondaryColor, CommandKind.Skip);
        skip.AddComponent<KeyShortcut>().action = NavigationAction.NextLevel;
        var watch = WatchReplayButton(panel, -297, 180);
        Focused(panel, retry);
        AfterReplay(panel, watch, 99, 180);
        return panel;
    }

    /// <summary>A level's end window, opened by its event and put away by the next level's start.</summary>
    private static SceneObject EndWindow(SceneObject root, string name, EventsIds opensOn, Vector2 size, float backdropAlpha, string title, string subtitle)
    {
        var panel = Dialog(root, name, opensOn, EventsIds.NewLevelStart, size, backdropAlpha);
        UiKit.Text(panel, "Title", title, -30, 40f, UiKit.TextColor, bold: true);
        UiKit.Text(panel, "Subtitle", subtitle, -92, 22f, UiKit.MutedTextColor);
        return panel;
    }

    // The button a key press lands on first; presses on the board just before the window opened pass.
    private static SceneObject Focused(SceneObject panel, SceneObject main)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.mainButton = main.GetComponent<UIButton>();
        scope.settleSeconds = EndWindowSettleSeconds;
        return panel;
    }

    /// <summary>Every key and gamepad button, over everything else; F1 or Esc or its button closes it.</summary>
    private static SceneObject BuildHelp(SceneObject root)
    {
        var window = UiKit.Fill(root, "HelpWindow");
        var rows = HelpText.Rows;
        var panel = UiKit.Dialog(window, new Vector2(820, 96 + rows.Length * 31 + 90), 0.7f);
        UiKit.Text(panel, "Title", "Controls", -24, 34f, UiKit.TextColor, bold: true);
        var keys = new TextLabel[rows.Length];
        var pages = window.AddComponent<HelpPages>();
        pages.panel = panel.GetComponent<UIRect>()!;
        pages.keys = new UIRect[rows.Length];
        pages.does = new UIRect[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -HelpPages.Top - i * HelpPages.RowHeight;
            var key = UiKit.Rect(panel, "Key" + i, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(32, y), new Vector2(280, 30));
            keys[i] = UiKit.Label(key, rows[i].Keys, 19f, UiKit.TextColor, bold: true, TextAlignment.Left);
            var does = UiKit.Rect(panel, "Does" + i, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(322, y), new Vector2(470, 30));
            UiKit.Label(does, rows[i].Does, 19f, UiKit.MutedTextColor, alignment: TextAlignment.Left);
            pages.keys[i] = key.GetComponent<UIRect>()!;
            pages.does[i] = does.GetComponent<UIRect>()!;
        }

        window.AddComponent<HelpBindings>().keyLabels = keys;
        var previous = UiKit.Button(panel, "HelpPreviousButton", "\u00AB Previous", new Vector2(0.5f, 0f), new Vector2(-250, 48), new Vector2(180, 56), UiKit.SecondaryColor);
        previous.GetComponent<UIButton>()!.OnClick.AddListener(() => pages.Turn(-1));
        var next = UiKit.Button(panel, "HelpNextButton", "Next \u00BB", new Vector2(0.5f, 0f), new Vector2(250, 48), new Vector2(180, 56), UiKit.SecondaryColor);
        next.GetComponent<UIButton>()!.OnClick.AddListener(() => pages.Turn(1));
        var page = UiKit.Rect(panel, "HelpPage", new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-32, -24), new Vector2(120, 30));
        pages.pageLabel = UiKit.Label(page, string.Empty, 19f, UiKit.MutedTextColor, alignment: TextAlignment.Right);
        pages.previous = previous;
        pages.next = next;

        var close = UiKit.Button(panel, "HelpCloseButton", "Close", new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(200, 56), UiKit.PrimaryColor);
        var button = close.GetComponent<UIButton>()!;
        button.OnClick.AddListener(() => window.SetActive(false));
        var scope = panel.AddComponent<FocusScope>();
        scope.mainButton = button;
        // Drawn over every window, the Controls window's included, so it takes the keys over all of them.
        scope.layer = 5;
        return window;
    }

    /// <summary>A window shown and hidden by events, starting hidden: a backdrop and a centred panel (returned).</summary>
    private static SceneObject Dialog(SceneObject root, string name, EventsIds showAt, EventsIds hideAt, Vector2 size, float backdropAlpha = 0.55f)
    {
        var obj = UiKit.Fill(root, name);
        var window = obj.AddComponent<Window>();
        window.showAtEvents = new[] { showAt };
        window.hideAtEvents = new[] { hideAt };
        window.hideOnInitialization = true;
        return UiKit.Dialog(obj, size, backdropAlpha);
    }

    /// <summary>A button along the panel's bottom edge whose click is a game command, so replays see it.</summary>
    private static SceneObject CommandButton(SceneObject panel, string name, string text, float x, float width, Color color, CommandKind command)
    {
        var button = UiKit.Button(panel, name, text, new Vector2(0.5f, 0f), new Vector2(x, 50), new Vector2(width, 58), color);
        button.AddComponent<CommandButton>().command = command;
        return button;
    }

    private static SceneObject WatchReplayButton(SceneObject panel, float x, float width)
    {
        var button = UiKit.Button(panel, "WatchReplayButton", ReplayEndButtons.WatchText, new Vector2(0.5f, 0f), new Vector2(x, 50), new Vector2(width, 58), UiKit.SecondaryColor);
        button.AddComponent<WatchReplayButton>();
        return button;
    }

    /// <summary>After a replay the window offers Watch again and Back, where its main button stands.</summary>
    private static void AfterReplay(SceneObject panel, SceneObject watch, float x, float width)
    {
        var back = UiKit.Button(panel, "ReplayBackButton", "Back", new Vector2(0.5f, 0f), new Vector2(x, 50), new Vector2(width, 58), UiKit.PrimaryColor);
        back.GetComponent<UIButton>()!.OnClick.AddListener(ReplayEndButtons.Back);
        back.SetActive(false);
        var buttons = panel.AddComponent<ReplayEndButtons>();
        buttons.back = back;
        buttons.watchLabel = watch.GetComponent<TextLabel>()!;
        buttons.scope = panel.GetComponent<FocusScope>()!;
    }
}
