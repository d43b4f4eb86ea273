/*
 * Tests reading, appending and directory syncing against real file system entries in a temporary
 * directory. Make builds the entry a case names and returns its path; the test then opens it and
 * compares the outcome and the reason given for a refusal. Opens that could hang on a pipe run on
 * a pool thread with a ten-second limit, so a blocked call fails the test and does not stall the
 * run. The directory is created afresh for each case and deleted with its contents afterwards.
 */
using System.Diagnostics;
using System.Text;

namespace Stage.Tests;

/// <summary>Only regular files are opened; anything else is refused at once, with the reason, and never blocks.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gh-regular-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("regular", false, null)]
    [InlineData("link to regular", true, null)]
    [InlineData("link to regular", false, "it is a symbolic link")]
    [InlineData("missing", false, "it does not exist")]
    [InlineData("directory", false, "it is a directory")]
    [InlineData("fifo", false, "it is not a regular file")]
    [InlineData("link to fifo", true, "it is not a regular file")]
    [InlineData("/dev/null", false, "it is not a regular file")]
    public async Task ReadingOpensOnlyRegularFiles(string entry, bool followLink, string? problem)
    {
        var path = Make(entry);

        // A time-out here means the read blocked.
        var (ok, text, why) = await Task.Run(() => (RegularFile.TryReadAllText(path, followLink, Encoding.UTF8, 100, out var text, out var why), text, why))
            .WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(problem == null, ok);
        if (problem == null)
        {
            Assert.Equal("hello", text);
        }
        else
        {
            // Compares the start only, so the reason may carry more detail after it.
            Assert.StartsWith(problem, why, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ReadingDropsALeadingByteOrderMarkOnly()
    {
        var path = Path.Combine(dir, "marked");
        // EF BB BF is U+FEFF in UTF-8: the one at the start is a byte order mark, while the one
        // after h is text and must stay.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', 0xEF, 0xBB, 0xBF, (byte)'i']);
        Assert.True(RegularFile.TryReadAllText(path, followLink: false, new UTF8Encoding(false), 100, out var text, out _));
        Assert.Equal("h\uFEFFi", text);
    }

    [Fact]
    public void ReadingRefusesAFileOverTheLimit()
    {
        var path = Make("regular");
        // The file holds 5 bytes, one over the limit.
        Assert.False(RegularFile.TryReadAllText(path, followLink: false, Encoding.UTF8, 4, out _, out var why));
        Assert.Equal("it is larger than 4 bytes", why);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("regular", null)]
    [InlineData("link to regular", "it is a symbolic link")]
    [InlineData("link to missing", "it is a symbolic link")]
    [InlineData("fifo", "it is not a regular file")]
    [InlineData("directory", "it is a directory")]
    public async Task AppendingCreatesOrExtendsARegularFileAndNeverWritesThroughALink(string entry, string? problem)
    {
        var path = Make(entry);
        // Make has written this file, which a link case points to, so a write through the link
        // would change it.
        var before = File.ReadAllText(Path.Combine(dir, "target"));

        var (opened, why) = await Task.Run(() =>
        {
            // A refused open gives null, which both using and ?. accept. A stream that did open is
            // closed before the lambda returns, so its text can be read back below.
            using var stream = RegularFile.TryOpenAppend(path, out var why);
            stream?.Write(" world"u8);
            return (stream != null, why);
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(problem == null, opened);
        if (problem == null)
        {
            // A missing file is created and holds the appended text alone; an existing one keeps
            // its hello in front.
            Assert.Equal(entry == "missing" ? " world" : "hello world", File.ReadAllText(path));
        }
        else
        {
            Assert.StartsWith(problem, why, StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "target")));
        // Opening the dangling link must not create the file it points to.
        Assert.False(File.Exists(Path.Combine(dir, "nowhere")));
    }

    [Fact]
    public void SyncingADirectoryWorksWhereThePlatformAllows()
    {
        // Syncing reports false on Windows and true elsewhere; a missing directory also gives
        // false, not an exception.
        Assert.Equal(!OperatingSystem.IsWindows(), RegularFile.SyncDirectory(dir));
        Assert.False(RegularFile.SyncDirectory(Path.Combine(dir, "missing")));
    }

    /// <summary>
    /// Returns the path of a fresh entry for the names it knows. Any other name is taken as a ready
    /// path, which is how /dev/null gets through.
    /// </summary>
    private string Make(string entry)
    {
        File.WriteAllText(Path.Combine(dir, "target"), "hello");
        var path = Path.Combine(dir, "entry");
        switch (entry)
        {
            case "regular":
                File.WriteAllText(path, "hello");
                break;
            case "link to regular":
                File.CreateSymbolicLink(path, Path.Combine(dir, "target"));
                break;
            case "link to missing":
                File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere"));
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link to fifo":
                MakeFifo(Path.Combine(dir, "pipe"));
                File.CreateSymbolicLink(path, Path.Combine(dir, "pipe"));
                break;
            // Needs its own case, since the default would return the bare word as a relative path.
            case "missing":
                break;
            default:
                return entry;
        }

        return path;
    }

    /// <summary>
    /// Runs the mkfifo command, so that must be installed. Nothing opens the other end of the pipe,
    /// so a plain blocking open for reading would wait for a writer.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        // ExitCode can be read only after the process has ended.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
