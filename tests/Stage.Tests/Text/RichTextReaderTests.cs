/*
 * Holds RichTextReader to the same runs as RichText.Parse over plain, nested, malformed and
 * unbalanced markup, so the two must be changed together.
 */
namespace Stage.Tests;

/// <summary>The renderer lays text out with the allocation-free reader; it must read exactly what labels parse.</summary>
public class RichTextReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("<size=150%>3</size>\n40%")]
    [InlineData("a<size=2em>b<size=50%>c</size>d</size>e")]
    [InlineData("<size=24>x</size>", 12f)]
    [InlineData("line\n\nafter a blank\n")]
    [InlineData("<b>not a size</b> <size=oops>kept</size>")]
    [InlineData("</size></size>unbalanced<size=200%>open")]
    [InlineData("a < b > c <")]
    public void ReadsTheRunsTheParserMakes(string text, float baseSize = 1f)
    {
        var expected = RichText.Parse(text, baseSize);
        var actual = new List<TextRun>();
        // The caller supplies the reader's working space for sizes, which keeps it off the heap;
        // the deepest text here nests two.
        Span<float> sizes = stackalloc float[8];
        var reader = new RichTextReader(text, sizes, baseSize);
        while (reader.Next(out var run, out float scale, out bool newLine))
        {
            // The run is copied into a string so that it can be compared with the parser's runs.
            actual.Add(new TextRun(run.ToString(), scale, newLine));
        }

        Assert.Equal(expected, actual);
    }
}
