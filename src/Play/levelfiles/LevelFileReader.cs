/*
 * Turns the text of a level into a LevelDefinition in two stages. Read walks the lines once, and
 * the current section decides whether a line is taken as a key, a map row or a legend entry; rows
 * and entries are collected in fields. Finish then places the rows on the grid, since a symbol can
 * stand on the map before its legend line is read. Problems go into one list as they are found,
 * and those of legend lines get their map cells at the very end. The fields are not reset, so an
 * instance serves one call of Read, and Faults and MapCut are complete only after it returns.
 */
using System.Globalization;

/// <summary>
/// Reads one level file into a definition: header keys, map rows and legend lines. It notes every part of the
/// text it cannot make sense of and reads on past it, so one pass names every fault; whether the level can be
/// played is for <see cref="LevelChecks"/>.
/// </summary>
internal sealed class LevelFileReader(string file)
{
    /// <summary>
    /// The part of the text Read is in. 'map:' and 'legend:' switch it in either order, while name,
    /// fov and rules leave it as it is.
    /// </summary>
    private enum Section
    {
        Header,
        Map,
        /// <summary>
        /// Entered by a blank line below at least one row. A further row is a fault here and leads
        /// back to Map, so each gap is reported once.
        /// </summary>
        AfterMap,

        // Rows after a fault that makes them meaningless (a second map, a map beyond its rows), up to the next key.
        Skipped,
        Legend,
    }

    /// <summary>
    /// The rows as AddRow adjusted them, top line first, with the place of their first cell. The
    /// list can hold one entry more than MaxSide: an empty marker that Finish leaves out.
    /// </summary>
    private readonly List<(string Row, int Line, int Column)> rows = new();
    private readonly Dictionary<char, LegendEntry> legend = new();
    /// <summary>
    /// The line each key was first given on. A key is entered even when its value was refused, so a
    /// second one is still a repeat and a faulty name is not also reported as missing.
    /// </summary>
    private readonly Dictionary<string, int> headerLines = new(StringComparer.Ordinal);
    /// <summary>
    /// Only appended to until Finish: symbolFaults holds indexes into it, so removing or sorting
    /// entries earlier would give map cells to the wrong fault.
    /// </summary>
    private readonly List<LevelFault> faults = new();

    // Faults of a legend line whose cells are known only once the map has been placed.
    private readonly List<(int Index, char Symbol)> symbolFaults = new();

    // A cell a reader sees as one character but the text holds in several (an emoji, an accent built of two):
    // one placeholder cell in the row, its text kept by line and column for the fault that names it.
    private readonly Dictionary<(int Line, int X), string> wideCells = new();

    // What stands beyond the size limit: the map was cut, so whole-level checks would judge a board that is not there.
    private readonly HashSet<char> cutSymbols = new();
    private string? name;
    private float fov;
    private bool contest;
    /// <summary>
    /// Stays 0 until a 'map:' key is read; real lines count from 1.
    /// </summary>
    private int mapLine;
    private int mapColumn;

    public IReadOnlyList<LevelFault> Faults => faults;

    /// <summary>Whether the map went past the size limit and was read only up to it.</summary>
    public bool MapCut { get; private set; }

    /// <summary>
    /// Neither an ASCII letter nor a digit, so no legend entry can define it and a cell holding it
    /// ends as an unknown cell in Finish.
    /// </summary>
    private const char WideCell = '\uFFFC';

    public LevelDefinition Read(string text)
    {
        var section = Section.Header;
        // Folding the line endings first gives the same line numbers for both kinds. Even an empty
        // text yields one line, so the line count passed to Finish is at least 1.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // Trailing whitespace never counts as cells, and leading whitespace only shifts the
            // columns: with two spaces before a row, indent is 2 and its first cell is at column
            // 3.
            string raw = lines[i].TrimEnd();
            string line = raw.TrimStart();
            int indent = raw.Length - line.Length;
            // Tested before the section is looked at, so a comment between two map rows does not
            // split the map as a blank line does.
            if (line.StartsWith('#'))
            {
                continue;
            }

            if (line.Length == 0)
            {
                // Blank lines between 'map:' and the first row are harmless; only one below a row
                // can end the map.
                if (section == Section.Map && rows.Count > 0)
                {
                    section = Section.AfterMap;
                }

                continue;
            }

            // A colon anywhere makes the line a key or a legend entry, so 'legend:' is recognised
            // directly below the last row without a blank line.
            bool isRow = !line.Contains(':', StringComparison.Ordinal);
            if (section == Section.Map && isRow)
            {
                AddRow(line, lineNumber, indent + 1);
                continue;
            }

            if (section == Section.Skipped && isRow)
            {
                continue;
            }

            if (section == Section.AfterMap && isRow)
            {
                // Read on as if the blank line were not there: the rows below are most likely still the map.
                Fault(lineNumber, indent + 1, "map-rows", "expected the map rows without blank lines between them, or a key such as 'legend:'");
                AddRow(line, lineNumber, indent + 1);
                section = Section.Map;
                continue;
            }

            // Only lines with a colon as second character are entries, so 'map:' or 'name:' after
            // the legend still reaches ReadKey. Outside the legend section, '1: site' goes there
            // too and is reported as an unknown key.
            if (section == Section.Legend && IsLegendEntry(line))
            {
                ReadLegendEntry(line, lineNumber, indent + 1);
                continue;
            }

            section = ReadKey(line, lineNumber, indent + 1, section);
        }

        return Finish(lines.Length);
    }

    private static bool IsLegendEntry(string line) => line.Length >= 2 && line[1] == ':';

    /// <summary>
    /// Handles a line that is neither row nor entry and returns the section for the next line. The
    /// line may have no colon at all; it is then wholly the key and never known.
    /// </summary>
    private Section ReadKey(string line, int lineNumber, int column, Section section)
    {
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        string key = colon < 0 ? line : line[..colon].Trim();
        string value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
        // Skips the spaces after the colon, so a fault points at the value itself: for 'fov:  60'
        // at column 1, colon is 3 and two spaces follow, giving 1 + 4 + 2 = 7. With no value it is
        // the column just past the colon.
        int valueColumn = column + (colon < 0 ? line.Length : colon + 1 + (line.Length - colon - 1 - line[(colon + 1)..].TrimStart().Length));
        // 'map' and 'legend' count only with nothing after the colon; 'map: x' falls to the
        // default case below.
        bool known = colon >= 0 && (key is "name" or "fov" or "rules" || (key is "map" or "legend" && value.Length == 0));
        if (known && headerLines.TryGetValue(key, out int earlier))
        {
            Fault(lineNumber, column, "header-once", "expected '" + key + ":' once per level; it was given on line " + earlier);
            // The rows of a repeated map are skipped so that the first board stays whole, but the
            // entries of a repeated legend are read on and join the first one.
            return key == "map" ? Section.Skipped : key == "legend" ? Section.Legend : section;
        }

        switch (key)
        {
            case "name" when known:
                if (value.Length == 0)
                {
                    Fault(lineNumber, valueColumn, "name", "expected the level's name after 'name:'");
                }
                else
                {
                    name = value;
                }

                break;
            case "fov" when known:
                fov = ReadFov(value, lineNumber, valueColumn);
                break;
            case "rules" when known:
                contest = ReadRules(value, lineNumber, valueColumn);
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
                    Fault(lineNumber, column, "legend-line", "expected a legend entry like '1: site minTrucks=2 buildPoints=10', found '" + line + "'");
                }
                else
                {
                    Fault(lineNumber, column, "header-key", "expected 'name:', 'fov:', 'rules:', 'map:' or 'legend:', found '" + line + "'");
                }

                // An unknown key ends the map: rows after it belong to nothing.
                return section is Section.Map or Section.AfterMap ? Section.Skipped : section;
        }

        headerLines.Add(key, lineNumber);
        return section;
    }

    /// <summary>0 keeps the camera's own; anything else must be a usable angle, so NaN and slivers are refused.</summary>
    private float ReadFov(string value, int lineNumber, int column)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !(result == 0f || (result >= 1f && result <= 179f)))
        {
            Fault(lineNumber, column, "fov", "expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found '" + value + "'");
            return 0f;
        }

        return result;
    }

    private bool ReadRules(string value, int lineNumber, int column)
    {
        if (value is not (LevelFile.ClassicRules or LevelFile.ContestRules))
        {
            Fault(lineNumber, column, "rules", "expected 'rules: " + LevelFile.ClassicRules + "' or 'rules: " + LevelFile.ContestRules + "', found '" + value + "'");
            return false;
        }

        return value == LevelFile.ContestRules;
    }

    /// <summary>Every row kept is as wide as the first, so the grid stays a rectangle whatever the faults.</summary>
    private void AddRow(string row, int lineNumber, int column)
    {
        row = OneCharPerCell(row, lineNumber);
        // The first row past the limit is reported and stored as an empty marker. That lifts the
        // count above MaxSide, so later rows take the branch below and add no fault of their own.
        if (rows.Count == LevelChecks.MaxSide)
        {
            Fault(lineNumber, column, "map-size", "expected a map of at most " + LevelChecks.MaxSide + " rows; this is row " + (rows.Count + 1));
            rows.Add((string.Empty, lineNumber, column));
            Cut(row);
            return;
        }

        if (rows.Count > LevelChecks.MaxSide)
        {
            Cut(row);
            return;
        }

        // Cut before the width is compared, so an overlong first row sets a width of MaxSide and
        // not its written length.
        if (row.Length > LevelChecks.MaxSide)
        {
            Fault(lineNumber, column + LevelChecks.MaxSide, "map-size",
                "expected a map row of at most " + LevelChecks.MaxSide + " cells, found " + row.Length);
            Cut(row[LevelChecks.MaxSide..]);
            row = row[..LevelChecks.MaxSide];
        }

        // The fault points at the first missing or surplus cell. With a first row of 5 cells, a
        // row of 3 is reported 3 columns past its start and padded with two ground cells; a row of
        // 7 is reported 5 past its start and loses its last two.
        if (rows.Count > 0 && row.Length != rows[0].Row.Length)
        {
            int width = rows[0].Row.Length;
            Fault(lineNumber, column + Math.Min(row.Length, width), "map-rows",
                "expected a map row of " + width + " cells like line " + rows[0].Line + ", found " + row.Length);
            row = row.Length > width ? row[..width] : row + new string(LevelFile.Ground, width - row.Length);
        }

        rows.Add((row, lineNumber, column));
    }

    /// <summary>
    /// Remembers the characters dropped, so that Finish does not call a legend symbol unused when
    /// it stands only beyond the limit.
    /// </summary>
    private void Cut(string part)
    {
        MapCut = true;
        cutSymbols.UnionWith(part);
    }

    // Cells and columns count what a reader sees: each text element is one cell.
    private string OneCharPerCell(string row, int lineNumber)
    {
        if (row.All(char.IsAscii))
        {
            return row;
        }

        var cells = new System.Text.StringBuilder(row.Length);
        var elements = StringInfo.GetTextElementEnumerator(row);
        while (elements.MoveNext())
        {
            string element = elements.GetTextElement();
            if (element.Length > 1)
            {
                // Before the append, the builder's length is the x of this cell. Finish looks the
                // text up by the same line and x.
                wideCells[(lineNumber, cells.Length)] = element;
                cells.Append(WideCell);
            }
            else
            {
                cells.Append(element[0]);
            }
        }

        return cells.ToString();
    }

    private void ReadLegendEntry(string line, int lineNumber, int column)
    {
        char symbol = line[0];
        if (!char.IsAsciiLetterOrDigit(symbol))
        {
            Fault(lineNumber, column, "legend-symbol", "expected a letter or digit as the legend symbol ('" + LevelFile.Ground + "' and '" + LevelFile.Road + "' are ground and road), found '" + symbol + "'");
            return;
        }

        // The first definition stands. The fault carries no cells, because those on the map belong
        // to the earlier entry.
        if (legend.TryGetValue(symbol, out var earlier))
        {
            Fault(lineNumber, column, "legend-symbol", "expected each symbol once in the legend; '" + symbol + "' is already defined on line " + earlier.Line);
            return;
        }

        var entry = new LegendEntry { Symbol = symbol, Line = lineNumber, Column = column };
        // Starts past the symbol and its colon. Token columns count from 0 and column from 1, so
        // their sum is a column in the text: in '1: site' the token is at 3 and is reported at
        // column 4.
        var tokens = Tokens(line, 2);
        if (tokens.Count == 0 || tokens[0].Token is not ("site" or "base"))
        {
            if (tokens.Count == 0)
            {
                SymbolFault(symbol, lineNumber, column + 2, "legend-kind", "expected 'site' or 'base' after '" + symbol + ":'");
            }
            else
            {
                SymbolFault(symbol, lineNumber, column + tokens[0].Column, "legend-kind", "expected 'site' or 'base', found '" + tokens[0].Token + "'");
            }

            // Known but of no kind: its cells read as road, so the roads through them are still checked.
            entry.Faulty = entry.Unknown = true;
            legend.Add(symbol, entry);
            return;
        }

        string kind = tokens[0].Token;

        entry.IsBase = kind == "base";
        string kindName = entry.IsBase ? "a base" : "a site";
        // Compared with the count at the end to tell whether this line added a fault.
        int faultsBefore = faults.Count;
        bool? human = null;
        var seen = new HashSet<LegendKey>();
        for (int i = 1; i < tokens.Count; i++)
        {
            var (token, tokenColumn) = tokens[i];
            int at = column + tokenColumn;
            // Accepted on bases only; on a site these words run on to the key=value test and are
            // reported there.
            if (entry.IsBase && token is "human" or "computer")
            {
                if (human != null)
                {
                    SymbolFault(symbol, lineNumber, at, "legend-value", "expected 'human' or 'computer' once per base");
                }

                // The first word wins; a second one is reported but changes nothing.
                human ??= token == "human";
                continue;
            }

            int eq = token.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                SymbolFault(symbol, lineNumber, at, "legend-value", "expected key=value, found '" + token + "'");
                continue;
            }

            string keyName = token[..eq];
            string value = token[(eq + 1)..];
            var key = LegendKey.Find(keyName, entry.IsBase);
            if (key == null)
            {
                SymbolFault(symbol, lineNumber, at, "legend-key", "expected " + LegendKey.List(entry.IsBase, false, "or") + " on " + kindName + ", found '" + keyName + "='");
                continue;
            }

            // Marked as seen before its value is parsed, so a required key with a bad value is
            // reported for the value and not also as missing.
            if (!seen.Add(key))
            {
                SymbolFault(symbol, lineNumber, at, "legend-key", "expected '" + keyName + "' once, found it again");
                continue;
            }

            float? number = key.Parse(value);
            if (number == null)
            {
                SymbolFault(symbol, lineNumber, at + eq + 1, "legend-value", "expected " + key.What + " from " + key.Range + ", found '" + value + "'");
                continue;
            }

            key.Set(entry, number.Value);
        }

        foreach (var key in LegendKey.All)
        {
            if (key.OnBase == entry.IsBase && key.Required && !seen.Contains(key))
            {
                SymbolFault(symbol, lineNumber, column, "legend-key", "expected " + key.Name + "= on " + kind + " '" + symbol + "'");
            }
        }

        if (entry.IsBase)
        {
            if (human == null)
            {
                SymbolFault(symbol, lineNumber, column, "legend-owner", "expected 'human' or 'computer' on base '" + symbol + "'");
            }

            // Without either word, player 0 is taken as the human. A player= that is missing or
            // refused leaves the id at 0, so such a base also reads as human.
            entry.Human = human ?? entry.PlayerId == 0;
            CheckOwner(entry, seen);
        }
        else if (!seen.Contains(LegendKey.Find("floors", false)!))
        {
            // Floors left out follow from the build points with whole-number division, held
            // between 2 and 5: 10 points give 1 + 1 = 2, 30 give 1 + 3 = 4, and 100 give 13, held
            // to 5.
            entry.Floors = Math.Clamp(1 + entry.BuildPoints / 8, 2, 5);
        }

        // A broken line still stands on the map, so its cells read as its kind; the checks leave it out.
        entry.Faulty = faults.Count > faultsBefore;
        legend.Add(symbol, entry);
    }

    /// <summary>
    /// Holds the owner and the player id together: player 0 is the human and nobody else. It needs
    /// Human and PlayerId set, and seen to tell a given key from a default value.
    /// </summary>
    private void CheckOwner(LegendEntry entry, HashSet<LegendKey> seen)
    {
        if (entry.Human && entry.PlayerId != 0)
        {
            SymbolFault(entry.Symbol, entry.Line, entry.Column, "legend-owner", "expected the human base to be player=0, found player=" + entry.PlayerId);
        }

        // The id is also 0 when player= was left out, which is already reported as a missing key;
        // asking seen avoids a second fault for it.
        if (!entry.Human && entry.PlayerId == 0 && seen.Contains(LegendKey.Find("player", true)!))
        {
            SymbolFault(entry.Symbol, entry.Line, entry.Column, "legend-owner", "expected a computer base to use player=1 to " + (Palette.MaxPlayers - 1) + "; player 0 is the human");
        }

        if (entry.Human && seen.Any(key => key.ComputerOnly))
        {
            SymbolFault(entry.Symbol, entry.Line, entry.Column, "legend-owner", "expected " + LegendKey.List(true, true, "and") + " on computer bases only");
        }
    }

    /// <summary>Words separated by spaces, with their 0-based column in the line.</summary>
    private static List<(string Token, int Column)> Tokens(string line, int from)
    {
        var result = new List<(string, int)>();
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
    /// Builds the level from what Read collected. The cells must all be placed before the two loops
    /// at the end, which need the use counts and the finished grid.
    /// </summary>
    private LevelDefinition Finish(int lineCount)
    {
        // An empty 'name:' was reported where it stands, so only a key that never appeared is
        // reported here.
        if (name == null && !headerLines.ContainsKey("name"))
        {
            Fault(1, 1, "name", "expected 'name: <the level's name>' in the header");
        }

        if (rows.Count == 0)
        {
            // Points at the 'map:' line when there is one, otherwise at the last line of the text.
            Fault(mapLine == 0 ? lineCount : mapLine, 1, "map-rows", "expected 'map:' followed by rows of cells");
        }

        // Leaves out the marker row that AddRow stores past the limit; its text is empty, so
        // indexing it below would throw.
        int depth = Math.Min(rows.Count, LevelChecks.MaxSide);
        int width = depth == 0 ? 0 : rows[0].Row.Length;
        // The definition shares this array, so cells written in the loop below appear in it.
        var cells = new char[width * depth];
        var definition = new LevelDefinition
        {
            File = file, Name = name ?? string.Empty, FovOverride = fov, Contest = contest, Width = width, Depth = depth, Cells = cells, MapLine = mapLine, MapColumn = mapColumn,
        };
        for (int r = 0; r < depth; r++)
        {
            var (row, line, column) = rows[r];
            // The text runs from the far row to the near one: with a depth of 3, the first row
            // becomes z = 2 and the last z = 0. Walking the rows in text order also puts Sites and
            // Bases in that order.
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
                    // Read as road, so a slip on a road does not also cut off everything beyond it.
                    string found = c == WideCell && wideCells.TryGetValue((line, x), out var wide) ? wide : c.ToString();
                    Fault(line, column + x, "map-cell", "expected a map cell ('" + LevelFile.Ground + "' ground, '" + LevelFile.Road + "' road or a legend symbol), found '" + found + "'", (x, z));
                    cells[x + z * width] = LevelFile.Road;
                    continue;
                }

                // Counted before the kind is looked at, so a symbol of unknown kind is not also
                // reported as unused. Its cells keep the symbol and, not being ground, are
                // drivable.
                entry.Uses++;
                if (entry.Unknown)
                {
                    continue;
                }

                if (entry.IsBase)
                {
                    // The first base in text order is the one kept; further cells are reported and
                    // get no plan, though they keep the symbol on the grid.
                    if (entry.Uses > 1)
                    {
                        Fault(line, column + x, "base-once", "expected base '" + c + "' once on the map, found it again", (x, z));
                        continue;
                    }

                    definition.Bases.Add(new BasePlan
                    {
                        Symbol = c, X = x, Z = z, PlayerId = entry.PlayerId, Human = entry.Human,
                        StartingTrucks = entry.StartingTrucks, TruckSpeed = entry.TruckSpeed,
                        DecisionWindow = entry.DecisionWindow, DecisionChance = entry.DecisionChance,
                        SendAllChance = entry.SendAllChance, Style = entry.Style, Line = line, Column = column + x, Faulty = entry.Faulty,
                    });
                }
                else
                {
                    definition.Sites.Add(new SitePlan
                    {
                        Symbol = c, X = x, Z = z, MinTrucks = entry.MinTrucks, BuildPoints = entry.BuildPoints,
                        Floors = entry.Floors, Line = line, Column = column + x, Faulty = entry.Faulty,
                    });
                }
            }
        }

        foreach (var entry in legend.Values)
        {
            if (entry.Uses == 0 && !cutSymbols.Contains(entry.Symbol))
            {
                Fault(entry.Line, entry.Column, "legend-unused", "expected legend symbol '" + entry.Symbol + "' on the map, found it nowhere");
            }
        }

        // Runs last because CellsOf searches the finished grid. Each fault is replaced at its own
        // index, so the other indexes stay valid; a symbol that is nowhere on the map gets an
        // empty list.
        foreach (var (index, symbol) in symbolFaults)
        {
            faults[index] = faults[index] with { Cells = definition.CellsOf(symbol) };
        }

        return definition;
    }

    private void Fault(int line, int column, string rule, string problem, params (int X, int Z)[] cells) =>
        faults.Add(new LevelFault(file, line, column, rule, problem, cells));

    private void SymbolFault(char symbol, int line, int column, string rule, string problem)
    {
        // Must come before the call below: the count is the index the new fault is about to take.
        symbolFaults.Add((faults.Count, symbol));
        Fault(line, column, rule, problem);
    }
}
