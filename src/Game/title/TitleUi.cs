/*
 * Lays out two full-window screens in code and wires them to the one TitleScreen component that
 * runs them. Build adds that component first, because the later steps both hand its methods to
 * button listeners and store the created labels, buttons and windows in its fields. Nothing here
 * decides what is shown: on a click, TitleScreen refreshes the texts, switches the windows and
 * holds or resumes play. Many texts set here are therefore only starting values.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Builds the title screen and the level select under the interface root, both hidden.</summary>
public static class TitleUi
{
    /// <summary>
    /// Fixes how many rows exist, whichever campaign is listed. TitleScreen.Refresh hides the rows
    /// past the campaign's count, and a level past the twelfth gets no row.
    /// </summary>
    public const int ListedLevels = 12;
    /// <summary>
    /// The step from one row to the next; the row itself is 4 less, so 36 high with a gap of 4.
    /// </summary>
    private const float RowHeight = 40f;

    public static TitleScreen Build(SceneObject root)
    {
        root.AddComponent<LevelProgress>();
        var screen = root.AddComponent<TitleScreen>();
        // Title buttons can lead to the level select built after them, since their listeners read
        // the screen's fields only when clicked.
        BuildTitle(root, screen);
        BuildLevelSelect(root, screen);
        return screen;
    }

    /// <summary>A "Levels" button on an end window's panel, opening the level select.</summary>
    public static void LevelsButton(SceneObject panel, float x, float width, TitleScreen screen)
    {
        // Binds the overload without a parameter, so the list opens on the campaign of the level
        // being played, unlike the title's two buttons, which each name a campaign.
        var button = UiKit.Button(panel, "LevelsButton", "Levels", new Vector2(0.5f, 0f), new Vector2(x, 50), new Vector2(width, 58), UiKit.SecondaryColor);
        button.GetComponent<UIButton>()!.OnClick.AddListener(screen.ShowLevelSelect);
    }

    private static void BuildTitle(SceneObject root, TitleScreen screen)
    {
        var window = UiKit.Fill(root, "TitleWindow");
        UiKit.Image(window, UiKit.BackdropColor.WithAlpha(0.93f));

        // One block in the middle, which a large interface size on a small screen shrinks to fit.
        var content = UiKit.Rect(window, "TitleContent", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        content.AddComponent<FitOnScreen>();
        UiKit.Text(content, "Name", "Gravelhold", -100, 76f, UiKit.TextColor, bold: true);
        UiKit.Text(content, "Tagline", "Send your trucks, claim the town, build the biggest fleet.", -216, 24f, UiKit.MutedTextColor);
        var play = Button(content, "ContinueButton", "Continue", 0, UiKit.PrimaryColor, screen.Continue);
        // Kept because ShowTitle rewrites this text to "Play" or "Continue" from the player's
        // progress.
        screen.continueLabel = play.GetComponent<TextLabel>()!;
        Button(content, "LevelSelectButton", "Level select", 1, UiKit.SecondaryColor, screen.ShowClassicSelect);
        Button(content, "ContestButton", "Contest campaign", 2, UiKit.SecondaryColor, screen.ShowContestSelect);
        Button(content, "TitleSettingsButton", "Settings", 3, UiKit.SecondaryColor, () => Modules.EventsSystem.InvokeEvent(EventsIds.OpenSettings));
        Button(content, "QuitButton", "Quit", 5, UiKit.SecondaryColor, AppExit.Request);
        // Row 4 sits above Quit's row 5 although it is added later: the row number sets the place,
        // not the order of calls. The editor is looked up at the click, inactive objects included,
        // and nothing happens if none is found.
        Button(content, "LevelEditorButton", "Level editor", 4, UiKit.SecondaryColor, () => World.FindFirst<LevelEditor>(includeInactive: true)?.OpenNew());
        // In the block, so that it shrinks with it and never runs over the name at a large size on a small screen.
        DifficultyButton.Attach(UiKit.Button(content, "TitleDifficultyButton", "Difficulty: Normal", new Vector2(1f, 1f), new Vector2(-140, -28), new Vector2(280, 56), UiKit.SecondaryColor));
        UiKit.Button(content, "PlayTogetherButton", "Play together", new Vector2(0f, 1f), new Vector2(140, -28), new Vector2(280, 56), UiKit.SecondaryColor)
            .GetComponent<UIButton>()!.OnClick.AddListener(() => World.FindFirst<TogetherPage>(includeInactive: true)?.Show());
        var scope = window.AddComponent<FocusScope>();
        scope.mainButton = play.GetComponent<UIButton>();
        scope.layer = 1;
        screen.title = window;
    }

    private static SceneObject Button(SceneObject window, string name, string text, int row, Color color, Action onClick)
    {
        // Row 0 lies 10 above the block's centre and each further row 72 lower, so row 5 is at 10
        // - 360 = -350. A row 6 would be at -422, beyond the 760-high block's lower edge at -380.
        var button = UiKit.Button(window, name, text, new Vector2(0.5f, 0.5f), new Vector2(0, 10 - row * 72), new Vector2(320, 60), color);
        button.GetComponent<UIButton>()!.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A board generated from a seed the player picks, beside the Back button.</summary>
    private static void BuildGeneratedRow(SceneObject panel, TitleScreen screen)
    {
        var play = UiKit.Button(panel, "GeneratedBoardButton", "Generated board 1", new Vector2(0.5f, 0f), new Vector2(40, 46), new Vector2(320, 56), UiKit.SecondaryColor);
        play.GetComponent<UIButton>()!.OnClick.AddListener(screen.PlayGenerated);
        // ShowSeed writes the current seed into this label, replacing the "1" given above.
        screen.generatedLabel = play.GetComponent<TextLabel>()!;
        var down = UiKit.Button(panel, "SeedDownButton", "\u2013", new Vector2(0.5f, 0f), new Vector2(240, 46), new Vector2(60, 56), UiKit.SecondaryColor);
        down.GetComponent<UIButton>()!.OnClick.AddListener(() => screen.StepSeed(-1));
        // Stored so that ShowSeed can disable it at seed 1; the plus button is never disabled and
        // needs no field.
        screen.seedDown = down.GetComponent<UIButton>();
        var up = UiKit.Button(panel, "SeedUpButton", "+", new Vector2(0.5f, 0f), new Vector2(310, 46), new Vector2(60, 56), UiKit.SecondaryColor);
        up.GetComponent<UIButton>()!.OnClick.AddListener(() => screen.StepSeed(1));
    }

    private static void BuildLevelSelect(SceneObject root, TitleScreen screen)
    {
        var window = UiKit.Fill(root, "LevelSelectWindow");
        // With 12 rows the height is 96 + 480 + 96 = 672: the rows' share between a band for the
        // heading and one for the bottom buttons.
        var panel = UiKit.Dialog(window, new Vector2(760, 96 + ListedLevels * RowHeight + 96), 0.82f);
        screen.selectTitle = UiKit.Text(panel, "Title", "Levels", -22, 34f, UiKit.TextColor, bold: true);
        // The three arrays run in parallel, indexed by level. Refresh loops over the length of
        // rows and uses the same index in the other two, so all must be equally long.
        screen.rows = new UIButton[ListedLevels];
        screen.rowNames = new TextLabel[ListedLevels];
        screen.rowStatus = new TextLabel[ListedLevels];
        for (int i = 0; i < ListedLevels; i++)
        {
            // A for loop's variable is shared by all closures made in it; without this copy every
            // row would call Play(12) once the loop had ended.
            int level = i;
            var row = UiKit.Rect(panel, "LevelRow" + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -82 - i * RowHeight), new Vector2(700, RowHeight - 4));
            UiKit.Image(row, UiKit.SecondaryColor.WithAlpha(0.55f), 8f);
            var button = row.AddComponent<UIButton>();
            row.AddComponent<ButtonClickSound>();
            button.OnClick.AddListener(() => screen.Play(level));
            var number = UiKit.Rect(row, "Number", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(34, RowHeight - 6));
            // Counts from 1 while Play takes the index from 0. It is the one label of the row that
            // Refresh never rewrites, so no reference is kept.
            UiKit.Label(number, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20f, UiKit.MutedTextColor, bold: true, TextAlignment.Right);
            var name = UiKit.Rect(row, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(330, RowHeight - 6));
            var status = UiKit.Rect(row, "Status", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(320, RowHeight - 6));
            screen.rows[i] = button;
            screen.rowNames[i] = UiKit.Label(name, string.Empty, 20f, UiKit.TextColor, bold: true, TextAlignment.Left);
            screen.rowStatus[i] = UiKit.Label(status, string.Empty, 19f, UiKit.MutedTextColor, alignment: TextAlignment.Right);
        }

        var back = UiKit.Button(panel, "LevelSelectBackButton", "Back", new Vector2(0.5f, 0f), new Vector2(-250, 46), new Vector2(180, 56), UiKit.PrimaryColor);
        // Goes through ShowTitle, not Close, so play stays paused on the way back.
        back.GetComponent<UIButton>()!.OnClick.AddListener(screen.ShowTitle);
        BuildGeneratedRow(panel, screen);
        var own = UiKit.Button(panel, "YourLevelsButton", "Your levels", new Vector2(0.5f, 1f), new Vector2(280, -30), new Vector2(170, 44), UiKit.SecondaryColor);
        own.GetComponent<TextLabel>()!.FontSize = 19f;
        own.GetComponent<UIButton>()!.OnClick.AddListener(() => World.FindFirst<OwnLevelsWindow>(includeInactive: true)?.Show());
        var difficulty = UiKit.Button(panel, "LevelSelectDifficultyButton", "Difficulty: Normal", new Vector2(0.5f, 1f), new Vector2(-250, -30), new Vector2(240, 44), UiKit.SecondaryColor);
        difficulty.GetComponent<TextLabel>()!.FontSize = 19f;
        DifficultyButton.Attach(difficulty);
        var scope = panel.AddComponent<FocusScope>();
        scope.layer = 1;
        // No main button is set here, unlike on the title: Refresh picks the row of the level
        // reached each time the list opens.
        screen.levelScope = scope;
        screen.levelSelect = window;
    }
}
