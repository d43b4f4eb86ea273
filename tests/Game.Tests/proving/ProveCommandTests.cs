/// <summary>--prove as scripts see it: its exit code and what it prints.</summary>
public class ProveCommandTests : GameTestBase
{
    /// <summary>
    /// Names each file relative to the shipped directory, the contest campaign's files too, because
    /// the test joins the name back onto that directory.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory).Concat(LevelLibrary.FilesIn(ContestCampaign.Directory)))
        {
            data.Add(Path.GetRelativePath(LevelLibrary.ShippedDirectory, path));
        }

        return data;
    }

    /// <summary>
    /// Every shipped level, the contest campaign's too, can be won by a sensible player and is lost by one who does nothing, on the default
    /// seeds at Normal: the half of a proof its verdict rests on, through the command a maker's script runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedLevelIsProven(string file)
    {
        var (code, output, errors) = Prove(Path.Combine(LevelLibrary.ShippedDirectory, file), new[] { Difficulty.Normal });

        Assert.True(code == ProveCommand.Proven, output + errors);
        Assert.Contains(Path.GetFileName(file) + ": proven: ", output);
        // Five default seeds at one difficulty give five scripted games and then five idle ones,
        // so game 10 is the idle game on seed 5.
        Assert.Contains("game 10/10: idle, seed 5: ", output);
    }

    /// <summary>Every difficulty and the default seeds, exactly as a maker's script runs it, and nothing else printed.</summary>
    [Fact]
    public void AProofAtEveryDifficultyPrintsAGameLineEachThenTheVerdictAndARateLinePerDifficulty()
    {
        const string file = "01-first-ground.txt";
        var (code, output, errors) = Prove(Path.Combine(LevelLibrary.ShippedDirectory, file));

        Assert.True(code == ProveCommand.Proven, output + errors);
        // Four difficulties with five seeds make 20 scripted games, and the 5 idle ones bring the
        // total to 25.
        Assert.Contains("game 25/25: idle, seed 5: ", output);
        // TrimEnd drops the final line break, which would otherwise leave an empty last line that
        // fits none of the allowed forms.
        Assert.All(output.TrimEnd().Split('\n'), line => Assert.Matches(@"^(game \d+/25: |" + file + ": proven: |(Easy|Normal|Hard|Expert): win rate )", line));
    }

    [Theory]
    [InlineData("A: base player=0 human trucks=20", 1, "not losable: ")]
    [InlineData("A: base player=0 human trucks=1", 1, "not winnable: ")]
    [InlineData("A: base player=0 human trucks=1 chance=0.5", 2, "l.txt:5:1: expected window=, chance=, sendAll= and style= on computer bases only")]
    public void ALevelNotProvenOrFaultySaysWhyInItsExitCode(string humanBase, int exit, string said)
    {
        string path = Path.Combine(NewDataDirectory(), "l.txt");
        File.WriteAllText(path, "name: L\nmap:\nA=s=B\nlegend:\n" + humanBase + "\nB: base player=1 computer trucks=" + (humanBase.Contains("20", StringComparison.Ordinal) ? 1 : 50)
            + " chance=1 window=0.1\ns: site minTrucks=1 buildPoints=2\n");

        var (code, output, errors) = Prove(path, new[] { Difficulty.Normal });

        Assert.Equal(exit, code);
        // The two streams are joined so that a case need not say which one carries its message.
        Assert.Contains(said, output + errors);
    }

    [Fact]
    public void ATemporaryFolderThatCannotHoldTheGamesIsOneLineNotTheLevelsFault()
    {
        string data = NewDataDirectory();
        string path = Path.Combine(data, "l.txt");
        File.WriteAllText(path, "name: L\nmap:\nA=s\nlegend:\nA: base player=0 human trucks=2\ns: site minTrucks=1 buildPoints=2\n");
        string notAFolder = Path.Combine(data, "afile");
        File.WriteAllText(notAFolder, "x");
        // TMPDIR belongs to the whole process, so the old value is kept and put back in the
        // finally block even when an assert fails. Pointing it at a plain file means that no
        // folder can be made below it.
        string? before = Environment.GetEnvironmentVariable("TMPDIR");
        Environment.SetEnvironmentVariable("TMPDIR", notAFolder);
        try
        {
            var (code, output, errors) = Prove(path);

            Assert.Equal(ProveCommand.FaultyFile, code);
            Assert.Empty(output);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("the temporary folder " + notAFolder, line);
            // The level is sound here, so a message naming it would send its maker looking in the
            // wrong place.
            Assert.DoesNotContain("l.txt", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", before);
        }
    }

    [Fact]
    public void AFileThatIsNoLevelFileExitsTwo()
    {
        // The path given is a directory, which exists but is not a regular file.
        var (code, _, errors) = Prove(NewDataDirectory());

        Assert.Equal(ProveCommand.FaultyFile, code);
        Assert.Contains("expected a regular level file", errors);
    }

    /// <summary>
    /// Runs the command inside the test process and captures both streams as text. Leaving
    /// difficulties null lets ProveCommand choose, and it then plays all four.
    /// </summary>
    private static (int Code, string Output, string Errors) Prove(string path, Difficulty[]? difficulties = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ProveCommand.Run(path, output, errors, difficulties: difficulties);
        return (code, output.ToString(), errors.ToString());
    }
}
