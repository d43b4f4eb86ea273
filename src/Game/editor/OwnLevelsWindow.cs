/*
 * Builds and runs the window that lists the player's level files. Build creates a fixed set of
 * rows once and leaves the window hidden; Show then reads the files and fills, shows or hides
 * those rows. The buttons carry only a row number, which Play and Edit look up in the file list
 * that the last Show stored, so rows and list must stay in the same order. Play falls back to Edit
 * when a file does not load as a finished level.
 */
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// "Your levels": the player's own level files, each with its best result (kept under its text's hash) and
/// whether it is proven or still a draft with faults. A finished level plays; a draft opens in the editor.
/// </summary>
public sealed class OwnLevelsWindow : Component
{
    /// <summary>
    /// Sets the panel's height, the length of the row arrays and the cap on files shown. With 10
    /// rows of 44 the panel is 110 + 440 + 90 = 640 units high.
    /// </summary>
    public const int ListedLevels = 10;
    private const float RowHeight = 44f;

    public SceneObject window = null!;
    public UIButton[] rows = Array.Empty<UIButton>();
    public TextLabel[] rowNames = Array.Empty<TextLabel>();
    public TextLabel[] rowStatus = Array.Empty<TextLabel>();
    public SceneObject[] editButtons = Array.Empty<SceneObject>();
    public TextLabel emptyLabel = null!;

    /// <summary>
    /// Paths behind the rows: row i stands for files[i]. It is empty until Show fills it, and holds
    /// at most ListedLevels entries.
    /// </summary>
    [NotStored]
    private string[] files = Array.Empty<string>();

    public static OwnLevelsWindow Build(SceneObject root)
    {
        var window = UiKit.Fill(root, "YourLevelsWindow");
        var panel = UiKit.Dialog(window, new Vector2(820, 110 + ListedLevels * RowHeight + 90), 0.9f);
        var list = window.AddComponent<OwnLevelsWindow>();
        list.window = window;
        UiKit.Text(panel, "Title", "Your levels", -22, 34f, UiKit.TextColor, bold: true);
        list.emptyLabel = UiKit.Text(panel, "Empty", "No levels of your own yet: make one with New level.", -120, 20f, UiKit.MutedTextColor);
        list.rows = new UIButton[ListedLevels];
        list.rowNames = new TextLabel[ListedLevels];
        list.rowStatus = new TextLabel[ListedLevels];
        list.editButtons = new SceneObject[ListedLevels];
        for (int i = 0; i < ListedLevels; i++)
        {
            // The click handlers need their own copy: a for loop has one i shared by all lambdas,
            // so every row would otherwise pass 10 after the loop ends.
            int index = i;
            var row = UiKit.Rect(panel, "YourLevelRow" + i, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-50, -84 - i * RowHeight), new Vector2(660, RowHeight - 4));
            UiKit.Image(row, UiKit.SecondaryColor.WithAlpha(0.55f), 8f);
            var button = row.AddComponent<UIButton>();
            row.AddComponent<ButtonClickSound>();
            button.OnClick.AddListener(() => list.Play(index));
            var name = UiKit.Rect(row, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(300, RowHeight - 6));
            var status = UiKit.Rect(row, "Status", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(340, RowHeight - 6));
            list.rows[i] = button;
            list.rowNames[i] = UiKit.Label(name, string.Empty, 19f, UiKit.TextColor, bold: true, TextAlignment.Left);
            list.rowStatus[i] = UiKit.Label(status, string.Empty, 16f, UiKit.MutedTextColor, alignment: TextAlignment.Right);
            // The button's parent is the panel, not the row, so hiding a row does not hide it and
            // Show must switch both. Its offset adds half the row's height of 40: for row 0 that
            // is -104 against the row's -84.
            var edit = UiKit.Button(panel, "YourLevelEdit" + i, "Edit", new Vector2(0.5f, 1f), new Vector2(340, -84 - i * RowHeight - (RowHeight - 4) / 2f), new Vector2(110, RowHeight - 6), UiKit.SecondaryColor);
            edit.GetComponent<TextLabel>()!.FontSize = 18f;
            edit.GetComponent<UIButton>()!.OnClick.AddListener(() => list.Edit(index));
            list.editButtons[i] = edit;
        }

        var back = UiKit.Button(panel, "YourLevelsBackButton", "Back", new Vector2(0.5f, 0f), new Vector2(-150, 46), new Vector2(200, 56), UiKit.PrimaryColor);
        back.GetComponent<UIButton>()!.OnClick.AddListener(list.Back);
        var make = UiKit.Button(panel, "NewLevelButton", "New level", new Vector2(0.5f, 0f), new Vector2(150, 46), new Vector2(240, 56), UiKit.SecondaryColor);
        make.GetComponent<UIButton>()!.OnClick.AddListener(list.NewLevel);
        var scope = panel.AddComponent<FocusScope>();
        scope.layer = 1;
        scope.mainButton = back.GetComponent<UIButton>();
        window.SetActive(false);
        return list;
    }

    /// <summary>The status line of a level of the player's own: its best, and whether it is proven or a draft.</summary>
    public static string StatusOf(string text, LevelReport report)
    {
        // Results are looked up by the hash of the text, so a level whose text is edited no longer
        // finds its earlier win, best or proof.
        string hash = Replay.HashOf(text);
        if (!report.Playable)
        {
            return "Draft: " + report.Faults.Count + " fault" + (report.Faults.Count == 1 ? string.Empty : "s");
        }

        // The time is added only to a win with a best above 0; a win without one reads just "Won".
        int best = LevelProgress.BestSteps(hash);
        string result = LevelProgress.IsWon(hash)
            ? best > 0 ? "Won, best " + PlayTime.Clock(best) : "Won"
            : "Not won yet";
        bool proven = Modules.Storage.GetValue(StorageIds.LevelProven, hash, false);
        return result + (proven ? " · proven" : " · not proven");
    }

    public void Show()
    {
        // Files past the first ten, in the order OwnLevels.Files gives them, get no row.
        files = OwnLevels.Files().Take(ListedLevels).ToArray();
        emptyLabel.Owner.SetActive(files.Length == 0);
        for (int i = 0; i < ListedLevels; i++)
        {
            bool listed = i < files.Length;
            rows[i].Owner.SetActive(listed);
            editButtons[i].SetActive(listed);
            if (!listed)
            {
                continue;
            }

            // The catch sits inside the loop so that one unreadable file puts its problem in its
            // own row and the rest are still listed. Only LevelFormatException is handled here.
            try
            {
                string text = LevelFile.ReadText(files[i]);
                var report = LevelFile.Inspect(text, Path.GetFileName(files[i]));
                rowNames[i].Text = report.Definition.Name.Length > 0 ? report.Definition.Name : Path.GetFileName(files[i]);
                rowStatus[i].Text = StatusOf(text, report);
            }
            catch (LevelFormatException e)
            {
                rowNames[i].Text = Path.GetFileName(files[i]);
                rowStatus[i].Text = "Cannot be read: " + e.Problem;
            }
        }

        World.FindFirst<TitleScreen>()?.HideForEditor();
        window.SetActive(true);
    }

    /// <summary>Plays a finished level; a draft, or a file that does not load, opens in the editor with its faults.</summary>
    public void Play(int index)
    {
        // Rows past the end of the list have no file behind them, so such an index is ignored.
        if (index >= files.Length)
        {
            return;
        }

        OwnLevel own;
        try
        {
            // The file is loaded at the click, not taken from what Show read, so the outcome
            // follows its present content.
            own = OwnLevel.FromFile(files[index]);
        }
        catch (LevelFormatException)
        {
            Edit(index);
            return;
        }

        window.SetActive(false);
        var title = World.FindFirst<TitleScreen>();
        title?.Close();
        World.FindFirst<Gravelhold>()?.PlayOwn(own.Template, own.Source, keepsProgress: true);
    }

    public void Edit(int index)
    {
        // The index test comes first to keep files[index] in range. The list closes only when
        // OpenFile returns true; otherwise it stays up for another choice.
        if (index < files.Length && World.FindFirst<LevelEditor>(includeInactive: true) is { } editor && editor.OpenFile(files[index]))
        {
            window.SetActive(false);
        }
    }

    public void NewLevel()
    {
        window.SetActive(false);
        World.FindFirst<LevelEditor>(includeInactive: true)?.OpenNew();
    }

    public void Back()
    {
        window.SetActive(false);
        World.FindFirst<TitleScreen>()?.ShowLevelSelect();
    }
}
