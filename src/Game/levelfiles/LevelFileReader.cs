/*
 * Walks the text line by line, with the current section deciding whether a line is a map row, a
 * legend entry or a header key. Rows and legend entries are only collected on the way, because the
 * legend may come after the map that uses its symbols. Once the lines run out, Finish joins the
 * two into cells, bases and sites. The first fault found ends the read with a LevelFormatException
 * carrying a 1-based line and column. Rows, legend and seen keys stay in the fields, so one
 * instance serves one Read.
 */
using System.Globalization;

/// <summary>
/// Reads one level file into a definition: header keys, map rows and legend lines. It refuses what the
/// text cannot mean; whether the level can be played is for <see cref="LevelChecks"/>.
/// </summary>
internal sealed class LevelFileReader(string file)
{
    private enum Section
    {
        Header,
        Map,
        /// <summary>
        /// Entered by a blank line after at least one row; from here a line without a colon is
        /// refused, so a map cannot be split in two.
        /// </summary>
        AfterMap,
        Legend,
    }

    /// <summary>
    /// Rows in text order, top first; Column is the 1-based place of the row's first cell, so cell
    /// x lies at Column + x in the file.
    /// </summary>
    private readonly List<(string Row, int Line, int Column)> rows = new();
    private readonly Dictionary<char, LegendEntry> legend = new();
    /// <summary>
    /// Line on which each header key was given, kept to refuse a repeat and name the earlier line.
    /// </summary>
    private readonly Dictionary<string, int> headerLines = new(StringComparer.Ordinal);
    private string? name;
    /// <summary>
    /// Stays 0 when the file has no 'fov:', the same as writing 'fov: 0'.
    /// </summary>
    private float fov;
    /// <summary>
    /// 0 until 'map:' is met; Finish relies on that to tell a missing key from a map without rows.
    /// </summary>
    private int mapLine;
    private int mapColumn;

    public LevelDefinition Read(string text)
    {
        var section = Section.Header;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // The end is trimmed first, so the length lost to the second trim is the indent alone;
            // indent + 1 is then the column of the line's first character.
            string raw = lines[i].TrimEnd();
            string line = raw.TrimStart();
            int indent = raw.Length - line.Length;
            // Tested before the blank line: a comment between two map rows leaves the map open,
            // while a blank line there closes it.
            if (line.StartsWith('#'))
            {
                continue;
            }

            if (line.Length == 0)
            {
                // Blank lines between 'map:' and the first row don't count, as no row has been
                // read yet.
                if (section == Section.Map && rows.Count > 0)
                {
                    section = Section.AfterMap;
                }

                continue;
            }

            // The colon is what tells a key from a row, so a header key may follow the last row
            // directly, without a blank line.
            if (section == Section.Map && !line.Contains(':', StringComparison.Ordinal))
            {
                AddRow(line, lineNumber, indent + 1);
                continue;
            }

            if (section == Section.AfterMap && !line.Contains(':', StringComparison.Ordinal))
            {
                throw Error(lineNumber, indent + 1, "expected the map rows without blank lines between them, or a key such as 'legend:'");
            }

            if (section == Section.Legend && IsLegendEntry(line))
            {
                ReadLegendEntry(line, lineNumber, indent + 1);
                continue;
            }

            section = ReadKey(line, lineNumber, indent + 1, section);
        }

        return Finish(lines.Length);
    }

    /// <summary>
    /// Only a one-character symbol directly followed by the colon qualifies. 'fov:' inside the
    /// legend therefore still reads as a header key, and '12: site' goes to ReadKey, which refuses
    /// it.
    /// </summary>
    private static bool IsLegendEntry(string line) => line.Length >= 2 && line[1] == ':';

    /// <summary>
    /// Takes in one header key and returns the section that the following lines belong to. 'name'
    /// and 'fov' return the section unchanged, so they may stand anywhere a key may, even after the
    /// legend.
    /// </summary>
    private Section ReadKey(string line, int lineNumber, int column, Section section)
    {
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        string key = colon < 0 ? line : line[..colon].Trim();
        string value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
        // Column of the value's first character, past the spaces after the colon: 'fov:  60' at
        // column 1 gives 1 + 4 + 2 = 7. With an empty value it points just past the line's end.
        int valueColumn = column + (colon < 0 ? line.Length : colon + 1 + (line.Length - colon - 1 - line[(colon + 1)..].TrimStart().Length));
        // 'map' and 'legend' must stand alone on their line; with text after the colon they are
        // not known and end in the default case.
        bool known = colon >= 0 && (key is "name" or "fov" || (key is "map" or "legend" && value.Length == 0));
        if (known && headerLines.TryGetValue(key, out int earlier))
        {
            throw Error(lineNumber, column, "expected '" + key + ":' once per level; it was given on line " + earlier);
        }

        switch (key)
        {
            case "name" when known:
                if (value.Length == 0)
                {
                    throw Error(lineNumber, valueColumn, "expected the level's name after 'name:'");
                }

                name = value;
                break;
            case "fov" when known:
                fov = ReadFov(value, lineNumber, valueColumn);
                break;
            case "map" when known:
                mapLine = lineNumber;
                mapColumn = column;
                section = Section.Map;
                break;
            case "legend" when known:
                section = Section.Legend;
                break;
            default:
                if (section == Section.Legend)
                {
                    throw Error(lineNumber, column, "expected a legend entry like '1: site minTrucks=2 buildPoints=10', found '" + line + "'");
                }

                throw Error(lineNumber, column, "expected 'name:', 'fov:', 'map:' or 'legend:', found '" + line + "'");
        }

        // Reached only with a known key not seen before, since the default case throws and repeats
        // were refused above; Add cannot meet a duplicate.
        headerLines.Add(key, lineNumber);
        return section;
    }

    /// <summary>0 keeps the camera's own; anything else must be a usable angle, so NaN and slivers are refused.</summary>
    private float ReadFov(string value, int lineNumber, int column)
    {
        // The invariant culture keeps the point as the decimal sign, so a file reads alike on
        // every machine.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !(result == 0f || (result >= 1f && result <= 179f)))
        {
            throw Error(lineNumber, column, "expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found '" + value + "'");
        }

        return result;
    }

    /// <summary>
    /// Keeps the map rectangular and within MaxSide both ways, which lets Finish size the cells
    /// from the first row and index every row by the same width.
    /// </summary>
    private void AddRow(string row, int lineNumber, int column)
    {
        if (row.Length > LevelChecks.MaxSide)
        {
            throw Error(lineNumber, column + LevelChecks.MaxSide,
                "expected a map row of at most " + LevelChecks.MaxSide + " cells, found " + row.Length);
        }

        if (rows.Count == LevelChecks.MaxSide)
        {
            throw Error(lineNumber, column, "expected a map of at most " + LevelChecks.MaxSide + " rows; this is row " + (rows.Count + 1));
        }

        if (rows.Count > 0 && row.Length != rows[0].Row.Length)
        {
            // Points at the first surplus cell, or just past the end of a short row: against a
            // first row of 5 cells, 7 cells at column 1 give column 6, and 3 cells give column 4.
            throw Error(lineNumber, column + Math.Min(row.Length, rows[0].Row.Length),
                "expected a map row of " + rows[0].Row.Length + " cells like line " + rows[0].Line + ", found " + row.Length);
        }

        rows.Add((row, lineNumber, column));
    }

    /// <summary>
    /// Reads 'symbol: kind key=value ...' into an entry. The caller has checked that the second
    /// character is a colon, so tokens start at index 2.
    /// </summary>
    private void ReadLegendEntry(string line, int lineNumber, int column)
    {
        char symbol = line[0];
        if (!char.IsAsciiLetterOrDigit(symbol))
        {
            throw Error(lineNumber, column, "expected a letter or digit as the legend symbol ('" + LevelFile.Ground + "' and '" + LevelFile.Road + "' are ground and road), found '" + symbol + "'");
        }

        if (legend.TryGetValue(symbol, out var earlier))
        {
            throw Error(lineNumber, column, "expected each symbol once in the legend; '" + symbol + "' is already defined on line " + earlier.Line);
        }

        var entry = new LegendEntry { Symbol = symbol, Line = lineNumber, Column = column };
        var tokens = Tokens(line, 2);
        if (tokens.Count == 0)
        {
            throw Error(lineNumber, column + 2, "expected 'site' or 'base' after '" + symbol + ":'");
        }

        var (kind, kindColumn) = tokens[0];
        if (kind is not ("site" or "base"))
        {
            throw Error(lineNumber, column + kindColumn, "expected 'site' or 'base', found '" + kind + "'");
        }

        entry.IsBase = kind == "base";
        string kindName = entry.IsBase ? "a base" : "a site";
        bool? human = null;
        var seen = new HashSet<LegendKey>();
        for (int i = 1; i < tokens.Count; i++)
        {
            var (token, tokenColumn) = tokens[i];
            int at = column + tokenColumn;
            // The bare words belong to bases only; on a site they fall through to the key=value
            // check and are refused there.
            if (entry.IsBase && token is "human" or "computer")
            {
                if (human != null)
                {
                    throw Error(lineNumber, at, "expected 'human' or 'computer' once per base");
                }

                human = token == "human";
                continue;
            }

            int eq = token.IndexOf('=', StringComparison.Ordinal);
            // Catches both a token without '=' (-1) and one with nothing before it (0).
            if (eq <= 0)
            {
                throw Error(lineNumber, at, "expected key=value, found '" + token + "'");
            }

            string keyName = token[..eq];
            string value = token[(eq + 1)..];
            var key = LegendKey.Find(keyName, entry.IsBase)
                ?? throw Error(lineNumber, at, "expected " + LegendKey.List(entry.IsBase, false, "or") + " on " + kindName + ", found '" + keyName + "='");
            if (!seen.Add(key))
            {
                throw Error(lineNumber, at, "expected '" + keyName + "' once, found it again");
            }

            // The column is that of the value: in '1: site minTrucks=x' the token is at column 9
            // and its '=' at offset 9, so the fault is named at column 19.
            float number = key.Parse(value) ?? throw Error(lineNumber, at + eq + 1, "expected " + key.What + " from " + key.Range + ", found '" + value + "'");
            key.Set(entry, number);
        }

        // Can only run once all tokens are read, as keys may come in any order; keys of the other
        // kind are passed over.
        foreach (var key in LegendKey.All)
        {
            if (key.OnBase == entry.IsBase && key.Required && !seen.Contains(key))
            {
                throw Error(lineNumber, column, "expected " + key.Name + "= on " + kind + " '" + symbol + "'");
            }
        }

        if (entry.IsBase)
        {
            entry.Human = human ?? throw Error(lineNumber, column, "expected 'human' or 'computer' on base '" + symbol + "'");
            CheckOwner(entry, seen);
        }
        else if (!seen.Contains(LegendKey.Find("floors", false)!))
        {
            // Without 'floors=' the height follows from the build points, held between 2 and 5: 8
            // points give 2 floors, 24 give 4, and 80 would give 11 but stop at 5.
            entry.Floors = Math.Clamp(1 + entry.BuildPoints / 8, 2, 5);
        }

        legend.Add(symbol, entry);
    }

    /// <summary>
    /// Ties player 0 to the human and the other numbers to computers. It looks at the keys actually
    /// written, so a human base is refused for naming a computer-only key, not for that key's
    /// default.
    /// </summary>
    private void CheckOwner(LegendEntry entry, HashSet<LegendKey> seen)
    {
        if (entry.Human && entry.PlayerId != 0)
        {
            throw Error(entry.Line, entry.Column, "expected the human base to be player=0, found player=" + entry.PlayerId);
        }

        if (!entry.Human && entry.PlayerId == 0)
        {
            throw Error(entry.Line, entry.Column, "expected a computer base to use player=1 to " + (Palette.MaxPlayers - 1) + "; player 0 is the human");
        }

        if (entry.Human)
        {
            foreach (var key in seen)
            {
                if (key.ComputerOnly)
                {
                    throw Error(entry.Line, entry.Column, "expected " + LegendKey.List(true, true, "and") + " on computer bases only");
                }
            }
        }
    }

    /// <summary>Words separated by spaces, with their 0-based column in the line.</summary>
    private static List<(string Token, int Column)> Tokens(string line, int from)
    {
        var result = new List<(string, int)>();
        // Starting past the symbol and colon keeps the columns relative to the whole line: '1:
        // site' yields 'site' at 3, and '1:' yields no token.
        int i = from;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            if (i > start)
            {
                result.Add((line[start..i], start));
            }
        }

        return result;
    }

    /// <summary>
    /// Turns the collected rows and legend into the definition, and refuses what only shows once
    /// both are complete: a missing name or map, an undefined symbol, a base placed twice, an
    /// unused symbol.
    /// </summary>
    private LevelDefinition Finish(int lineCount)
    {
        if (name == null)
        {
            throw Error(1, 1, "expected 'name: <the level's name>' in the header");
        }

        if (rows.Count == 0)
        {
            throw Error(mapLine == 0 ? lineCount : mapLine, 1, "expected 'map:' followed by rows of cells");
        }

        int width = rows[0].Row.Length;
        int depth = rows.Count;
        var cells = new char[width * depth];
        var definition = new LevelDefinition
        {
            File = file, Name = name, FovOverride = fov, Width = width, Depth = depth, Cells = cells, MapLine = mapLine, MapColumn = mapColumn,
        };
        for (int r = 0; r < depth; r++)
        {
            var (row, line, column) = rows[r];
            // The top row of the text is the far side of the grid, with the highest z. In a map 4
            // wide and 3 deep, the second cell of the first row gets z = 2 and index 1 + 2 * 4 =
            // 9.
            int z = depth - 1 - r;
            for (int x = 0; x < width; x++)
            {
                char c = row[x];
                cells[x + z * width] = c;
                if (c is LevelFile.Ground or LevelFile.Road)
                {
                    continue;
                }

                if (!legend.TryGetValue(c, out var entry))
                {
                    throw Error(line, column + x, "expected a map cell ('" + LevelFile.Ground + "' ground, '" + LevelFile.Road + "' road or a legend symbol), found '" + c + "'");
                }

                // Counts placements for two rules: a base may stand once, and a symbol never
                // placed is refused below. A site symbol may repeat, each use becoming a plan of
                // its own with its own place.
                entry.Uses++;
                if (entry.IsBase)
                {
                    if (entry.Uses > 1)
                    {
                        throw Error(line, column + x, "expected base '" + c + "' once on the map, found it again");
                    }

                    definition.Bases.Add(new BasePlan
                    {
                        Symbol = c, X = x, Z = z, PlayerId = entry.PlayerId, Human = entry.Human,
                        StartingTrucks = entry.StartingTrucks, TruckSpeed = entry.TruckSpeed,
                        DecisionWindow = entry.DecisionWindow, DecisionChance = entry.DecisionChance,
                        SendAllChance = entry.SendAllChance, Line = line, Column = column + x,
                    });
                }
                else
                {
                    // Added in reading order, top row first; LevelChecks leans on that order when
                    // it names the first fault among sites of equal cost.
                    definition.Sites.Add(new SitePlan
                    {
                        Symbol = c, X = x, Z = z, MinTrucks = entry.MinTrucks, BuildPoints = entry.BuildPoints,
                        Floors = entry.Floors, Line = line, Column = column + x,
                    });
                }
            }
        }

        foreach (var entry in legend.Values)
        {
            if (entry.Uses == 0)
            {
                throw Error(entry.Line, entry.Column, "expected legend symbol '" + entry.Symbol + "' on the map, found it nowhere");
            }
        }

        return definition;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after '??' and
    /// the compiler sees where the flow ends.
    /// </summary>
    private LevelFormatException Error(int line, int column, string problem) => new(file, line, column, problem);
}
