using StbImageSharp;
using Xunit;

/// <summary>
/// The renderer's savings drawn both ways in a real window (tests/RenderProbe): with the saving off and on, the
/// picture must stay the same where it should.
/// </summary>
public sealed class RendererWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-render-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Closed boxes, plain, mirrored on one axis, mirrored on two, batched and drawn alone, show the same outside
    /// with back faces culled as without; a square turned away from the camera shows only without.
    /// </summary>
    [WindowFact]
    public void CullingKeepsEveryClosedMeshsOutsideAndDropsFacesTurnedAway()
    {
        var (off, on) = Draw("culling");
        int split = off.Width * 2 / 3;
        Assert.True(Differing(off, on, 0, split) <= 20, Differing(off, on, 0, split) + " pixels of the boxes changed when culling");
        Assert.True(Count(off, split, off.Width, IsGreen) > 2000, "the turned-away square does not show without culling");
        Assert.Equal(0, Count(on, split, on.Width, IsGreen));
        Assert.True(Count(on, 0, split, (r, g, b) => r > 150 && g < 90) > 2000, "no red boxes");
    }

    /// <summary>
    /// The stress board at the zoom the game frames it with: 4,000 trucks a few pixels long. Drawn as stand-ins, at
    /// most 0.1 % of the pixels differ by more than a fifth of the full range from the board drawn in full (about
    /// 90 do here).
    /// </summary>
    [WindowFact]
    public void SmallTrucksDrawnAsBoxesLeaveTheBoardLookingTheSame()
    {
        var (off, on) = Draw("stand-ins", out var output);

        // Every truck, and the scaffolds, which are drawn plainer at this size.
        Assert.True(StandIns(output) >= 4000, output);
        int differing = Differing(off, on, 0, off.Width);
        Assert.True(differing <= off.Width * off.Height / 1000, differing + " pixels differ");
    }

    /// <summary>
    /// The largest shipped board as the game frames it: its scaffolds (poles with open ends) and its trucks'
    /// chassis (square wheels) drawn plainer change at most 0.1 % of the pixels by more than a fifth of the range.
    /// </summary>
    [WindowFact]
    public void PlainerScaffoldsAndWheelsLeaveTheLargestBoardLookingTheSame()
    {
        var (off, on) = Draw("plainer", out var output);
        Assert.True(StandIns(output) >= 40, output);
        int differing = Differing(off, on, 0, off.Width);
        Assert.True(differing <= off.Width * off.Height / 1000, differing + " pixels differ");
    }

    private static int StandIns(string output) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(output, "standIns=([0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsGreen(int r, int g, int b) => g > r + 30 && g > b + 30;

    private (ImageResult Off, ImageResult On) Draw(string fixture) => Draw(fixture, out _);

    private (ImageResult Off, ImageResult On) Draw(string fixture, out string output)
    {
        var run = GameProcess.RunProgram("RenderProbe.dll", fixture, dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        output = run.Output;
        return (Screenshot.Load(Path.Combine(dir, "off.png")), Screenshot.Load(Path.Combine(dir, "on.png")));
    }

    /// <summary>Pixels in columns [from, to) whose channels differ by more than 51 of 255 anywhere.</summary>
    private static int Differing(ImageResult a, ImageResult b, int from, int to)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = from; x < to; x++)
            {
                int i = (y * a.Width + x) * 3;
                int d = Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
                n += d > 51 ? 1 : 0;
            }
        }

        return n;
    }

    private static int Count(ImageResult image, int from, int to, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = from; x < to; x++)
            {
                int i = (y * image.Width + x) * 3;
                n += test(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
            }
        }

        return n;
    }
}
