using Xunit;

/// <summary>The program's own entry: headless play and what a bad command line gets.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HeadlessAutoplayPrintsAWonFirstLevel()
    {
        var run = GameProcess.RunHeadless("--data-dir", dir, "--level", "1", "--seed", "3", "--headless", "--frames", "5000", "--autoplay");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level000", run.Output);
        Assert.Contains(": Win after", run.Output);

        // The level reports its start, and its end with the start status again, each as one JSON line.
        var events = File.ReadAllLines(Path.Combine(dir, Desktop.JsonLinesAnalytics.FileName));
        Assert.Equal(2, events.Length);
        Assert.All(events, e => Assert.Contains("\"status\":\"Start\",\"progression\":\"Level000\",\"score\":0", e));
    }

    [Theory]
    [InlineData("--frames|0", "--frames must be at least 1, not 0.")]
    [InlineData("--headless", "--headless needs --frames F")]
    [InlineData("--input-script|/no/such/file.txt", "the input script /no/such/file.txt does not exist")]
    public void ABadCommandLineExitsNonZeroWithTheReason(string args, string message)
    {
        var run = GameProcess.RunHeadless(args.Split('|'));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Contains("Gravelhold: ", run.Errors);
    }
}
