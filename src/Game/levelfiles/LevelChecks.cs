using Stage;

/// <summary>
/// Every check a level must pass before it is played, in one place. Each runs once, on what it checks: a
/// level file's when the file is read (with the file, line and column of the fault), a template list's
/// when the game-flow controller first starts a level (templates can be built in code, so without a place).
/// </summary>
public static class LevelChecks
{
    /// <summary>The longest side of a map, in cells: large boards load and play, and nothing beyond them is read.</summary>
    public const int MaxSide = 256;

    /// <summary>Each site is a building of a dozen objects; a board of them this many starts and plays smoothly.</summary>
    public const int MaxSites = 4096;

    /// <summary>Throws, naming the place, when a level read from a file could never be played to its end.</summary>
    public static void Check(LevelDefinition definition)
    {
        if (definition.Sites.Count == 0)
        {
            throw Error(definition, definition.MapLine, definition.MapColumn, "expected at least one site on the map; a level without one is over before it starts");
        }

        if (definition.Sites.Count > MaxSites)
        {
            var extra = definition.Sites[MaxSites];
            throw Error(definition, extra.Line, extra.Column, "expected at most " + MaxSites + " sites on a map; this is site " + (MaxSites + 1));
        }

        var human = CheckPlayers(definition);
        CheckRoads(definition, human);
        CheckAffordable(definition);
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

    private static BasePlan CheckPlayers(LevelDefinition definition)
    {
        BasePlan? human = null;
        var ids = new Dictionary<int, BasePlan>();
        foreach (var b in definition.Bases)
        {
            if (ids.TryGetValue(b.PlayerId, out var other))
            {
                throw Error(definition, b.Line, b.Column, "expected one base per player; player " + b.PlayerId + " also has base '" + other.Symbol
                    + "' at line " + other.Line + ", column " + other.Column);
            }

            ids.Add(b.PlayerId, b);
            if (b.Human)
            {
                human = b;
            }
        }

        return human ?? throw Error(definition, definition.MapLine, 1, "expected a human base (player=0) on the map");
    }

    /// <summary>Every site and base must be reachable by road from the human's base, or the level can never end.</summary>
    private static void CheckRoads(LevelDefinition definition, BasePlan start)
    {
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
                throw Error(definition, b.Line, b.Column, "expected base '" + b.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road");
            }
        }

        foreach (var s in definition.Sites)
        {
            if (!reached[s.X + s.Z * width])
            {
                throw Error(definition, s.Line, s.Column, "expected site '" + s.Symbol + "' to be joined to the human's base '" + start.Symbol + "' by road");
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
    /// cheapest first (each completion adds the site's trucks); a site beyond its reach is never built.
    /// </summary>
    private static void CheckAffordable(LevelDefinition definition)
    {
        long fleet = 0;
        foreach (var b in definition.Bases)
        {
            fleet = Math.Max(fleet, b.StartingTrucks);
        }

        foreach (var site in StableByCost(definition.Sites))
        {
            if (site.MinTrucks > fleet)
            {
                throw Error(definition, site.Line, site.Column, "expected every site to be affordable: site '" + site.Symbol + "' needs " + site.MinTrucks
                    + " trucks, and the largest fleet any player can gather, taking every cheaper site first, is " + fleet);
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

    private static LevelFormatException Error(LevelDefinition definition, int line, int column, string problem) => new(definition.File, line, column, problem);
}
