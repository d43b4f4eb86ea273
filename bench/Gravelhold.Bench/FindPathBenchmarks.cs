using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace GameBench;

/// <summary>
/// Route queries on 512 x 512 grids, corner to corner and over 20 cells, next to one Array.Fill of a table
/// as large as the grid (the ratio is the figure to watch). The only bytes allocated should be the route.
/// </summary>
[MemoryDiagnoser]
public class FindPathBenchmarks
{
    private const int Size = 512;
    private const int ShortSteps = 20;

    private readonly int[] table = new int[Size * Size];
    private Level allRoad = null!;
    private Level maze = null!;
    private (int X, int Z) mazeShortEnd;

    [GlobalSetup]
    public void Setup()
    {
        allRoad = FindPathGrids.Level(Size, FindPathGrids.AllRoad(Size));
        maze = FindPathGrids.Level(Size, FindPathGrids.Maze(Size));

        // A maze cell 20 steps from the start: the 21st point of the long route.
        var point = maze.FindPath(1, 1, Size - 3, Size - 3)[ShortSteps];
        mazeShortEnd = ((int)(point.X + Size * 0.5f), (int)(point.Z + Size * 0.5f));
        if (maze.FindPath(1, 1, mazeShortEnd.X, mazeShortEnd.Z).Count != ShortSteps + 1)
        {
            throw new InvalidOperationException("The short maze route is not " + ShortSteps + " steps.");
        }
    }

    [Benchmark(Baseline = true)]
    public int[] FillTable()
    {
        Array.Fill(table, int.MaxValue);
        return table;
    }

    [Benchmark]
    public List<Vector3> AllRoadCornerToCorner() => allRoad.FindPath(0, 0, Size - 1, Size - 1);

    [Benchmark]
    public List<Vector3> MazeCornerToCorner() => maze.FindPath(1, 1, Size - 3, Size - 3);

    [Benchmark]
    public List<Vector3> AllRoadTwentyCells() => allRoad.FindPath(100, 100, 110, 110);

    [Benchmark]
    public List<Vector3> MazeTwentyCells() => maze.FindPath(1, 1, mazeShortEnd.X, mazeShortEnd.Z);
}
