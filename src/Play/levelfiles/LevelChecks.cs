using Stage;

/// <summary>
/// Every check a level must pass before it is played, in one place. Each runs once, on what it checks: a
/// level file's when the file is read (with the file, line, column and cells of each fault), a template
/// list's when the game-flow controller first starts a level (templates can be built in code, so without a place).
/// </summary>
public static class LevelChecks
{
    /// <summary>The longest side of a map, in cells: large boards load and play, and nothing beyond them is read.</summary>
    public const int MaxSide = 256;

    /// <summary>Each site is a building of a dozen objects; a board of them this many starts and plays smoothly.</summary>
    public const int MaxSites = 4096;

    /// <summary>
    /// The rules a level read from a file must meet to be played to its end, one check each. A check notes
    /// every fault it finds with its place and cells and never stops the others; the loader and the editor run
    /// this same list. Plans whose legend line is broken stand on the map but are left out where their
    /// values would only repeat that fault.
    /// </summary>
    public static IReadOnlyList<(string Rule, Action<LevelDefinition, List<LevelFault>> Check)> Rules { get; } = new (string, Action<LevelDefinition, List<LevelFault>>)[]
    {
        ("sites", CheckHasSites),
        ("site-count", CheckSiteCount),
        ("base-per-player", CheckOneBasePerPlayer),
        ("human-base", CheckHumanBase),
        ("roads", CheckRoads),
        ("affordable", CheckAffordable),
    };

    /// <summary>Every fault of a level that was read, by every rule; none when it can be played.</summary>
    public static List<LevelFault> Faults(LevelDefinition definition)
    {
        var faults = new List<LevelFault>();
        if (definition.Width == 0 || definition.Depth == 0)
        {
            // No map was read; the reader has said so, and nothing on it can be checked.
            return faults;
        }

        foreach (var (_, check) in Rules)
        {
            check(definition, faults);
        }

        return faults;
    }

    /// <summary>Throws, naming every fault, when a level read from a file could never be played to its end.</summary>
    public static void Check(LevelDefinition definition)
    {
        var faults = Faults(definition);
        if (faults.Count > 0)
        {
            throw new LevelFormatException(faults);
        }
    }

    /// <summary>
    /// Why a level template cannot be played, or null when it can: a grid without cells, a road or site off
    /// its grid, or no player. Play never indexes outside the grid of a template that passed.
    /// </summary>
    public static string? Template(Level level)
    {
        if (level.width <= 0 || level.depth <= 0)
        {
            return level.Name + ": the grid is " + level.width + " x " + level.depth + "; both sides must be at least 1.";
        }

        var root = level.Owner;
        foreach (var road in root.GetComponentsInChildren<Road>())
        {
            var error = CheckCell(level, road.Owner, "road");
            if (error != null)
            {
                return error;
            }
        }

        foreach (var site in root.GetComponentsInChildren<Site>())
        {
            var error = CheckCell(level, site.Owner, "site");
            if (error != null)
            {
                return error;
            }
        }

        if (root.GetComponentInChildren<Player>() == null)
        {
            return level.Name + ": a level needs at least one player.";
        }

        return null;
    }

    /// <summary>
    /// Why a level sequence cannot be played, or null when it can: no template, a skip count outside
    /// [0, L - 1], or a template that fails <see cref="Template"/>.
    /// </summary>
    public static string? Sequence(Level[]? levels, int skipNFirstLevels)
    {
        if (levels == null || levels.Length == 0)
        {
            return "Gravelhold: there is no level to play; the level list is empty.";
        }

        if (skipNFirstLevels < 0 || skipNFirstLevels > levels.Length - 1)
        {
            return "Gravelhold: skipNFirstLevels is " + skipNFirstLevels + "; with " + levels.Length
                + " levels it must lie in [0, " + (levels.Length - 1) + "].";
        }

        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] == null)
            {
                return "Gravelhold: level " + i + " of the list is missing.";
            }

            var error = Template(levels[i]);
            if (error != null)
            {
                return "Gravelhold: level " + i + " cannot be played: " + error;
            }
        }

        return null;
    }

    private static void CheckHasSites(LevelDefinition definition, List<LevelFault> faults)
    {
        if (definition.Sites.Count == 0)
        {
            faults.Add(Fault(definition, definition.MapLine, definition.MapColumn, "sites", "expected at least one site on the map; a level without one is over before it starts"));
        }
    }

    private static void CheckSiteCount(LevelDefinition definition, List<LevelFault> faults)
    {
        if (definition.Sites.Count > MaxSites)
        {
            var extra = definition.Sites[MaxSites];
            var cells = definition.Sites.Skip(MaxSites).Select(s => (s.X, s.Z)).ToArray();
            faults.Add(Fault(definition, extra.Line, extra.Column, "site-count", "expected at most " + MaxSites + " sites on a map; this is site " + (MaxSites + 1), cells));
        }
    }

    private static void CheckOneBasePerPlayer(LevelDefinition definition, List<LevelFault> faults)
    {
        var ids = new Dictionary<int, BasePlan>();
        foreach (var b in definition.Bases)
        {
            if (b.Faulty)
            {
                continue;
            }

            if (ids.TryGetValue(b.PlayerId, out var other))
            {
                faults.Add(Fault(definition, b.Line, b.Column, "base-per-player", "expected one base per player; player " + b.PlayerId + " also has base '" + other.Symbol
                    + "' at line " + other.Line + ", column " + other.Column, (b.X, b.Z), (other.X, other.Z)));
                continue;
            }

            ids.Add(b.PlayerId, b);
        }
    }

    private static void CheckHumanBase(LevelDefinition definition, List<LevelFault> faults)
    {
        var human = HumanBase(definition);
        if (human == null)
        {
            faults.Add(Fault(definition, definition.MapLine, 1, "human-base", "expected a human base (player=0) on the map"));
        }
        else if (human.StartingTrucks < 1 && !human.Faulty)
        {
            // Without a truck the player can never act, and a rival's first completion ends the level.
            faults.Add(Fault(definition, human.Line, human.Column, "human-base",
                "expected a human base with at least 1 starting truck; with trucks=0 the player could never send one", (human.X, human.Z)));
        }
    }

    private static BasePlan? HumanBase(LevelDefinition definition) => definition.Bases.FirstOrDefault(b => b.Human);

    /// <summary>Every site and base must be reachable by road from the human's base, or the level can never end.</summary>
    private static void CheckRoads(LevelDefinition definition, List<LevelFault> faults)
    {
        var start = HumanBase(definition);
        if (start == null)
        {
            return;
        }

        int width = definition.Width;
        var reached = new bool[definition.Cells.Length];
        var queue = new Queue<int>();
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
                faults.Add(Fault(definition, b.Line, b.Column, "roads", "expected base '" + b.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road", (b.X, b.Z)));
            }
        }

        foreach (var s in definition.Sites)
        {
            if (!reached[s.X + s.Z * width])
            {
                faults.Add(Fault(definition, s.Line, s.Column, "roads", "expected site '" + s.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road", (s.X, s.Z)));
            }
        }

        void TryReach(int x, int z)
        {
            if (x < 0 || z < 0 || x >= width || z >= definition.Depth)
            {
                return;
            }

            int cell = x + z * width;
            if (!reached[cell] && definition.IsDrivable(x, z))
            {
                reached[cell] = true;
                queue.Enqueue(cell);
            }
        }
    }

    /// <summary>
    /// The level ends only once every site is built, and a site is built by one player's trucks. The largest
    /// fleet anybody can gather is that of the largest starting fleet taking every site in order of cost,
    /// cheapest first (each completion adds the site's trucks); a site beyond its reach is never built, and
    /// nor is any dearer one after it, so the fault names them all at the first.
    /// </summary>
    private static void CheckAffordable(LevelDefinition definition, List<LevelFault> faults)
    {
        long fleet = 0;
        foreach (var b in definition.Bases)
        {
            fleet = Math.Max(fleet, b.StartingTrucks);
        }

        var order = StableByCost(definition.Sites.Where(s => !s.Faulty).ToList());
        for (int i = 0; i < order.Count; i++)
        {
            var site = order[i];
            if (site.MinTrucks > fleet)
            {
                var cells = order.Skip(i).Select(s => (s.X, s.Z)).ToArray();
                string beyond = cells.Length > 1 ? "; " + (cells.Length - 1) + " dearer site" + (cells.Length > 2 ? "s" : string.Empty) + " beyond it cannot be built either" : string.Empty;
                faults.Add(Fault(definition, site.Line, site.Column, "affordable", "expected every site to be affordable: site '" + site.Symbol + "' needs " + site.MinTrucks
                    + " trucks, and the largest fleet any player can gather, taking every cheaper site first, is " + fleet + beyond, cells));
                return;
            }

            fleet += site.MinTrucks;
        }
    }

    /// <summary>Sites by their truck cost; equal costs keep map order, so the fault named is the first on the map.</summary>
    private static List<SitePlan> StableByCost(List<SitePlan> sites)
    {
        var order = new List<(SitePlan Site, int Index)>(sites.Count);
        for (int i = 0; i < sites.Count; i++)
        {
            order.Add((sites[i], i));
        }

        order.Sort((a, b) => a.Site.MinTrucks != b.Site.MinTrucks ? a.Site.MinTrucks.CompareTo(b.Site.MinTrucks) : a.Index.CompareTo(b.Index));
        return order.ConvertAll(o => o.Site);
    }

    private static string? CheckCell(Level level, SceneObject obj, string what)
    {
        var p = level.Transform.InverseTransformPoint(obj.Transform.Position);
        int cx = (int)(p.X + level.width * 0.5f);
        int cz = (int)(p.Z + level.depth * 0.5f);
        if (cx < 0 || cx >= level.width || cz < 0 || cz >= level.depth)
        {
            return level.Name + ": the " + what + " " + obj.Name + " lies at column " + cx + ", row " + cz
                + ", outside the " + level.width + " x " + level.depth + " grid.";
        }

        return null;
    }

    private static LevelFault Fault(LevelDefinition definition, int line, int column, string rule, string problem, params (int X, int Z)[] cells) =>
        new(definition.File, line, column, rule, problem, cells);
}
