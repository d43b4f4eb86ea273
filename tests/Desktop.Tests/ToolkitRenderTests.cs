/*
 * Checks the real program's drawing by running it for a screenshot and asking a SceneProbe, loaded
 * with the same scene, where known points should fall in that image. Shoot does the run and
 * returns the image; its width and height then go to the probe, so the projected pixels match the
 * picture. Each test takes small patches at those pixels and asks what share of a patch passes a
 * loose comparison of its colour channels. The files of a test live in its own temporary
 * directory, removed when the test ends.
 */
using System.Numerics;
using Xunit;
using static Screenshot;

/// <summary>The showcase and a generated board in the real window: drawn, and in the expected colours where the camera shows known things.</summary>
public sealed class ToolkitRenderTests : IDisposable
{
    /// <summary>
    /// Goes both to the program's --frames argument and to the probe, so the two are compared at
    /// the same frame count.
    /// </summary>
    private const int Frames = 30;
    /// <summary>
    /// Picks the board on the command line, in the probe's template and in the expected level name;
    /// the three must agree or the projected points belong to another board.
    /// </summary>
    private const int Seed = 4;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-toolkit-render-" + Guid.NewGuid().ToString("N"));

    public ToolkitRenderTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void TheShowcaseShowsEachToolWhereTheCameraProjectsIt()
    {
        var image = Shoot("--scene", "showcase");

        using var probe = new SceneProbe(image.Width, image.Height, Frames, Showcase.Load);
        // Each entry pairs a point, given as an offset from its exhibit's position, with a colour
        // rule. The rules compare channels by margins instead of exact values, so shading may
        // vary: orange needs red more than 60 above blue and green more than 20 above it.
        var exhibits = new (string Name, Vector3 At, Func<int, int, int, bool> Looks)[]
        {
            ("builder boxes (orange)", Showcase.BuilderAt + new Vector3(0f, 0.7f, 0f), (r, g, b) => r > b + 60 && g > b + 20),
            ("split field (bluish green)", Showcase.SplitAt + new Vector3(0f, 0.4f, 0f), (r, g, b) => g > r + 40 && b > r + 20),
            ("outlined quad panel (cream)", Showcase.OutlinesAt + new Vector3(-1.75f, 0.85f, 0f), (r, g, b) => Math.Min(r, Math.Min(g, b)) > 150),
            ("brush column (reddish purple)", Showcase.BrushAt + new Vector3(1.4f, 1f, 0.2f), (r, g, b) => r > g + 30 && b > g + 10),
            ("ground (green)", new Vector3(-6f, 0f, -2.5f), (r, g, b) => g > r + 10 && g > b + 10),
        };

        foreach (var (name, at, looks) in exhibits)
        {
            Assert.True(Share(Patch(image, probe.ToPixels(at)), looks) > 0.5f, "no " + name + " at " + probe.ToPixels(at));
        }
    }

    [WindowFact]
    public void AGeneratedBoardShowsItsBasesAndRoadsWhereTheCameraProjectsThem()
    {
        var image = Shoot("--generate", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var probe = new SceneProbe(image.Width, image.Height, Frames, () => MainScene.Load(new[] { GeneratedBoard.BuildTemplate(Seed) }));
        var level = probe.Level;
        Assert.Equal("Generated Board " + Seed, level.Name);

        // The base's walls are blue between dark windows: a point on its facade may fall on a window, so the
        // best patch within a few pixels of where the camera projects it counts.
        var humanAt = probe.ToPixels(probe.Human.homeSite.Transform.Position + new Vector3(0f, 0.4f, 0f));
        float blue = 0f;
        // Offsets run -8, -4, 0, 4, 8 on both axes, so 25 patches are tried and the highest share
        // is kept.
        for (int dy = -8; dy <= 8; dy += 4)
        {
            for (int dx = -8; dx <= 8; dx += 4)
            {
                blue = Math.Max(blue, Share(Patch(image, humanAt + new Vector2(dx, dy)), (r, g, b) => b > r + 50 && b > g + 10));
            }
        }

        Assert.True(blue > 0.3f, "no blue at the human base, projected to " + humanAt);

        int roads = 0, asphalt = 0;
        for (int x = 0; x < level.width; x++)
        {
            for (int z = 0; z < level.depth; z++)
            {
                // A site standing on a road cell would hide the surface, so such cells are left
                // out of both counts.
                if (!probe.IsRoad(x, z) || probe.SiteAt(x, z) != null)
                {
                    continue;
                }

                var cell = Patch(image, probe.ToPixels(probe.CellCentre(x, z) + new Vector3(0.2f, 0f, 0.2f)));
                roads++;
                // A pixel is dark when its brightest channel is below 110, and the cell counts as
                // asphalt when more than half its patch is dark.
                asphalt += Share(cell, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 110) > 0.5f ? 1 : 0;
            }
        }

        // The minimum road count keeps a board without roads from passing as 0 of 0. The 0.8
        // leaves room for cells hidden by something: with 7 roads the bound is 5.6, so 6 must show
        // asphalt.
        Assert.True(roads > 5 && asphalt >= roads * 0.8f, asphalt + " of " + roads + " road cells show asphalt");
    }

    private StbImageSharp.ImageResult Shoot(params string[] args)
    {
        var png = Path.Combine(dir, "shot.png");
        var run = GameProcess.Run(args.Concat(new[] { "--data-dir", Path.Combine(dir, "data"), "--screenshot", png, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray());
        // Checked before loading, so that a failed run reports its own output and not a missing
        // image.
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = Load(png);
        Assert.True(Distinct(image) > 200, "the screenshot is nearly blank");
        return image;
    }
}
