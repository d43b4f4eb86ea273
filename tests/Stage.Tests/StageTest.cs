namespace Stage.Tests;

/// <summary>Each test starts from an empty world, a fixed seed, the game's flags and a fresh data directory.</summary>
public abstract class StageTest : IDisposable
{
    protected StageTest()
    {
        ConsoleLogSink.Muted = true;
        World.Reset();
        Rng.Seed(1);
        App.IsEditor = false;
        Layers.ResetNames();
        DataDirectory = Path.Combine(Path.GetTempPath(), "stage-tests-" + Guid.NewGuid().ToString("N"));
        App.SetDataDirectory(DataDirectory);
    }

    protected string DataDirectory { get; }

    public virtual void Dispose()
    {
        App.ClearDataDirectory();
        if (Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, true);
        }

        GC.SuppressFinalize(this);
    }

    protected static void Steps(int frames, float deltaTime = 0.1f)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(deltaTime);
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames taken.</summary>
    protected static int StepUntil(Func<bool> condition, int maxFrames = 1000, float deltaTime = 0.1f)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            World.Step(deltaTime);
            if (condition())
            {
                return frame;
            }
        }

        Assert.Fail("The condition did not hold within " + maxFrames + " frames.");
        return maxFrames;
    }
}
