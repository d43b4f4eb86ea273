using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Stage;

/// <summary>
/// What a crash leaves behind: <c>crashes/&lt;time&gt;.txt</c> in the data directory with the version, the system,
/// the exception with its stack and the last log lines, for the player to read or pass on. Nothing is sent
/// anywhere. An exception no one catches on any thread is reported here; the next start says where the report is.
/// As with replays, the folder is used only while it is a real directory, only regular files of our own names
/// are read, pointed out or pruned, and every file is created new, so nothing is written through a link.
/// </summary>
public static partial class CrashReports
{
    /// <summary>The exit code of a run that stopped on an error of its own (BSD's "internal software error").</summary>
    public const int ExitCode = 70;

    public const int KeptLogLines = 200;

    public const string FolderName = "crashes";

    /// <summary>The newest reports kept; older ones go as a new one is written.</summary>
    public const int Keep = 20;

    private const string NoticedFile = "noticed.txt";
    private const string PartialSuffix = ".partial";

    // The mark holds one report's name; anything longer is not ours.
    private const long NoticedLimit = 256;

    private static readonly RecentLines Recent = new(KeptLogLines);
    private static int installed;

    /// <summary>Starts keeping the last log lines and reporting exceptions that reach no handler; once a process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1)
        {
            return;
        }

        Log.AddSink(Recent);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var path = Write(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()));
            try
            {
#pragma warning disable RS0030 // the process is going down: the console is all that is left
                Console.Error.WriteLine(StoppedLine(path));
#pragma warning restore RS0030
            }
            catch (IOException)
            {
            }

            // On any thread, a crash ends the run with the crash's own code, not the runtime's abort.
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>The one line a player is shown when the game stops on an error.</summary>
    public static string StoppedLine(string? report) =>
        GravelholdGame.ProductName + " stopped on an error." + (report != null ? " A report is at " + report + "." : " No report could be written.");

    /// <summary>Writes a report; returns its path, or null when nothing could be written (the crash must not hide behind a second one).</summary>
    public static string? Write(Exception error)
    {
        string? partial = null;
        try
        {
            var folder = Folder();
            if (folder == null)
            {
                return null;
            }

            var time = App.Now().ToUniversalTime();
            var stem = Path.Combine(folder, time.ToString("yyyy-MM-dd'T'HH-mm-ss-fff'Z'", CultureInfo.InvariantCulture));
            var path = stem + ".txt";
            for (int i = 2; RealFolder.EntryExists(path) || RealFolder.EntryExists(path + PartialSuffix); i++)
            {
                path = stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ".txt";
            }

            var text = new StringBuilder()
                .Append(GravelholdGame.ProductName).Append(' ').AppendLine(GameVersion.Text)
                .Append("Time (UTC): ").AppendLine(time.ToString("u", CultureInfo.InvariantCulture))
                .Append("System: ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
                .Append(", ").AppendLine(RuntimeInformation.FrameworkDescription)
                .Append("Thread: ").AppendLine(Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture))
                .AppendLine()
                .AppendLine(error.ToString())
                .AppendLine()
                .Append("The last ").Append(KeptLogLines).AppendLine(" log lines:");
            foreach (var line in Recent.Lines())
            {
                text.AppendLine(line);
            }

            // Written whole, then named: a report is never found half-written. Created new, so a link planted
            // under the name is never written through.
            partial = path + PartialSuffix;
            WriteNew(partial, text.ToString());
            File.Move(partial, path);
            partial = null;
            Prune(folder, time);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (partial != null)
            {
                TryDelete(partial);
            }

            return null;
        }
    }

    /// <summary>
    /// A line naming the newest report when it has not been pointed out yet, or null. Each report is pointed out
    /// at one start only. Only a real <c>crashes</c> folder is looked in, and only reports of our own names.
    /// </summary>
    public static string? TakeNotice(string dataDirectory)
    {
        try
        {
            var folder = Path.Combine(dataDirectory, FolderName);
            var newest = Reports(folder).LastOrDefault();
            if (newest == null)
            {
                return null;
            }

            var noticed = Path.Combine(folder, NoticedFile);
            if (RegularFile.TryReadAllText(noticed, followLink: false, new UTF8Encoding(false), NoticedLimit, out var said, out _)
                && said.Trim() == Path.GetFileName(newest))
            {
                return null;
            }

            // Renamed over the old mark: whatever stands there (a link, a FIFO) is replaced, never written through.
            var marking = noticed + PartialSuffix;
            try
            {
                if (RealFolder.EntryExists(marking))
                {
                    File.Delete(marking);
                }

                WriteNew(marking, Path.GetFileName(newest));
                File.Move(marking, noticed, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unmarked, the report is pointed out again next time: better than never.
                TryDelete(marking);
            }

            return "The last run stopped on an error; its report is at " + newest + ".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The reports in <paramref name="folder"/>, oldest first: regular files of our own names in a real folder.</summary>
    public static string[] Reports(string folder) => Own(folder, ReportName());

    // The crashes folder, made when missing; null when it is no real folder of ours.
    private static string? Folder()
    {
        string parent;
        try
        {
            parent = App.DataDirectory;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The shared temporary folder: anyone may have put a link there.
            parent = Path.Combine(Path.GetTempPath(), GravelholdGame.ProductName);
            if (!RealFolder.Ensure(parent, out _))
            {
                return null;
            }
        }

        var folder = Path.Combine(parent, FolderName);
        return RealFolder.Ensure(folder, out _) ? folder : null;
    }

    private static void WriteNew(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    // The newest reports stay; half-written ones a killed run left go once no run can still be writing them.
    private static void Prune(string folder, DateTime utcNow)
    {
        var reports = Reports(folder);
        for (int i = 0; i < reports.Length - Keep; i++)
        {
            TryDelete(reports[i]);
        }

        foreach (var partial in Own(folder, PartialName()))
        {
            if (utcNow - File.GetLastWriteTimeUtc(partial) >= ReplayStore.LeftoverAge)
            {
                TryDelete(partial);
            }
        }
    }

    private static string[] Own(string folder, Regex name)
    {
        if (!RealFolder.Is(folder))
        {
            return Array.Empty<string>();
        }

        var found = new DirectoryInfo(folder).EnumerateFiles()
            .Where(f => name.IsMatch(f.Name) && f.LinkTarget == null && RegularFile.IsRegular(f.FullName, followLink: false))
            .Select(f => f.FullName)
            .ToArray();
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}-\d{2}-\d{2}-\d{3}Z(-\d+)?\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex ReportName();

    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}T\d{2}-\d{2}-\d{2}-\d{3}Z(-\d+)?|noticed)\.txt\.partial$", RegexOptions.CultureInvariant)]
    private static partial Regex PartialName();

    /// <summary>The last lines logged, oldest first; written from any thread.</summary>
    private sealed class RecentLines : ILogSink
    {
        private readonly string[] lines;
        private int next;
        private int count;

        public RecentLines(int capacity)
        {
            lines = new string[capacity];
        }

        public void Write(LogLevel level, string text)
        {
            lock (lines)
            {
                lines[next] = level + ": " + text;
                next = (next + 1) % lines.Length;
                count = Math.Min(count + 1, lines.Length);
            }
        }

        public List<string> Lines()
        {
            lock (lines)
            {
                var result = new List<string>(count);
                for (int i = 0; i < count; i++)
                {
                    result.Add(lines[(next - count + i + lines.Length) % lines.Length]);
                }

                return result;
            }
        }
    }
}
