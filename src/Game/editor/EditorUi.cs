/*
 * Builds the level editor's object tree once, hidden, and hands back the LevelEditor that runs it.
 * Build creates the window, hangs the board, text panel and fault list on it, then has BuildTools
 * fill the right-hand panel and BuildPrompt make the unsaved-changes dialog. Control flows one
 * way: each button calls a method of LevelEditor, and the labels, created empty, are stored in its
 * fields for its Show to fill. No state is kept here, so a control that must change later has to
 * be assigned to an editor field.
 */
using System.Numerics;
using Stage;

/// <summary>Builds the level editor's screen under the interface root, hidden: the board on the left, the tools on the right.</summary>
public static class EditorUi
{
    /// <summary>
    /// Button and Line work out their widths from this, so columns follow when it changes; the
    /// proof track, result and message have their own width of 440.
    /// </summary>
    private const float PanelWidth = 470f;

    public static LevelEditor Build(SceneObject root)
    {
        var window = UiKit.Fill(root, "LevelEditorWindow");
        // Full opacity, because play stays loaded and paused behind the editor.
        UiKit.Image(window, UiKit.BackdropColor.WithAlpha(1f));

        // Its panels fill a usual screen; at a large interface size they keep that layout and shrink together to
        // fit, over a backdrop that still covers the board.
        var layout = UiKit.Fill(window, "EditorLayout");
        layout.AddComponent<FillAtLeast>();
        layout.AddComponent<FitOnScreen>().byContent = true;

        // On the root, which stays shown (the root hides its screens at start): the editor answers a playtest's
        // Esc and opens at start while its window is hidden.
        var editor = root.AddComponent<LevelEditor>();
        editor.window = window;
        UiKit.Text(layout, "Title", "Level editor", -6, 30f, UiKit.TextColor, bold: true);
        var name = UiKit.Rect(layout, "LevelName", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20, -12), new Vector2(400, 30));
        editor.nameLabel = UiKit.Label(name, string.Empty, 18f, UiKit.MutedTextColor, alignment: TextAlignment.Left);
        // One button both starts and ends typing: Rename takes the typed name on the second press,
        // and Show switches the caption between Rename and Done through renameLabel.
        var rename = UiKit.Button(layout, "RenameButton", "Rename", new Vector2(0f, 1f), new Vector2(474, -27), new Vector2(100, 34), UiKit.SecondaryColor);
        rename.GetComponent<TextLabel>()!.FontSize = 16f;
        rename.GetComponent<UIButton>()!.OnClick.AddListener(editor.Rename);
        editor.renameLabel = rename.GetComponent<TextLabel>()!;

        // Left empty here: LevelEditor.Rebuild fills it with one button per cell and reads this
        // size to scale them. An 11 × 7 level gets cells of 48, the cap; a 40 × 20 one gets
        // min(760 / 40, 480 / 20) = 19.
        editor.board = UiKit.Rect(layout, "Board", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20, -56), new Vector2(760, 480));
        // Same place and size as the board, so the text covers it when ToggleText shows the panel;
        // LevelEditor.Open hides it again.
        var text = UiKit.Rect(layout, "LevelTextPanel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20, -56), new Vector2(760, 480));
        UiKit.Image(text, UiKit.PanelColor.WithAlpha(0.96f), 10f);
        var textBody = UiKit.Rect(text, "LevelText", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14, -10), new Vector2(730, 460));
        editor.textLabel = UiKit.Label(textBody, string.Empty, 13f, UiKit.TextColor, alignment: TextAlignment.Left);
        editor.textPanel = text;

        var faults = UiKit.Rect(layout, "Faults", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20, 8), new Vector2(760, 170));
        editor.faultsLabel = UiKit.Label(faults, string.Empty, 15f, UiKit.TextColor, alignment: TextAlignment.Left);

        var panel = UiKit.Rect(layout, "Tools", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14, -50), new Vector2(PanelWidth, 662));
        UiKit.Image(panel, UiKit.PanelColor, 14f);
        // Must come before the focus scope below, which takes toolButtons[0] as its main button;
        // until BuildTools has run that array is empty.
        BuildTools(panel, editor);
        // Placed under the root, not the layout, so the prompt is no part of what FitOnScreen
        // shrinks.
        editor.prompt = BuildPrompt(root, editor);

        var scope = window.AddComponent<FocusScope>();
        scope.layer = 2;
        scope.mainButton = editor.toolButtons[0];
        editor.scope = scope;
        window.SetActive(false);
        return editor;
    }

    private static void BuildTools(SceneObject panel, LevelEditor editor)
    {
        // The order must match the EditorTool enum: LevelEditor.Show highlights the button whose
        // index equals (int)Tool.
        var tools = new[] { ("Road", EditorTool.Road), ("Ground", EditorTool.Ground), ("Site", EditorTool.Site), ("Base", EditorTool.Base), ("Move", EditorTool.Move), ("Delete", EditorTool.Delete) };
        editor.toolButtons = new UIButton[tools.Length];
        for (int i = 0; i < tools.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own tool; a handler
            // that captured i would see its final value, 6.
            var (label, tool) = tools[i];
            // Three to a row, 50 apart: Road, Ground and Site at 30, Base, Move and Delete at 80.
            editor.toolButtons[i] = Button(panel, "Tool" + label, label, i % 3, 3, 30 + (i / 3) * 50, () => editor.SetTool(tool));
        }

        editor.siteLabel = Line(panel, "SiteSettings", 132);
        Button(panel, "SiteTrucksDown", "Needs -", 0, 4, 170, () => editor.StepSite(-1, 0));
        Button(panel, "SiteTrucksUp", "Needs +", 1, 4, 170, () => editor.StepSite(1, 0));
        // Build points move by 2 but StepSite clamps them to at least 1, so the parity can change:
        // 6, 4, 2, 1, and then up to 3.
        Button(panel, "SitePointsDown", "Build -", 2, 4, 170, () => editor.StepSite(0, -2));
        Button(panel, "SitePointsUp", "Build +", 3, 4, 170, () => editor.StepSite(0, 2));

        editor.baseLabel = Line(panel, "BaseSettings", 212);
        Button(panel, "BasePlayerDown", "Player -", 0, 4, 250, () => editor.StepBase(-1, 0));
        Button(panel, "BasePlayerUp", "Player +", 1, 4, 250, () => editor.StepBase(1, 0));
        Button(panel, "BaseTrucksDown", "Trucks -", 2, 4, 250, () => editor.StepBase(0, -1));
        Button(panel, "BaseTrucksUp", "Trucks +", 3, 4, 250, () => editor.StepBase(0, 1));
        var owner = Button(panel, "BaseOwner", "Human", 0, 2, 298, () => { });
        // Display only: StepBase derives the owner from the player number, where 0 is human and
        // the others are computers.
        owner.Interactable = false;
        editor.ownerLabel = owner.GetComponent<TextLabel>()!;
        editor.styleLabel = Button(panel, "BaseStyle", "Style", 1, 2, 298, editor.StepStyle).GetComponent<TextLabel>()!;

        editor.boardLabel = Line(panel, "BoardSettings", 342);
        Button(panel, "WidthDown", "Width -", 0, 4, 380, () => editor.StepBoard(-1, 0, 0));
        Button(panel, "WidthUp", "Width +", 1, 4, 380, () => editor.StepBoard(1, 0, 0));
        Button(panel, "DepthDown", "Depth -", 2, 4, 380, () => editor.StepBoard(0, -1, 0));
        Button(panel, "DepthUp", "Depth +", 3, 4, 380, () => editor.StepBoard(0, 1, 0));
        // StepBoard treats views under 30 as the usual camera: up from 0 jumps to 30, and down
        // from 30 gives 25, which is stored as "0".
        Button(panel, "ViewDown", "View -", 0, 4, 428, () => editor.StepBoard(0, 0, -5));
        Button(panel, "ViewUp", "View +", 1, 4, 428, () => editor.StepBoard(0, 0, 5));
        Button(panel, "UndoButton", "Undo", 2, 4, 428, editor.Undo);
        Button(panel, "RedoButton", "Redo", 3, 4, 428, editor.Redo);

        Button(panel, "SaveButton", "Save", 0, 4, 476, editor.Save);
        Button(panel, "TextButton", "Text", 1, 4, 476, editor.ToggleText);
        Button(panel, "PlaytestButton", "Playtest", 2, 4, 476, editor.Playtest);
        Button(panel, "CloseEditorButton", "Close", 3, 4, 476, editor.Close);
        Button(panel, "ProveButton", "Prove", 0, 3, 524, editor.Prove);
        // Kept as a button, not just its label, because ShowProof makes it interactable only while
        // a proof runs.
        editor.cancelProofButton = Button(panel, "CancelProofButton", "Cancel proof", 1, 3, 524, editor.CancelProof);
        editor.rulesLabel = Button(panel, "RulesButton", "Rules", 2, 3, 524, editor.StepRules).GetComponent<TextLabel>()!;

        var track = UiKit.Rect(panel, "ProofTrack", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -556), new Vector2(440, 10));
        UiKit.Image(track, UiKit.SecondaryColor, 5f, raycastTarget: false);
        // Starts at zero width and grows from the left edge. ShowProof sets the width to 440 ×
        // done / total, so 440 must stay equal to the track's width: 5 games of 20 give 110.
        var bar = UiKit.Rect(track, "ProofBar", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 10));
        UiKit.Image(bar, UiKit.OnColor, 5f, raycastTarget: false);
        editor.proofBar = bar.GetComponent<UIRect>()!;
        var proof = UiKit.Rect(panel, "ProofResult", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -566), new Vector2(440, 84));
        editor.proofLabel = UiKit.Label(proof, string.Empty, 11.5f, UiKit.MutedTextColor, alignment: TextAlignment.Left);
        var message = UiKit.Rect(panel, "EditorMessage", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -652), new Vector2(440, 20));
        editor.messageLabel = UiKit.Label(message, string.Empty, 14f, UiKit.TextColor, alignment: TextAlignment.Left);
    }

    private static SceneObject BuildPrompt(SceneObject root, LevelEditor editor)
    {
        var window = UiKit.Fill(root, "EditorUnsavedPrompt");
        var panel = UiKit.Dialog(window, new Vector2(600, 230));
        UiKit.Text(panel, "Question", "This level has unsaved changes.", -30, 26f, UiKit.TextColor, bold: true);
        UiKit.Text(panel, "Hint", "Save them into your levels, or leave without them?", -76, 19f, UiKit.MutedTextColor);
        var save = UiKit.Button(panel, "PromptSaveButton", "Save", new Vector2(0.5f, 0f), new Vector2(-190, 50), new Vector2(170, 56), UiKit.PrimaryColor);
        // PromptSave goes on to the pending action only if the save succeeds; otherwise the prompt
        // stays open.
        save.GetComponent<UIButton>()!.OnClick.AddListener(editor.PromptSave);
        var discard = UiKit.Button(panel, "PromptDiscardButton", "Discard", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(170, 56), UiKit.SecondaryColor);
        discard.GetComponent<UIButton>()!.OnClick.AddListener(editor.PromptDiscard);
        var cancel = UiKit.Button(panel, "PromptCancelButton", "Cancel", new Vector2(0.5f, 0f), new Vector2(190, 50), new Vector2(170, 56), UiKit.SecondaryColor);
        // Drops the pending action, so the editor stays open with its changes.
        cancel.GetComponent<UIButton>()!.OnClick.AddListener(editor.PromptCancel);
        var scope = panel.AddComponent<FocusScope>();
        // One above the editor window's layer of 2, as the prompt opens while that window is still
        // shown.
        scope.layer = 3;
        scope.mainButton = save.GetComponent<UIButton>();
        window.SetActive(false);
        return window;
    }

    /// <summary>A button in column <paramref name="column"/> of <paramref name="columns"/> across the panel, <paramref name="y"/> below its top.</summary>
    private static UIButton Button(SceneObject panel, string name, string text, int column, int columns, float y, Action onClick)
    {
        float width = (PanelWidth - 20f) / columns;
        // Centre of the column measured from the panel's middle, with a margin of 10 at each side.
        // With 4 columns the width is 450 / 4 = 112.5, so column 0 sits at -168.75 and column 3 at
        // 168.75.
        float x = -PanelWidth / 2f + 10f + width * (column + 0.5f);
        // Callers give y as a distance down from the top, hence the minus; taking 8 off the width
        // leaves the gap between neighbours.
        var obj = UiKit.Button(panel, name, text, new Vector2(0.5f, 1f), new Vector2(x, -y), new Vector2(width - 8f, 42), UiKit.SecondaryColor);
        obj.GetComponent<TextLabel>()!.FontSize = 17f;
        var button = obj.GetComponent<UIButton>()!;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A caption line centred on y: at 132 with height 26 it spans 119 to 145. It stays empty until
    /// LevelEditor.Show writes the current settings.
    /// </summary>
    private static TextLabel Line(SceneObject panel, string name, float y)
    {
        var obj = UiKit.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -y), new Vector2(PanelWidth - 24f, 26));
        return UiKit.Label(obj, string.Empty, 17f, UiKit.MutedTextColor, alignment: TextAlignment.Left);
    }
}
