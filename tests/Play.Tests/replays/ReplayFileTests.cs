/// <summary>What is not a playable replay is refused with the file, the line and what was expected.</summary>
public class ReplayFileTests : GameTestBase
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, which only read them.
    /// </summary>
    private static readonly Level[] Levels = LevelLibrary.LoadShipped();
    private static readonly LevelSource[] Sources = LevelSource.In(LevelLibrary.ShippedDirectory);

    private static string Header(string version = "1", string? hash = null, string file = "") =>
        "gravelhold-replay " + version + "\nlevel " + (file.Length > 0 ? file : Sources[0].FileName) + "\nhash " + (hash ?? Sources[0].Hash)
        + "\nnumber 0\nseed 5\ntrucks-return on\n";

    /// <summary>
    /// Each row holds a text, the line to be blamed and part of the message. A file that ends early
    /// is blamed on its last line: one command after the header gives 7. A command past the end is
    /// blamed on its own line, although only the later end line gives it away. The cap of 5184000
    /// steps is 24 * 3600 * 60, a day at 60 steps a second.
    /// </summary>
    public static TheoryData<string, int, string> BadFiles() => new()
    {
        { Header(version: "2") + "end 10\nresult x\n", 1, "this replay has version 2; only version 1 can be played" },
        { "\u0001\u0002PNG garbage\n", 1, "this is not a replay" },
        { Header() + "12 tap 1 1\n", 7, "the file ends early; expected a command or \"end STEP\"" },
        { Header() + "12 tap 1 1\nend 40\n", 8, "the file ends early; expected \"result …\"" },
        { Header() + "12 tap 1 1\n50 tap 1 1\nend 40\nresult x\n", 8, "a command at step 50 lies past the level's end at step 40" },
        { Header() + "12 tap 99 1\nend 40\nresult x\n", 7, "the tap on cell 99 1 lies outside the level's" },
        { Header() + "12 tap 1 -1\nend 40\nresult x\n", 7, "the tap on cell 1 -1 lies outside" },
        { Header() + "12 fly 1 1\nend 40\nresult x\n", 7, "expected STEP tap X Z" },
        { Header() + "20 tap 1 1\n12 tap 1 1\nend 40\nresult x\n", 8, "commands must come in step order" },
        { Header().Replace("seed 5", "seed five") + "end 4\nresult x\n", 5, "expected a whole number, found \"five\"" },
        { Header().Replace("trucks-return on", "trucks-return maybe") + "end 4\nresult x\n", 6, "expected on or off" },
        { Header(hash: "sha256:00") + "end 4\nresult x\n", 3, "has changed since this replay was recorded" },
        { Header(file: "99-nowhere.txt") + "end 4\nresult x\n", 2, "the level file 99-nowhere.txt is not among the levels" },
        { Header() + "state 30 12ab\nend 40\nresult x\n", 7, "expected \"state STEP HASH\" (16 hexadecimal digits)" },
        { Header() + "state 30 00000000000000ff\nstate 30 00000000000000ff\nend 40\nresult x\n", 8, "a second state hash for step 30" },
        { Header() + "end 2147483647\nresult x\n", 7, "expected an end step of at most 5184000 (a day of play)" },
        { Header() + "12 tap 1 1\n20 next\nend 40\nresult x\n", 8, "a replay holds one level, and \"20 next\" would start another before its end" },
        { Header() + "20 retry\nend 40\nresult x\n", 7, "\"20 retry\" would start another" },
        { Header() + "40 skip\nend 40\nresult x\n", 7, "\"40 skip\" would start another" },
    };

    [Fact]
    public void AnEmptyFileIsRefusedAsAWhole()
    {
        var path = Path.Combine(NewDataDirectory(), "empty.replay");
        File.WriteAllText(path, string.Empty);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, Levels, Sources, 0));
        // There is no line to point at, so the message has the path but no line number.
        Assert.Equal(path + ": the file is empty; expected \"gravelhold-replay 1\"", e.Message);
    }

    [Fact]
    public void AReplayThatIsNotARegularTextFileIsRefusedWithoutBlocking()
    {
        var dir = NewDataDirectory();
        var binary = Path.Combine(dir, "binary.replay");
        // Begins with a g, as a real replay does, but the byte 0xFF can never occur in UTF-8, so
        // the refusal must come from decoding.
        File.WriteAllBytes(binary, new byte[] { 0x67, 0xFF, 0xFE, 0x00 });
        Assert.Contains(binary + ": this is not a replay: it is not UTF-8 text", Refusal(binary));
        Assert.Contains(dir + ": the replay cannot be read: it is a directory", Refusal(dir));
        Assert.Contains("nothing.replay: the replay cannot be read: it does not exist", Refusal(Path.Combine(dir, "nothing.replay")));

        // The FIFO is made with the mkfifo command, so Windows leaves this part out.
        if (!OperatingSystem.IsWindows())
        {
            var fifo = Path.Combine(dir, "fifo.replay");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
            {
                mkfifo.WaitForExit();
            }

            // There is no time limit here: a load that opened the FIFO and waited for a writer
            // would hang the test rather than fail it.
            Assert.Contains("the replay cannot be read: it is not a regular file", Refusal(fifo));
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadReplayIsRefusedNamingTheFileAndLine(string text, int line, string message)
    {
        var path = Path.Combine(NewDataDirectory(), "bad.replay");
        File.WriteAllText(path, text);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, Levels, Sources, GameSceneParts.SkipFor(Levels)));
        // The path and line must open the message; the text after them is only searched for, so
        // the table can hold just the telling part.
        Assert.StartsWith(path + ":" + line + ": ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Returns the message of the refusal, and fails the calling test when the file loads or
    /// another type of exception is thrown.
    /// </summary>
    private static string Refusal(string path) =>
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, Levels, Sources, 0)).Message;

    [Fact]
    public void AWrittenReplayReadsBackAsItWas()
    {
        // Picks values that are easy to lose in writing: a negative seed, a setting switched off,
        // two commands in one step, a hash with a leading zero, and quotes inside the result.
        var replay = new Replay
        {
            LevelFile = Sources[0].FileName,
            LevelHash = Sources[0].Hash,
            LevelNumber = 0,
            Seed = -17,
            TrucksReturn = false,
            Commands =
            {
                GameCommand.Tap(2, 3, 4),
                GameCommand.Switch(2, GameSetting.Sfx, false),
                GameCommand.Tap(9, 1, 1),
            },
            States = { [9] = 0x0123456789abcdefUL },
            EndStep = 9,
            Result = "Level000 \"First Ground\": Undecided after 9 steps; trucks: player 0 (human) 4, player 1 4",
        };

        var back = Replay.Parse("memory", replay.Write());
        Assert.Equal(replay.Write(), back.Write());
        Assert.Equal(replay.Commands, back.Commands);
        Assert.Equal(replay.States, back.States);
        Assert.Equal(new[] { 7, 8, 9 }, back.CommandLines);

        // Blank and white-space lines, and Windows line ends, are read past.
        var spaced = Replay.Parse("memory", replay.Write().Replace("\n9 tap", "\n \t \n\n9 tap").Replace("\n", "\r\n"));
        Assert.Equal(replay.Commands, spaced.Commands);
        // Two blank lines go in before the third command, which moves it from 9 to 11. Lines that
        // are read past still count, so errors point to the right place in the file.
        Assert.Equal(new[] { 7, 8, 11 }, spaced.CommandLines);
    }

    [Fact]
    public void ALossReadsLoseAndAReplayRecordedWithTheOldWordStillMatchesIt()
    {
        var lost = LevelResult.Of(LevelOutcome.Lose, 40, 0).ToString();
        Assert.Contains("\": Lose after 40 steps", lost);

        // Writes the old word into a replay, as an older recording would hold it; reading it back
        // must give today's word.
        var old = new Replay { LevelFile = "01-first-ground.txt", LevelHash = "sha256:00", EndStep = 40, Result = lost.Replace(": Lose after", ": Loose after") };
        Assert.Equal(lost, Replay.Parse("memory", old.Write()).Result);
    }

    [Fact]
    public void TheStoreKeepsTheNewestHundredAndLeavesNoTemporaryFile()
    {
        var store = new ReplayStore(NewDataDirectory());
        var replay = new Replay { LevelFile = Sources[0].FileName, LevelHash = Sources[0].Hash, EndStep = 1, Result = "r" };
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Saves five more than the store keeps, one second apart, so that old replays have to be
        // dropped.
        for (int i = 0; i < ReplayStore.Keep + 5; i++)
        {
            Assert.NotNull(store.Save(replay, start.AddSeconds(i)));
        }

        // Two in the same millisecond both stay.
        Assert.NotEqual(store.Save(replay, start.AddSeconds(200)), store.Save(replay, start.AddSeconds(200)));

        var kept = store.List();
        Assert.Equal(ReplayStore.Keep, kept.Length);
        // With the two saved after the loop there are Keep + 7 replays, so the seven from seconds
        // 0 to 6 are gone. The list runs from oldest to newest and starts at second 7.
        Assert.Contains("20260101-120007-000-Level000", kept[0]);
        Assert.Empty(Directory.GetFiles(store.Directory, "*.tmp"));
        // Parsing each file shows that those left in the store are whole, not merely present.
        Assert.All(kept, f => Replay.Parse(f, File.ReadAllText(f)));
    }
}
