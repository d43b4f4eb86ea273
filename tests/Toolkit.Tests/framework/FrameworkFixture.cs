/*
 * Captures the log for each framework test and gives it short access to files in the data
 * directory. xUnit constructs and disposes the fixture once per test, so a capture covers a single
 * test.
 */
using Stage;

namespace Toolkit.Tests.Framework;

/// <summary>The test host's fresh process state and data directory, with the log captured for reading back.</summary>
public abstract class FrameworkFixture : HostedTest
{
    protected FrameworkFixture() => Log = Stage.Log.Capture();

    protected string RootDir => RootDirectory;

    protected string DataDir => DataDirectory;

    protected CaptureLogSink Log { get; }

    protected string ReadFile(string name) => File.ReadAllText(Path.Combine(DataDir, name));

    protected byte[] ReadBytes(string name) => File.ReadAllBytes(Path.Combine(DataDir, name));

    protected bool FileExists(string name) => File.Exists(Path.Combine(DataDir, name));

    protected void WriteFile(string name, string text) => File.WriteAllText(Path.Combine(DataDir, name), text);

    /// <summary>
    /// Sorted by ordinal value, because the file system guarantees no order.
    /// </summary>
    protected string[] Files() => Directory.GetFiles(DataDir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public override void Dispose()
    {
        // The capture ends before the host's own teardown runs.
        Log.Dispose();
        base.Dispose();
    }
}
