using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>What a click on the editor's board does.</summary>
public enum EditorTool
{
    /// <summary>
    /// The order counts: Show lights the button in toolButtons whose index equals the tool's
    /// number, so Road must be button 0 and Delete button 5.
    /// </summary>
    Road,
    Ground,
    Site,
    Base,
    Move,
    Delete,
}

/// <summary>
/// The level editor's screen: the board drawn top-down cell by cell, the tools, the live fault list with the
/// faulty cells marked, undo and redo, saving, proving in the background and playtesting. The rules live in
/// <see cref="LevelEditing"/>; this reads them and draws. Play waits, paused, behind it.
/// </summary>
[RunOrder(-40)]
public sealed class LevelEditor : Component, IInterfaceTicking
{
    /// <summary>The largest side the board is painted on screen; a larger level opens with its text only.</summary>
    public const int PaintableSide = 48;

    /// <summary>
    /// Faults past this number are only counted: with 9 faults, seven are written out, followed by
    /// "… and 2 more".
    /// </summary>
    private const int ListedFaults = 7;

    public SceneObject window = null!;
    public SceneObject board = null!;
    public SceneObject textPanel = null!;
    public TextLabel textLabel = null!;
    public SceneObject prompt = null!;
    public TextLabel faultsLabel = null!;
    public TextLabel messageLabel = null!;
    public TextLabel proofLabel = null!;
    public UIRect proofBar = null!;
    public TextLabel siteLabel = null!;
    public TextLabel baseLabel = null!;
    public TextLabel boardLabel = null!;
    public TextLabel ownerLabel = null!;
    public TextLabel styleLabel = null!;
    public TextLabel? rulesLabel;
    public TextLabel nameLabel = null!;
    public TextLabel renameLabel = null!;
    public UIButton[] toolButtons = Array.Empty<UIButton>();
    public FocusScope scope = null!;

    [NotStored]
    private LevelEditing? editing;

    [NotStored]
    private UIImage[] cellImages = Array.Empty<UIImage>();

    [NotStored]
    private TextLabel[] cellLabels = Array.Empty<TextLabel>();

    [NotStored]
    private int shownWidth;

    [NotStored]
    private int shownDepth;

    /// <summary>
    /// The level text, tool and picked cell last drawn, joined as one string. "\0" matches no such
    /// string, since a tool name is part of each, so setting it forces the next Show to redraw the
    /// board.
    /// </summary>
    [NotStored]
    private string shownText = "\0";

    /// <summary>
    /// The cell a move starts from, between the first and second click of the Move tool; null when
    /// no move is under way.
    /// </summary>
    [NotStored]
    private (int X, int Z)? picked;

    /// <summary>The base placed or picked last: the style chosen next is its style too.</summary>
    [NotStored]
    private (int X, int Z)? lastBase;

    [NotStored]
    private ProofJob? proof;

    [NotStored]
    private bool playtesting;

    /// <summary>The look the board was painted in: the settings may change it while the editor is open.</summary>
    [NotStored]
    private BoardLook shownLook;

    /// <summary>
    /// What to do once the unsaved changes are saved or discarded: leave the editor, or end the
    /// program.
    /// </summary>
    [NotStored]
    private Action? afterPrompt;

    /// <summary>
    /// The hash of the text the running proof was started on. The level may be edited meanwhile, so
    /// the result is filed under this and not under the current text.
    /// </summary>
    [NotStored]
    private string proofHash = string.Empty;

    /// <summary>
    /// The fault count last logged; -1 is no real count, so a level just opened is logged even with
    /// 0 faults.
    /// </summary>
    [NotStored]
    private int loggedFaults = -1;

    [NotStored]
    private string? hashedText;

    [NotStored]
    private string textHash = string.Empty;

    // The name being typed, or null when none is.
    [NotStored]
    private string? typedName;

    // Proofs already made in this world, by the level text's hash: the text is all a proof depends on.
    [NotStored]
    private readonly Dictionary<string, (bool Proven, string Summary)> proofs = new();

    public EditorTool Tool { get; private set; } = EditorTool.Road;

    public int SiteTrucks { get; private set; } = 2;

    public int SitePoints { get; private set; } = 6;

    public int BasePlayer { get; private set; }

    public bool BaseHuman { get; private set; } = true;

    public int BaseTrucks { get; private set; } = 4;

    /// <summary>
    /// An index into RivalStyles.Words. Index 0 is written to the level as no style word at all.
    /// </summary>
    public int BaseStyle { get; private set; }

    public LevelEditing? Editing => editing;

    public bool IsOpen => window.ActiveSelf;

    public bool Playtesting => playtesting;

    public UIButton? cancelProofButton;

    public bool Proving => proof != null;

    /// <summary>
    /// The window is being closed: with unsaved changes the editor asks first and true is returned; saving or
    /// discarding then ends the program. False when nothing would be lost.
    /// </summary>
    public static bool AskBeforeClose()
    {
        var editor = World.FindFirst<LevelEditor>(includeInactive: true);
        // One pattern covers three cases that need no question: no editor, no level open, and a
        // level without unsaved changes.
        if (editor?.editing is not { Unsaved: true })
        {
            return false;
        }

        // The playtest hid the editor's window, so it is brought back before the question is
        // asked.
        if (editor.playtesting)
        {
            editor.ReturnFromPlaytest();
        }

        // The level is known to be unsaved here, so AskThen shows the prompt and the exit waits
        // for PromptSave or PromptDiscard.
        editor.AskThen(AppExit.Request);
        return true;
    }

    public void InterfaceTick()
    {
        // What the launch asked the editor to open on waits for the first frame with a level on.
        if (Level.Instance.IsAlive() && World.Service<RunStart>() is { } game)
        {
            if (game.TakeEditStart() is { } start)
            {
                Open(start);
            }

            if (game.TakeNewEditStart())
            {
                OpenNew();
            }
        }

        if (playtesting)
        {
            if (BackInput.Take())
            {
                ReturnFromPlaytest();
            }

            return;
        }

        if (!IsOpen || editing == null)
        {
            return;
        }

        if (shownLook != ContrastPalette.Look)
        {
            Show();
        }

        if (BackInput.Take())
        {
            if (prompt.ActiveSelf)
            {
                prompt.SetActive(false);
            }
            else
            {
                Close();
            }
        }

        if (!prompt.ActiveSelf)
        {
            if (NavigationInput.WasPressed(NavigationAction.Undo))
            {
                Undo();
            }

            if (NavigationInput.WasPressed(NavigationAction.Redo))
            {
                Redo();
            }

            if (NavigationInput.WasPressed(NavigationAction.Playtest))
            {
                Playtest();
            }
        }

        if (playtesting || !IsOpen)
        {
            // The keys just now started a playtest or closed the editor.
            return;
        }

        TakeTyping();
        PollProof();

        // Keys typed into a name (a space, an 'n') must not start play behind the editor.
        Hold(true);
        Show();
    }

    /// <summary>Starts typing the level's name, or, while typing, takes the name typed (one step to undo).</summary>
    public void Rename()
    {
        if (editing == null)
        {
            return;
        }

        if (typedName == null)
        {
            TextInput.Take();
            typedName = string.Empty;
            editing.Message = "Type the new name, then Done";
            Show();
            return;
        }

        string name = typedName.Trim();
        typedName = null;
        editing.Message = string.Empty;
        if (name.Length > 0 && name != editing.Draft.Name)
        {
            bool neverSaved = !File.Exists(Path.Combine(OwnLevels.Directory, editing.FileName));
            editing.Edit(d => d.Name = name);
            if (neverSaved)
            {
                // A level not yet saved is saved under its new name; a saved one keeps its file.
                editing.FileName = OwnLevels.FileNameFor(name);
            }
        }

        Show();
    }

    private void TakeTyping()
    {
        // The input is taken even when no name is being typed, so that old keystrokes are not left
        // waiting for the next rename.
        string typed = TextInput.Take();
        if (typedName == null || typed.Length == 0)
        {
            return;
        }

        // Backspace on an empty name does nothing. A name stops growing at 60 characters, and '#'
        // and control characters are skipped; a line break among them would split the "name:" line
        // that ToText writes.
        foreach (char c in typed)
        {
            if (c == TextInput.Backspace)
            {
                typedName = typedName.Length > 0 ? typedName[..^1] : typedName;
            }
            else if (typedName.Length < 60 && c != '#' && !char.IsControl(c))
            {
                typedName += c;
            }
        }
    }

    /// <summary>Opens the editor on a level; play waits behind it.</summary>
    public void Open(LevelEditing level)
    {
        editing = level;
        picked = null;
        lastBase = null;
        typedName = null;
        loggedFaults = -1;
        shownText = "\0";
        window.SetActive(true);
        prompt.SetActive(false);
        textPanel.SetActive(false);
        World.FindFirst<TitleScreen>()?.HideForEditor();
        Hold(true);
        Show();
    }

    /// <summary>A new level, named after the first free "My level N" of the player's levels.</summary>
    public void OpenNew()
    {
        int n = 1;
        while (File.Exists(Path.Combine(OwnLevels.Directory, OwnLevels.FileNameFor("My level " + n))))
        {
            n++;
        }

        Open(LevelEditing.New(OwnLevels.FileNameFor("My level " + n.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Opens a level file as written, faults and all; one that cannot be read at all says why and opens nothing.</summary>
    public bool OpenFile(string path)
    {
        try
        {
            // The file is read before Open is entered, so a LevelFormatException leaves the level
            // now open untouched. Other exceptions go on to the caller.
            Open(LevelEditing.Open(LevelFile.ReadText(path), Path.GetFileName(path)));
            return true;
        }
        catch (LevelFormatException e)
        {
            Log.Warning(e.Message);
            return false;
        }
    }

    public void SetTool(EditorTool tool)
    {
        Log.Info("Level editor: tool " + tool);
        Tool = tool;
        picked = null;
        lastBase = null;
        shownText = "\0";
    }

    /// <summary>What the tool does to one cell of the board.</summary>
    public void CellClicked(int x, int z)
    {
        if (editing == null || !editing.Draft.Inside(x, z))
        {
            return;
        }

        editing.Message = string.Empty;
        switch (Tool)
        {
            case EditorTool.Road:
                editing.Edit(d => d.Paint(x, z, LevelFile.Road));
                break;
            case EditorTool.Ground:
                editing.Edit(d => d.Paint(x, z, LevelFile.Ground));
                break;
            case EditorTool.Site:
                editing.Edit(d => d.PlaceSite(x, z, SiteTrucks, SitePoints));
                break;
            case EditorTool.Base:
                editing.Edit(d =>
                {
                    d.PlaceBase(x, z, BasePlayer, BaseHuman, BaseTrucks);
                    d.Retune(x, z, l => l.With("style", BaseHuman || BaseStyle == 0 ? null : RivalStyles.Words[BaseStyle]));
                });
                lastBase = (x, z);
                break;
            case EditorTool.Delete:
                editing.Edit(d => d.Delete(x, z));
                break;
            case EditorTool.Move:
                if (picked == null)
                {
                    if (editing.Draft.Find(editing.Draft.At(x, z)) != null)
                    {
                        picked = (x, z);
                        editing.Message = "Click where it goes";
                    }
                }
                else
                {
                    var from = picked.Value;
                    picked = null;
                    editing.Edit(d => d.Move(from.X, from.Z, x, z));
                }

                break;
        }

        PickUp(x, z);
        Show();
    }

    public void StepSite(int trucks, int points)
    {
        SiteTrucks = Math.Clamp(SiteTrucks + trucks, 1, 999);
        SitePoints = Math.Clamp(SitePoints + points, 1, 100000);
        Retouch();
    }

    public void StepBase(int player, int trucks)
    {
        BasePlayer = Math.Clamp(BasePlayer + player, 0, Palette.MaxPlayers - 1);
        // Any step here, even one of trucks only, sets this anew: player 0 is human and the others
        // are computers, whatever PickUp had read from a base.
        BaseHuman = BasePlayer == 0;
        BaseTrucks = Math.Clamp(BaseTrucks + trucks, 0, 999);
        Retouch();
    }

    public void StepStyle()
    {
        BaseStyle = (BaseStyle + 1) % RivalStyles.Words.Length;
        if (editing != null && lastBase is { } at && editing.Draft.Find(editing.Draft.At(at.X, at.Z)) is { IsBase: true } line && !line.Words.Contains("human"))
        {
            string? style = BaseStyle == 0 ? null : RivalStyles.Words[BaseStyle];
            editing.Edit(d => d.Retune(at.X, at.Z, l => l.With("style", style)));
        }

        Retouch();
    }

    /// <summary>Switches the level between the classic rules and the contest rule.</summary>
    public void StepRules()
    {
        if (editing == null)
        {
            return;
        }

        editing.Edit(d => d.Rules = d.Rules == LevelFile.ContestRules ? string.Empty : LevelFile.ContestRules);
        Show();
    }

    public void StepBoard(int width, int depth, int fov)
    {
        if (editing == null)
        {
            return;
        }

        if (width != 0 || depth != 0)
        {
            // Resize clamps the sides, so a step beyond a limit has no effect: 3 - 1 gives 2,
            // which becomes 3 again.
            editing.Edit(d => d.Resize(d.Width + width, d.Depth + depth));
        }

        if (fov != 0)
        {
            // The view is either "0", the camera's own, or 30 to 120. A text that is no number
            // counts as 0. With steps of 5, 0 goes up straight to 30, 30 goes down to 25 and so to
            // "0", and 118 goes up to 120.
            float now = float.TryParse(editing.Draft.Fov, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
            float next = now == 0f && fov > 0 ? 30f : Math.Clamp(now + fov, 0f, 120f);
            editing.Edit(d => d.Fov = next < 30f ? "0" : next.ToString(CultureInfo.InvariantCulture));
        }

        Show();
    }

    // A message about the text before (Mend the faults first) would go stale, as it does after a click on the board.
    public void Undo()
    {
        editing?.Undo();
        ForgetMessage();
        Show();
    }

    public void Redo()
    {
        editing?.Redo();
        ForgetMessage();
        Show();
    }

    private void ForgetMessage()
    {
        if (editing != null && proof == null)
        {
            editing.Message = string.Empty;
        }
    }

    public void Save()
    {
        if (editing != null)
        {
            editing.Save();
            Log.Info("Level editor: " + editing.Message);
        }

        Show();
    }

    public void ToggleText()
    {
        // Resetting shownText makes Show run ShowBoard, which turns the panel on again for a level
        // too large to paint; there the text stays open.
        textPanel.SetActive(!textPanel.ActiveSelf);
        shownText = "\0";
        Show();
    }

    /// <summary>Proves the level in the background; the editor goes on meanwhile. A proof of this very text is not made twice.</summary>
    public void Prove()
    {
        if (editing == null || proof != null)
        {
            return;
        }

        if (!editing.Playable)
        {
            editing.Message = "Mend the faults first: a level with faults cannot be proven";
        }
        else if (proofs.TryGetValue(Replay.HashOf(editing.Text), out var known))
        {
            editing.Message = known.Proven ? "Proven (this text was proven before)" : "Not proven (this text was tried before)";
        }
        else if (World.Service<RunStart>()?.ProofRunner is not { } runner)
        {
            editing.Message = "Proving needs the game's own process; run --prove FILE on the saved level";
        }
        else
        {
            proof = runner(editing.Text, editing.FileName);
            proofHash = Replay.HashOf(editing.Text);
            editing.Message = "Proving…";
            Log.Info("Level editor: proving " + editing.FileName);
        }

        Show();
    }

    public void CancelProof()
    {
        if (proof == null)
        {
            return;
        }

        proof.Cancel();
        // With the field cleared, PollProof never sees this job, so no result is recorded and the
        // same text can be tried again.
        proof = null;
        if (editing != null)
        {
            editing.Message = "Proof cancelled";
        }

        Show();
    }

    /// <summary>Plays the level as it stands, unsaved; Esc (or the end window's Next) comes back to the editor as it was.</summary>
    public void Playtest()
    {
        if (editing == null)
        {
            return;
        }

        if (!editing.Playable)
        {
            editing.Message = "Mend the faults first: a level with faults cannot be played";
            Show();
            return;
        }

        var game = World.FindFirst<Gravelhold>();
        if (game == null)
        {
            return;
        }

        var own = OwnLevel.FromText(editing.Text, editing.FileName);
        playtesting = true;
        window.SetActive(false);
        game.ownNext = ReturnFromPlaytest;
        ShowHud(true);
        Hold(false);
        game.PlayOwn(own.Template, own.Source, keepsProgress: false);
    }

    public void ReturnFromPlaytest()
    {
        if (!playtesting)
        {
            return;
        }

        playtesting = false;
        var game = World.FindFirst<Gravelhold>();
        if (game != null)
        {
            game.ownNext = null;
        }

        foreach (var name in new[] { "WinWindow", "LoseWindow" })
        {
            World.FindObject(name)?.SetActive(false);
        }

        window.SetActive(true);
        ShowHud(false);
        Hold(true);
        shownText = "\0";
        Show();
    }

    /// <summary>Closes the editor, asking first when there are unsaved changes.</summary>
    public void Close() => AskThen(Leave);

    /// <summary>Runs <paramref name="then"/> at once, or after the maker saved or discarded the changes.</summary>
    public void AskThen(Action then)
    {
        if (editing != null && editing.Unsaved)
        {
            afterPrompt = then;
            prompt.SetActive(true);
            return;
        }

        then();
    }

    public void PromptSave()
    {
        if (editing != null && !editing.Save())
        {
            // Nothing is thrown away when the save failed: the prompt stays and says why.
            Show();
            return;
        }

        FinishPrompt();
    }

    /// <summary>
    /// Nothing is rolled back here; the changes are lost only through the action that now runs,
    /// such as Leave, which lets go of the level.
    /// </summary>
    public void PromptDiscard() => FinishPrompt();

    public void PromptCancel()
    {
        afterPrompt = null;
        prompt.SetActive(false);
    }

    private void FinishPrompt()
    {
        prompt.SetActive(false);
        // The field is emptied before the action runs, so that an action calling AskThen again
        // does not have its new entry wiped.
        var then = afterPrompt;
        afterPrompt = null;
        then?.Invoke();
    }

    private void Leave()
    {
        // Without a level, InterfaceTick returns before PollProof, so a proof left running would
        // have nobody to collect it.
        CancelProof();
        editing = null;
        window.SetActive(false);
        var title = World.FindFirst<TitleScreen>();
        if (title != null)
        {
            title.ShowTitle();
        }
        else
        {
            Hold(false);
        }
    }

    private void PollProof()
    {
        if (proof == null || !proof.Finished)
        {
            return;
        }

        var done = proof;
        proof = null;
        if (done.Cancelled)
        {
            return;
        }

        proofs[proofHash] = (done.Proven, done.Summary);
        Log.Info("Level editor: proof finished: " + (done.Proven ? "proven" : "not proven") + "\n" + done.Summary);
        if (done.Proven)
        {
            Modules.Storage.SetValue(StorageIds.LevelProven, proofHash, true);
        }

        if (editing != null)
        {
            editing.Message = done.Proven ? "Proven" : "Not proven";
        }

        shownText = "\0";
    }

    // Picking a site or base shows its settings in the tools, so the next one placed matches it.
    private void PickUp(int x, int z)
    {
        var line = editing?.Draft.Find(editing.Draft.At(x, z));
        if (line == null || Tool is EditorTool.Delete)
        {
            return;
        }

        if (line.IsBase)
        {
            BasePlayer = Math.Clamp(line.Number("player", BasePlayer), 0, Palette.MaxPlayers - 1);
            BaseHuman = line.Words.Contains("human");
            BaseTrucks = line.Number("trucks", BaseTrucks);
            BaseStyle = Math.Max(0, Array.IndexOf(RivalStyles.Words, line.Value("style") ?? RivalStyles.Words[0]));
            lastBase = (x, z);
        }
        else
        {
            SiteTrucks = line.Number("minTrucks", SiteTrucks);
            SitePoints = line.Number("buildPoints", SitePoints);
        }
    }

    // The tools changed: they show it at once.
    private void Retouch()
    {
        shownText = "\0";
        Show();
    }

    private void Show()
    {
        if (editing == null)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < toolButtons.Length; i++)
        {
            toolButtons[i].GetComponent<UIImage>()!.Color = i == (int)Tool ? UiKit.PrimaryColor : UiKit.SecondaryColor;
        }

        siteLabel.Text = "Site: needs " + SiteTrucks.ToString(inv) + ", gives " + SiteTrucks.ToString(inv) + ", build " + SitePoints.ToString(inv);
        baseLabel.Text = "Base: " + (BaseHuman ? "you" : PlayerSymbols.Name(BasePlayer)) + ", trucks " + BaseTrucks.ToString(inv);
        ownerLabel.Text = BaseHuman ? "Human" : "Computer";
        styleLabel.Text = BaseHuman ? "Style: –" : "Style: " + RivalStyles.Words[BaseStyle];
        var draft = editing.Draft;
        nameLabel.Text = typedName != null ? typedName + "_" : draft.Name + "  (" + editing.FileName + (editing.Unsaved ? ", unsaved" : string.Empty) + ")";
        renameLabel.Text = typedName != null ? "Done" : "Rename";
        if (rulesLabel != null)
        {
            rulesLabel.Text = "Rules: " + (draft.Rules == LevelFile.ContestRules ? LevelFile.ContestRules : LevelFile.ClassicRules);
        }

        boardLabel.Text = "Board " + draft.Width.ToString(inv) + " × " + draft.Depth.ToString(inv) + ", view " + (draft.Fov == "0" ? "usual" : draft.Fov + "°");
        ShowFaults();
        ShowProof();
        if (shownText == editing.Text + Tool + picked && shownLook == ContrastPalette.Look)
        {
            return;
        }

        shownText = editing.Text + Tool + picked;
        shownLook = ContrastPalette.Look;
        textLabel.Text = editing.Text;
        ShowBoard();
    }

    private void ShowFaults()
    {
        var faults = editing!.Report.Faults;
        // Show runs every tick, so the log is written only when the number of faults differs from
        // the last one logged.
        if (faults.Count != loggedFaults)
        {
            // Said in the log too, for scripts and the window tests that watch the editor from outside.
            loggedFaults = faults.Count;
            Log.Info("Level editor: " + faults.Count + " fault" + (faults.Count == 1 ? string.Empty : "s") + string.Concat(faults.Select(f => "\n  " + f)));
        }

        if (faults.Count == 0)
        {
            faultsLabel.Text = "No faults: the level can be played and proven.";
            faultsLabel.Color = UiKit.OnColor;
        }
        else
        {
            var lines = faults.Take(ListedFaults).Select(f => Wrap(f.ToString(), 100));
            string more = faults.Count > ListedFaults ? "\n… and " + (faults.Count - ListedFaults) + " more" : string.Empty;
            faultsLabel.Text = faults.Count + " fault" + (faults.Count == 1 ? string.Empty : "s") + ":\n" + string.Join("\n", lines) + more;
            faultsLabel.Color = new Color(1f, 0.72f, 0.45f, 1f);
        }

        messageLabel.Text = editing.Message;
    }

    private void ShowProof()
    {
        if (cancelProofButton != null)
        {
            // Dimmed and passed over by the keys while there is nothing to cancel.
            cancelProofButton.Interactable = proof != null;
        }

        var rect = proofBar;
        float share = proof == null ? 0f : proof.Total == 0 ? 0f : (float)proof.Done / proof.Total;
        rect.SizeDelta = new System.Numerics.Vector2(440f * share, rect.SizeDelta.Y);
        if (proof != null)
        {
            proofLabel.Text = "Proving: game " + proof.Done + " of " + (proof.Total == 0 ? "…" : proof.Total.ToString(CultureInfo.InvariantCulture)) + " (Cancel stops it)";
        }
        else if (proofs.TryGetValue(TextHash(), out var known))
        {
            proofLabel.Text = Wrap(known.Summary, 80);
        }
        else
        {
            proofLabel.Text = editing!.Playable ? "Not proven yet" : string.Empty;
        }
    }

    // The hash of the text shown, made again only when the text changes.
    private string TextHash()
    {
        // Comparing references is enough and costs nothing per tick. An equal text in a new string
        // is merely hashed once more.
        if (!ReferenceEquals(hashedText, editing!.Text))
        {
            hashedText = editing.Text;
            textHash = Replay.HashOf(hashedText);
        }

        return textHash;
    }

    /// <summary>Lines broken at spaces to at most <paramref name="width"/> characters; a label does not wrap by itself.</summary>
    private static string Wrap(string text, int width)
    {
        var result = new System.Text.StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            int length = 0;
            foreach (var word in line.Split(' '))
            {
                // With width 10, "aaaa bbbb cccc" keeps the first two words (4 + 1 + 4 = 9) and
                // breaks before the third (14). The new line starts at 4 for its indent and ends
                // at 8. A word longer than the width is not cut.
                if (length > 0 && length + 1 + word.Length > width)
                {
                    result.Append("\n    ");
                    length = 4;
                }
                else if (length > 0)
                {
                    result.Append(' ');
                    length++;
                }

                result.Append(word);
                length += word.Length;
            }

            result.Append('\n');
        }

        return result.ToString().TrimEnd('\n');
    }

    private void ShowBoard()
    {
        var draft = editing!.Draft;
        bool paintable = draft.Width <= PaintableSide && draft.Depth <= PaintableSide;
        if (!paintable)
        {
            textPanel.SetActive(true);
        }

        if (draft.Width != shownWidth || draft.Depth != shownDepth)
        {
            Rebuild(paintable ? draft.Width : 0, paintable ? draft.Depth : 0);
        }

        for (int z = 0; z < shownDepth; z++)
        {
            for (int x = 0; x < shownWidth; x++)
            {
                int i = x + z * shownWidth;
                char c = draft.At(x, z);
                var line = draft.Find(c);
                cellImages[i].Color = CellColor(c, line);
                cellLabels[i].Text = line == null ? string.Empty : line.IsBase ? (line.Words.Contains("human") ? "You" : PlayerSymbols.Name(Math.Clamp(line.Number("player", 0), 0, Palette.MaxPlayers - 1))) + "\n" + line.Number("trucks", 0).ToString(CultureInfo.InvariantCulture)
                    : line.Number("minTrucks", 0).ToString(CultureInfo.InvariantCulture);
                if (editing.Faulty(x, z))
                {
                    cellImages[i].Color = Color.Lerp(cellImages[i].Color, new Color(0.95f, 0.25f, 0.2f, 1f), 0.6f);
                    cellLabels[i].Text += "!";
                }

                if (picked == (x, z))
                {
                    cellImages[i].Color = Color.Lerp(cellImages[i].Color, new Color(0.94f, 0.89f, 0.26f, 1f), 0.6f);
                }
            }
        }
    }

    private static Color CellColor(char c, DraftLegend? line)
    {
        if (c == LevelFile.Ground)
        {
            return new Color(0.32f, 0.42f, 0.27f, 1f);
        }

        if (c == LevelFile.Road || line == null)
        {
            return new Color(0.55f, 0.53f, 0.5f, 1f);
        }

        if (line.IsBase)
        {
            // In the look chosen, as the level will be played.
            return ContrastPalette.PlayerColor(Math.Clamp(line.Number("player", 0), 0, Palette.MaxPlayers - 1));
        }

        return new Color(0.85f, 0.68f, 0.35f, 1f);
    }

    /// <summary>One button per cell, named Cell_X_Z, the far row at the top as in play.</summary>
    private void Rebuild(int width, int depth)
    {
        // The loop ends only because DestroyImmediate takes the child away at once; a delayed
        // removal would leave ChildCount unchanged.
        while (board.ChildCount > 0)
        {
            World.DestroyImmediate(board.GetChild(0));
        }

        shownWidth = width;
        shownDepth = depth;
        cellImages = new UIImage[width * depth];
        cellLabels = new TextLabel[width * depth];
        // An empty board stops here, before the divisions by width and depth.
        if (width == 0)
        {
            return;
        }

        var area = board.GetComponent<UIRect>()!.SizeDelta;
        // Cells are the largest squares that fit, up to 48. In an area of 660 × 420, a 22 × 14
        // board gets 30, while an 11 × 7 board would get 60 and is held to 48.
        float size = MathF.Min(48f, MathF.Min(area.X / width, area.Y / depth));
        float left = -size * width / 2f;
        float top = size * depth / 2f;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                // The click handler needs its own copies: the loop variables are shared by all
                // handlers and would hold their final values by the time of a click.
                int cx = x;
                int cz = z;
                // Rows are counted from the top and z from the near side: with a depth of 7, z = 0
                // lands in row 6 at the bottom.
                int row = depth - 1 - z;
                var cell = UiKit.Rect(board, "Cell_" + x.ToString(CultureInfo.InvariantCulture) + "_" + z.ToString(CultureInfo.InvariantCulture),
                    new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0f, 1f),
                    new System.Numerics.Vector2(left + x * size, top - row * size), new System.Numerics.Vector2(size - 2f, size - 2f));
                cellImages[x + z * width] = UiKit.Image(cell, Color.Gray, 3f);
                cell.AddComponent<UIButton>().OnClick.AddListener(() => CellClicked(cx, cz));
                cellLabels[x + z * width] = UiKit.Label(cell, string.Empty, MathF.Max(9f, size * 0.36f), UiKit.TextColor, bold: true);
            }
        }
    }

    // The play HUD is put away under the editor and back for a playtest.
    private static void ShowHud(bool shown) => World.FindFirst<TitleScreen>()?.hud?.SetActive(shown);

    private static void Hold(bool paused)
    {
        // The pause can only be toggled, so it is compared first; that makes it harmless to call
        // Hold(true) on every tick.
        if (GameSpeed.Paused != paused)
        {
            GameSpeed.TogglePause();
        }
    }
}
