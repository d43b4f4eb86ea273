using System.Numerics;
using System.Reflection;

/// <summary>
/// The route search against a plain one (a fresh table, a breadth-first flood, the walk back) on many random
/// grids, from a single cell to wider than any level; the game's reuses its table and stops at the end cell.
/// </summary>
public class RouteReferenceTests : GameTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RoutesMatchThePlainSearchOnRandomGrids(int seed)
    {
        var random = new Random(seed);
        for (int grid = 0; grid < 150; grid++)
        {
            // Mostly small, some far past the sizes a padded table or a stamp could get wrong by chance.
            int limit = grid % 5 == 4 ? 70 : 12;
            int width = random.Next(1, limit);
            int depth = random.Next(1, limit);
            var level = Bare(RandomMask(random, width, depth), width, depth);

            // Many queries on one level, so that entries left from earlier queries are there to be misread;
            // start and end are any cells, drivable or not.
            for (int query = 0; query < 12; query++)
            {
                int sx = random.Next(width);
                int sz = random.Next(depth);
                int ex = random.Next(width);
                int ez = random.Next(depth);
                var expected = PlainRoute(level, sx, sz, ex, ez);

                var route = level.FindPath(sx, sz, ex, ez);

                Assert.True(expected.SequenceEqual(route), Describe(level, sx, sz, ex, ez, expected, route));
                Assert.Equal(route.Count, route.Capacity);
            }

            // The grid of a level may be replaced between queries, by one of the same size or another.
            if (grid % 10 == 9)
            {
                level.width = Math.Max(1, width - grid / 10 % 2);
                level.roadGrid = RandomMask(random, level.width, depth);
                Assert.True(PlainRoute(level, 0, 0, level.width - 1, depth - 1).SequenceEqual(level.FindPath(0, 0, level.width - 1, depth - 1)));
            }
        }
    }

    /// <summary>
    /// The benchmarks' speed yardstick must return the game's route, or its figure means nothing: boards with
    /// many equal routes (the tie-break decides), a maze, ends that cannot be reached or are not road, and
    /// one reference and one level kept across the queries, as the benchmark keeps them.
    /// </summary>
    [Theory]
    [InlineData("open", 1, 1)]
    [InlineData("open", 37, 5)]
    [InlineData("open", 64, 64)]
    [InlineData("maze", 65, 65)]
    [InlineData("maze", 128, 128)]
    [InlineData("sparse", 40, 30)]
    [InlineData("dense", 50, 20)]
    public void TheBenchmarkReferenceFindsTheSameRoutes(string board, int width, int depth)
    {
        var random = new Random(width * 131 + depth);
        var mask = board switch
        {
            "open" => Enumerable.Repeat(true, width * depth).ToArray(),
            "maze" => GameBench.FindPathGrids.Maze(width),
            _ => RandomMask(random, width, depth, board == "sparse" ? 0.45 : 0.8),
        };
        var level = Bare(mask, width, depth);
        var reference = new GameBench.RouteReference();
        var ends = new List<(int, int, int, int)> { (0, 0, width - 1, depth - 1), (width - 1, depth - 1, 0, 0), (width / 2, depth / 2, 0, depth - 1) };
        for (int query = 0; query < 40; query++)
        {
            ends.Add((random.Next(width), random.Next(depth), random.Next(width), random.Next(depth)));
        }

        foreach (var (sx, sz, ex, ez) in ends)
        {
            var route = level.FindPath(sx, sz, ex, ez);
            var fast = reference.Find(mask, width, depth, sx, sz, ex, ez);
            Assert.True(route.SequenceEqual(fast), Describe(level, sx, sz, ex, ez, route, fast));
        }
    }

    [Fact]
    public void RoutesStayRightWhenTheTableStampsRunOut()
    {
        var random = new Random(4);
        var level = Bare(RandomMask(random, 6, 6), 6, 6);
        level.FindPath(0, 0, 5, 5);
        var routes = typeof(Level).GetField("routes", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(level)!;
        var stamp = typeof(RouteSearch).GetField("stamp", BindingFlags.NonPublic | BindingFlags.Instance);
        Assert.NotNull(stamp);
        stamp.SetValue(routes, uint.MaxValue - 100u);

        for (int query = 0; query < 20; query++)
        {
            int sx = random.Next(6), sz = random.Next(6), ex = random.Next(6), ez = random.Next(6);
            Assert.True(PlainRoute(level, sx, sz, ex, ez).SequenceEqual(level.FindPath(sx, sz, ex, ez)), "query " + query);
        }
    }

    /// <summary>
    /// A cell that is not drivable has no distance, so the walk back from it takes its first reached neighbour:
    /// the route still ends on it. The start need not be drivable either.
    /// </summary>
    [Theory]
    [InlineData("=.=", 0, 0, 1, 0, "0,0 1,0")]
    [InlineData("...", 0, 0, 1, 0, "0,0 1,0")]
    [InlineData("=.=", 1, 0, 2, 0, "1,0 2,0")]
    [InlineData("=..", 0, 0, 2, 0, "2,0")]
    public void RoutesToAndFromCellsThatAreNotDrivable(string row, int sx, int sz, int ex, int ez, string expected)
    {
        var mask = row.Select(c => c == '=').ToArray();
        var level = Bare(mask, row.Length, 1);

        var route = level.FindPath(sx, sz, ex, ez);

        Assert.Equal(expected, string.Join(' ', route.Select(p => (int)(p.X + level.width * 0.5f) + "," + (int)(p.Z + 0.5f))));
        Assert.True(PlainRoute(level, sx, sz, ex, ez).SequenceEqual(route));
    }

    private static Level Bare(bool[] mask, int width, int depth)
    {
        var level = new Stage.SceneObject("Random Level").AddComponent<Level>();
        level.width = width;
        level.depth = depth;
        level.roadGrid = mask;
        return level;
    }

    /// <summary>Road density varies from grid to grid, from sparse (mostly unreachable ends) to open.</summary>
    private static bool[] RandomMask(Random random, int width, int depth) => RandomMask(random, width, depth, random.NextDouble());

    private static bool[] RandomMask(Random random, int width, int depth, double density)
    {
        var mask = new bool[width * depth];
        for (int i = 0; i < mask.Length; i++)
        {
            mask[i] = random.NextDouble() < density;
        }

        return mask;
    }

    private static List<Vector3> PlainRoute(Level level, int sx, int sz, int ex, int ez)
    {
        int w = level.width;
        int d = level.depth;
        var table = new int[level.roadGrid.Length];
        Array.Fill(table, int.MaxValue);
        table[sx + sz * w] = 0;
        Expand(level.roadGrid, w, d, sx, sz, table);
        var nodes = new List<Vector3> { new(ex, 0, ez) };
        int x = ex, z = ez;
        while (true)
        {
            int here = table[x + z * w];
            if (x > 0 && table[x - 1 + z * w] < here)
            {
                x--;
            }
            else if (x < w - 1 && table[x + 1 + z * w] < here)
            {
                x++;
            }
            else if (z > 0 && table[x + (z - 1) * w] < here)
            {
                z--;
            }
            else if (z < d - 1 && table[x + (z + 1) * w] < here)
            {
                z++;
            }
            else
            {
                break;
            }

            nodes.Add(new Vector3(x, 0, z));
        }

        nodes.Reverse();
        var offset = new Vector3(-(w * 0.5f - 0.5f), 0f, -(d * 0.5f - 0.5f));
        return nodes.Select(n => n + offset).ToList();
    }

    private static void Expand(bool[] mask, int w, int d, int x, int z, int[] table)
    {
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((x, z));
        while (queue.Count > 0)
        {
            var (cx, cz) = queue.Dequeue();
            int here = table[cx + cz * w];
            foreach (var (nx, nz) in new[] { (cx - 1, cz), (cx + 1, cz), (cx, cz - 1), (cx, cz + 1) })
            {
                if (nx >= 0 && nz >= 0 && nx < w && nz < d && mask[nx + nz * w] && table[nx + nz * w] > here + 1)
                {
                    table[nx + nz * w] = here + 1;
                    queue.Enqueue((nx, nz));
                }
            }
        }
    }

    [Theory]
    [InlineData(-1, 0, 1, 1, "startX")]
    [InlineData(0, 3, 1, 1, "startZ")]
    [InlineData(0, 0, 4, 1, "endX")]
    [InlineData(0, 0, 1, -2, "endZ")]
    public void ACellOffTheGridIsRefusedNamingTheCoordinateThatIsOff(int sx, int sz, int ex, int ez, string named)
    {
        var level = Bare(new bool[4 * 3], 4, 3);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => level.FindPath(sx, sz, ex, ez));
        Assert.Equal(named, e.ParamName);
    }

    private static string Describe(Level level, int sx, int sz, int ex, int ez, List<Vector3> expected, List<Vector3> route) =>
        level.width + " x " + level.depth + " from " + sx + "," + sz + " to " + ex + "," + ez
        + ": expected " + expected.Count + " points, got " + route.Count;
}
