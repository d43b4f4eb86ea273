using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Asks, before the window opens, whether a display can be reached at all. The window library carries on after
/// its window system fails to start and then crashes, so a missing display must be found out first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can open here, or null when a display answers (or the system has no such question).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display is set (DISPLAY is empty)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // Without the client library nothing can be asked; the window library will say what it finds.
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return null;
            }

            IntPtr connection;
            unsafe
            {
                connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
                }
            }

            return connection == IntPtr.Zero ? "the display " + display + " cannot be opened" : null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
