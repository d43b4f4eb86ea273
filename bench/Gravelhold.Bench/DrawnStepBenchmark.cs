using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Stage;

namespace GameBench;

/// <summary>
/// One step of the stress board (4,000 trucks driving) as the game runs it between drawn frames. Before each step
/// the poses the renderer reads are read as it reads them (every truck is a stand-in at the game's zoom, so its
/// parts are not), which leaves them fresh for the step to mark stale again, and a pass over more memory than the
/// caches hold stands in for the renderer and the driver evicting what the step reads. One operation is one step
/// (goal: at most 1 ms and 0 B). <see cref="StressStepBenchmark"/> is the step with nothing drawn between.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)] // a forced collection before each step would walk the heap and bring it all back into the caches
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 300, invocationCount: 1)]
public class DrawnStepBenchmark
{
    // Twice the last-level cache here (32 MB); the software driver's colour and depth buffers alone are about 30 MB.
    private const int EvictedBytes = 64 << 20;

    private readonly byte[] evict = new byte[EvictedBytes];
    private string dataDirectory = null!;
    private Level level = null!;
    private int sweep;

    [GlobalSetup]
    public void GlobalSetup()
    {
        ConsoleLogSink.Muted = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Environment.ProcessId);
        level = StressBoard.Load(dataDirectory);

        // As in the window: the interface lays itself out for a real screen, the camera frames the board.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        World.FindFirst<LevelCamera>()!.Frame(level);
        StressBoard.SendEveryTruck(level);
        CheckAllDriving();
    }

    [IterationSetup]
    public void DrawnFrame()
    {
        var scenes = World.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                ReadPoses(roots[r]);
            }
        }

        // Written, not only read, as a frame's vertex and pixel buffers are: dirty lines must be written back too.
        byte mark = (byte)++sweep;
        for (int i = 0; i < evict.Length; i += 64)
        {
            evict[i] = mark;
        }
    }

    private static void ReadPoses(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<MeshHolder>() != null || obj.GetComponent<StandIn>() != null)
        {
            _ = obj.Transform.LocalToWorld;
        }

        if (obj.GetComponent<StandIn>() != null)
        {
            return;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ReadPoses(children[i]);
        }
    }

    [Benchmark]
    public void Step() => BenchLevels.Frames(1);

    [GlobalCleanup]
    public void CheckAllDriving()
    {
        int driving = level.players.Sum(p => p.allTrucks.Count(t => t.state == TruckState.Driving));
        if (driving != 4 * StressBoard.TrucksPerPlayer)
        {
            throw new InvalidOperationException(driving + " trucks are driving, not " + 4 * StressBoard.TrucksPerPlayer + ".");
        }
    }
}
