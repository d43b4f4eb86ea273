using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Asks, before the window opens, whether a display can be reached at all and gives an OpenGL 3.3 context. The
/// window library carries on after its window system or its context fails to start and then crashes, so either
/// must be found out first. The probe's
/// connection stays open until the window has its own: an X server resets when its last client leaves, and a
/// window opened during that reset would fail.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaBit = 0x1;
    private const int GlxWindowBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfile = 0x9126;
    private const int GlxCoreProfile = 0x1;

    private IntPtr library;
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

    /// <summary>
    /// The check on a thread of its own. PERF: loading the GL driver and making a context is 40-50 ms that the
    /// main thread spends meanwhile on the command line and the glyphs. Nothing else calls X or GL until the
    /// window joins it.
    /// </summary>
    public static Task<DisplayProbe> Begin() =>
        Task.Factory.StartNew(Check, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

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
            Problem = connection == IntPtr.Zero ? "the display " + display + " cannot be opened" : GlProblem(x11, connection, display),
        };
    }

    // The window library asks for an OpenGL 3.3 core context and crashes when it gets none, so one is made and
    // thrown away here first. Only what can be asked is judged: without the OpenGL library the window library
    // says what it finds.
    private static unsafe string? GlProblem(IntPtr x11, IntPtr connection, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return null;
        }

        // The library stays loaded: it hooks the display's close, which would call into it after a free.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query) || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress) || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) || !NativeLibrary.TryGetExport(x11, "XFree", out var free)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler) || !NativeLibrary.TryGetExport(x11, "XSync", out var sync))
        {
            return null;
        }

        int errorBase, eventBase;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(connection, &errorBase, &eventBase) == 0)
        {
            return "the display " + display + " has no OpenGL (its GLX extension is missing)";
        }

        int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(connection);
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choose)(connection, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            return "the display " + display + " offers no OpenGL window format";
        }

        var config = configs[0];
        _ = ((delegate* unmanaged<void*, int>)free)(configs);
        IntPtr createAddress;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
        {
            createAddress = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(name);
        }

        if (createAddress == IntPtr.Zero)
        {
            return "the display " + display + " cannot make an OpenGL 3.3 context";
        }

        // A refused context is an X error, which by default ends the process: it is caught for the probe.
        var before = ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setHandler)(&IgnoreError);
        int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfile, GlxCoreProfile, 0 };
        var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress)(connection, config, IntPtr.Zero, 1, attributes);
        _ = ((delegate* unmanaged<IntPtr, int, int>)sync)(connection, 0);
        if (context != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(connection, context);
            _ = ((delegate* unmanaged<IntPtr, int, int>)sync)(connection, 0);
        }

        _ = ((delegate* unmanaged<IntPtr, IntPtr>)setHandler)(before);
        return context == IntPtr.Zero ? "the display " + display + " gives no OpenGL 3.3 context (its driver offers less)" : null;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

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
            library = IntPtr.Zero;
        }
    }
}
