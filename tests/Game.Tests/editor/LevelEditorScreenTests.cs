using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>The editor's screen in the shipped scene, driven through its buttons as a player would.</summary>
public class LevelEditorScreenTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void AMakerPaintsSeesAFaultMendsItPlaytestsProvesSavesAndPlaysItFromTheirLevels()
    {
        // Proofs run apart from the editor, in a job the host starts.
        var job = new ProofJob();
        using var launched = StartOnTheTitle(HostBackends.Silent with { ProofRunner = (_, _) => job });
        DisplayFrame(Step);
        DisplayFrame(Step);
        Press("LevelEditorButton");
        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Assert.True(editor.IsOpen);
        Assert.True(GameSpeed.Paused);
        Assert.Equal("Level editor", World.FindObject("EditorLayout")!.FindChild("Title")!.GetComponent<TextLabel>()!.Text);

        Press("ToolRoad");
        for (int x = 0; x < 11; x++)
        {
            if (x != 5)
            {
                Press(Cell(x, 3));
            }
        }

        Press("ToolBase");
        Press(Cell(0, 3));
        Press("BasePlayerUp");
        Press(Cell(10, 3));
        Press("ToolSite");
        Press(Cell(3, 3));
        Press(Cell(7, 3));

        // The gap at column 5 cuts off the rival and a site: listed, and marked on their cells.
        Assert.Contains("2 faults:", editor.faultsLabel.Text);
        Assert.Contains("expected base 'B' to be joined to the human's base 'A' by road", editor.faultsLabel.Text);
        Assert.EndsWith("!", CellLabel(10, 3));
        Press("PlaytestButton");
        Assert.Contains("Mend the faults first", editor.messageLabel.Text);

        Press("ToolRoad");
        Press(Cell(5, 3));
        Assert.StartsWith("No faults", editor.faultsLabel.Text);
        string mended = editor.Editing!.Text;

        // Ctrl+Z takes the mend back, Ctrl+Y puts it again.
        NavigationInput.Press(NavigationAction.Undo);
        DisplayFrame(Step);
        Assert.StartsWith("2 faults:", editor.faultsLabel.Text);
        NavigationInput.Press(NavigationAction.Redo);
        DisplayFrame(Step);
        Assert.Equal(mended, editor.Editing.Text);

        // F5 plays it unsaved; Esc comes back to the editor as it was.
        NavigationInput.Press(NavigationAction.Playtest);
        DisplayFrame(Step);
        var game = World.FindFirst<Gravelhold>()!;
        Assert.True(game.PlayingOwn);
        Assert.False(editor.IsOpen);
        Assert.True(World.FindFirst<TitleScreen>()!.hud!.ActiveSelf);
        Assert.False(GameSpeed.Paused);
        BackInput.Press();
        DisplayFrame(Step);
        Assert.True(editor.IsOpen);
        Assert.Equal(mended, editor.Editing.Text);
        Assert.True(editor.Editing.Unsaved);

        // The name is typed; a space typed into it does not start play behind the editor.
        Press("RenameButton");
        foreach (char c in "Hill x\bTop")
        {
            TextInput.Type(c);
        }

        DisplayFrame(Step);
        Assert.True(GameSpeed.Paused);
        Assert.Equal("Hill Top_", editor.nameLabel.Text);
        Press("RenameButton");
        Assert.StartsWith("name: Hill Top\n", editor.Editing.Text);
        mended = editor.Editing.Text;

        // A proof runs apart from the editor, which goes on meanwhile; its result stays with the text.
        Press("ProveButton");
        job.Total = 6;
        job.Done = 3;
        DisplayFrame(Step);
        Assert.Contains("game 3 of 6", editor.proofLabel.Text);
        Assert.Equal(220f, editor.proofBar.SizeDelta.X);
        job.Proven = true;
        job.Summary = "proven: the scripted player won 5 of 5 at Normal";
        job.Finished = true;
        DisplayFrame(Step);
        Assert.Equal(job.Summary, editor.proofLabel.Text);

        // Closing asks about the unsaved level; Save keeps it in the player's levels.
        Press("CloseEditorButton");
        Assert.True(World.FindObject("EditorUnsavedPrompt")!.ActiveSelf);
        Press("PromptSaveButton");
        Assert.False(editor.IsOpen);
        Assert.True(World.FindFirst<TitleScreen>()!.title.ActiveSelf);
        Assert.Equal(mended, File.ReadAllText(Path.Combine(OwnLevels.Directory, "hill-top.txt")));

        Press("LevelSelectButton");
        Press("YourLevelsButton");
        var list = World.FindFirst<OwnLevelsWindow>(includeInactive: true)!;
        Assert.Equal("Hill Top", list.rowNames[0].Text);
        Assert.Equal("Not won yet · proven", list.rowStatus[0].Text);
        Press("YourLevelRow0");
        Assert.True(game.PlayingOwn);
        Assert.False(GameSpeed.Paused);
        Assert.True(Modules.Storage.GetValue(StorageIds.LevelProven, Replay.HashOf(mended), false));
    }

    /// <summary>The Rules button writes the contest rule into the level's header and takes it out again; a playtest plays under it.</summary>
    [Fact]
    public void TheRulesButtonSwitchesTheContestRuleInTheHeader()
    {
        using var launched = StartOnTheTitle();
        DisplayFrame(Step);
        DisplayFrame(Step);
        Press("LevelEditorButton");
        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Assert.Equal("Rules: classic", editor.rulesLabel!.Text);

        Press("RulesButton");
        Assert.Contains("\nrules: contest\n", editor.Editing!.Text);
        Assert.Equal("Rules: contest", editor.rulesLabel.Text);
        Assert.True(LevelFile.Inspect(editor.Editing.Text, "f.txt").Definition.Contest);

        Press("RulesButton");
        Assert.DoesNotContain("rules:", editor.Editing.Text);
    }

    [Fact]
    public void AFaultyFileOpensInTheEditorWithItsFaultsAndADraftIsListedAsOne()
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        DisplayFrame(Step);
        Directory.CreateDirectory(OwnLevels.Directory);
        string path = Path.Combine(OwnLevels.Directory, "draft.txt");
        File.WriteAllText(path, "name: Draft\nmap:\nA.s\nlegend:\nA: base player=0 human trucks=1\ns: site minTrucks=1 buildPoints=1\n");
        var list = World.FindFirst<OwnLevelsWindow>(includeInactive: true)!;
        list.Show();
        Assert.Equal("Draft: 1 fault", list.rowStatus[0].Text);

        list.Play(0);
        DisplayFrame(Step);

        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Assert.True(editor.IsOpen);
        Assert.Contains("draft.txt:3:3: expected site 's' to be joined", editor.faultsLabel.Text);
        Assert.False(editor.Editing!.Unsaved);

        // Closing with nothing changed asks nothing, and the file is as it was.
        Press("CloseEditorButton");
        Assert.False(editor.IsOpen);
        Assert.StartsWith("name: Draft\nmap:\nA.s\n", File.ReadAllText(path));
    }

    /// <summary>
    /// At any interface size and on a small screen the editor covers the whole board behind it, and its board,
    /// its tools and its buttons stay apart and on the screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(1024, 600, 150)]
    [InlineData(916, 516, 200)]
    public void TheEditorCoversTheBoardAndKeepsItsLayoutAtEverySize(int width, int height, int percent)
    {
        using var launched = StartOnTheTitle();
        Screen.SetSize(width, height);
        Modules.Storage.SetValue(StorageIds.InterfaceSize, percent);
        DisplayFrame(Step);
        Press("LevelEditorButton");
        DisplayFrame(Step);
        var window = World.FindObject("LevelEditorWindow")!;
        var backdrop = window.GetComponent<UIRect>()!.GetScreenRect();
        Assert.Equal((0f, 0f, (float)width, (float)height), (backdrop.X, backdrop.Y, backdrop.Width, backdrop.Height));
        Assert.Equal(Vector3.One, window.Transform.LocalScale);

        var screen = new ScreenRect(0f, 0f, width, height);
        var parts = new List<UIRect> { World.FindObject("Board")!.GetComponent<UIRect>()!, World.FindObject("Tools")!.GetComponent<UIRect>()! };
        parts.AddRange(window.GetComponentsInChildren<UIButton>().Where(b => !parts.Any(p => b.Owner.IsChildOf(p.Owner))).Select(b => b.GetComponent<UIRect>()!));
        var faults = new List<string>();
        for (int i = 0; i < parts.Count; i++)
        {
            var a = parts[i].GetScreenRect();
            if (a.X < -0.5f || a.Y < -0.5f || a.Max.X > width + 0.5f || a.Max.Y > height + 0.5f)
            {
                faults.Add(parts[i].Owner.Name + " " + a + " off " + screen);
            }

            for (int j = i + 1; j < parts.Count; j++)
            {
                if (BoardObstacles.Overlap(a, parts[j].GetScreenRect()) > 0.5f)
                {
                    faults.Add(parts[i].Owner.Name + " runs over " + parts[j].Owner.Name);
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Undone back to no fault, the editor drops "Mend the faults first"; Cancel proof is dimmed with no proof running.</summary>
    [Fact]
    public void UndoingTheFaultsAwayDropsTheirMessageAndCancelWaitsForAProof()
    {
        using var launched = StartOnTheTitle();
        DisplayFrame(Step);
        Press("LevelEditorButton");
        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Assert.False(World.FindObject("CancelProofButton")!.GetComponent<UIButton>()!.Interactable);

        // A rival off the roads: a fault, which a playtest asks to mend, and Undo takes away.
        Press("ToolBase");
        Press("BasePlayerUp");
        Press(Cell(1, 1));
        Press("PlaytestButton");
        Assert.StartsWith("Mend the faults first", editor.messageLabel.Text);
        Press("UndoButton");
        Assert.DoesNotContain("Mend the faults first", editor.messageLabel.Text);
    }

    /// <summary>Style steps the base just placed as well as the next one, so the saved file has it.</summary>
    [Fact]
    public void StyleStepsTheBaseJustPlaced()
    {
        using var launched = StartOnTheTitle();
        DisplayFrame(Step);
        Press("LevelEditorButton");
        var editor = World.FindFirst<LevelEditor>(includeInactive: true)!;
        Press("ToolBase");
        Press("BasePlayerUp");
        Press(Cell(2, 2));
        Assert.DoesNotContain("style=", editor.Editing!.Text);
        Press("BaseStyle");
        Assert.Contains("style=" + RivalStyles.Words[editor.BaseStyle], editor.Editing.Text);
    }

    /// <summary>A rival's base reads as the game will show it: in the colour vision chosen, by its colour's name.</summary>
    [Fact]
    public void ABasePaintsInThePaletteChosenAndNamesItsColour()
    {
        using var launched = StartOnTheTitle();
        DisplayFrame(Step);
        Press("LevelEditorButton");
        Press("ToolBase");
        Press("BasePlayerUp");
        Press(Cell(2, 2));
        Modules.Storage.SetValue(StorageIds.ColourVision, 3);
        DisplayFrame(Step);

        var cell = World.FindObject(Cell(2, 2))!;
        Assert.Equal(ContrastPalette.PlayerColor(BoardLook.Tritan, 1), cell.GetComponent<UIImage>()!.Color);
        Assert.StartsWith(ContrastPalette.PlayerName(1) + "\n", CellLabel(2, 2));
    }

    private static string Cell(int x, int z) => "Cell_" + x + "_" + z;

    private static string CellLabel(int x, int z) => World.FindObject(Cell(x, z))!.GetComponent<TextLabel>()!.Text;

    private static void Press(string name)
    {
        var button = World.FindObject(name, activeOnly: true)?.GetComponent<UIButton>();
        Assert.True(button != null, name + " is not shown");
        button.Click();
        DisplayFrame(Step);
    }
}
