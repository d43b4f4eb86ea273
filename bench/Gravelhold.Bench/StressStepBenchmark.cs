using BenchmarkDotNet.Attributes;
using Stage;

namespace GameBench;

/// <summary>
/// One simulated frame of the stress board with all 4,000 trucks driving. Each iteration starts from a fresh board
/// whose trucks have all left their bases; one operation is one frame, so "Allocated" is bytes per frame (goal 0).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class StressStepBenchmark
{
    private const int FramesPerIteration = 240;

    private string dataDirectory = null!;
    private Level level = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        ConsoleLogSink.Muted = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Environment.ProcessId);
    }

    [IterationSetup]
    public void BuildBoard()
    {
        level = StressBoard.Load(dataDirectory);
        StressBoard.SendEveryTruck(level);
        int driving = level.players.Sum(p => p.allTrucks.Count(t => t.state == TruckState.Driving));
        if (driving != 4 * StressBoard.TrucksPerPlayer)
        {
            throw new InvalidOperationException(driving + " trucks are driving, not " + 4 * StressBoard.TrucksPerPlayer + ".");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Step()
    {
        BenchLevels.Frames(FramesPerIteration);
    }
}
