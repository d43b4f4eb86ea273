using BenchmarkDotNet.Attributes;
using QuilloToolkit.EasyGame;
using Stage;

namespace Bench;

/// <summary>
/// Opening a store whose list names many buckets: each name is checked against the others for a case twin,
/// which must stay a look-up, so the load grows with the list, not with its square. Compare the two sizes.
/// </summary>
[MemoryDiagnoser]
public class BucketsListLoadBenchmark
{
    private string directory = string.Empty;

    [Params(10_000, 40_000)]
    public int Buckets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        directory = Path.Combine(Path.GetTempPath(), "gravelhold-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var names = new List<string>(Buckets);
        for (int i = 0; i < Buckets; i++)
        {
            string name = "bucket" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            names.Add(name);
            File.WriteAllText(Path.Combine(directory, name), "{\"value\":\"1\"}");
        }

        File.WriteAllText(Path.Combine(directory, Storage.BucketsListFileName), SerializationWrapper.Serialize(names));
        App.SetDataDirectory(directory);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public Storage LoadTheList() => new();
}
