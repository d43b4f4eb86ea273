using QuilloToolkit.EasyGame;
using Stage;

namespace Toolkit.Tests.Framework;

/// <summary>A fresh world, registry and data directory per test.</summary>
public abstract class FrameworkFixture : IDisposable
{
    protected FrameworkFixture()
    {
        World.Reset();
        Modules.Clear();
        Modules.showDebug = false;
        ConsoleLogSink.Muted = true;
        App.IsEditor = false;
        App.Haptics = new NullHapticsDevice();
        App.Now = () => DateTime.Now;
        // A private parent, so tests can check that nothing was written beside the data directory.
        RootDir = Path.Combine(Path.GetTempPath(), "gravelhold-fw-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(RootDir, "data");
        App.SetDataDirectory(DataDir);
        Log = Stage.Log.Capture();
    }

    protected string RootDir { get; }

    protected string DataDir { get; }

    protected CaptureLogSink Log { get; }

    protected string ReadFile(string name) => File.ReadAllText(Path.Combine(DataDir, name));

    protected byte[] ReadBytes(string name) => File.ReadAllBytes(Path.Combine(DataDir, name));

    protected bool FileExists(string name) => File.Exists(Path.Combine(DataDir, name));

    protected void WriteFile(string name, string text) => File.WriteAllText(Path.Combine(DataDir, name), text);

    protected string[] Files() => Directory.GetFiles(DataDir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    protected static void Steps(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        App.IsEditor = false;
        App.Now = () => DateTime.Now;
        App.ClearDataDirectory();
        try
        {
            Directory.Delete(RootDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
