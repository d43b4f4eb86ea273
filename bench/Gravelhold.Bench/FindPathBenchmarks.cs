using BenchmarkDotNet.Attributes;

namespace GameBench;

/// <summary>
/// Route queries corner to corner on 256 x 256 grids, next to the cost of merely allocating and filling a
/// width x depth int table (the ratio shows what the flood adds to that floor).
/// </summary>
[MemoryDiagnoser]
public class FindPathBenchmarks
{
    private const int Size = 256;

    private Level allRoad = null!;
    private Level maze = null!;

    [GlobalSetup]
    public void Setup()
    {
        allRoad = FindPathGrids.Level(Size, FindPathGrids.AllRoad(Size));
        maze = FindPathGrids.Level(Size, FindPathGrids.Maze(Size));
    }

    [Benchmark(Baseline = true)]
    public int[] FillTable()
    {
        var table = new int[Size * Size];
        Array.Fill(table, int.MaxValue);
        return table;
    }

    [Benchmark]
    public int AllRoad() => allRoad.FindPath(0, 0, Size - 1, Size - 1).Count;

    [Benchmark]
    public int Maze() => maze.FindPath(1, 1, Size - 3, Size - 3).Count;
}
