using System.Globalization;
using System.Numerics;
using System.Text;
using QuilloToolkit.LevelGen;
using Stage;

/// <summary>
/// A new level from a seed: road chunks grown by the runtime generator within a radius, read back into a map of
/// roads, sites and two to four bases far apart, written as a level file and put through the same checks as a
/// shipped one. A board that fails is refused and grown again from the next seed of its sequence, so the same
/// seed always gives the same board.
/// </summary>
public static class GeneratedBoard
{
    public const int MaxAttempts = 24;

    /// <summary>Fewest road steps between any two bases.</summary>
    public const int MinBaseDistance = 6;

    private const int MinSites = 4;

    private static readonly (char Symbol, int MinTrucks, int BuildPoints)[] Tiers =
    {
        ('s', 2, 10), ('m', 3, 18), ('l', 5, 30), ('x', 8, 50),
    };

    /// <summary>The checked level definition of the board for <paramref name="seed"/>.</summary>
    public static LevelDefinition Build(int seed) => Grow(seed).Definition;

    /// <summary>The board for <paramref name="seed"/> as a level template, ready to be played.</summary>
    public static Level BuildTemplate(int seed)
    {
        var template = LevelBuilder.Build(Build(seed));
        template.generated = true;
        template.seed = seed;
        return template;
    }

    /// <summary>The level file text of the board for <paramref name="seed"/>.</summary>
    public static string MapText(int seed) => Grow(seed).Text;

    public static string FileName(int seed) => "generated-" + seed.ToString(CultureInfo.InvariantCulture) + ".txt";

    /// <summary>The streams are the game's: they are put back as they were, so building a board changes no game.</summary>
    private static (LevelDefinition Definition, string Text) Grow(int seed)
    {
        var gameplay = Rng.Gameplay.State;
        var looks = Rng.Looks.State;
        try
        {
            return GrowSeeded(seed);
        }
        finally
        {
            Rng.Gameplay.State = gameplay;
            Rng.Looks.State = looks;
        }
    }

    private static (LevelDefinition Definition, string Text) GrowSeeded(int seed)
    {
        string? lastProblem = null;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            Rng.Seed(unchecked(seed * 7919 + attempt * 104729));
            var cells = GrowCells();
            var text = Write(seed, cells, out lastProblem);
            if (text == null)
            {
                continue;
            }

            try
            {
                return (LevelFile.Parse(text, FileName(seed)), text);
            }
            catch (LevelFormatException e)
            {
                lastProblem = e.Message;
            }
        }

        throw new LevelFormatException(FileName(seed), 0, 0, "expected a playable board within " + MaxAttempts + " growths; the last was refused: " + lastProblem);
    }

    /// <summary>Grows the chunks in the active scene, reads their cells and throws the chunks away again.</summary>
    private static Dictionary<(int X, int Z), char> GrowCells()
    {
        var root = new SceneObject("Board Generator");
        var validator = root.AddComponent<RadiusPointValidator>();
        validator.m_radius = Rng.Range(4.6f, 7.4f);
        var grower = root.AddComponent<BoardGrower>();
        grower.m_chunksSet = BoardChunks.Set;
        grower.m_StartingChunk = BoardChunks.Start;
        grower.m_pointValidator = validator;
        grower.m_verbose = false;
        World.ActiveScene.Add(root);

        for (int pass = 0; pass < 64 && grower.Grow(); pass++)
        {
        }

        var cells = new Dictionary<(int, int), char>();
        var marks = new List<BoardCell>();
        foreach (var chunk in grower.UsedChunks)
        {
            marks.Clear();
            chunk.Owner.GetComponentsInChildren(marks);
            foreach (var mark in marks)
            {
                var p = mark.Transform.Position;
                var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
                if (mark.kind != BoardCell.Road || !cells.ContainsKey(key))
                {
                    cells[key] = mark.kind;
                }
            }
        }

        foreach (var chunk in grower.UsedChunks.ToArray())
        {
            World.DestroyImmediate(chunk.Owner);
        }

        World.DestroyImmediate(root);
        PruneStubs(cells);
        return cells;
    }

    /// <summary>Roads that lead nowhere (exits the validator left open) are dug up, end by end.</summary>
    private static void PruneStubs(Dictionary<(int X, int Z), char> cells)
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var (cell, kind) in cells.ToArray())
            {
                if (kind == BoardCell.Road && Neighbours(cells, cell.X, cell.Z) <= 1)
                {
                    cells.Remove(cell);
                    changed = true;
                }
            }
        }
    }

    private static int Neighbours(Dictionary<(int X, int Z), char> cells, int x, int z) =>
        (cells.ContainsKey((x - 1, z)) ? 1 : 0) + (cells.ContainsKey((x + 1, z)) ? 1 : 0)
        + (cells.ContainsKey((x, z - 1)) ? 1 : 0) + (cells.ContainsKey((x, z + 1)) ? 1 : 0);

    /// <summary>The level file of the grown cells, or null (with the reason) when they cannot make a fair board.</summary>
    private static string? Write(int seed, Dictionary<(int X, int Z), char> cells, out string? problem)
    {
        var sites = cells.Where(c => c.Value != BoardCell.Road).Select(c => c.Key).OrderBy(c => c.Z).ThenBy(c => c.X).ToList();
        int wanted = 2 + Rng.Range(0, 3);
        var bases = PickBases(cells, sites, wanted);
        if (bases.Count < 2)
        {
            problem = "fewer than two places for bases " + MinBaseDistance + " road steps apart";
            return null;
        }

        if (sites.Count - bases.Count < MinSites)
        {
            problem = "only " + (sites.Count - bases.Count) + " sites besides the bases";
            return null;
        }

        int minX = cells.Keys.Min(c => c.X) - 1, maxX = cells.Keys.Max(c => c.X) + 1;
        int minZ = cells.Keys.Min(c => c.Z) - 1, maxZ = cells.Keys.Max(c => c.Z) + 1;
        var text = new StringBuilder();
        text.Append("# Grown from seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append(" by the chunk generator.\n");
        text.Append("name: Generated Board ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append("\n\nmap:\n");

        // The first map line is the far side (largest z).
        for (int z = maxZ; z >= minZ; z--)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int b = bases.IndexOf((x, z));
                text.Append(b >= 0 ? (char)('A' + b) : cells.TryGetValue((x, z), out var kind) ? kind : LevelFile.Ground);
            }

            text.Append('\n');
        }

        text.Append("\nlegend:\n");
        for (int b = 0; b < bases.Count; b++)
        {
            text.Append((char)('A' + b)).Append(b == 0
                ? ": base player=0 human trucks=8\n"
                : ": base player=" + b.ToString(CultureInfo.InvariantCulture) + " computer trucks=7 chance=0.1\n");
        }

        foreach (var (symbol, minTrucks, buildPoints) in Tiers)
        {
            if (sites.Any(s => !bases.Contains(s) && cells[s] == symbol))
            {
                text.Append(symbol).Append(": site minTrucks=").Append(minTrucks.ToString(CultureInfo.InvariantCulture))
                    .Append(" buildPoints=").Append(buildPoints.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
        }

        problem = null;
        return text.ToString();
    }

    /// <summary>
    /// Up to <paramref name="wanted"/> site cells as far apart by road as can be: the first farthest from the
    /// board's middle, each next the one whose nearest chosen base is farthest, none nearer than the minimum.
    /// </summary>
    private static List<(int X, int Z)> PickBases(Dictionary<(int X, int Z), char> cells, List<(int X, int Z)> sites, int wanted)
    {
        var chosen = new List<(int X, int Z)>();
        if (sites.Count == 0)
        {
            return chosen;
        }

        var middle = new Vector2((float)cells.Keys.Average(c => c.X), (float)cells.Keys.Average(c => c.Z));
        var first = sites.OrderByDescending(s => Vector2.DistanceSquared(new Vector2(s.X, s.Z), middle)).First();
        chosen.Add(first);
        var nearest = Distances(cells, first);
        while (chosen.Count < wanted)
        {
            (int X, int Z) best = default;
            int bestDistance = -1;
            foreach (var s in sites)
            {
                if (!chosen.Contains(s) && nearest.TryGetValue(s, out int d) && d > bestDistance)
                {
                    best = s;
                    bestDistance = d;
                }
            }

            if (bestDistance < MinBaseDistance)
            {
                break;
            }

            chosen.Add(best);
            foreach (var (cell, d) in Distances(cells, best))
            {
                if (!nearest.TryGetValue(cell, out int old) || d < old)
                {
                    nearest[cell] = d;
                }
            }
        }

        return chosen;
    }

    /// <summary>Road steps from a cell to every cell it reaches.</summary>
    private static Dictionary<(int X, int Z), int> Distances(Dictionary<(int X, int Z), char> cells, (int X, int Z) from)
    {
        var result = new Dictionary<(int X, int Z), int> { [from] = 0 };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            int d = result[c] + 1;
            foreach (var n in new[] { (c.X - 1, c.Z), (c.X + 1, c.Z), (c.X, c.Z - 1), (c.X, c.Z + 1) })
            {
                if (cells.ContainsKey(n) && !result.ContainsKey(n))
                {
                    result[n] = d;
                    queue.Enqueue(n);
                }
            }
        }

        return result;
    }
}
