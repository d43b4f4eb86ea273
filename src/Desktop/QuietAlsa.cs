using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Silences the Linux sound library's own error printing while the sound device is being opened: without a
/// sound card it prints two dozen lines for a condition we already report in one.
/// </summary>
public static unsafe class QuietAlsa
{
    private const string Library = "libasound.so.2";

    public static void Run(Action open)
    {
        bool quiet = OperatingSystem.IsLinux() && TrySetHandler(&Ignore);
        try
        {
            open();
        }
        finally
        {
            if (quiet)
            {
                TrySetHandler(null);
            }
        }
    }

    private static bool TrySetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The handler is variadic in C; one that reads only the fixed arguments is safe to install.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
