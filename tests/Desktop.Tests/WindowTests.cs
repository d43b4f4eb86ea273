using System.Numerics;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit;
using static Screenshot;

/// <summary>The real program in a window: what it draws, and what a click through the mouse path does.</summary>
public sealed class WindowTests : IDisposable
{
    private const int SettleFrames = 10;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void ScreenshotShowsRoadsBasesAndSitesWhereTheCameraProjectsThem()
    {
        var png = Path.Combine(dir, "shot.png");
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--level", "1", "--screenshot", png, "--frames", SettleFrames.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(png), "no screenshot written\n" + run);

        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }

        Assert.True(Distinct(image) > 200, "the screenshot is nearly blank");

        // The summary gives the run's means beside the last frame's figures; a still board draws the same each frame.
        var means = Regex.Match(run.Summary, @"drawCalls=(\d+) .*meanDrawCalls=([\d.]+) meanVertices=(\d+)");
        Assert.True(means.Success, run.Summary);
        Assert.InRange(double.Parse(means.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1, int.Parse(means.Groups[1].Value) + 1);
        Assert.True(long.Parse(means.Groups[3].Value) > 1000, run.Summary);

        using var probe = new SceneProbe(image.Width, image.Height, SettleFrames);
        var level = probe.Level;

        // Bases in their owners' colours: the human blue (#0072B2), the first computer orange (#E69F00).
        var human = Patch(image, probe.ToPixels(probe.Human.homeSite.Transform.Position + new Vector3(0, 0.4f, 0)));
        Assert.True(Share(human, (r, g, b) => b > r + 50 && b > g + 10) > 0.3f, "no blue at the human base");
        var rival = Patch(image, probe.ToPixels(level.players[1].homeSite.Transform.Position + new Vector3(0, 0.4f, 0)));
        Assert.True(Share(rival, (r, g, b) => r > b + 60 && g > b + 20) > 0.3f, "no orange at the computer's base");

        // A construction site's pad is pale concrete; a road cell is dark asphalt; open ground is green.
        var site = probe.NearestConstructionSite();
        var pad = Patch(image, probe.ToPixels(site.Transform.Position + new Vector3(0.3f, 0.05f, -0.3f)));
        Assert.True(Share(pad, (r, g, b) => Math.Min(r, Math.Min(g, b)) > 140) > 0.3f, "no pale pad at " + site.Name);

        // Buildings and labels hide a few cells; nearly all the others must show their surface.
        int roads = 0, asphalt = 0, grounds = 0, grass = 0;
        for (int x = 0; x < level.width; x++)
        {
            for (int z = 0; z < level.depth; z++)
            {
                if (probe.SiteAt(x, z) != null)
                {
                    continue;
                }

                var cell = Patch(image, probe.ToPixels(probe.CellCentre(x, z) + new Vector3(0.25f, 0, 0.25f)));
                if (probe.IsRoad(x, z))
                {
                    roads++;
                    asphalt += Share(cell, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 110 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 25) > 0.5f ? 1 : 0;
                }
                else
                {
                    grounds++;
                    grass += Share(cell, (r, g, b) => g > r + 10 && g > b + 10) > 0.5f ? 1 : 0;
                }
            }
        }

        Assert.True(roads > 3 && asphalt >= roads * 0.8f, asphalt + " of " + roads + " road cells show asphalt");
        Assert.True(grounds > 3 && grass >= grounds * 0.8f, grass + " of " + grounds + " ground cells show grass");
    }

    [WindowFact]
    public void AClickOnASiteSendsTheHumansTrucksOutOfTheBase()
    {
        string siteName;
        using (var probe = new SceneProbe(1280, 720, SettleFrames))
        {
            siteName = probe.NearestConstructionSite().Name;
        }

        var script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, "20 click-object " + siteName + "\n");
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--level", "1", "--frames", "90", "--input-script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Count(run.Summary, "humanAway") > 0, run.Summary);
        Assert.Contains("finished=False", run.Summary);

        // Trucks moving and labels changing re-upload nothing: every mesh went to the GPU once.
        Assert.Equal(Count(run.Summary, "meshes"), Count(run.Summary, "meshUploads"));
    }

    [WindowFact]
    public void AutoplayWinsTheFirstLevelAndNextLevelStartsTheSecond()
    {
        string secondLevel = LevelLibrary.LoadShipped()[1].Name;

        // The Next button exists only in the win window; clicking it proves the window was up.
        var script = Path.Combine(dir, "next.txt");
        File.WriteAllText(script, "1800 click-object NextButton\n");
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--autoplay", "--seed", "1", "--frames", "1820", "--input-script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("no active object named NextButton", run.Output);
        Assert.Contains("level=\"" + secondLevel + "\" finished=False", run.Summary);
        Assert.Contains("windows=none", run.Summary);
        Assert.Contains("music=playing", run.Summary);
        if (GameProcess.HasSoundLibrary)
        {
            Assert.Contains("audio=device", run.Summary);
        }
    }

    /// <summary>
    /// A level played through the keys (Tab selects the next site, Enter sends trucks there) against rivals at the
    /// difficulty asked for: they play at it, and the level is played to its end.
    /// </summary>
    [WindowTheory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void ALevelIsPlayedThroughTheKeysAtTheDifficultyAskedFor(string difficulty)
    {
        var script = Path.Combine(dir, "keys.txt");
        var lines = new List<string>();

        // Keys until about the level's end (frame 1780 at Easy on this seed): after it, Tab and Enter would choose
        // among the end window's buttons, and a three-star win offers the rung above.
        for (int frame = 20; frame < 1700; frame += 40)
        {
            lines.Add(frame + " key tab");
            lines.Add(frame + 2 + " key enter");
        }

        File.WriteAllLines(script, lines);
        string first = LevelLibrary.LoadShipped()[0].Name;
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--level", "1", "--seed", "1", "--difficulty", difficulty,
            "--frames", "3000", "--input-script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("difficulty=" + difficulty, run.Summary);
        Assert.Matches("rival1=[a-z]+@" + difficulty, run.Summary);

        // Enter on the end window presses its focused button, so play may have moved on: the level's result line tells its end.
        Assert.Matches("\"" + first + "\": (Win|Lose) after", run.Output);
    }

    private static int Count(string summary, string key)
    {
        var m = Regex.Match(summary, key + "=(\\d+)");
        Assert.True(m.Success, "no " + key + " in: " + summary);
        return int.Parse(m.Groups[1].Value);
    }
}
