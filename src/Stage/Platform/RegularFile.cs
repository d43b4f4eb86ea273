using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Stage;

/// <summary>
/// Opens a file only when it is a plain regular file, and otherwise says why not in words for the user.
/// A FIFO would block the reader for ever and a device may never end; a link may lead out of the directory
/// the caller meant to stay in. Problems read as "it is a directory", so callers can write "could not read
/// PATH: it is a directory".
/// </summary>
public static class RegularFile
{
    private const string Missing = "it does not exist";
    private const string NotRegular = "it is not a regular file (a FIFO, socket or device)";

    // What opening a FIFO for writing without a reader fails with, on Linux and macOS alike.
    private const int NoReader = 6;

    /// <summary>Opens <paramref name="path"/> for reading; null and the reason when it is not a regular file.</summary>
    /// <param name="followLink">Whether a symbolic link to a regular file is accepted.</param>
    public static FileStream? TryOpenRead(string path, bool followLink, out string problem) => Open(path, followLink, forAppend: false, out problem);

    /// <summary>Whether <paramref name="path"/> is a regular file (through a link only with <paramref name="followLink"/>); never blocks on a FIFO.</summary>
    public static bool IsRegular(string path, bool followLink)
    {
        using var stream = TryOpenRead(path, followLink, out _);
        return stream != null;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes as text, without a leading byte-order mark.</summary>
    /// <exception cref="DecoderFallbackException">The bytes are not valid in <paramref name="encoding"/> when it throws on them.</exception>
    public static bool TryReadAllText(string path, bool followLink, Encoding encoding, long maxBytes, out string text, out string problem)
    {
        text = string.Empty;
        using var stream = TryOpenRead(path, followLink, out problem);
        if (stream == null)
        {
            return false;
        }

        try
        {
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = "it is larger than " + maxBytes + " bytes";
                return false;
            }

            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            text = encoding.GetString(bytes);

            // Some editors put a byte-order mark in front of UTF-8 text; it is no part of the text.
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }

            return true;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when nothing is there; never through a link
    /// and never into a FIFO or device. The stream is positioned at the end.
    /// </summary>
    public static FileStream? TryOpenAppend(string path, out string problem)
    {
        if (ReferenceEquals(Kind(path, followLink: false), Missing))
        {
            try
            {
                // Exclusive creation does not follow a link planted in the meantime.
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0).Dispose();
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                // Someone else made it first: it is checked below like any existing entry.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }

        var stream = Open(path, followLink: false, forAppend: true, out problem);
        stream?.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Makes a finished rename in <paramref name="directory"/> durable, where the platform allows it;
    /// false where it cannot (Windows has no directory handle to flush) or the sync failed.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (!PosixFiles.Available)
        {
            return false;
        }

        int fd = PosixFiles.OpenDirectory(directory);
        if (fd < 0)
        {
            return false;
        }

        bool synced = PosixFiles.Sync(fd) == 0;
        PosixFiles.Close(fd);
        return synced;
    }

    private static FileStream? Open(string path, bool followLink, bool forAppend, out string problem)
    {
        var kind = Kind(path, followLink);
        if (kind != null)
        {
            problem = kind;
            return null;
        }

        var access = forAppend ? FileAccess.Write : FileAccess.Read;
        if (!PosixFiles.Available)
        {
            try
            {
                problem = string.Empty;
                return new FileStream(path, FileMode.Open, access, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }

        // Checked again on the open file itself: the entry may have been swapped since it was looked at.
        int fd = PosixFiles.Open(path, forAppend, followLink);
        if (fd < 0)
        {
            int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            problem = error == NoReader ? NotRegular
                : error == (OperatingSystem.IsMacOS() ? 62 : 40) ? "it is a symbolic link"
                : "it cannot be opened (" + System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error) + ")";
            return null;
        }

        int type = PosixFiles.FileType(fd);
        if (type != PosixFiles.TypeRegular)
        {
            PosixFiles.Close(fd);
            problem = type == PosixFiles.TypeDirectory ? "it is a directory" : NotRegular;
            return null;
        }

        problem = string.Empty;
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
    }

    // What the entry itself is, when that rules it out; null when it may be opened.
    private static string? Kind(string path, bool followLink)
    {
        var info = new FileInfo(path);
        var attributes = info.Attributes;
        if ((int)attributes == -1)
        {
            return Missing;
        }

        if (info.LinkTarget != null)
        {
            return followLink ? null : "it is a symbolic link";
        }

        if ((attributes & FileAttributes.Directory) != 0)
        {
            return "it is a directory";
        }

        return (attributes & FileAttributes.Device) != 0 ? NotRegular : null;
    }
}
