using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Opens the window at a size that fits the work area of the screen it is on (the screen less its task bars and
/// docks), frame included, and where and how large it was left last time when that still fits; kept in a small
/// file in the data directory.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.txt";

    // Room for the window's frame (borders and title bar), which the system adds around the drawing area.
    public const int FrameWidth = 16;
    public const int FrameHeight = 48;

    // A task bar's room where the system does not tell its work area.
    private const int TaskBarHeight = 48;

    /// <summary>
    /// The drawing area to open with in a work area of <paramref name="areaWidth"/> × <paramref name="areaHeight"/>:
    /// the default, or the largest of its shape that fits there with its frame (when it gets one).
    /// </summary>
    public static (int Width, int Height) Fit(int defaultWidth, int defaultHeight, int areaWidth, int areaHeight, int minWidth, int minHeight, bool framed = true)
    {
        int roomWidth = areaWidth - (framed ? FrameWidth : 0);
        int roomHeight = areaHeight - (framed ? FrameHeight : 0);
        if ((defaultWidth <= roomWidth && defaultHeight <= roomHeight) || roomWidth <= 0 || roomHeight <= 0)
        {
            return (defaultWidth, defaultHeight);
        }

        float room = MathF.Min(roomWidth / (float)defaultWidth, roomHeight / (float)defaultHeight);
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

    /// <summary>
    /// Places the open window: as kept, else fitted and centred in its work area (<paramref name="workArea"/>). An
    /// X display that announces none has no window manager to frame the window or keep a panel, so the whole
    /// screen is the area there; elsewhere it is the screen less a task bar.
    /// </summary>
    public static void Apply(string dataDirectory, int minWidth, int minHeight, (int X, int Y, int Width, int Height)? workArea)
    {
        int monitor = Raylib.GetCurrentMonitor();
        bool bareX = workArea == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        var area = workArea ?? (0, 0, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor) - (bareX ? 0 : TaskBarHeight));
        if (Kept(dataDirectory, area.X + area.Width, area.Y + area.Height) is { } kept)
        {
            Raylib.SetWindowSize(kept.Width, kept.Height);
            Raylib.SetWindowPosition(kept.X, kept.Y);
            return;
        }

        var (width, height) = Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), area.Width, area.Height, minWidth, minHeight, framed: !bareX);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
            // The position is the drawing area's; the title bar stands above it, about a frame less a border high.
            int titleBar = FrameHeight - FrameWidth / 2;
            Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + titleBar + Math.Max(0, (area.Height - height - FrameHeight) / 2));
        }
    }

    /// <summary>
    /// The drawing area's real size: what the system gave the window, which on Windows can be less than the library
    /// asked for and believes it has.
    /// </summary>
    public static unsafe (int Width, int Height) ClientSize()
    {
        if (OperatingSystem.IsWindows() && GetClientRect((IntPtr)Raylib.GetWindowHandle(), out var rect) != 0)
        {
            return (rect.Right - rect.Left, rect.Bottom - rect.Top);
        }

        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The work area of the main screen on Windows (the screen less its task bar), or null elsewhere.</summary>
    public static (int X, int Y, int Width, int Height)? WindowsWorkArea()
    {
        const uint GetWorkArea = 0x0030;
        if (!OperatingSystem.IsWindows() || SystemParametersInfoW(GetWorkArea, 0, out var rect, 0) == 0)
        {
            return null;
        }

        return (rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top);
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

    [DllImport("user32.dll")]
    private static extern int GetClientRect(IntPtr window, out Rect rect);

    [DllImport("user32.dll")]
    private static extern int SystemParametersInfoW(uint action, uint parameter, out Rect value, uint flags);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }
}
