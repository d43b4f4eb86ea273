using System.Globalization;
using System.Text;

/// <summary>One legend line of a draft: its kind and its words after the kind, kept as written.</summary>
public sealed record DraftLegend(string Kind, IReadOnlyList<string> Words)
{
    public bool IsBase => Kind == "base";

    /// <summary>The value of key=… among the words, or null.</summary>
    public string? Value(string key)
    {
        foreach (var word in Words)
        {
            if (word.Length > key.Length && word[key.Length] == '=' && word.StartsWith(key, StringComparison.Ordinal))
            {
                return word[(key.Length + 1)..];
            }
        }

        return null;
    }

    public int Number(string key, int fallback) =>
        int.TryParse(Value(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    /// <summary>The line with key=value set (added at the end when missing, removed when the value is null).</summary>
    public DraftLegend With(string key, string? value)
    {
        var words = new List<string>();
        bool set = false;
        foreach (var word in Words)
        {
            if (word.StartsWith(key + "=", StringComparison.Ordinal))
            {
                if (value != null && !set)
                {
                    words.Add(key + "=" + value);
                }

                set = true;
                continue;
            }

            words.Add(word);
        }

        if (!set && value != null)
        {
            words.Add(key + "=" + value);
        }

        return this with { Words = words };
    }

    /// <summary>The line with one word of a pair (human or computer) in place of the other.</summary>
    public DraftLegend WithWord(string word, string instead)
    {
        var words = Words.Where(w => w != word && w != instead).ToList();
        words.Insert(0, word);
        return this with { Words = words };
    }

    public bool Equivalent(DraftLegend other) => Kind == other.Kind && Words.SequenceEqual(other.Words);
}

/// <summary>
/// A level as the editor holds it: header, a rectangle of cells and the legend, read from any text however
/// faulty and written back as level text. It checks nothing itself: its text goes through the loader's checks,
/// so the editor and the loader can never disagree. Cells are indexed x + z × width, z = 0 the near row, as
/// in a read level, so the loader's faults name the draft's cells.
/// </summary>
public sealed class LevelDraft
{
    public const int MinSide = 3;

    private const string SiteSymbols = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string BaseSymbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public string Name { get; set; } = "New Level";

    /// <summary>The field of view as written; "0" keeps the camera's own.</summary>
    public string Fov { get; set; } = "0";

    /// <summary>The rules as written ("contest"), or empty for none: the classic rules.</summary>
    public string Rules { get; set; } = string.Empty;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public char[] Cells { get; private set; } = Array.Empty<char>();

    /// <summary>The legend in the order it is written.</summary>
    public List<(char Symbol, DraftLegend Line)> Legend { get; } = new();

    /// <summary>Comment lines at the top of the text, kept as they were.</summary>
    public List<string> Comments { get; } = new();

    public static LevelDraft Blank(int width, int depth)
    {
        var draft = new LevelDraft();
        draft.Resize(width, depth);
        return draft;
    }

    /// <summary>
    /// Reads whatever a text holds: known header keys, the map rows (short rows filled with ground), legend
    /// lines of one symbol. What cannot be read is left for the loader's faults to name.
    /// </summary>
    public static LevelDraft FromText(string text)
    {
        var draft = new LevelDraft();
        var rows = new List<string>();
        string section = "header";
        bool seenContent = false;
        foreach (var rawLine in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string line = rawLine.Trim();
            if (line.StartsWith('#'))
            {
                if (!seenContent)
                {
                    draft.Comments.Add(line);
                }

                continue;
            }

            if (line.Length == 0)
            {
                continue;
            }

            seenContent = true;
            if (section == "map" && !line.Contains(':', StringComparison.Ordinal))
            {
                rows.Add(line);
                continue;
            }

            if (section == "legend" && line.Length >= 2 && line[1] == ':')
            {
                var words = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (words.Length > 0 && draft.Find(line[0]) == null)
                {
                    draft.Legend.Add((line[0], new DraftLegend(words[0], words[1..])));
                }

                continue;
            }

            int colon = line.IndexOf(':', StringComparison.Ordinal);
            string key = colon < 0 ? line : line[..colon].Trim();
            string value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
            switch (key)
            {
                case "name":
                    draft.Name = value;
                    break;
                case "fov":
                    draft.Fov = value;
                    break;
                case "rules":
                    draft.Rules = value;
                    break;
                case "map":
                    section = "map";
                    break;
                case "legend":
                    section = "legend";
                    break;
            }
        }

        int depth = Math.Min(rows.Count, LevelChecks.MaxSide);
        int width = Math.Min(rows.Count == 0 ? 0 : rows.Max(r => r.Length), LevelChecks.MaxSide);
        draft.Width = width;
        draft.Depth = depth;
        draft.Cells = new char[width * depth];
        for (int r = 0; r < depth; r++)
        {
            for (int x = 0; x < width; x++)
            {
                draft.Cells[x + (depth - 1 - r) * width] = x < rows[r].Length ? rows[r][x] : LevelFile.Ground;
            }
        }

        return draft;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var comment in Comments)
        {
            text.Append(comment).Append('\n');
        }

        text.Append("name: ").Append(Name).Append('\n');
        if (Fov != "0" && Fov.Length > 0)
        {
            text.Append("fov: ").Append(Fov).Append('\n');
        }

        if (Rules.Length > 0)
        {
            text.Append("rules: ").Append(Rules).Append('\n');
        }

        text.Append("\nmap:\n");
        for (int z = Depth - 1; z >= 0; z--)
        {
            text.Append(Cells, z * Width, Width).Append('\n');
        }

        text.Append("\nlegend:\n");
        foreach (var (symbol, line) in Legend)
        {
            text.Append(symbol).Append(": ").Append(line.Kind);
            foreach (var word in line.Words)
            {
                text.Append(' ').Append(word);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public char At(int x, int z) => Cells[x + z * Width];

    public DraftLegend? Find(char symbol)
    {
        foreach (var (s, line) in Legend)
        {
            if (s == symbol)
            {
                return line;
            }
        }

        return null;
    }

    /// <summary>Ground or road on one cell; a site or base there goes.</summary>
    public void Paint(int x, int z, char groundOrRoad)
    {
        Cells[x + z * Width] = groundOrRoad;
        DropUnused();
    }

    /// <summary>A site on a cell; sites with the same settings share one legend line.</summary>
    public void PlaceSite(int x, int z, int minTrucks, int buildPoints)
    {
        var line = new DraftLegend("site", new[]
        {
            "minTrucks=" + minTrucks.ToString(CultureInfo.InvariantCulture),
            "buildPoints=" + buildPoints.ToString(CultureInfo.InvariantCulture),
        });
        Cells[x + z * Width] = SymbolFor(line, SiteSymbols);
        DropUnused();
    }

    /// <summary>A player's base on a cell. A player has one base, so one placed for a player who had one moves it.</summary>
    public void PlaceBase(int x, int z, int playerId, bool human, int trucks)
    {
        char symbol = BaseSymbolOf(playerId);
        var old = Find(symbol);
        var line = (old ?? new DraftLegend("base", Array.Empty<string>()))
            .With("player", playerId.ToString(CultureInfo.InvariantCulture))
            .WithWord(human ? "human" : "computer", human ? "computer" : "human")
            .With("trucks", trucks.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Cells.Length; i++)
        {
            if (Cells[i] == symbol)
            {
                Cells[i] = LevelFile.Road;
            }
        }

        SetLine(symbol, line);
        Cells[x + z * Width] = symbol;
        DropUnused();
    }

    /// <summary>Changes the settings of the site or base on one cell only: a shared site line is split off first.</summary>
    public void Retune(int x, int z, Func<DraftLegend, DraftLegend> change)
    {
        char symbol = At(x, z);
        var line = Find(symbol);
        if (line == null)
        {
            return;
        }

        var changed = change(line);
        if (line.IsBase)
        {
            SetLine(symbol, changed);
            return;
        }

        Cells[x + z * Width] = LevelFile.Road;
        Cells[x + z * Width] = SymbolFor(changed, SiteSymbols);
        DropUnused();
    }

    /// <summary>What stands on one cell goes to another; road is left behind, so the way stays open.</summary>
    public void Move(int fromX, int fromZ, int toX, int toZ)
    {
        char what = At(fromX, fromZ);
        Cells[fromX + fromZ * Width] = LevelFile.Road;
        Cells[toX + toZ * Width] = what;
        DropUnused();
    }

    /// <summary>A site or base goes and leaves road; road or ground goes to ground.</summary>
    public void Delete(int x, int z)
    {
        char what = At(x, z);
        Cells[x + z * Width] = what is LevelFile.Road or LevelFile.Ground ? LevelFile.Ground : LevelFile.Road;
        DropUnused();
    }

    /// <summary>New sides; the far-left corner stays where it is, new cells are ground.</summary>
    public void Resize(int width, int depth)
    {
        width = Math.Clamp(width, MinSide, LevelChecks.MaxSide);
        depth = Math.Clamp(depth, MinSide, LevelChecks.MaxSide);
        var cells = new char[width * depth];
        Array.Fill(cells, LevelFile.Ground);
        for (int r = 0; r < Math.Min(depth, Depth); r++)
        {
            for (int x = 0; x < Math.Min(width, Width); x++)
            {
                cells[x + (depth - 1 - r) * width] = Cells[x + (Depth - 1 - r) * Width];
            }
        }

        Width = width;
        Depth = depth;
        Cells = cells;
        DropUnused();
    }

    /// <summary>The symbol of the player's base: the one the legend already gives it, else a letter of its own.</summary>
    private char BaseSymbolOf(int playerId)
    {
        foreach (var (symbol, line) in Legend)
        {
            if (line.IsBase && line.Number("player", -1) == playerId)
            {
                return symbol;
            }
        }

        char own = BaseSymbols[playerId];
        if (Find(own) == null && Array.IndexOf(Cells, own) < 0)
        {
            return own;
        }

        foreach (char s in BaseSymbols)
        {
            if (Find(s) == null && Array.IndexOf(Cells, s) < 0)
            {
                return s;
            }
        }

        throw new InvalidOperationException("every base symbol is taken");
    }

    private char SymbolFor(DraftLegend line, string symbols)
    {
        foreach (var (s, existing) in Legend)
        {
            if (existing.Equivalent(line))
            {
                return s;
            }
        }

        // Symbols left unused by the move about to happen are dropped after it, so every one free now will do.
        DropUnused();
        foreach (char s in symbols)
        {
            if (Find(s) == null && Array.IndexOf(Cells, s) < 0)
            {
                Legend.Add((s, line));
                return s;
            }
        }

        throw new InvalidOperationException("every site symbol is taken; give some sites the same settings");
    }

    private void SetLine(char symbol, DraftLegend line)
    {
        int i = Legend.FindIndex(e => e.Symbol == symbol);
        if (i >= 0)
        {
            Legend[i] = (symbol, line);
        }
        else
        {
            Legend.Add((symbol, line));
        }
    }

    /// <summary>A legend line nothing on the map uses is a fault the loader names; the editor never leaves one behind.</summary>
    private void DropUnused() => Legend.RemoveAll(e => Array.IndexOf(Cells, e.Symbol) < 0);
}
