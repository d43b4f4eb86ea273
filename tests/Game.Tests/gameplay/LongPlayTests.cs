using Stage;
using Xunit.Abstractions;

/// <summary>
/// Hours of play in one process, the computer playing every side (the scripted human included) on the shipped
/// scene: whatever a level leaves behind must go with it, so the live heap is the same at the start of the
/// same template many levels later.
/// </summary>
public class LongPlayTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>
    /// A million steps take about a minute in a debug build, so CI plays fewer; set GRAVELHOLD_SOAK_STEPS=1000000
    /// (a release build plays them in about 15 s) for the full soak.
    /// </summary>
    private static int Steps => int.TryParse(Environment.GetEnvironmentVariable("GRAVELHOLD_SOAK_STEPS"), out int steps) ? steps : 300_000;

    [Fact]
    public void LongComputerPlayLeavesTheHeapWhereItWas()
    {
        var levels = LevelLibrary.LoadShipped();
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory(), levels);
        var human = new ScriptedHuman(session);
        session.BeforeStep = human.BeforeStep;
        bool ended = false;
        session.LevelEnded = _ => ended = true;
        var game = World.FindFirst<Gravelhold>()!;
        int played = 0;
        bool measure = false;
        var heaps = new List<long>();

        for (int step = 0; step < Steps; step++)
        {
            session.Step();
            if (measure)
            {
                // One step after the start, so the old level is gone: every sample holds the same template.
                heaps.Add(LiveHeap());
                measure = false;
            }

            if (ended)
            {
                ended = false;
                played++;
                session.Submit(CommandKind.Next);
                measure = Gravelhold.TemplateIndex(game.currentLevelIndex + 1, levels.Length, game.skipNFirstLevels) == game.skipNFirstLevels;
            }
        }

        // The first round warms caches; growth is counted from the second.
        output.WriteLine(Steps + " steps, " + played + " levels; live heap at the same template's start: " + string.Join(", ", heaps.Select(h => h / 1024)) + " KB");
        Assert.True(played >= Steps / 5000 && heaps.Count >= 3, played + " levels in " + Steps + " steps");
        long perLevel = (heaps[^1] - heaps[1]) / played;
        Assert.True(perLevel < 100, "the live heap grew by " + perLevel + " bytes a level");
    }

    private static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
