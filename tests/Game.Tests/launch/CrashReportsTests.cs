/*
 * Exercises the crash reports folder on a real disk inside the test's own data directory. One test
 * plants links, a FIFO or foreign files where the game keeps its reports, then takes the notice
 * and writes a new report, and checks that a directory outside is unchanged. The other moves the
 * game's clock through a run of crashes and checks which files remain. Both rely on report names
 * made from a fixed start time, so the expected names can be worked out in advance.
 */
using System.Diagnostics;
using Stage;

/// <summary>The crashes folder holds only what this game wrote there: nothing is read or written through a link, nothing blocks.</summary>
public class CrashReportsTests : GameTestBase
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private string Folder => Path.Combine(DataDirectory, CrashReports.FolderName);

    /// <summary>
    /// Builds the name expected for a crash so many seconds after Start: 5 gives
    /// 2026-01-01T12-00-05-000Z.txt. With every field at a fixed width, name order is also time
    /// order.
    /// </summary>
    private static string ReportName(int second) => Start.AddSeconds(second).ToString("yyyy-MM-dd'T'HH-mm-ss-fff'Z'") + ".txt";

    [Theory]
    [InlineData("folder link")]
    [InlineData("noticed link")]
    [InlineData("noticed fifo")]
    [InlineData("noticed zero")]
    [InlineData("report link")]
    [InlineData("foreign files")]
    public async Task PlantedEntriesAreNeitherReadNorWrittenThrough(string planted)
    {
        // Windows passes without checking anything, since the cases need mkfifo and /dev/zero.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var outside = NewDirectory();
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Named like a real report, so following the folder link would produce a notice and fail
        // the null check below.
        File.WriteAllText(Path.Combine(outside, ReportName(0)), "someone else's");
        File.WriteAllText(Path.Combine(outside, "sentinel.txt"), "someone else's");
        var noticed = Path.Combine(Folder, "noticed.txt");
        bool hasReport = true;
        switch (planted)
        {
            case "folder link":
                Directory.CreateSymbolicLink(Folder, outside);
                hasReport = false;
                break;
            case "report link":
                Directory.CreateDirectory(Folder);
                File.CreateSymbolicLink(Path.Combine(Folder, ReportName(5)), victim);
                hasReport = false;
                break;
            case "foreign files":
                Directory.CreateDirectory(Folder);
                File.WriteAllText(Path.Combine(Folder, "sentinel.txt"), "not a report");
                File.WriteAllText(Path.Combine(Folder, "zz-notes.txt"), "not a report");
                hasReport = false;
                break;
            default:
                Directory.CreateDirectory(Folder);
                File.WriteAllText(Path.Combine(Folder, ReportName(1)), "a report");
                if (planted == "noticed link")
                {
                    File.CreateSymbolicLink(noticed, victim);
                }
                else if (planted == "noticed zero")
                {
                    // Reading /dev/zero never reaches an end, so a read through this link would
                    // not finish.
                    File.CreateSymbolicLink(noticed, "/dev/zero");
                }
                else
                {
                    using var mkfifo = Process.Start("mkfifo", noticed);
                    mkfifo.WaitForExit();
                }

                break;
        }

        // A FIFO read would block for ever: the notice runs on a worker that must come back.
        var notice = await Task.Run(() => CrashReports.TakeNotice(DataDirectory)).WaitAsync(TimeSpan.FromSeconds(30));
        if (hasReport)
        {
            Assert.Contains(ReportName(1), notice);
            // The first call marked the report as noticed, so it is not announced twice.
            Assert.Null(CrashReports.TakeNotice(DataDirectory));
            Assert.True(RegularFile.IsRegular(noticed, followLink: false), "the mark is a file of our own now");
        }
        else
        {
            Assert.Null(notice);
        }

        // A crash now writes its report only into a real folder of ours.
        var written = CrashReports.Write(new InvalidOperationException("boom"));
        // Only the linked folder refuses the report; in the other cases the folder is a real
        // directory and the write succeeds.
        Assert.Equal(planted != "folder link", written != null);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Neither the notice nor the write may add or remove a file outside. GetFiles promises no
        // order, so the names are sorted ordinally, digits before letters.
        Assert.Equal(new[] { ReportName(0), "sentinel.txt", "victim.txt" }, Directory.GetFiles(outside).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void OnlyTheNewestReportsAreKeptAndKilledWritesAreCleanedOnceOld()
    {
        Directory.CreateDirectory(Folder);
        var foreign = Path.Combine(Folder, "0000-notes.txt");
        File.WriteAllText(foreign, "mine");
        var leftover = Path.Combine(Folder, ReportName(-100) + ".partial");
        var writing = Path.Combine(Folder, ReportName(-99) + ".partial");
        File.WriteAllText(leftover, "torn");
        File.WriteAllText(writing, "being written");
        File.SetLastWriteTimeUtc(leftover, Start.AddHours(-1));
        // Dated at the last kept second of the loop's clock, so this partial file still counts as
        // being written, while the one an hour before Start is old enough to delete.
        File.SetLastWriteTimeUtc(writing, Start.AddSeconds(CrashReports.Keep));

        int second = 0;
        // The lambda captures the loop variable, so each crash happens one second after the last
        // and gets its own name.
        App.Now = () => Start.AddSeconds(second).ToLocalTime();
        for (; second < CrashReports.Keep + 5; second++)
        {
            Assert.NotNull(CrashReports.Write(new InvalidOperationException("boom " + second)));
        }

        var kept = CrashReports.Reports(Folder);
        Assert.Equal(CrashReports.Keep, kept.Length);
        // Keep + 5 crashes at seconds 0 to Keep + 4 push out seconds 0 to 4, which leaves second 5
        // as the oldest, listed first.
        Assert.EndsWith(ReportName(5), kept[0]);
        Assert.True(File.Exists(foreign));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(writing));
    }
}
