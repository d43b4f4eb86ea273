using System.Globalization;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Opens the window at a size that fits the screen it is on, and where and how large it was left last time
/// when that still fits; kept in a small file in the data directory.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.txt";

    // Room left for a task bar and the window's frame.
    private const float WidthShare = 0.92f;
    private const float HeightShare = 0.86f;

    /// <summary>The size to open at on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>: the default, or the largest of its shape that fits.</summary>
    public static (int Width, int Height) Fit(int defaultWidth, int defaultHeight, int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        // A screen that holds the default holds the window as it always was; a smaller one gets room to spare.
        if ((defaultWidth <= screenWidth && defaultHeight <= screenHeight) || screenWidth <= 0 || screenHeight <= 0)
        {
            return (defaultWidth, defaultHeight);
        }

        float room = MathF.Min(screenWidth * WidthShare / defaultWidth, screenHeight * HeightShare / defaultHeight);
        return (Math.Max(minWidth, (int)(defaultWidth * room)), Math.Max(minHeight, (int)(defaultHeight * room)));
    }

    /// <summary>A kept placement, or null when there is none, it cannot be read, or it no longer fits the screen.</summary>
    public static (int X, int Y, int Width, int Height)? Kept(string dataDirectory, int screenWidth, int screenHeight)
    {
        try
        {
            var parts = File.ReadAllText(Path.Combine(dataDirectory, FileName)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4)
            {
                return null;
            }

            var n = new int[4];
            for (int i = 0; i < 4; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                {
                    return null;
                }
            }

            bool fits = n[2] > 0 && n[3] > 0 && n[2] <= screenWidth && n[3] <= screenHeight
                && n[0] >= 0 && n[1] >= 0 && n[0] + n[2] <= screenWidth && n[1] + n[3] <= screenHeight;
            return fits ? (n[0], n[1], n[2], n[3]) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Places the open window: as kept, else fitted and centred on its screen.</summary>
    public static void Apply(string dataDirectory, int minWidth, int minHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor);
        int screenHeight = Raylib.GetMonitorHeight(monitor);
        if (Kept(dataDirectory, screenWidth, screenHeight) is { } kept)
        {
            Raylib.SetWindowSize(kept.Width, kept.Height);
            Raylib.SetWindowPosition(kept.X, kept.Y);
            return;
        }

        var (width, height) = Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screenWidth, screenHeight, minWidth, minHeight);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(Math.Max(0, (screenWidth - width) / 2), Math.Max(0, (screenHeight - height) / 2));
        }
    }

    /// <summary>Keeps where and how large the window is now; a failure costs only the placement.</summary>
    public static void Keep(string dataDirectory)
    {
        var at = Raylib.GetWindowPosition();
        string text = string.Join(' ', ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
            Raylib.GetScreenWidth().ToString(CultureInfo.InvariantCulture), Raylib.GetScreenHeight().ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllText(Path.Combine(dataDirectory, FileName), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stage.Log.Warning("Could not keep the window's place in " + dataDirectory + ": " + e.Message);
        }
    }
}
