using BenchmarkDotNet.Attributes;
using Stage;

namespace GameBench;

/// <summary>
/// One simulated frame of a four-player level with 400 trucks. Each iteration starts from a fresh level in
/// which every truck has been sent across the map (the sends happen in the setup); the measured frames
/// release queued trucks and drive them. One operation is one frame, so "Allocated" is bytes per frame:
/// with the computers kept from deciding no truck is sent, and the goal there is 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmark
{
    private const int FramesPerIteration = 240;

    private const string Map = """
        name: Bench County
        map:
        A======s======s=======B
        =......=......=.......=
        s==m===s==l===s===m===s
        =......=......=.......=
        m==s===l==x===l===s===m
        =......=......=.......=
        s==m===s==l===s===m===s
        =......=......=.......=
        C======s======s=======D
        legend:
        A: base player=0 human trucks=100 speed=1
        B: base player=1 computer trucks=100 speed=1 chance={0}
        C: base player=2 computer trucks=100 speed=1 chance={0}
        D: base player=3 computer trucks=100 speed=1 chance={0}
        s: site minTrucks=90 buildPoints=100
        m: site minTrucks=90 buildPoints=100
        l: site minTrucks=90 buildPoints=100
        x: site minTrucks=90 buildPoints=100
        """;

    private string dataDirectory = null!;

    /// <summary>Whether the computers decide (and so send trucks now and then) during the measured frames.</summary>
    [Params(false, true)]
    public bool ComputersDecide { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        ConsoleLogSink.Muted = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Environment.ProcessId);
    }

    [IterationSetup]
    public void BuildLevel()
    {
        var text = Map.Replace("{0}", ComputersDecide ? "0.1" : "0", StringComparison.Ordinal);
        var level = BenchLevels.Load(text, dataDirectory);

        // Every truck heads for the site farthest from its base; each base releases one truck per 0.35 s per
        // destination, so four destinations per base keep trucks leaving through the measured frames.
        BenchLevels.SendToFarthest(level, 4);
        BenchLevels.Frames(60);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Frame()
    {
        BenchLevels.Frames(FramesPerIteration);
    }
}
