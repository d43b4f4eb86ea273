using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// On Windows the program is built windowed, so it starts with no console of its own. Started from a terminal,
/// it takes that terminal's console, so --help, --version and --headless print where they were typed.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || !AttachConsole(ParentProcess))
        {
            return;
        }

#pragma warning disable RS0030 // the console's streams are rebound to the terminal just attached
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
#pragma warning restore RS0030
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
