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

        // The usual test sink keeps the last few hundred events: it would fill up over the run and look like growth.
        App.Analytics = new DiscardingAnalytics();
        using var session = HeadlessRun.Start(0, 1, NewDataDirectory(), levels);
        var human = new ScriptedHuman(session);
        session.BeforeStep = human.BeforeStep;
        bool ended = false;
        session.LevelEnded = _ => ended = true;
        var game = World.FindFirst<Gravelhold>()!;
        int played = 0;
        bool measure = false;
        int rounds = 0;

        // Every level start is a sample, kept with its template: the same template should hold the same heap.
        var samples = new List<(int Template, int Level, long Heap)>();
        for (int step = 0; step < Steps; step++)
        {
            session.Step();
            if (measure)
            {
                // One step after the start, so the old level is gone.
                int template = Gravelhold.TemplateIndex(game.currentLevelIndex, levels.Length, game.skipNFirstLevels);
                rounds += template == game.skipNFirstLevels ? 1 : 0;

                // The first round warms caches; growth is counted from the second.
                if (rounds >= 2)
                {
                    samples.Add((template, played, LiveHeap()));
                }

                measure = false;
            }

            if (ended)
            {
                ended = false;
                played++;
                session.Submit(CommandKind.Next);
                measure = true;
            }
        }

        output.WriteLine(Steps + " steps, " + played + " levels; live heap at each start from the second round: "
            + string.Join(", ", samples.Select(s => s.Template + ":" + (s.Heap / 1024))) + " KB");
        Assert.True(played >= Steps / 5000 && samples.Count >= 10, played + " levels in " + Steps + " steps");
        long perLevel = GrowthPerLevel(samples);
        output.WriteLine("median growth between starts of one template: " + perLevel + " bytes a level");
        // What a level holds (a site with its parts is several kilobytes, a truck with its parts more) left behind
        // would add kilobytes a level; under one is the runtime's own keeping as it compiles and tiers methods up.
        Assert.True(perLevel < 1024, "the live heap grew by " + perLevel + " bytes a level");
    }

    /// <summary>
    /// The median of the growth from each start of a template to its next start: something made once and kept
    /// (a pool filled the first time a window needs it) moves one step of each template, not the median, while a
    /// leak moves every step.
    /// </summary>
    private static long GrowthPerLevel(List<(int Template, int Level, long Heap)> samples)
    {
        var slopes = new List<double>();
        for (int i = 0; i < samples.Count; i++)
        {
            for (int j = i + 1; j < samples.Count; j++)
            {
                if (samples[i].Template == samples[j].Template)
                {
                    if (samples[j].Level > samples[i].Level)
                    {
                        slopes.Add((samples[j].Heap - samples[i].Heap) / (double)(samples[j].Level - samples[i].Level));
                    }

                    break;
                }
            }
        }

        slopes.Sort();
        return slopes.Count == 0 ? long.MaxValue : (long)slopes[slopes.Count / 2];
    }

    private static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private sealed class DiscardingAnalytics : IAnalyticsService
    {
        public void LevelProgression(ProgressionStatus status, string progressionName, int score)
        {
        }
    }
}
