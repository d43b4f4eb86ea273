using QuilloToolkit.EasyGame;
using Stage;
using Xunit.Abstractions;

/// <summary>
/// Hours of play in one process, the computer playing every side (the scripted human included) on the shipped
/// scene: whatever a level leaves behind must go with it, so the live heap is the same at the start of the
/// same template many levels later.
/// </summary>
public class LongPlayTests(ITestOutputHelper output) : GameTestBase
{
    private const float StepTime = 1f / 60f;

    /// <summary>
    /// A million steps take about a minute in a debug build, so CI plays fewer; set GRAVELHOLD_SOAK_STEPS=1000000
    /// (a release build plays them in about 15 s) for the full soak.
    /// </summary>
    private static int Steps => int.TryParse(Environment.GetEnvironmentVariable("GRAVELHOLD_SOAK_STEPS"), out int steps) ? steps : 300_000;

    [Fact]
    public void LongComputerPlayLeavesTheHeapWhereItWas()
    {
        var levels = LevelLibrary.LoadShipped();
        MainScene.Load(levels);
        bool ended = false;
        Modules.EventsSystem.AddAction(EventsIds.Win, () => ended = true);
        Modules.EventsSystem.AddAction(EventsIds.Loose, () => ended = true);
        var game = World.FindFirst<Gravelhold>()!;
        var human = new ScriptedHuman();
        int played = 0;
        bool measure = false;
        var heaps = new List<long>();

        for (int step = 0; step < Steps; step++)
        {
            human.BeforeFrame();
            World.Step(StepTime);
            if (measure)
            {
                // One frame after the start, so the old level is gone: every sample holds the same template.
                heaps.Add(LiveHeap());
                measure = false;
            }

            if (ended)
            {
                ended = false;
                played++;
                Modules.EventsSystem.InvokeEvent(EventsIds.NextLevel);
                measure = Gravelhold.TemplateIndex(game.currentLevelIndex, levels.Length, game.skipNFirstLevels) == game.skipNFirstLevels;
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
