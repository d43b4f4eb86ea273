using BenchmarkDotNet.Attributes;
using Stage;

namespace Bench;

/// <summary>
/// Building a level's art: the largest shipped level from its file with no mesh or element template built yet
/// (as at start-up), and one generated board from its seed to a playable level template (the chunk set is
/// authored once per process, like the mesh caches, and stays).
/// </summary>
[MemoryDiagnoser]
public class BoardBuildBenchmarks
{
    private LevelDefinition largest = null!;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLogSink.Muted = true;
        World.Reset();
        var files = LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory);
        largest = files.Select(LevelFile.Load).OrderByDescending(d => d.Width * d.Depth).First();
        _ = GeneratedBoard.BuildTemplate(1);
    }

    [Benchmark]
    public Level LargestShippedLevelFromScratch()
    {
        BoardArt.ForgetBuilt();
        return LevelBuilder.Build(largest);
    }

    [Benchmark]
    public Level GeneratedBoardFromSeed() => GeneratedBoard.BuildTemplate(7);
}
