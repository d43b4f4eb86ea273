using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace GameBench;

/// <summary>
/// The game's breadth-first route search against the literal recursive one, on sizes where the recursion
/// still fits the stack. The setup checks that both give the same route.
/// </summary>
[MemoryDiagnoser]
public class FindPathReferenceBenchmarks
{
    private bool[] mask = null!;
    private Level level = null!;

    // The recursive flood re-expands cells so often on open ground that it is measured on small squares only.
    [Params("open 8", "open 12", "maze 64", "maze 128")]
    public string Case { get; set; } = "open 8";

    private string Grid => Case.Split(' ')[0];

    private int Size => int.Parse(Case.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

    [GlobalSetup]
    public void Setup()
    {
        mask = Grid == "open" ? FindPathGrids.AllRoad(Size) : FindPathGrids.Maze(Size);
        level = FindPathGrids.Level(Size, mask);
        var (sx, sz, ex, ez) = Ends();
        var game = level.FindPath(sx, sz, ex, ez);
        var reference = FindPathReference.FindPath(Size, Size, mask, sx, sz, ex, ez);
        if (!game.SequenceEqual(reference))
        {
            throw new InvalidOperationException("The routes differ on the " + Grid + " grid of " + Size + ".");
        }
    }

    [Benchmark(Baseline = true)]
    public List<Vector3> Recursive()
    {
        var (sx, sz, ex, ez) = Ends();
        return FindPathReference.FindPath(Size, Size, mask, sx, sz, ex, ez);
    }

    [Benchmark]
    public List<Vector3> BreadthFirst()
    {
        var (sx, sz, ex, ez) = Ends();
        return level.FindPath(sx, sz, ex, ez);
    }

    private (int, int, int, int) Ends() => Grid == "open" ? (0, 0, Size - 1, Size - 1) : (1, 1, Size - 3, Size - 3);
}
