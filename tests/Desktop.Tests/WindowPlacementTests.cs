/*
 * Tests the placement rules first as plain calculations and then in the real program.
 * WindowPlacement gets screen sizes and a small text file directly, while the last test starts the
 * game on a virtual 1024 by 600 screen and reads the window size from its output.
 */
using System.Text.RegularExpressions;
using Desktop;
using Xunit;

/// <summary>The window opens at a size that fits its screen, and where it was left when that still fits.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gh-place-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A size that fits is kept, even when it fills the screen exactly. At 600 high, both screen
    /// widths give 917 by 516, still about 16:9, so the height decides. The 400 by 300 screen gets
    /// the minimum of 480 by 320, though that is larger than the screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1024, 600, 917, 516)]
    [InlineData(1366, 768, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1280, 600, 917, 516)]
    [InlineData(400, 300, 480, 320)]
    public void TheDefaultSizeShrinksToTheScreenKeepingItsShape(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowPlacement.Fit(1280, 720, screenWidth, screenHeight, 480, 320));
    }

    /// <summary>
    /// The first case ends at 900 by 500, inside 1024 by 600. The others are too large, start left
    /// of the screen, lack a number or hold no numbers.
    /// </summary>
    [Theory]
    [InlineData("100 50 800 450", true)]
    [InlineData("100 50 1280 720", false)]
    [InlineData("-5 0 800 450", false)]
    [InlineData("100 50 800", false)]
    [InlineData("a b c d", false)]
    public void AKeptPlacementIsUsedOnlyWhenItStillFitsTheScreen(string text, bool used)
    {
        File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), text);
        Assert.Equal(used, WindowPlacement.Kept(dir, 1024, 600) != null);
    }

    [KeyboardWindowFact]
    public void OnASmallScreenTheWindowOpensInsideIt()
    {
        using var x = new XWindowSession(300, 1024, 600);
        x.StartGame(new[] { "--data-dir", Path.Combine(dir, "data"), "--level", "1", "--frames", "20" });
        x.Until(() => x.Exited && x.Seen("window="), 600, "the run did not end");
        var size = Regex.Match(x.Text(), "window=(\\d+)x(\\d+)");
        Assert.True(size.Success, x.Text());
        Assert.True(int.Parse(size.Groups[1].Value) <= 1024 && int.Parse(size.Groups[2].Value) <= 600, x.Text());
    }
}
