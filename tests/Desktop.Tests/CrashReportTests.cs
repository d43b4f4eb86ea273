/*
 * Forces a crash in the real program, then starts it twice more on the same data directory to
 * follow what becomes of the report. The three runs depend on their order: the first writes the
 * report, the second announces it and the third must stay silent.
 */
using Xunit;

/// <summary>A crash leaves a report in the data directory, and the next start says where it is.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gh-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("frame")]
    [InlineData("thread")]
    public void ACrashWritesAReportThatTheNextStartPointsTo(string where)
    {
        // Only this run gets the variable that forces the crash; the later ones start without it.
        var crashed = GameProcess.RunWithEnvironment(new Dictionary<string, string> { ["GRAVELHOLD_CRASH_TEST"] = where }, window: true, "--data-dir", dir, "--level", "1", "--frames", "30");
        Assert.True(crashed.ExitCode == CrashReports.ExitCode, crashed.ToString());
        Assert.Contains("stopped on an error. A report is at", crashed.Errors);

        var reports = Directory.GetFiles(Path.Combine(dir, "crashes"), "*.txt");
        var report = Assert.Single(reports);
        var text = File.ReadAllText(report);
        Assert.StartsWith("Gravelhold " + GameVersion.Text, text);
        Assert.Contains("System: ", text);
        Assert.Contains("A crash forced " + (where == "frame" ? "in the frame loop" : "on a worker thread"), text);
        // The stack trace may name the class with or without its namespace, so the longer form is
        // shortened before the search.
        Assert.Contains("at GameWindow", text.Replace("Desktop.GameWindow", "GameWindow"));
        Assert.Contains("log lines:", text);
        // The next start names the report once; the one after it says nothing.
        var next = GameProcess.RunHeadless("--data-dir", dir, "--headless", "--level", "1", "--frames", "1");
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("its report is at " + report, next.Errors);
        var after = GameProcess.RunHeadless("--data-dir", dir, "--headless", "--level", "1", "--frames", "1");
        // The whole error output is searched, so any message there containing this word fails the
        // test.
        Assert.DoesNotContain("report", after.Errors);
    }
}
