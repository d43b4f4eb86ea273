using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage;

namespace Bench;

/// <summary>
/// The frame loop's own cost: 1,000 ticking behaviours (optionally each with a routine resuming every
/// frame) stepped 1,000 frames. One operation is one frame, so "Allocated" is bytes per frame; the
/// steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Behaviours = 1000;
    private const int Frames = 1000;

    [Params(false, true)]
    public bool WithRoutines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        World.Reset();
        var root = World.CreateObject("root");
        for (int i = 0; i < Behaviours; i++)
        {
            var obj = new SceneObject("spinner " + i, root);
            obj.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
            var spinner = obj.AddComponent<Spinner>();
            if (WithRoutines)
            {
                spinner.StartRoutine(Spinner.Bob(obj.Transform));
            }
        }

        // Starts, the ticker list and first-use growth of internal lists happen here, not in the measurement.
        for (int i = 0; i < 10; i++)
        {
            World.Step(1f / 60f);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            World.Step(1f / 60f);
        }
    }

    private sealed class Spinner : Behaviour, ITicking
    {
        private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

        public float Travelled { get; private set; }

        public static IEnumerator Bob(Transform transform)
        {
            while (true)
            {
                var p = transform.LocalPosition;
                p.Y = MathF.Sin((float)Clock.Time);
                transform.LocalPosition = p;
                yield return null;
            }
        }

        public void Tick()
        {
            Transform.LocalRotation *= Turn;
            Travelled += Clock.DeltaTime * Transform.Forward.X;
        }
    }
}
