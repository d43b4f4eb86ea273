using System.Runtime.InteropServices;

namespace Stage;

/// <summary>
/// The few system calls the managed file API lacks: opening without blocking on a FIFO and without following
/// a link, asking an open file what kind it is, and syncing a directory. Only where the layout of the system's
/// file status is known; elsewhere <see cref="Available"/> is false and callers fall back to managed checks.
/// </summary>
internal static class PosixFiles
{
    public const int TypeMask = 0xF000;
    public const int TypeRegular = 0x8000;
    public const int TypeDirectory = 0x4000;

    private static readonly int ModeOffset = FindModeOffset();
    private static readonly bool ModeIsShort = OperatingSystem.IsMacOS();
    private static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    private static readonly int NoFollow = OperatingSystem.IsMacOS() ? 0x100
        : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

    private static readonly int AppendFlag = OperatingSystem.IsMacOS() ? 0x8 : 0x400;

    private const int ReadOnly = 0;
    private const int WriteOnly = 1;

    static PosixFiles() => NativeLibrary.SetDllImportResolver(typeof(PosixFiles).Assembly, ResolveLibrary);

    public static bool Available => ModeOffset >= 0;

    /// <summary>Opens without blocking and, unless <paramref name="followLink"/>, refusing a link; -1 and errno on failure.</summary>
    public static int Open(string path, bool forAppend, bool followLink)
    {
        int flags = (forAppend ? WriteOnly | AppendFlag : ReadOnly) | NonBlock | CloseOnExec;
        if (!followLink)
        {
            flags |= NoFollow;
        }

        return open(path, flags);
    }

    public static int OpenDirectory(string path) => open(path, ReadOnly | CloseOnExec);

    /// <summary>The file type bits of an open file, or -1 with errno set.</summary>
    public static int FileType(int fd)
    {
        var buffer = new byte[256];
        if (fstat(fd, buffer) != 0)
        {
            return -1;
        }

        int mode = ModeIsShort ? BitConverter.ToUInt16(buffer, ModeOffset) : BitConverter.ToInt32(buffer, ModeOffset);
        return mode & TypeMask;
    }

    public static int Sync(int fd) => fsync(fd);

    public static void Close(int fd) => _ = close(fd);

    private static int FindModeOffset()
    {
        if (OperatingSystem.IsLinux())
        {
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 => 16,
                _ => -1,
            };
        }

        return OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 4 : -1;
    }

    // "libc" alone may find only the linker script of the development files on Linux; the C library itself
    // is libc.so.6 on glibc. Elsewhere (musl, macOS) the usual probing finds it.
    private static IntPtr ResolveLibrary(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path) =>
        name == "libc" && OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var handle) ? handle : IntPtr.Zero;

#pragma warning disable SA1300, IDE1006 // the system's own names
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
#pragma warning restore SA1300, IDE1006
}
