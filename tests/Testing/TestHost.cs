using Stage;
using Xunit;

namespace Testing;

/// <summary>
/// The one test host: every fixture starts a test with <see cref="Begin"/> and ends it with <see cref="End"/>,
/// and every test steps displayed frames of one step each through <see cref="Steps"/> and <see cref="StepUntil"/>.
/// An error line logged during a test fails it at <see cref="End"/> unless the test wrapped the provoking call
/// in <see cref="ExpectError"/>. Warnings stay allowed: they report conditions the code recovers from by design
/// (a damaged file kept aside, a routine refused), and many tests provoke them on purpose.
/// </summary>
public static class TestHost
{
    public const float DefaultFrameTime = 0.1f;

    public const int DefaultFrameLimit = 3000;

    private static readonly StrictLogSink Sink = new();

    /// <summary>Process-wide state back to its start, a fixed seed, a quiet console and a clean error record.</summary>
    public static void Begin()
    {
        ConsoleLogSink.Muted = true;
        Log.RemoveSink(Sink);
        Log.AddSink(Sink);
        Sink.Clear();
        App.ResetAll();
        Rng.Seed(1);
    }

    /// <summary>Fails the test when it logged an error it did not expect; then starts the world over.</summary>
    public static void End()
    {
        var unexpected = Sink.TakeUnexpected();
        App.ResetAll();
        if (unexpected.Count > 0)
        {
            Assert.Fail("Unexpected error log:" + Environment.NewLine
                + string.Join(Environment.NewLine, unexpected));
        }
    }

    /// <summary>
    /// Allows error lines containing <paramref name="text"/> until disposed; the test fails when none came.
    /// </summary>
    public static IDisposable ExpectError(string text) => Sink.Expect(text);

    /// <summary>
    /// One displayed frame of one step, as a window runs it: the step, then the interface pass. The frame lasts
    /// <paramref name="realSeconds"/> of real time (by default the step's: a window at 3× shows a step in a third of it).
    /// </summary>
    public static void DisplayFrame(float deltaTime = DefaultFrameTime, double? realSeconds = null) => DisplayedFrame.Run(realSeconds ?? deltaTime, () =>
    {
        World.Step(deltaTime);
        return 1;
    });

    public static void Steps(int frames, float deltaTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            DisplayFrame(deltaTime);
        }
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> while less than <paramref name="seconds"/> have been stepped.</summary>
    public static void StepFor(float seconds, float deltaTime)
    {
        for (float t = 0f; t < seconds; t += deltaTime)
        {
            DisplayFrame(deltaTime);
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames taken.</summary>
    public static int StepUntil(Func<bool> condition, int maxFrames = DefaultFrameLimit, float deltaTime = DefaultFrameTime)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            DisplayFrame(deltaTime);
            if (condition())
            {
                return frame;
            }
        }

        Assert.Fail("The condition did not hold within " + maxFrames + " frames.");
        return maxFrames;
    }
}
