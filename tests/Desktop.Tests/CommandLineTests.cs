/*
 * Pins down which command lines CommandLine.Parse accepts and what it says when it refuses one.
 * Good lines are checked through the returned options, bad ones through the message of the
 * CommandLineException. The refusals cover single values as well as options that need or exclude
 * one another.
 */
using Desktop;
using Xunit;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The -7 must be read as the seed's value although it starts with a dash; a following word
        // such as --headless counts as a missing value instead. --frames is present because
        // --headless requires it.
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/x", "--level", "3", "--seed", "-7", "--headless", "--frames", "120", "--autoplay" });
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal(3, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(120, o.Frames);
    }

    [Fact]
    public void ReadsAGeneratedBoardsSeedAndTheShowcase()
    {
        Assert.Equal(-3, CommandLine.Parse(new[] { "--generate", "-3", "--autoplay" }).Generate);
        Assert.Equal(CommandLine.ShowcaseScene, CommandLine.Parse(new[] { "--scene", "showcase", "--frames", "5" }).Scene);
    }

    /// <summary>
    /// Each line should break just the rule it names: the .bmp case carries --frames 3 so that the
    /// file ending is what gets refused, not a missing frame count.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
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
    [InlineData("--scene garden", "Unknown scene \"garden\"")]
    [InlineData("--scene showcase --generate 3", "--scene showcase opens the window on the showcase alone")]
    public void BadOptionsNameTheProblem(string line, string message)
    {
        // Splitting at spaces means a case cannot hold a value with a space in it.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        foreach (var option in new[] { "--data-dir", "--level", "--seed", "--headless", "--autoplay", "--frames", "--screenshot", "--input-script", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }
}
