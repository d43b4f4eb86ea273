using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The mouse button's presses and releases as the window system reports them, in order, with the pointer's
/// place at each. The drawing library keeps only the button's state per frame, so a click shorter than a
/// frame would vanish; its window toolkit is linked inside it, unexported, so on Linux its button callback is
/// found through the library's own symbol table and chained in front of the library's. Where that cannot be
/// done <see cref="TryInstall"/> says no and the caller falls back to the per-frame state.
/// </summary>
public static class ButtonEvents
{
    private const string LibraryFile = "libraylib.so";
    private const string Anchor = "InitWindow";
    private const int LeftButton = 0;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;

    private static readonly List<(bool Down, Vector2 Position)> Pending = new();
    private static ButtonCallback? ours;
    private static ButtonCallback? previous;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentContext();

    public static bool Installed => ours != null;

    /// <summary>Hooks the open window's button callback; false (and nothing changed) where it cannot.</summary>
    public static bool TryInstall()
    {
        if (ours != null)
        {
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux() || LoadedPath() is not { } path
                || !NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, Anchor, out var anchorAddress))
            {
                return false;
            }

            var symbols = ElfSymbols.Read(path, Anchor, "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count != 3)
            {
                return false;
            }

            long bias = anchorAddress - (long)symbols[Anchor];
            var context = Marshal.GetDelegateForFunctionPointer<CurrentContext>((IntPtr)(bias + (long)symbols["glfwGetCurrentContext"]));
            var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>((IntPtr)(bias + (long)symbols["glfwSetMouseButtonCallback"]));
            var window = context();
            if (window == IntPtr.Zero)
            {
                return false;
            }

            ours = OnButton;
            var before = set(window, Marshal.GetFunctionPointerForDelegate(ours));
            previous = before == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ButtonCallback>(before);
            return true;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands over the events since the last call, oldest first.</summary>
    public static void Drain(List<(bool Down, Vector2 Position)> into)
    {
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
    }

    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // The library's own handler first: the place it reports is then the one at this event.
        previous?.Invoke(window, button, action, mods);
        if (button == LeftButton && action is PressAction or ReleaseAction)
        {
            Pending.Add((action == PressAction, Raylib.GetMousePosition()));
        }
    }

    /// <summary>The drawing library's file as this process mapped it.</summary>
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(LibraryFile, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }
}
