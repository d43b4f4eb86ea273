/*
 * Checks that a base can be told by shape alone. The game process writes a screenshot, which is
 * reduced to one brightness byte per pixel, while a SceneProbe loads the same level in the test
 * process to tell at which pixel each owner symbol lies. ShapeFinder then starts from that pixel,
 * gathers the connected bright blob and names its shape from how full its bounding box is and
 * where it is widest. Level, frame count and image size must agree between game and probe, or the
 * projected pixels miss the symbols.
 */
using System.Numerics;
using StbImageSharp;
using Xunit;

/// <summary>Owners read without colour: in a greyscale screenshot each base shows its player's shape where it projects.</summary>
public sealed class SymbolGreyscaleTests : IDisposable
{
    private const int Frames = 10;
    /// <summary>
    /// A zero-based index, stored as such for the probe; the command line counts from one and so
    /// gets 7.
    /// </summary>
    private const int Level = 6;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-symbols-" + Guid.NewGuid().ToString("N"));

    public SymbolGreyscaleTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void EachBaseOfFourPlayersShowsItsShapeInGreyscale()
    {
        var png = Path.Combine(dir, "four.png");
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--level", (Level + 1).ToString(), "--screenshot", png, "--frames", Frames.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }

        var grey = Greyscale(image);
        using var probe = new SceneProbe(image.Width, image.Height, Frames, () =>
        {
            MainScene.Load();
            QuilloToolkit.EasyGame.Modules.Storage.SetValue(QuilloToolkit.EasyGame.StorageIds.CurrentLevelIndex, Level);
        });
        Assert.Equal(4, probe.Level.players.Length);
        foreach (var player in probe.Level.players)
        {
            var symbol = player.GetComponentInChildren<OwnerSymbol>()!;
            var centre = probe.ToPixels(symbol.Transform.Position);
            var found = ShapeFinder.Classify(grey, image.Width, image.Height, centre);
            Assert.True(
                found == PlayerSymbols.ShapeOf(player.playerId),
                "player " + player.playerId + " at " + centre + ": found " + (found?.ToString() ?? "nothing") + ", expected " + PlayerSymbols.ShapeOf(player.playerId));
        }
    }

    /// <summary>Rec. 601 luma, as a greyscale conversion makes it.</summary>
    private static byte[] Greyscale(ImageResult image)
    {
        // One byte per pixel, row by row, so pixel (x, y) sits at x + y * width. The source has
        // three bytes per pixel. The weights sum to 1, so the result stays within 0 to 255.
        var grey = new byte[image.Width * image.Height];
        for (int i = 0; i < grey.Length; i++)
        {
            int r = image.Data[i * 3], g = image.Data[i * 3 + 1], b = image.Data[i * 3 + 2];
            grey[i] = (byte)Math.Round(0.299 * r + 0.587 * g + 0.114 * b);
        }

        return grey;
    }
}

/// <summary>Finds the bright blob nearest a point of a greyscale image and tells which player shape it is.</summary>
public static class ShapeFinder
{
    /// <summary>
    /// White gives 255 and passes, while pure yellow gives 0.886 * 255, about 226, and does not.
    /// </summary>
    private const int Bright = 232;
    private const int SearchRadius = 6;

    /// <summary>
    /// Returns null when no bright pixel lies near the point or when the blob is under 6 pixels
    /// wide or high, too small to judge its shape.
    /// </summary>
    public static PlayerSymbols.Shape? Classify(byte[] grey, int width, int height, Vector2 near)
    {
        int start = FindBright(grey, width, height, near);
        if (start < 0)
        {
            return null;
        }

        // The blob: bright pixels joined to the start, four-way.
        var seen = new HashSet<int> { start };
        var work = new Queue<int>();
        work.Enqueue(start);
        int minX = int.MaxValue, maxX = 0, minY = int.MaxValue, maxY = 0;
        while (work.Count > 0)
        {
            int p = work.Dequeue();
            int x = p % width, y = p / width;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
            foreach (int q in new[] { p - 1, p + 1, p - width, p + width })
            {
                // Stepping left from column 0 lands on the last column of the row above, and the
                // column difference rejects that. Add comes last and is false for a pixel already
                // seen, so each is queued once and the loop ends.
                if (q >= 0 && q < grey.Length && Math.Abs(q % width - x) <= 1 && grey[q] >= Bright && seen.Add(q))
                {
                    work.Enqueue(q);
                }
            }
        }

        int w = maxX - minX + 1, h = maxY - minY + 1;
        if (w < 6 || h < 6)
        {
            return null;
        }

        // The ideal shares are 1 for a square, pi/4 or about 0.79 for a circle, and 0.5 for both a
        // triangle and a diamond. The limits 0.88 and 0.68 lie between these, leaving room for
        // ragged edges.
        float fill = seen.Count / (float)(w * h);

        // Where the blob is widest, from its top (0) to its bottom (1).
        int widestRow = minY, widest = 0;
        for (int y = minY; y <= maxY; y++)
        {
            int row = 0;
            for (int x = minX; x <= maxX; x++)
            {
                row += seen.Contains(x + y * width) ? 1 : 0;
            }

            // Strictly greater, so the topmost of equally wide rows counts.
            if (row > widest)
            {
                widest = row;
                widestRow = y;
            }
        }

        float widestAt = (widestRow - minY) / (float)Math.Max(1, h - 1);
        if (fill > 0.88f)
        {
            return PlayerSymbols.Shape.Square;
        }

        if (fill > 0.68f)
        {
            return PlayerSymbols.Shape.Circle;
        }

        // Fill cannot part these two, but the widest row can: an upright triangle has it at the
        // bottom, near 1, and a diamond in the middle, near 0.5.
        return widestAt > 0.75f ? PlayerSymbols.Shape.Triangle : PlayerSymbols.Shape.Diamond;
    }

    /// <summary>
    /// Tries growing squares around the rounded point, from the pixel itself out to 6 pixels each
    /// way, and returns the index of the first bright one, or -1. Larger squares scan the inner
    /// pixels again, which were already found dark. Pixels outside the image are skipped.
    /// </summary>
    private static int FindBright(byte[] grey, int width, int height, Vector2 near)
    {
        int cx = (int)MathF.Round(near.X), cy = (int)MathF.Round(near.Y);
        for (int r = 0; r <= SearchRadius; r++)
        {
            for (int y = cy - r; y <= cy + r; y++)
            {
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (x >= 0 && y >= 0 && x < width && y < height && grey[x + y * width] >= Bright)
                    {
                        return x + y * width;
                    }
                }
            }
        }

        return -1;
    }
}
