using BenchmarkDotNet.Attributes;
using Stage;

namespace GameBench;

/// <summary>
/// Game steps on the 4,000-truck stress board with a computer on each of the four bases: planners against the
/// level files' random computers (the baseline; goal: the planners within 1.5 times). Each iteration starts from a
/// fresh board, every fleet idle at home, and plays five seconds in which the computers decide and send; one
/// operation is one step. The planners have looked at every site once before, so their route searches (made once
/// a game) are not counted.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class RivalStepBenchmark
{
    private const int FramesPerIteration = 300;

    // The level format's defaults: a 10 % chance to decide every 0.2 s, a 20 % chance to send every idle truck.
    private const string RandomRule = "window=0.2 chance=0.1 sendAll=0.2";

    private string dataDirectory = null!;

    [Params(Difficulty.Normal, Difficulty.Expert)]
    public Difficulty PlannerDifficulty { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        ConsoleLogSink.Muted = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Environment.ProcessId);
    }

    [IterationSetup(Target = nameof(RandomComputers))]
    public void RandomBoard() => StressBoard.LoadWithFourComputers(RandomRule, dataDirectory, _ => { });

    [IterationSetup(Target = nameof(Planners))]
    public void PlannerBoard()
    {
        var level = StressBoard.LoadWithFourComputers("style=planner", dataDirectory, template =>
        {
            foreach (var ai in template.GetComponentsInChildren<PlayerAI>())
            {
                ai.seatDifficulty = (int)PlannerDifficulty;
            }
        });
        foreach (var ai in level.players.OfType<PlayerAI>())
        {
            if (ai.Mind == null || ai.Mind.Difficulty != PlannerDifficulty)
            {
                throw new InvalidOperationException("player " + ai.playerId + " is not a planner at " + PlannerDifficulty + ".");
            }

            ai.Mind.Consider(GameSession.StepSeconds);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void RandomComputers() => BenchLevels.Frames(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void Planners() => BenchLevels.Frames(FramesPerIteration);
}
