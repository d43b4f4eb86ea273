using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace GameBench;

/// <summary>
/// The game's route search beside <see cref="RouteReference"/>, the same route written for nothing but speed, corner
/// to corner on the 512 x 512 open and maze grids (goal: the game's within 1.3 times the reference's).
/// </summary>
[MemoryDiagnoser]
public class RouteReferenceBenchmarks
{
    private const int Size = 512;
    private readonly RouteReference reference = new();
    private bool[] mask = null!;
    private Level level = null!;
    private (int X, int Z) start;
    private (int X, int Z) end;

    [Params("open", "maze")]
    public string Grid { get; set; } = "open";

    [GlobalSetup]
    public void Setup()
    {
        bool open = Grid == "open";
        mask = open ? FindPathGrids.AllRoad(Size) : FindPathGrids.Maze(Size);
        level = FindPathGrids.Level(Size, mask);
        start = open ? (0, 0) : (1, 1);
        end = open ? (Size - 1, Size - 1) : (Size - 3, Size - 3);
        if (!Game().SequenceEqual(Reference()))
        {
            throw new InvalidOperationException("The game's route and the reference's differ on the " + Grid + " grid.");
        }
    }

    [Benchmark(Baseline = true)]
    public List<Vector3> Reference() => reference.Find(mask, Size, Size, start.X, start.Z, end.X, end.Z);

    [Benchmark]
    public List<Vector3> Game() => level.FindPath(start.X, start.Z, end.X, end.Z);
}
