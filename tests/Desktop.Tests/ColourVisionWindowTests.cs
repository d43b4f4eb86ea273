/*
 * Picks a colour-vision look in the real program through an input script, then measures colours in
 * the screenshot the run leaves. The simulation rewrites the screenshot's pixels in place, so it
 * has to come before the sampling. A SceneProbe showing the same level tells where the ground, a
 * road and each player's home site lie in the picture, and Commonest reduces the pixels round each
 * point to one colour. A player whose colour is closer than Apart to an earlier sample becomes a
 * fault, and the faults are reported together at the end.
 */
using System.Numerics;
using StbImageSharp;
using Xunit;
using static Testing.ColourVision;

/// <summary>
/// Each colour-vision look, chosen in the settings of the real window, rendered with four players and seen
/// through a simulation of its kind of vision: the players stay apart from each other, the ground and the roads.
/// </summary>
public sealed class ColourVisionWindowTests : IDisposable
{
    private const int Frames = 24;
    /// <summary>
    /// Zero-based, as the storage takes it; the command line counts from one and is given 7.
    /// </summary>
    private const int Level = 6;
    private const double Apart = 20;

    /// <summary>
    /// xUnit builds a new instance for each case, so no case starts with settings saved by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-vision-" + Guid.NewGuid().ToString("N"));

    public ColourVisionWindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData(1, Kind.Protan, false)]
    [InlineData(2, Kind.Deutan, false)]
    [InlineData(3, Kind.Tritan, false)]
    [InlineData(3, Kind.Tritan, true)]
    public void PlayersStayApartFromEachOtherTheGroundAndTheRoadsUnderTheirVision(int choice, Kind kind, bool high)
    {
        var script = new List<string> { "2 key escape", "4 click-object DisplayTab" };
        // Actions stand two frames apart. For choice 3 with high contrast the switch is clicked at
        // 6, the choice at 8, 10 and 12, Escape follows at 14 and the pointer moves at 16, all
        // before the run ends at Frames.
        int frame = 6;
        if (high)
        {
            script.Add(frame + " click-object HighContrastSwitch");
            frame += 2;
        }

        for (int i = 0; i < choice; i++, frame += 2)
        {
            script.Add(frame + " click-object ColourVisionChoiceMore");
        }

        script.Add(frame + " key escape");
        script.Add(frame + 2 + " move 1270 710");
        var scriptFile = Path.Combine(dir, "choose.txt");
        File.WriteAllLines(scriptFile, script);
        var png = Path.Combine(dir, "look.png");
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--level", (Level + 1).ToString(), "--input-script", scriptFile, "--screenshot", png, "--frames", Frames.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());

        var image = Screenshot.Load(png);
        SimulateImage(image.Data, kind);
        // The probe takes the screenshot's own size, or ToPixels would give positions that miss in
        // the image.
        using var probe = new SceneProbe(image.Width, image.Height, Frames, () =>
        {
            MainScene.Load();
            QuilloToolkit.EasyGame.Modules.Storage.SetValue(QuilloToolkit.EasyGame.StorageIds.CurrentLevelIndex, Level);
        });

        var samples = new List<(string Name, (byte, byte, byte) Colour)>
        {
            ("ground", Commonest(image, probe.ToPixels(GroundPoint(probe)), 7)),
            ("road", Commonest(image, probe.ToPixels(RoadPoint(probe)), 5)),
        };
        var faults = new List<string>();
        foreach (var player in probe.Level.players)
        {
            var colour = Commonest(image, probe.ToPixels(player.homeSite.Transform.Position + new Vector3(0f, 0.35f, 0.3f)), 4);
            foreach (var (name, other) in samples)
            {
                double d = Difference(colour, other);
                if (d < Apart)
                {
                    faults.Add($"player {player.playerId} {colour} and {name} {other}: {d:F1}");
                }
            }

            // Added only after its own check, or the player would be compared with itself. The
            // next player is then held against this one too, so each pair of players is compared
            // once.
            samples.Add(("player " + player.playerId, colour));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The middle of an empty ground cell whose neighbours are ground as well.</summary>
    private static Vector3 GroundPoint(SceneProbe probe)
    {
        var level = probe.Level;
        for (int z = level.depth / 2; z < level.depth - 1; z++)
        {
            for (int x = 1; x < level.width - 1; x++)
            {
                // The returned point lies half a unit from the centre along X and Z, so the
                // neighbours on those sides must be empty too. The loop bounds keep x + 1 and z +
                // 1 on the board.
                if (Empty(probe, x, z) && Empty(probe, x + 1, z) && Empty(probe, x, z + 1) && Empty(probe, x + 1, z + 1))
                {
                    return probe.CellCentre(x, z) + new Vector3(0.5f, 0f, 0.5f);
                }
            }
        }

        throw new InvalidOperationException("no empty ground on the board");
    }

    /// <summary>A road cell off the middle, where the markings are not.</summary>
    private static Vector3 RoadPoint(SceneProbe probe)
    {
        var level = probe.Level;
        for (int z = 0; z < level.depth; z++)
        {
            for (int x = 1; x < level.width - 1; x++)
            {
                // Road on both sides along X means the road runs that way, so the shift along Z
                // moves the point sideways off its middle line.
                if (probe.IsRoad(x, z) && probe.SiteAt(x, z) == null && probe.IsRoad(x - 1, z) && probe.IsRoad(x + 1, z))
                {
                    return probe.CellCentre(x, z) + new Vector3(0f, 0f, 0.25f);
                }
            }
        }

        throw new InvalidOperationException("no straight road on the board");
    }

    private static bool Empty(SceneProbe probe, int x, int z) => !probe.IsRoad(x, z) && probe.SiteAt(x, z) == null;

    /// <summary>The commonest colour within <paramref name="radius"/> pixels of a point: a flat face, not its edges or windows.</summary>
    private static (byte, byte, byte) Commonest(ImageResult image, Vector2 centre, int radius)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                int x = (int)MathF.Round(centre.X) + dx, y = (int)MathF.Round(centre.Y) + dy;
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                {
                    // Three bytes per pixel, row after row: in an image 1280 wide, pixel (2, 1)
                    // starts at (1280 + 2) * 3 = 3846.
                    int i = (y * image.Width + x) * 3;
                    var key = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }

        // Pixels outside the image were skipped; if that was all of them, MaxBy throws on the
        // empty table.
        return counts.MaxBy(pair => pair.Value).Key;
    }
}
