namespace GameBench;

/// <summary>Road masks for the route benchmarks: an open square and a maze with some loops.</summary>
public static class FindPathGrids
{
    public static bool[] AllRoad(int size)
    {
        var mask = new bool[size * size];
        Array.Fill(mask, true);
        return mask;
    }

    /// <summary>A maze carved on odd cells (fixed seed), with one wall in twenty knocked out so routes have choices.</summary>
    public static bool[] Maze(int size, int seed = 7)
    {
        var mask = new bool[size * size];
        var random = new Random(seed);
        var stack = new Stack<(int X, int Z)>();
        mask[1 + 1 * size] = true;
        stack.Push((1, 1));
        (int, int)[] steps = { (2, 0), (-2, 0), (0, 2), (0, -2) };
        var options = new List<(int, int)>(4);
        while (stack.Count > 0)
        {
            var (x, z) = stack.Peek();
            options.Clear();
            foreach (var (dx, dz) in steps)
            {
                int nx = x + dx;
                int nz = z + dz;
                if (nx > 0 && nz > 0 && nx < size - 1 && nz < size - 1 && !mask[nx + nz * size])
                {
                    options.Add((nx, nz));
                }
            }

            if (options.Count == 0)
            {
                stack.Pop();
                continue;
            }

            var (cx, cz) = options[random.Next(options.Count)];
            mask[(x + cx) / 2 + (z + cz) / 2 * size] = true;
            mask[cx + cz * size] = true;
            stack.Push((cx, cz));
        }

        for (int z = 1; z < size - 1; z++)
        {
            for (int x = 1; x < size - 1; x++)
            {
                if (!mask[x + z * size] && random.Next(20) == 0)
                {
                    mask[x + z * size] = true;
                }
            }
        }

        return mask;
    }

    /// <summary>A detached level holding only its grid: enough for route queries.</summary>
    public static Level Level(int size, bool[] mask)
    {
        var level = new Stage.SceneObject("Bench Level").AddComponent<Level>();
        level.width = size;
        level.depth = size;
        level.roadGrid = mask;
        return level;
    }
}
