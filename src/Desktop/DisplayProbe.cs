using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Asks, before the window opens, whether a display can be reached at all. The window library carries on after
/// its window system fails to start and then crashes, so a missing display must be found out first. The probe's
/// connection stays open until the window has its own: an X server resets when its last client leaves, and a
/// window opened during that reset would fail.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private readonly IntPtr library;
    private readonly IntPtr close;
    private IntPtr connection;

    private DisplayProbe(IntPtr library, IntPtr close, IntPtr connection)
    {
        this.library = library;
        this.close = close;
        this.connection = connection;
    }

    /// <summary>Why no window can open here, or null when a display answers (or the system has no such question).</summary>
    public string? Problem { get; private init; }

    public static DisplayProbe Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayProbe(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new DisplayProbe(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero) { Problem = "no display is set (DISPLAY is empty)" };
        }

        // Without the client library nothing can be asked; the window library will say what it finds.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return new DisplayProbe(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return new DisplayProbe(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }

        IntPtr connection;
        unsafe
        {
            connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        }

        return new DisplayProbe(x11, close, connection)
        {
            Problem = connection == IntPtr.Zero ? "the display " + display + " cannot be opened" : null,
        };
    }

    public void Dispose()
    {
        if (connection != IntPtr.Zero)
        {
            unsafe
            {
                _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
            }

            connection = IntPtr.Zero;
        }

        if (library != IntPtr.Zero)
        {
            NativeLibrary.Free(library);
        }
    }
}
