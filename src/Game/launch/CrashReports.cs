using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Stage;

/// <summary>
/// What a crash leaves behind: <c>crashes/&lt;time&gt;.txt</c> in the data directory with the version, the system,
/// the exception with its stack and the last log lines, for the player to read or pass on. Nothing is sent
/// anywhere. An exception no one catches on any thread is reported here; the next start says where the report is.
/// </summary>
public static class CrashReports
{
    /// <summary>The exit code of a run that stopped on an error of its own (BSD's "internal software error").</summary>
    public const int ExitCode = 70;

    public const int KeptLogLines = 200;

    public const string FolderName = "crashes";

    private const string NoticedFile = "noticed.txt";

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
#pragma warning disable RS0030 // the process is going down: the console is all that is left
            Console.Error.WriteLine(StoppedLine(path));
#pragma warning restore RS0030
        };
    }

    /// <summary>The one line a player is shown when the game stops on an error.</summary>
    public static string StoppedLine(string? report) =>
        GravelholdGame.ProductName + " stopped on an error." + (report != null ? " A report is at " + report + "." : " No report could be written.");

    /// <summary>Writes a report; returns its path, or null when nothing could be written (the crash must not hide behind a second one).</summary>
    public static string? Write(Exception error)
    {
        try
        {
            var folder = Path.Combine(DataDirectoryOrTemp(), FolderName);
            Directory.CreateDirectory(folder);
            var time = App.Now().ToUniversalTime();
            var path = Path.Combine(folder, time.ToString("yyyy-MM-dd'T'HH-mm-ss-fff'Z'", CultureInfo.InvariantCulture) + ".txt");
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

            // Written whole, then named: a report is never found half-written.
            var partial = path + ".partial";
            File.WriteAllText(partial, text.ToString());
            File.Move(partial, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// A line naming the newest report when it has not been pointed out yet, or null. Each report is pointed out
    /// at one start only.
    /// </summary>
    public static string? TakeNotice(string dataDirectory)
    {
        try
        {
            var folder = Path.Combine(dataDirectory, FolderName);
            if (!Directory.Exists(folder))
            {
                return null;
            }

            var newest = Directory.GetFiles(folder, "*.txt").Where(f => Path.GetFileName(f) != NoticedFile).Order(StringComparer.Ordinal).LastOrDefault();
            var noticed = Path.Combine(folder, NoticedFile);
            if (newest == null || (File.Exists(noticed) && File.ReadAllText(noticed).Trim() == Path.GetFileName(newest)))
            {
                return null;
            }

            File.WriteAllText(noticed, Path.GetFileName(newest));
            return "The last run stopped on an error; its report is at " + newest + ".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string DataDirectoryOrTemp()
    {
        try
        {
            return App.DataDirectory;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return Path.Combine(Path.GetTempPath(), GravelholdGame.ProductName);
        }
    }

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
