/// <summary>
/// The editor's rules, apart from its screen: the draft, undo and redo, the faults of every state (from the
/// loader's own checks), saving and whether the level may be played or proven.
/// </summary>
public sealed class LevelEditing
{
    /// <summary>Far more steps back than anyone takes; each is one level text.</summary>
    public const int HistoryLimit = 500;

    private readonly List<string> undo = new();
    private readonly List<string> redo = new();
    private string savedText;
    private string fileName;

    // The text the file under FileName held as this editing last read or wrote it; null when it never has.
    private string? onDisk;

    // The file name whose other level the maker was warned about: the next save there replaces it.
    private string? replaceAsked;

    public LevelEditing(LevelDraft draft, string fileName, string? savedText = null)
    {
        Draft = draft;
        this.fileName = fileName;
        onDisk = savedText;
        Recheck();

        // A level made new counts as saved until it is changed: closing it untouched loses nothing.
        this.savedText = savedText ?? Text;
    }

    public LevelDraft Draft { get; private set; }

    /// <summary>The name the level is saved under in the player's levels folder; another name is another file, not known yet.</summary>
    public string FileName
    {
        get => fileName;
        set
        {
            if (value != fileName)
            {
                fileName = value;
                onDisk = null;
                replaceAsked = null;
            }
        }
    }

    public LevelReport Report { get; private set; } = null!;

    public string Text { get; private set; } = string.Empty;

    /// <summary>The last thing said to the maker: a save, a refusal, an edit that could not be made.</summary>
    public string Message { get; set; } = string.Empty;

    public bool Unsaved => Text != savedText;

    public bool CanRedo => redo.Count > 0;

    /// <summary>A level with faults is kept and saved as a draft, never played or proven as a finished level.</summary>
    public bool Playable => Report.Playable;

    /// <summary>A new level of 11 × 7 cells of ground, to be saved under <paramref name="fileName"/> and named after it.</summary>
    public static LevelEditing New(string fileName)
    {
        var draft = LevelDraft.Blank(11, 7);
        string stem = Path.GetFileNameWithoutExtension(fileName).Replace('-', ' ').Trim();
        draft.Name = stem.Length == 0 ? "New Level" : char.ToUpperInvariant(stem[0]) + stem[1..];
        return new LevelEditing(draft, OwnLevels.FileNameFor(draft.Name));
    }

    /// <summary>Opens a text as written; its faults show at once and nothing of it is changed until an edit.</summary>
    public static LevelEditing Open(string text, string fileName)
    {
        var editing = new LevelEditing(LevelDraft.FromText(text), fileName, text);

        // The file stays exactly as it was until the maker changes something.
        editing.Text = text;
        editing.Report = LevelFile.Inspect(text, fileName);
        return editing;
    }

    /// <summary>One step of editing, undone as one; an edit that cannot be made changes nothing and says why.</summary>
    public bool Edit(Action<LevelDraft> change)
    {
        string before = Text;
        try
        {
            change(Draft);
        }
        catch (InvalidOperationException e)
        {
            Draft = LevelDraft.FromText(before);
            Message = e.Message;
            return false;
        }

        Recheck();
        if (Text == before)
        {
            return false;
        }

        undo.Add(before);
        if (undo.Count > HistoryLimit)
        {
            undo.RemoveAt(0);
        }

        redo.Clear();
        return true;
    }

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    /// <summary>
    /// Saves into the player's levels folder, faults and all; a failure keeps the old file and says so. A file
    /// there that holds another level than the one opened (or last saved) is replaced only when the maker saves
    /// again after being told.
    /// </summary>
    public bool Save()
    {
        if (OwnLevels.Holds(FileName, out var there) && (there == null || there != onDisk) && replaceAsked != FileName)
        {
            replaceAsked = FileName;
            Message = "Not saved: " + OwnLevels.FolderName + "/" + FileName + " holds another level; Save again to replace it, or Rename this one";
            return false;
        }

        var path = OwnLevels.Save(FileName, Text, out string problem);
        if (path == null)
        {
            Message = "Not saved: " + problem;
            return false;
        }

        savedText = Text;
        onDisk = Text;
        replaceAsked = null;
        Message = Playable ? "Saved " + FileName : "Saved " + FileName + " as a draft: it has " + Report.Faults.Count + " fault" + (Report.Faults.Count == 1 ? string.Empty : "s");
        return true;
    }

    /// <summary>The faults on one cell, for marking it.</summary>
    public bool Faulty(int x, int z)
    {
        foreach (var fault in Report.Faults)
        {
            foreach (var cell in fault.Cells)
            {
                if (cell.X == x && cell.Z == z)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Add(Text);
        string text = from[^1];
        from.RemoveAt(from.Count - 1);
        Draft = LevelDraft.FromText(text);
        Text = text;
        Report = LevelFile.Inspect(text, FileName);
        return true;
    }

    private void Recheck()
    {
        Text = Draft.ToText();
        Report = LevelFile.Inspect(Text, FileName);
    }
}
