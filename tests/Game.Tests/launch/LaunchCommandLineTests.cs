/// <summary>
/// Pins down how the launch arguments become options, and what the player is told when they make no
/// sense. Each test hands LaunchCommandLine.Parse an argument array as the shell would split it,
/// then reads the parsed result or catches the CommandLineException. Nothing is launched and no
/// file named here has to exist, so the tests need no game set up and share no state. A new option
/// usually needs a case for its value, one for each combination it refuses, and an entry in the
/// help list.
/// </summary>
public class LaunchCommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The seed -7 begins with a dash yet must be read as the value of --seed, not as another
        // option. --frames is there because --headless is refused without it.
        var o = LaunchCommandLine.Parse(new[] { "--data-dir", "/tmp/x", "--level", "3", "--seed", "-7", "--headless", "--frames", "120", "--autoplay" });
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal(3, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(120, o.Frames);
    }

    [Fact]
    public void TakesAValueAfterAnEqualsSign()
    {
        var o = LaunchCommandLine.Parse(new[] { "--level=2", "--data-dir=/tmp/y" });
        Assert.Equal(2, o.Level);
        Assert.Equal("/tmp/y", o.DataDirectory);
        // Naming a level skips the title; an empty command line shows it.
        Assert.False(o.ShowsTitle);
        Assert.True(LaunchCommandLine.Parse(Array.Empty<string>()).ShowsTitle);
    }

    [Fact]
    public void ReadsAGeneratedBoardsSeedAndTheShowcase()
    {
        // A generated board's seed may be negative too, so -3 is a value here as well.
        Assert.Equal(-3, LaunchCommandLine.Parse(new[] { "--generate", "-3", "--autoplay" }).Generate);
        Assert.Equal(LaunchCommandLine.ShowcaseScene, LaunchCommandLine.Parse(new[] { "--scene", "showcase", "--frames", "5" }).Scene);
    }

    [Fact]
    public void ReadsTheLevelFileOptionsAndAnEditWithoutAFile()
    {
        Assert.Equal("a.txt", LaunchCommandLine.Parse(new[] { "--prove", "a.txt" }).Prove);
        var play = LaunchCommandLine.Parse(new[] { "--level-file", "b.txt", "--autoplay" });
        // A level file starts play directly, as --level does, so the title stays hidden.
        Assert.Equal(("b.txt", false), (play.LevelFile, play.ShowsTitle));
        Assert.Equal("c.txt", LaunchCommandLine.Parse(new[] { "--edit", "c.txt" }).Edit);
        // The file is optional for --edit: when another option follows, --edit must not take
        // --data-dir as its file name, and /tmp/z must still reach DataDirectory. Compare
        // --data-dir followed by --headless, which is refused for want of a value.
        var blank = LaunchCommandLine.Parse(new[] { "--edit", "--data-dir", "/tmp/z" });
        Assert.Equal(("", "/tmp/z", false), (blank.Edit, blank.DataDirectory, blank.ShowsTitle));
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must produce. The rows cover
    /// missing or malformed values, numbers out of range (port 70000 is above 65535), options that
    /// need another one, such as --headless without --frames, and options that exclude each other.
    /// A near miss such as --levl is answered with the closest option, while --bogus only points to
    /// the help. When a message is reworded, its row has to change with it.
    /// </summary>
    [Theory]
    [InlineData("--prove a.txt --level 2", "--prove FILE plays the level headless on the seeds 1 to 5 at every difficulty; only --data-dir goes with it.")]
    [InlineData("--prove a.txt --seed 4", "--prove FILE plays the level headless on the seeds 1 to 5")]
    [InlineData("--prove a.txt --difficulty hard", "--prove FILE plays the level headless on the seeds 1 to 5")]
    [InlineData("--prove a.txt --verbose", "--prove FILE plays the level headless on the seeds 1 to 5")]
    [InlineData("--prove", "--prove needs a value.")]
    [InlineData("--level-file a.txt --generate 3", "--level-file plays one level")]
    [InlineData("--edit --headless --frames 3", "--edit opens the level editor in the window")]
    [InlineData("--bogus", "Unknown option \"--bogus\". Run with --help")]
    [InlineData("--levl 3", "Unknown option \"--levl\". Did you mean --level?")]
    [InlineData("--level", "--level needs a whole number.")]
    [InlineData("--level x", "--level needs a whole number, not \"x\".")]
    [InlineData("--level 0", "--level must be at least 1, not 0.")]
    [InlineData("--frames -5", "--frames must be at least 1, not -5.")]
    [InlineData("--data-dir", "--data-dir needs a value.")]
    [InlineData("--data-dir --headless", "--data-dir needs a value.")]
    [InlineData("--headless", "--headless needs --frames F")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames F")]
    [InlineData("--screenshot a.bmp --frames 3", "give a file name ending in .png")]
    [InlineData("--headless --frames 3 --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--generate x", "--generate needs a whole number, not \"x\".")]
    [InlineData("--generate 3 --replay r.txt", "cannot be combined with --replay")]
    [InlineData("--replay r.replay --level 2", "--replay plays the level, seed and moves it recorded, to its recorded end; it cannot be combined with --level.")]
    [InlineData("--replay r.replay --headless --frames 10", "cannot be combined with --frames.")]
    [InlineData("--replay r.replay --seed 4", "cannot be combined with --seed.")]
    [InlineData("--replay r.replay --autoplay", "cannot be combined with --autoplay.")]
    [InlineData("--generate 3 --level 4", "--generate plays a board generated from its seed; it cannot be combined with --level")]
    [InlineData("--scene garden", "Unknown scene \"garden\"")]
    [InlineData("--scene showcase --generate 3", "--scene showcase opens the window on the showcase alone")]
    [InlineData("--join 127.0.0.1", "--join takes HOST:PORT")]
    [InlineData("--join example.org:7777", "names are not looked up")]
    [InlineData("--join 127.0.0.1:70000", "a port from 1 to 65535")]
    [InlineData("--headless --host 70000", "--host needs a port from 1 to 65535")]
    [InlineData("--headless --host 7777 --join 127.0.0.1:7777", "--host and --join cannot be combined")]
    [InlineData("--headless --join 127.0.0.1:7777 --level 2", "the host chooses the level")]
    [InlineData("--headless --host 7777 --replay r.replay", "a game together plays one level to its end")]
    [InlineData("--headless --host 7777 --players 5", "--players takes 2 to 4")]
    [InlineData("--players 3", "belong to a game together")]
    [InlineData("--headless --host 7777 --net-loss 120", "--net-loss takes a percentage")]
    public void BadOptionsNameTheProblem(string line, string message)
    {
        // Splitting at single spaces gives one argument per word, so a row cannot hold a value
        // that contains a space.
        var e = Assert.Throws<CommandLineException>(() => LaunchCommandLine.Parse(line.Split(' ')));
        // Contains lets a row quote just the telling part of a longer message.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ReadsAGameTogether()
    {
        // Here --headless stands without --frames, which a game together allows because it plays
        // its level to the end.
        var host = LaunchCommandLine.Parse("--headless --autoplay --host 7777 --players 3 --name Ana --level 7".Split(' ')).Together!;
        Assert.True(host.Hosts);
        Assert.Equal((7777, 3, "Ana"), (host.Port, host.Players, host.Name));

        var join = LaunchCommandLine.Parse("--headless --join [::1]:7777 --net-delay 50 --net-loss 5".Split(' ')).Together!;
        // The brackets keep the colons of an IPv6 address apart from the one before the port, so
        // [::1]:7777 gives the loopback address and port 7777.
        Assert.Equal(new System.Net.IPEndPoint(System.Net.IPAddress.IPv6Loopback, 7777), join.Address);
        Assert.Equal((50, 5), (join.DelayMs, join.LossPercent));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var help = LaunchCommandLine.Help;
        // Each entry is the option with its placeholder exactly as the help prints it, so renaming
        // a placeholder fails the test too. The list is kept by hand: an option missing from it is
        // not checked.
        foreach (var option in new[] { "--data-dir <DIR>", "--level <N>", "--seed <S>", "--headless", "--autoplay", "--frames <F>", "--screenshot <FILE>",
            "--input-script <FILE>", "--replay <FILE>", "--generate <SEED>", "--scene <showcase>", "--prove <FILE>", "--level-file <FILE>", "--edit <FILE>", "--help" })
        {
            Assert.Contains(option, help);
        }
    }
}
