using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using QuilloToolkit.EasyGame;
using Stage;

namespace Bench;

/// <summary>
/// Every write rewrites its whole bucket file safely: a new temporary file, flushed to disk, renamed over the
/// old one, the directory synced. Measured against a plain overwrite of the same bytes (the baseline).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WritesPerSecond))]
public class StorageBenchmarks
{
    private string directory = string.Empty;
    private Storage storage = null!;
    private int value;
    private string plainPath = string.Empty;
    private byte[] bucketBytes = Array.Empty<byte>();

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
        storage.SetValue(StorageIds.CurrentLevelIndex, 0);
        bucketBytes = File.ReadAllBytes(Path.Combine(directory, BucketAndId.DefaultBucket));
        plainPath = Path.Combine(directory, "plain");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark(Baseline = true)]
    public void PlainOverwriteOfTheSameBytes() => File.WriteAllBytes(plainPath, bucketBytes);

    [Benchmark]
    public void PlainOverwriteFlushedToDisk()
    {
        using var stream = new FileStream(plainPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bucketBytes);
        stream.Flush(flushToDisk: true);
    }

    [Benchmark]
    public void SetIntValueWithFileRewrite() => storage.SetValue(StorageIds.CurrentLevelIndex, value++);

    private sealed class WritesPerSecond : ManualConfig
    {
        public WritesPerSecond() => AddColumn(StatisticColumn.OperationsPerSecond);
    }
}
