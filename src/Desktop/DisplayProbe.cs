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

    /// <summary>
    /// The work area the desktop's window manager announces (the screen less its panels), or null when it
    /// announces none or no display was opened.
    /// </summary>
    public (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (connection == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "XDefaultRootWindow", out var root)
            || !NativeLibrary.TryGetExport(library, "XInternAtom", out var intern)
            || !NativeLibrary.TryGetExport(library, "XGetWindowProperty", out var get)
            || !NativeLibrary.TryGetExport(library, "XFree", out var free))
        {
            return null;
        }

        const int Cardinal = 6;
        unsafe
        {
            IntPtr name = Marshal.StringToHGlobalAnsi("_NET_WORKAREA");
            try
            {
                var atom = ((delegate* unmanaged<IntPtr, IntPtr, int, nuint>)intern)(connection, name, 1);
                if (atom == 0)
                {
                    return null;
                }

                var window = ((delegate* unmanaged<IntPtr, nuint>)root)(connection);
                nuint actualType;
                int actualFormat;
                nuint count;
                nuint after;
                nint* data = null;
                int status = ((delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, nint**, int>)get)(
                    connection, window, atom, 0, 4, 0, Cardinal, &actualType, &actualFormat, &count, &after, &data);
                try
                {
                    // Format 32 comes as C longs; the first desktop's area is x, y, width, height.
                    return status == 0 && data != null && actualFormat == 32 && count >= 4 && data[2] > 0 && data[3] > 0
                        ? ((int)data[0], (int)data[1], (int)data[2], (int)data[3])
                        : null;
                }
                finally
                {
                    if (data != null)
                    {
                        _ = ((delegate* unmanaged<IntPtr, int>)free)((IntPtr)data);
                    }
                }
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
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
