/*
 * Times reading Modules.Storage and Modules.EventsSystem after Setup has registered one instance
 * of each under its interface. Each benchmark returns the module it read, so the read cannot be
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using QuilloToolkit.EasyGame;
using Stage;

namespace Bench;

/// <summary>Components call the module accessors freely, also per frame: each must be one look-up and allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameworkLookupBenchmarks
{
    private string directory = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        // The new GUID gives each setup its own folder, so Cleanup can delete it whole without
        // touching another run's data.
        directory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Guid.NewGuid().ToString("N"));
        App.SetDataDirectory(directory);
        Modules.Clear();
        Modules.Register<StorageInterface>(new Storage());
        Modules.Register<EventsSystemInterface>(new EventsSystem());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public StorageInterface StorageLookup() => Modules.Storage;

    [Benchmark]
    public EventsSystemInterface EventsSystemLookup() => Modules.EventsSystem;
}
