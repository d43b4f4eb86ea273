using BenchmarkDotNet.Attributes;
using Stage;

namespace GameBench;

/// <summary>
/// One decision of each style at each difficulty on the 4,000-truck stress board: 225 sites, every fleet idle at
/// home, so every site is graded and the planner looks closer at its best ten. One operation is one decision
/// (goal: under 1 ms for every style at every difficulty, 0 B allocated once the routes are known).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RivalDecisionBenchmark
{
    private const int DecisionsPerInvoke = 50;

    private RivalMind mind = null!;

    [Params(RivalStyle.Rusher, RivalStyle.Expander, RivalStyle.Defender, RivalStyle.Opportunist, RivalStyle.Planner)]
    public RivalStyle Style { get; set; }

    [Params(Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.Expert)]
    public Difficulty Difficulty { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        var level = StressBoard.Load(Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Environment.ProcessId));
        var ai = level.players.OfType<PlayerAI>().First();
        mind = new RivalMind(ai, Style, Difficulty);

        // The first look at each site searches its route once; the benchmark measures the decisions after.
        mind.Consider(GameSession.StepSeconds);
    }

    [Benchmark(OperationsPerInvoke = DecisionsPerInvoke)]
    public Site? Decide()
    {
        Site? site = null;
        for (int i = 0; i < DecisionsPerInvoke; i++)
        {
            site = mind.Consider(GameSession.StepSeconds);
        }

        return site;
    }
}
