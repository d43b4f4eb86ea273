using System.Text;

/// <summary>
/// The plain-text level format: a header (name, optional fov and rules), a map of one character per cell and a
/// legend for the sites and bases on it. Every problem names the file, line and column and what was expected.
/// </summary>
public static class LevelFile
{
    public const char Ground = '.';
    public const char Road = '=';
    public const string ClassicRules = "classic";
    public const string ContestRules = "contest";
    public const float DefaultTruckSpeed = 2.5f;
    public const float DefaultDecisionWindow = 0.2f;
    public const float DefaultDecisionChance = 0.1f;
    public const float DefaultSendAllChance = 0.2f;

    /// <summary>Far above the largest map with a long legend and comments; a file beyond it is not a level.</summary>
    public const int MaxFileChars = 1 << 20;

    public static LevelDefinition Load(string path) => Parse(ReadText(path), Path.GetFileName(path));

    /// <summary>
    /// The text of a level file, refused as the loader refuses it: a link is followed, but a FIFO, device or
    /// directory is not read, nor a file beyond <see cref="MaxFileChars"/> (only that much is read).
    /// </summary>
    public static string ReadText(string path)
    {
        string file = Path.GetFileName(path);
        // A FIFO or device named like a level would block the start for ever.
        using var stream = Stage.RegularFile.TryOpenRead(path, followLink: true, out var problem)
            ?? throw new LevelFormatException(file, 0, 0, "expected a regular level file, but " + problem);
        using var reader = new StreamReader(stream);
        var text = new StringBuilder();
        var chunk = new char[8192];
        int read;
        while ((read = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            text.Append(chunk, 0, read);
            if (text.Length > MaxFileChars)
            {
                var head = text.ToString(0, MaxFileChars);
                int line = 1 + head.Count(c => c == '\n');
                int column = head.Length - head.LastIndexOf('\n');
                throw new LevelFormatException(file, line, column, "expected a level file of at most " + MaxFileChars + " characters; it goes on from here");
            }
        }

        return text.ToString();
    }

    /// <summary>Reads and checks one level; a level that cannot be played throws, naming every fault.</summary>
    public static LevelDefinition Parse(string text, string file)
    {
        var report = Inspect(text, file);
        return report.Playable ? report.Definition : throw new LevelFormatException(report.Faults);
    }

    /// <summary>
    /// Reads one level and runs every check on it, throwing nothing for a fault in the text: what the editor
    /// shows as a level is painted, and what the loader refuses a file with.
    /// </summary>
    public static LevelReport Inspect(string text, string file)
    {
        var reader = new LevelFileReader(file);
        var definition = reader.Read(text);
        var faults = new List<LevelFault>(reader.Faults);

        // A map cut at the size limit is not the board written: its whole-level checks would only add false faults.
        if (!reader.MapCut)
        {
            faults.AddRange(LevelChecks.Faults(definition));
        }

        // Stable, so faults at one place keep the order the rules give them.
        var ordered = faults.OrderBy(f => f.Line).ThenBy(f => f.Column).ToList();
        return new LevelReport(definition, ordered);
    }

    /// <summary>
    /// Reads a level without asking whether it can be played to its end (it may lack sites, or sites anyone
    /// can afford): for tests and tools that build such boards on purpose. The text must still make sense.
    /// </summary>
    public static LevelDefinition ParseUnchecked(string text, string file)
    {
        var reader = new LevelFileReader(file);
        var definition = reader.Read(text);
        return reader.Faults.Count == 0 ? definition : throw new LevelFormatException(reader.Faults);
    }
}
