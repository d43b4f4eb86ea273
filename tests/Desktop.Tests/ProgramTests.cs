/*
 * Starts the game program through GameProcess with a given command line and judges it from
 * outside, by exit code, standard output, standard error and the files it leaves. The cases agree
 * on the codes: 0 for a finished run, 1 for a damaged level or unwritable output, 2 for a start
 * that cannot be used, and 3 when no window can be opened. Each case works in its own temporary
 * folder, filled before the run with whatever files the arguments name. Arguments given as theory
 * data are one string, with placeholders for paths and a bar between arguments, filled in first
 * and split afterwards.
 */
using Xunit;

/// <summary>The program's own entry: headless play and what a bad command line gets.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each theory row included, so no row sees the
    /// data, replays or analytics another row left behind.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("gh-program-").FullName;

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would fail a case that had otherwise
        // passed.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The two rows run the same seed and frames and differ only in the flag, so a difference in
    /// the output comes from it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayPrintsInformationLinesOnlyWhenAskedForThem(bool verbose)
    {
        var args = new List<string> { "--data-dir", dir, "--headless", "--autoplay", "--frames", "600", "--seed", "2" };
        if (verbose)
        {
            args.Add("--verbose");
        }

        var run = GameProcess.RunHeadless(args.ToArray());

        // The whole run is given as the failure message, since a bare exit code would not show
        // what the program said.
        Assert.True(run.ExitCode == 0, run.ToString());
        // Comparing with the flag tests both directions: with true the text must be there, with
        // false it must be absent.
        Assert.Equal(verbose, run.Output.Contains("Truck.GoTo: ", StringComparison.Ordinal));
        Assert.Equal(verbose, run.Output.Contains("Corrected Index: 0 /", StringComparison.Ordinal));
        Assert.Contains("frames=", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "no display is set")]
    [InlineData(":987", "the display :987 cannot be opened")]
    public void WithoutADisplayTheWindowSaysSoAndExitsThree(string? display, string reason)
    {
        // Returning here counts as a pass, not a skip; the two variables below choose a display
        // only on Linux.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Both variables are given because a Linux window can open through X11 or Wayland, and the
        // session running the tests may have either one set.
        var run = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data-dir", dir, "--level", "1");

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("Could not open a window: " + reason, run.Errors, StringComparison.Ordinal);
        Assert.Contains("Try --headless.", run.Errors, StringComparison.Ordinal);
    }

    // A display the window library would open and then crash on: no OpenGL at all, or less than 3.3.
    [WindowTheory]
    [InlineData("-extension GLX", null, "the display :* has no OpenGL (its GLX extension is missing)")]
    [InlineData("", "2.1", "the display :* gives no OpenGL 3.3 context (its driver offers less)")]
    public void ADisplayWithoutAUsableOpenGLSaysSoAndExitsThree(string screenOptions, string? glVersion, string reason)
    {
        // Dropping empty entries matters for the second row: splitting an empty string would
        // otherwise hand the screen one empty argument. The first row gives two, -extension and
        // GLX.
        var run = GameProcess.RunOnScreen(screenOptions.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = glVersion }, "--data-dir", dir, "--level", "1", "--frames", "5");

        Assert.True(run.ExitCode == 3, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The display number differs from run to run, so the star in the reason stands for it.
        // Regex.Escape turns ":*" into ":\*", and the replacement makes that ":\d+", which matches
        // ":99" for example. The anchors hold the whole line to this form.
        Assert.Matches("^Could not open a window: " + System.Text.RegularExpressions.Regex.Escape(reason).Replace(@"\*", @"\d+") + ".*Try --headless\\.$", line);
    }

    [Theory]
    [InlineData("a file", "--generate|3|--headless|--frames|5")]
    [InlineData("/proc/self", "--generate|3|--headless|--frames|5")]
    [InlineData("a file", "--headless|--replay|{replay}")]
    [InlineData("a file", "--replay|{replay}")]
    [InlineData("a file", "--prove|{level}")]
    public void AnUnusableTemporaryFolderIsABadStartThatSaysWhy(string temporary, string args)
    {
        var sources = LevelSource.In(Path.Combine(AppContext.BaseDirectory, "levels"));
        // Name and hash come from the same shipped level, so the replay refers to a level that
        // exists and the temporary folder is what is left to stop the run.
        var replay = new Replay { LevelFile = sources[0].FileName, LevelHash = sources[0].Hash, EndStep = 5, Result = "r" };
        File.WriteAllText(Path.Combine(dir, "one.replay"), replay.Write());
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        // A regular file as the temporary folder cannot have a folder made inside it; any other
        // row value is used as the path itself.
        var tmp = temporary == "a file" ? Path.Combine(dir, "file") : temporary;

        var level = Path.Combine(AppContext.BaseDirectory, "levels", sources[0].FileName);
        // None of the rows passes --data-dir, which is what makes the program turn to the
        // temporary folder named by TMPDIR.
        var run = GameProcess.RunWith(new Dictionary<string, string?> { ["TMPDIR"] = tmp }, args.Replace("{replay}", Path.Combine(dir, "one.replay")).Replace("{level}", level).Split('|'));

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("needs a data directory of its own in the temporary folder " + tmp, line, StringComparison.Ordinal);
        Assert.EndsWith("set TMPDIR to a folder that can be written in", line.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessAutoplayPrintsAWonFirstLevel()
    {
        // The option counts levels from one while the printed name counts from zero, so --level 1
        // is expected as Level000.
        var run = GameProcess.RunHeadless("--data-dir", dir, "--level", "1", "--seed", "3", "--headless", "--frames", "5000", "--autoplay");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level000", run.Output);
        Assert.Contains(": Win after", run.Output);

        // The level reports its start, and its end with the start status again, each as one JSON line.
        var events = File.ReadAllLines(Path.Combine(dir, Desktop.JsonLinesAnalytics.FileName));
        Assert.Equal(2, events.Length);
        Assert.All(events, e => Assert.Contains("\"status\":\"Start\",\"progression\":\"Level000\",\"score\":0", e));
    }

    [Fact]
    public void VersionPrintsTheBuildsVersion()
    {
        var run = GameProcess.RunHeadless("--version");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Gravelhold " + GameVersion.Text, run.Output.Trim());
        // Only the start is anchored: "1.2.3" passes, and so does "1.2.3-beta", but "1.2" does
        // not.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsTheOptionsAndExitsZero(string flag)
    {
        var run = GameProcess.RunHeadless(flag);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("--level <N>", run.Output, StringComparison.Ordinal);
        Assert.Contains("Exit codes: 0 ", run.Output, StringComparison.Ordinal);
        Assert.Empty(run.Errors);
    }

    // A full disk under standard output: one line and a code of the program's own, no abort and no crash report.
    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("--data-dir|{dir}|--headless|--level|1|--frames|5")]
    [InlineData("--prove|{level}")]
    public void OutputThatCannotBeWrittenIsOneLineAndExitOne(string args)
    {
        // Systems without this device pass without testing anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        // Written for every row, though only the --prove row names it. In this test {dir} is the
        // case's folder itself, unlike in Fill, where it is a subfolder.
        File.WriteAllText(Path.Combine(dir, "mine.txt"), "name: Mine\nmap:\nA=s\n\nlegend:\nA: base player=0 human trucks=2\ns: site minTrucks=1 buildPoints=1\n");
        // Every write to /dev/full fails with the error for a full disk, whose system text ends
        // the message expected below.
        var run = GameProcess.RunInto("/dev/full", args.Replace("{dir}", dir).Replace("{level}", Path.Combine(dir, "mine.txt")).Split('|'));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.EndsWith("Gravelhold: the output could not be written: No space left on device", run.Errors.Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain("stopped on an error", run.Errors, StringComparison.Ordinal);
    }

    // The shipped levels are read on a worker while the window opens; a damaged one must stop both hosts alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedShippedLevelStopsTheWindowAsItStopsHeadless(bool window)
    {
        if (window && GameProcess.NoDisplayReason != null)
        {
            return;
        }

        // The level is damaged in a copy because other tests read the levels in the build folder.
        // The copy lies beside the data directory, inside the folder that Dispose removes.
        var copy = Path.Combine(dir, "program");
        CopyDirectory(AppContext.BaseDirectory, copy);
        File.WriteAllText(Path.Combine(copy, "levels", "01-first-ground.txt"), "name: Broken\nmap:\nAx\n");

        var run = GameProcess.RunCopy(Path.Combine(copy, "Gravelhold.dll"), window, "--data-dir", Path.Combine(dir, "data"), "--level", "1", "--frames", "5", window ? "--autoplay" : "--headless");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith("Gravelhold: 01-first-ground.txt:", run.Errors.Trim(), StringComparison.Ordinal);
        // The crash report folder must not even be created, so this fails if the bad level is
        // handled as an unexpected exception.
        Assert.False(Directory.Exists(Path.Combine(dir, "data", CrashReports.FolderName)), "a bad file is no crash");
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            // AppContext.BaseDirectory ends with a separator, so the replaced prefix takes it away
            // and one has to be put back: "/bin/levels" copied from "/bin/" to "/tmp/p" becomes
            // "/tmp/p/levels".
            Directory.CreateDirectory(folder.Replace(from, to + Path.DirectorySeparatorChar));
        }

        // Needed for a source without subfolders; File.Copy does not create the folder it copies
        // into, so all folders are made before any file.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to + Path.DirectorySeparatorChar));
        }
    }

    // {file} is a regular file, {fifo} a FIFO, {dir} a directory, {script} a malformed input script.
    [Theory]
    [InlineData("--frames|0", "--frames must be at least 1, not 0.")]
    [InlineData("--headless", "--headless needs --frames F")]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
    [InlineData("--help|--level|abc", "--level needs a whole number, not \"abc\".")]
    [InlineData("--version|--level|abc", "--level needs a whole number, not \"abc\".")]
    [InlineData("--headles|--frames|5", "Unknown option \"--headles\". Did you mean --headless?")]
    [InlineData("--data-dir|{file}/sub|--headless|--frames|5", "the data directory {file}/sub cannot be made: ")]
    [InlineData("--data-dir|/proc|--headless|--frames|5", "the data directory /proc cannot be written in: ")]
    [InlineData("--input-script|/no/such/file.txt", "the input script /no/such/file.txt cannot be read: it does not exist.")]
    [InlineData("--input-script|{fifo}", "the input script {fifo} cannot be read: it is not a regular file")]
    [InlineData("--input-script|{dir}", "the input script {dir} cannot be read: it is a directory.")]
    [InlineData("--input-script|{script}", "{script}, line 2: expected a frame number and an action")]
    [InlineData("--screenshot|{file}/a.png|--frames|1", "the screenshot {file}/a.png cannot be written: ")]
    [InlineData("--screenshot|{dir}/b.png|--frames|1", "the screenshot {dir}/b.png cannot be written: it is a directory")]
    public void ABadCommandLineExitsTwoWithOneLineAndNoStackTrace(string args, string message)
    {
        // One call makes two directories: "dir", used as an input script, and "b.png" inside it,
        // used as a screenshot path.
        Directory.CreateDirectory(Path.Combine(dir, "dir", "b.png"));
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        File.WriteAllText(Path.Combine(dir, "script"), "10 click 5 5\nclick\n");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "fifo")))
        {
            // The FIFO has to exist before the game starts, or the program would report a missing
            // path instead of an irregular file.
            mkfifo.WaitForExit();
        }

        var run = GameProcess.RunHeadless(Fill(args).Split('|'));

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Gravelhold: ", line, StringComparison.Ordinal);
        // The message goes through the same Fill as the arguments, so both name the same paths.
        // Rows ending in a colon and a space leave the system's own reason unchecked.
        Assert.Contains(Fill(message), line, StringComparison.Ordinal);
        // In the rows that join --help or --version with a bad level, this also requires that
        // neither text is printed before the bad value is refused.
        Assert.Empty(run.Output);
    }

    [Fact]
    public void HeadlessRunsReportProblemsOnStandardErrorAndAnalyticsNeverStopPlay()
    {
        // A directory where the analytics file should be: every event fails to be written.
        Directory.CreateDirectory(Path.Combine(dir, Desktop.JsonLinesAnalytics.FileName));

        var run = GameProcess.RunHeadless("--data-dir", dir, "--level", "1", "--seed", "3", "--headless", "--frames", "5000", "--autoplay");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(": Win after", run.Output, StringComparison.Ordinal);
        // A won level reports both its start and its end, so at least two writes fail, yet a
        // single warning is allowed.
        var warning = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("[warning] Could not write analytics to " + Path.Combine(dir, Desktop.JsonLinesAnalytics.FileName)
            + " (it is a directory); playing on without them.", warning);
    }

    private string Fill(string text) => text.Replace("{file}", Path.Combine(dir, "file")).Replace("{fifo}", Path.Combine(dir, "fifo"))
        .Replace("{dir}", Path.Combine(dir, "dir")).Replace("{script}", Path.Combine(dir, "script"));
}
