/*
 * Checks how text with size tags is cut into runs, and when a TextLabel rebuilds them. Each run
 * has its text, a scale relative to the base size and a flag for starting a new line. Unknown or
 * malformed tags stay in the text, and a closing tag without an opening one is dropped.
 */
namespace Stage.Tests;

public class RichTextTests : StageTest
{
    /// <summary>Runs written as text|size|newline, separated by ";".</summary>
    [Theory]
    [InlineData("<size=150%>3</size>\n45%", "3|1.5|F;45%|1|T")]
    [InlineData("plain", "plain|1|F")]
    [InlineData("a\n\nb", "a|1|F;|1|T;b|1|T")]
    [InlineData("<size=200%>big <size=50%>small</size> big</size>", "big |2|F;small|0.5|F; big|2|F")]
    [InlineData("<size=1.5em>x</size>", "x|1.5|F")]
    [InlineData("<size=56>x</size>", "x|2|F")]
    [InlineData("<b>bold</b>", "<b>bold</b>|1|F")]
    [InlineData("<size=150%>open", "open|1.5|F")]
    [InlineData("stray</size> end", "stray|1|F; end|1|F")]
    [InlineData("<size=oops>x", "<size=oops>x|1|F")]
    [InlineData("1 < 2", "1 < 2|1|F")]
    public void SizeTagsAndLineBreaksBecomeRuns(string text, string expected)
    {
        // With a base of 28, size 56 gives 56 / 28 = 2. Percentages count from the base too, not
        // from the enclosing tag, so 50% inside 200% gives 0.5.
        var runs = RichText.Parse(text, baseSize: 28f);
        // The invariant culture keeps the decimal point in 1.5 on machines that would write a
        // comma.
        var written = string.Join(";", runs.Select(r => r.Text + "|" + r.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + (r.NewLine ? "T" : "F")));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void PlainTextDropsTags() => Assert.Equal("3\n45%", RichText.Plain("<size=150%>3</size>\n45%"));

    [Fact]
    public void LabelReparsesOnlyWhenItsTextChanges()
    {
        var label = World.CreateObject("hud").AddComponent<TextLabel>();
        label.Text = "<size=150%>3</size>\n45%";
        var runs = label.Runs;
        int version = label.Version;
        label.Text = "<size=150%>3</size>\n45%";
        // Setting equal text keeps the same list instance, so callers can use Version to detect a
        // change.
        Assert.Same(runs, label.Runs);
        Assert.Equal(version, label.Version);

        label.Text = "<size=56>7</size>";
        Assert.Equal(2f, Assert.Single(label.Runs).SizeScale);
        Assert.Equal(version + 1, label.Version);

        label.FontSize = 14f;
        // A new font size also renews the runs, because absolute sizes are relative to it: 56 / 14
        // = 4.
        Assert.Equal(4f, Assert.Single(label.Runs).SizeScale);
    }
}
