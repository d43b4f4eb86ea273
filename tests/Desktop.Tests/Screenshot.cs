using System.Numerics;
using StbImageSharp;

/// <summary>Reading a screenshot the program saved: how varied it is, and what colours lie around a point.</summary>
public static class Screenshot
{
    public static ImageResult Load(string png)
    {
        using var stream = File.OpenRead(png);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>Distinct colours among a sample of the pixels; a blank or one-colour image has very few.</summary>
    public static int Distinct(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7)
        {
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>The pixels of a 7 × 7 square around a point, skipping what lies off the image.</summary>
    public static List<(int R, int G, int B)> Patch(ImageResult image, Vector2 centre)
    {
        var pixels = new List<(int, int, int)>();
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                int x = (int)MathF.Round(centre.X) + dx;
                int y = (int)MathF.Round(centre.Y) + dy;
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                {
                    int i = (y * image.Width + x) * 3;
                    pixels.Add((image.Data[i], image.Data[i + 1], image.Data[i + 2]));
                }
            }
        }

        return pixels;
    }

    public static float Share(List<(int R, int G, int B)> pixels, Func<int, int, int, bool> test)
    {
        if (pixels.Count == 0)
        {
            return 0f;
        }

        int n = 0;
        foreach (var (r, g, b) in pixels)
        {
            n += test(r, g, b) ? 1 : 0;
        }

        return n / (float)pixels.Count;
    }
}
