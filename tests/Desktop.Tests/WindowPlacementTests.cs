/*
 * Tests the window's size and place at two levels: the WindowPlacement calculations directly, then
 * the running program on a small virtual screen. The direct tests need no window, while the last
 * one reads the size the program prints as "window=WxH" and compares it with the screen.
 */
using System.Text.RegularExpressions;
using Desktop;
using Xunit;

/// <summary>The window opens at a size that fits its work area with its frame, and where it was left when that still fits.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gh-place-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The framed rows fit an allowance of 16 across and 48 down: 720 - 48 = 672, and 672 × 16 / 9
    /// gives 1194. In the 1290 row the width limits instead: 1274 × 9 / 16 gives 716. The 400 × 300
    /// row stops at the minimum, 480 × 320, though that is larger than the area.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 1280, 720)]
    [InlineData(1366, 768, true, 1280, 720)]
    [InlineData(1280, 720, true, 1194, 672)]
    [InlineData(1280, 720, false, 1280, 720)]
    [InlineData(1024, 600, true, 981, 552)]
    [InlineData(1024, 600, false, 1024, 576)]
    [InlineData(1280, 600, true, 981, 552)]
    [InlineData(1290, 1080, true, 1274, 716)]
    [InlineData(400, 300, true, 480, 320)]
    public void TheDefaultSizeShrinksToTheWorkAreaLessItsFrameKeepingItsShape(int areaWidth, int areaHeight, bool framed, int width, int height)
    {
        // A work area exactly the default's size (a 1280 × 720 screen) has no room for a frame around it.
        Assert.Equal((width, height), WindowPlacement.Fit(1280, 720, areaWidth, areaHeight, 480, 320, framed));
    }

    /// <summary>
    /// The text holds x, y, width and height, judged against 1024 × 600. The first row ends at 900
    /// and 500, so it fits; the others are too large, start off the left edge, lack a number or
    /// hold no numbers.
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
        // The 20-frame run ends by itself. Until tests this condition before it treats an exited
        // game as a failure.
        x.Until(() => x.Exited && x.Seen("window="), 600, "the run did not end");
        var size = Regex.Match(x.Text(), "window=(\\d+)x(\\d+)");
        Assert.True(size.Success, x.Text());
        Assert.True(int.Parse(size.Groups[1].Value) <= 1024 && int.Parse(size.Groups[2].Value) <= 600, x.Text());
    }
}
