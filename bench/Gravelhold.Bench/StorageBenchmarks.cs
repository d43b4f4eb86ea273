using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using QuilloToolkit.EasyGame;
using Stage;

namespace Bench;

/// <summary>Every write rewrites its whole bucket file through a flushed temporary file; this measures writes per second.</summary>
[MemoryDiagnoser]
[Config(typeof(WritesPerSecond))]
public class StorageBenchmarks
{
    private string directory = string.Empty;
    private Storage storage = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        directory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Guid.NewGuid().ToString("N"));
        App.SetDataDirectory(directory);
        storage = new Storage();

        // A bucket of the size the game keeps: the level, the settings switches and a few widget values.
        storage.SetValue(StorageIds.TrucksReturnHome, true);
        storage.SetValue(StorageIds.None, "MusicEnabled", true);
        storage.SetValue(StorageIds.None, "SfxEnabled", true);
        storage.SetValue(StorageIds.HapticsEnabled, true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public void SetIntValueWithFileRewrite() => storage.SetValue(StorageIds.CurrentLevelIndex, value++);

    private sealed class WritesPerSecond : ManualConfig
    {
        public WritesPerSecond() => AddColumn(StatisticColumn.OperationsPerSecond);
    }
}
