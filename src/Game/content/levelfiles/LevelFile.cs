/*
 * Turns level text into a checked LevelDefinition, or throws a LevelFormatException at the first
 * problem. Parse makes a Reader, which walks the lines once, tracking the current section and
 * collecting the name, field of view, map rows and legend entries. Finish runs after the last
 * line: it turns the rows into cells, sites and bases by looking up their symbols, then checks
 * players and roads. Since symbols are resolved that late, the legend may stand before or after
 * the map. A Reader holds the state of one parse and must not be reused.
 */
using System.Globalization;

/// <summary>
/// Reads the plain-text level format: a header (name, optional fov), a map of one character per cell and a
/// legend for the sites and bases on it. Every problem names the file, line and column and what was expected.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Neither character is a letter or digit, and legend symbols must be one, so a legend entry
    /// can never redefine ground or road.
    /// </summary>
    public const char Ground = '.';
    public const char Road = '=';
    public const float DefaultTruckSpeed = 2.5f;
    public const float DefaultDecisionWindow = 0.2f;
    public const float DefaultDecisionChance = 0.1f;
    public const float DefaultSendAllChance = 0.2f;

    /// <summary>
    /// Decides how a line without a recognised key is read. Map becomes AfterMap at the first blank
    /// line below a row, so that a stray row further down gets an error about blank lines instead
    /// of one about an unknown key.
    /// </summary>
    private enum Section
    {
        Header,
        Map,
        AfterMap,
        Legend,
    }

    /// <summary>
    /// Errors carry the bare file name, not the path. Failures to read the file itself pass through
    /// to the caller as ordinary I/O exceptions.
    /// </summary>
    public static LevelDefinition Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static LevelDefinition Parse(string text, string file)
    {
        var reader = new Reader(file);
        return reader.Read(text);
    }

    /// <summary>
    /// Has to stay a class: Finish raises Uses on the instance it gets from the dictionary, and
    /// with a struct it would count on a copy. Number fields without an initialiser are 0 until
    /// their key is read, so 0 does not tell whether a key was given; ReadLegendEntry tracks that
    /// separately.
    /// </summary>
    private sealed class LegendEntry
    {
        public char Symbol;
        public bool IsBase;
        public int Line;
        public int Column;
        public int MinTrucks;
        public int BuildPoints;
        public int Floors;
        public int PlayerId;
        public bool Human;
        public int StartingTrucks;
        public float TruckSpeed = DefaultTruckSpeed;
        public float DecisionWindow = DefaultDecisionWindow;
        public float DecisionChance = DefaultDecisionChance;
        public float SendAllChance = DefaultSendAllChance;
        public int Uses;
    }

    private sealed class Reader(string file)
    {
        /// <summary>
        /// Rows are kept in file order, top row first, without their indentation. The column is
        /// that of the row's first cell, so cell x of the row is at column + x in the file.
        /// </summary>
        private readonly List<(string Row, int Line, int Column)> rows = new();
        private readonly Dictionary<char, LegendEntry> legend = new();
        private string? name;
        /// <summary>
        /// Stays 0 when the file has no 'fov:' line, the value that stands for the camera's own
        /// field of view.
        /// </summary>
        private float fov;
        /// <summary>
        /// Line numbers start at 1, so 0 means that no 'map:' has been seen yet.
        /// </summary>
        private int mapLine;

        public LevelDefinition Read(string text)
        {
            var section = Section.Header;
            var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                int lineNumber = i + 1;
                // Indentation is cut off but counted, so columns in errors still match the file.
                // Trailing blanks go too, so they cannot make a map row look too long.
                string raw = lines[i].TrimEnd();
                string line = raw.TrimStart();
                int indent = raw.Length - line.Length;
                // Tested before the blank-line check, so a comment line between two map rows does
                // not end the map. It applies to whole lines: a '#' further along is part of the
                // line's content.
                if (line.StartsWith('#'))
                {
                    continue;
                }

                if (line.Length == 0)
                {
                    // Blank lines between 'map:' and the first row are ignored, because the map
                    // ends only once it has a row.
                    if (section == Section.Map && rows.Count > 0)
                    {
                        section = Section.AfterMap;
                    }

                    continue;
                }

                // A colon is what tells a key from a map row, so a key such as 'legend:' can
                // follow the last row directly, without a blank line.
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
        /// The colon must be the second character, so 'name:' or 'map:' inside the legend still
        /// goes to ReadKey. '1 : site' is no entry either, and ends in ReadKey's error with a
        /// sample entry.
        /// </summary>
        private static bool IsLegendEntry(string line) => line.Length >= 2 && line[1] == ':';

        /// <summary>
        /// Returns the section that holds for the next line. 'name' and 'fov' hand back the current
        /// one and so may stand anywhere, while 'map' and 'legend' switch to their own.
        /// </summary>
        private Section ReadKey(string line, int lineNumber, int column, Section section)
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            string key = colon < 0 ? line : line[..colon].Trim();
            string value = colon < 0 ? string.Empty : line[(colon + 1)..].Trim();
            // Adds the blanks after the colon to find where the value starts. For 'name:  Foo' at
            // column 1 the colon's index is 4 and two blanks follow: 1 + 4 + 1 + 2 = 8, the column
            // of 'F'. With an empty value it is the position just after the colon.
            int valueColumn = column + (colon < 0 ? line.Length : colon + 1 + (line.Length - colon - 1 - line[(colon + 1)..].TrimStart().Length));
            switch (key)
            {
                case "name" when colon >= 0:
                    if (value.Length == 0)
                    {
                        throw Error(lineNumber, valueColumn, "expected the level's name after 'name:'");
                    }

                    name = value;
                    return section;
                case "fov" when colon >= 0:
                    // The invariant culture makes '52.5' mean the same on a machine that writes
                    // decimals with a comma.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out fov) || fov < 0f || fov >= 180f)
                    {
                        throw Error(lineNumber, valueColumn, "expected a field of view in degrees, 0 (the camera's own) or between 1 and 179, found '" + value + "'");
                    }

                    return section;
                case "map" when colon >= 0 && value.Length == 0:
                    if (mapLine != 0)
                    {
                        throw Error(lineNumber, column, "expected one map per level; the map began on line " + mapLine);
                    }

                    mapLine = lineNumber;
                    return Section.Map;
                case "legend" when colon >= 0 && value.Length == 0:
                    return Section.Legend;
                default:
                    if (section == Section.Legend)
                    {
                        throw Error(lineNumber, column, "expected a legend entry like '1: site minTrucks=2 buildPoints=10', found '" + line + "'");
                    }

                    throw Error(lineNumber, column, "expected 'name:', 'fov:', 'map:' or 'legend:', found '" + line + "'");
            }
        }

        private void AddRow(string row, int lineNumber, int column)
        {
            // The first row sets the width for the rest. The error points at the first cell that
            // is too many or missing: with 5 cells expected and the row starting at column 1, a
            // row of 7 is reported at column 6 and a row of 3 at column 4.
            if (rows.Count > 0 && row.Length != rows[0].Row.Length)
            {
                throw Error(lineNumber, column + Math.Min(row.Length, rows[0].Row.Length),
                    "expected a map row of " + rows[0].Row.Length + " cells like line " + rows[0].Line + ", found " + row.Length);
            }

            rows.Add((row, lineNumber, column));
        }

        /// <summary>
        /// Reads the kind first, since it decides which keys are valid, then the remaining words in
        /// any order, and last checks what depends on several of them. The entry joins the legend
        /// only after passing all of that.
        /// </summary>
        private void ReadLegendEntry(string line, int lineNumber, int column)
        {
            char symbol = line[0];
            if (!char.IsAsciiLetterOrDigit(symbol))
            {
                throw Error(lineNumber, column, "expected a letter or digit as the legend symbol ('" + Ground + "' and '" + Road + "' are ground and road), found '" + symbol + "'");
            }

            if (legend.TryGetValue(symbol, out var earlier))
            {
                throw Error(lineNumber, column, "expected each symbol once in the legend; '" + symbol + "' is already defined on line " + earlier.Line);
            }

            var entry = new LegendEntry { Symbol = symbol, Line = lineNumber, Column = column };
            // Starts behind the symbol and its colon. Token columns are 0-based in the line and
            // 'column' is 1-based in the file, so their sum is the file column: in '1: site' the
            // word is at 3, reported as column 4.
            var tokens = Tokens(line, 2);
            if (tokens.Count == 0)
            {
                throw Error(lineNumber, column + 2, "expected 'site' or 'base' after '" + symbol + ":'");
            }

            var (kind, kindColumn) = tokens[0];
            // Null means that neither word has been read, which keeps a missing 'human' or
            // 'computer' apart from a plain 'computer'.
            bool? human = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            if (kind == "site")
            {
                entry.IsBase = false;
            }
            else if (kind == "base")
            {
                entry.IsBase = true;
            }
            else
            {
                throw Error(lineNumber, column + kindColumn, "expected 'site' or 'base', found '" + kind + "'");
            }

            for (int i = 1; i < tokens.Count; i++)
            {
                var (token, tokenColumn) = tokens[i];
                int at = column + tokenColumn;
                // The two words form one pattern, so the IsBase test covers both. On a site,
                // 'human' goes on to the '=' test and is rejected there.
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
                // Zero is refused along with -1, so '=5' with no key fails here. An empty value as
                // in 'trucks=' passes, and fails later when the number is parsed.
                if (eq <= 0)
                {
                    throw Error(lineNumber, at, "expected key=value, found '" + token + "'");
                }

                string key = token[..eq];
                string value = token[(eq + 1)..];
                int valueAt = at + eq + 1;
                if (!seen.Add(key))
                {
                    throw Error(lineNumber, at, "expected '" + key + "' once, found it again");
                }

                if (entry.IsBase)
                {
                    ReadBaseValue(entry, key, value, lineNumber, at, valueAt);
                }
                else
                {
                    ReadSiteValue(entry, key, value, lineNumber, at, valueAt);
                }
            }

            if (entry.IsBase)
            {
                if (human == null)
                {
                    throw Error(lineNumber, column, "expected 'human' or 'computer' on base '" + symbol + "'");
                }

                entry.Human = human.Value;
                // Presence is checked through the set of keys because trucks=0 and player=0 are
                // valid and look the same as fields that were never set.
                Require(seen, "player", entry, "base");
                Require(seen, "trucks", entry, "base");
                // Together with the next check this makes 'human' and player 0 mean the same
                // thing, which CheckPlayers relies on to catch a second human base through its id.
                if (entry.Human && entry.PlayerId != 0)
                {
                    throw Error(lineNumber, column, "expected the human base to be player=0, found player=" + entry.PlayerId);
                }

                if (!entry.Human && entry.PlayerId == 0)
                {
                    throw Error(lineNumber, column, "expected a computer base to use player=1 to " + (Palette.MaxPlayers - 1) + "; player 0 is the human");
                }

                if (entry.Human && (seen.Contains("window") || seen.Contains("chance") || seen.Contains("sendAll")))
                {
                    throw Error(lineNumber, column, "expected window=, chance= and sendAll= on computer bases only");
                }
            }
            else
            {
                Require(seen, "minTrucks", entry, "site");
                Require(seen, "buildPoints", entry, "site");
                if (!seen.Contains("floors"))
                {
                    // Integer division adds a floor per full 8 build points: 10 gives 1 + 1 = 2,
                    // 24 gives 4, and 40 gives 6, cut to 5. Small sites still get 2. An explicit
                    // floors= may go outside this range, from 1 to 8.
                    entry.Floors = Math.Clamp(1 + entry.BuildPoints / 8, 2, 5);
                }
            }

            legend.Add(symbol, entry);
        }

        private void Require(HashSet<string> seen, string key, LegendEntry entry, string kind)
        {
            if (!seen.Contains(key))
            {
                throw Error(entry.Line, entry.Column, "expected " + key + "= on " + kind + " '" + entry.Symbol + "'");
            }
        }

        private void ReadBaseValue(LegendEntry entry, string key, string value, int line, int at, int valueAt)
        {
            switch (key)
            {
                case "player":
                    // LevelBuilder uses the id as an index into Palette.PlayerNames and
                    // Palette.Players, so the upper limit has to follow Palette.MaxPlayers.
                    entry.PlayerId = Int(value, 0, Palette.MaxPlayers - 1, line, valueAt, "a player id");
                    break;
                case "trucks":
                    entry.StartingTrucks = Int(value, 0, 999, line, valueAt, "a number of starting trucks");
                    break;
                case "speed":
                    entry.TruckSpeed = Float(value, 0.1f, 50f, line, valueAt, "a truck speed in cells per second");
                    break;
                case "window":
                    entry.DecisionWindow = Float(value, 0.01f, 60f, line, valueAt, "a decision window in seconds");
                    break;
                case "chance":
                    entry.DecisionChance = Float(value, 0f, 1f, line, valueAt, "a decision chance");
                    break;
                case "sendAll":
                    entry.SendAllChance = Float(value, 0f, 1f, line, valueAt, "a send-all chance");
                    break;
                default:
                    throw Error(line, at, "expected player=, trucks=, speed=, window=, chance= or sendAll= on a base, found '" + key + "='");
            }
        }

        private void ReadSiteValue(LegendEntry entry, string key, string value, int line, int at, int valueAt)
        {
            switch (key)
            {
                case "minTrucks":
                    entry.MinTrucks = Int(value, 1, 999, line, valueAt, "the trucks a site needs");
                    break;
                case "buildPoints":
                    entry.BuildPoints = Int(value, 1, 100000, line, valueAt, "build points (truck-seconds)");
                    break;
                case "floors":
                    entry.Floors = Int(value, 1, 8, line, valueAt, "a number of floors");
                    break;
                default:
                    throw Error(line, at, "expected minTrucks=, buildPoints= or floors= on a site, found '" + key + "='");
            }
        }

        private int Int(string value, int min, int max, int line, int column, string what)
        {
            // TryParse returns false for text, decimals and numbers too large for an int alike, so
            // they share the range message with values outside the limits.
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result) || result < min || result > max)
            {
                throw Error(line, column, "expected " + what + " from " + min + " to " + max + ", found '" + value + "'");
            }

            return result;
        }

        private float Float(string value, float min, float max, int line, int column, string what)
        {
            // The range test is written as a negated 'inside' because comparisons with NaN are
            // false: 'NaN' parses as a float, fails both halves and is rejected. 'result < min ||
            // result > max' would let it through.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !(result >= min && result <= max))
            {
                throw Error(line, column, "expected " + what + " from " + min.ToString(CultureInfo.InvariantCulture) + " to "
                    + max.ToString(CultureInfo.InvariantCulture) + ", found '" + value + "'");
            }

            return result;
        }

        /// <summary>Words separated by spaces, with their 0-based column in the line.</summary>
        private static List<(string Token, int Column)> Tokens(string line, int from)
        {
            // An entry with nothing after its colon, such as '1:', leaves the list empty, which
            // the caller reports as a missing kind.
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

        private LevelDefinition Finish(int lineCount)
        {
            if (name == null)
            {
                throw Error(1, 1, "expected 'name: <the level's name>' in the header");
            }

            if (rows.Count == 0)
            {
                // Without a 'map:' line the error points at the end of the file, otherwise at the
                // 'map:' that has no rows.
                throw Error(mapLine == 0 ? lineCount : mapLine, 1, "expected 'map:' followed by rows of cells");
            }

            int width = rows[0].Row.Length;
            int depth = rows.Count;
            var cells = new char[width * depth];
            var definition = new LevelDefinition { File = file, Name = name, FovOverride = fov, Width = width, Depth = depth, Cells = cells };
            for (int r = 0; r < depth; r++)
            {
                var (row, line, column) = rows[r];
                // The top row of the text is the far side of the level, with the highest z. With 3
                // rows, row 0 becomes z = 2, and its cell x = 1 in a map 4 wide is stored at 1 + 2
                // * 4 = 9.
                int z = depth - 1 - r;
                for (int x = 0; x < width; x++)
                {
                    char c = row[x];
                    cells[x + z * width] = c;
                    if (c is Ground or Road)
                    {
                        continue;
                    }

                    if (!legend.TryGetValue(c, out var entry))
                    {
                        throw Error(line, column + x, "expected a map cell ('" + Ground + "' ground, '" + Road + "' road or a legend symbol), found '" + c + "'");
                    }

                    // A site symbol may appear many times, and each cell gets a plan of its own
                    // with the same numbers. A base symbol stands for one player's base, so its
                    // second use is an error.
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
                        definition.Sites.Add(new SitePlan
                        {
                            Symbol = c, X = x, Z = z, MinTrucks = entry.MinTrucks, BuildPoints = entry.BuildPoints,
                            Floors = entry.Floors, Line = line, Column = column + x,
                        });
                    }
                }
            }

            // Catches entries left over or mistyped in the map, which would otherwise vanish from
            // the level without a word.
            foreach (var entry in legend.Values)
            {
                if (entry.Uses == 0)
                {
                    throw Error(entry.Line, entry.Column, "expected legend symbol '" + entry.Symbol + "' on the map, found it nowhere");
                }
            }

            // The order matters: CheckRoads starts from the human's base without testing for null,
            // and CheckPlayers is what guarantees there is one.
            CheckPlayers(definition);
            CheckRoads(definition);
            return definition;
        }

        /// <summary>
        /// Different symbols can carry the same player id, so this is checked over all bases and
        /// not per legend entry. Two human bases would both be player 0 and fail as duplicates.
        /// </summary>
        private void CheckPlayers(LevelDefinition definition)
        {
            BasePlan? human = null;
            var ids = new Dictionary<int, BasePlan>();
            foreach (var b in definition.Bases)
            {
                if (ids.TryGetValue(b.PlayerId, out var other))
                {
                    throw Error(b.Line, b.Column, "expected one base per player; player " + b.PlayerId + " also has base '" + other.Symbol + "' at line " + other.Line + ", column " + other.Column);
                }

                ids.Add(b.PlayerId, b);
                if (b.Human)
                {
                    human = b;
                }
            }

            if (human == null)
            {
                throw Error(mapLine, 1, "expected a human base (player=0) on the map");
            }
        }

        /// <summary>Every site and base must be reachable by road from the human's base, or the level can never end.</summary>
        private void CheckRoads(LevelDefinition definition)
        {
            // Flood fill from the human's base through the four side neighbours; cells touching at
            // a corner are not joined. The queue holds indices packed as x + z * width: in a map 5
            // wide, 13 unpacks to x = 3, z = 2.
            int width = definition.Width;
            var reached = new bool[definition.Cells.Length];
            var queue = new Queue<int>();
            var start = definition.Bases.Find(b => b.Human)!;
            reached[start.X + start.Z * width] = true;
            queue.Enqueue(start.X + start.Z * width);
            while (queue.Count > 0)
            {
                int cell = queue.Dequeue();
                int x = cell % width;
                int z = cell / width;
                TryReach(x - 1, z);
                TryReach(x + 1, z);
                TryReach(x, z - 1);
                TryReach(x, z + 1);
            }

            foreach (var b in definition.Bases)
            {
                if (!reached[b.X + b.Z * width])
                {
                    throw Error(b.Line, b.Column, "expected base '" + b.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road");
                }
            }

            foreach (var s in definition.Sites)
            {
                if (!reached[s.X + s.Z * width])
                {
                    throw Error(s.Line, s.Column, "expected site '" + s.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road");
                }
            }

            void TryReach(int x, int z)
            {
                // Must come before the index is computed. In a map 5 wide, x = -1 at z = 1 would
                // give index 4, the last cell of the row before, and the fill would leak round the
                // edge.
                if (x < 0 || z < 0 || x >= width || z >= definition.Depth)
                {
                    return;
                }

                int cell = x + z * width;
                if (!reached[cell] && definition.IsDrivable(x, z))
                {
                    // Marked when queued, not when taken out, so a cell reached from two sides
                    // enters the queue once.
                    reached[cell] = true;
                    queue.Enqueue(cell);
                }
            }
        }

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there. Line and column are 1-based.
        /// </summary>
        private LevelFormatException Error(int line, int column, string problem) => new(file, line, column, problem);
    }
}
