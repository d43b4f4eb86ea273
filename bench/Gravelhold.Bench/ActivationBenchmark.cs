using BenchmarkDotNet.Attributes;
using Stage;

namespace Bench;

/// <summary>
/// Copying a big level template into the scene: every component is sorted by run order before its hooks run,
/// and the tick list is rebuilt and sorted on the next frame. Mixed orders keep the sort from its early out.
/// One operation is one copy, its first frame and its teardown.
/// </summary>
[MemoryDiagnoser]
public class ActivationBenchmark
{
    private SceneObject template = null!;

    [Params(1000, 10000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        App.ResetAll();
        template = new SceneObject("level");
        for (int i = 0; i < Components; i++)
        {
            var child = new SceneObject("part " + i, template);
            if (i % 3 == 0)
            {
                child.AddComponent<Early>();
            }
            else
            {
                child.AddComponent<Plain>();
            }
        }
    }

    [Benchmark]
    public void CopyStepAndDestroy()
    {
        var level = World.Copy(template);
        World.Step(1f / 60f);
        World.DestroyImmediate(level);
    }

    [RunOrder(-10)]
    private sealed class Early : Component, ITicking
    {
        public void Tick()
        {
        }
    }

    private sealed class Plain : Component, ITicking
    {
        public void Tick()
        {
        }
    }
}
