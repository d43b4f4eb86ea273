using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Every test starts with a fresh world, no modules and its own data directory.</summary>
public abstract class GameTestBase : IDisposable
{
    private readonly List<string> directories = new();

    protected GameTestBase()
    {
        ConsoleLogSink.Muted = true;
        World.Reset();
        Modules.Clear();
        Gravelhold.TrucksReturn = false;
        App.Analytics = new NullAnalyticsService();
        App.Haptics = new NullHapticsDevice();
        App.SetDataDirectory(NewDataDirectory());
    }

    protected string NewDataDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "gravelhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        directories.Add(path);
        return path;
    }

    public void Dispose()
    {
        World.Reset();
        Modules.Clear();
        foreach (var path in directories)
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        GC.SuppressFinalize(this);
    }
}
