/*
 * Checks that a game can be repeated exactly: the same seed and level must give the same result
 * line headless, in the window and from the replay the window run saved. The first run supplies
 * both the expected line and the number of frames the window needs, so the runs depend on their
 * order. A theory then checks that a malformed replay is refused with its file and line.
 */
using Xunit;

/// <summary>A level played in the window leaves a replay that the headless host plays to the same result line.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests()
    {
        // Dispose deletes the folder without asking whether it exists, so it has to be made here.
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void AnAutoplayedLevelInTheWindowReplaysHeadlessToTheSameResult()
    {
        // Headless first, to learn how long the level lasts; the same seed must give the same game in the window.
        var headless = GameProcess.RunHeadless("--data-dir", Path.Combine(dir, "other"), "--level", "1", "--autoplay", "--seed", "3", "--headless", "--frames", "6000");
        string played = ResultLine(headless.Output);
        // Group 2 holds the number of steps. A win and a loss both pass, since only the sameness
        // of the runs matters.
        var m = System.Text.RegularExpressions.Regex.Match(played, "^Level000 \"[^\"]+\": (Win|Loose) after (\\d+) steps; trucks: player 0 \\(human\\) \\d+");
        Assert.True(m.Success, headless.ToString());

        var data = Path.Combine(dir, "data");
        // The 20 extra frames let the window get past the end of the level: 1500 steps would give
        // --frames 1520.
        int frames = int.Parse(m.Groups[2].Value) + 20;
        var window = GameProcess.Run("--data-dir", data, "--level", "1", "--autoplay", "--seed", "3", "--frames", frames.ToString());
        Assert.True(window.ExitCode == 0, window.ToString());
        Assert.Equal(played, ResultLine(window.Output));

        var replays = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay");
        Assert.Single(replays);
        // Counted before the replay is played and again after, to show that playing it adds no
        // file or folder to the data directory.
        var before = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Length;

        var replayed = GameProcess.RunHeadless("--headless", "--replay", replays[0], "--data-dir", data);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(played, ResultLine(replayed.Output));
        Assert.Equal(before, Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Length);
    }

    [Theory]
    [InlineData("gravelhold-replay 7\n", ":1: this replay has version 7")]
    [InlineData("gravelhold-replay 1\nlevel 01-first-ground.txt\n", ":2: the file ends early")]
    public void ABadReplayExitsWithCodeTwoNamingTheFileAndLine(string text, string message)
    {
        var path = Path.Combine(dir, "bad.replay");
        File.WriteAllText(path, text);
        var data = Path.Combine(dir, "data");

        var run = GameProcess.RunHeadless("--headless", "--replay", path, "--data-dir", data);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Gravelhold: " + path + message, run.Errors);
        Assert.Empty(run.Output);
        Assert.False(Directory.Exists(Path.Combine(data, "replays")));
    }

    /// <summary>
    /// Takes the last line that starts with "Level". When there is none, the whole output goes into
    /// the returned text, so the failing assertion shows what was printed.
    /// </summary>
    private static string ResultLine(string output) =>
        output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("Level", StringComparison.Ordinal)) ?? "(no result line in: " + output + ")";
}
