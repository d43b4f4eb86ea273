using System.Text.RegularExpressions;
using Stage;

/// <summary>
/// A data directory of a run's own in the temporary folder (a replay or a generated board plays there, so the
/// player's progress stays as it is; a proof's games and the editor's proof file lie there), removed when the run
/// ends. It holds a lock file open for as long as the
/// run lasts, so that the clean-up of later runs can tell a killed run's leftover from a folder still in use.
/// </summary>
public sealed partial class RunDirectory : IDisposable
{
    public const string ReplayPrefix = "gravelhold-replay-";
    public const string GeneratedPrefix = "gravelhold-generated-";

    /// <summary>The games of a <c>--prove</c> run.</summary>
    public const string ProvePrefix = "gravelhold-prove-";

    /// <summary>The level file the editor hands to its proof process.</summary>
    public const string ProofPrefix = "gravelhold-proof-";
    public const string LockName = "run.lock";

    /// <summary>A folder of ours without a lock (a run killed before it took one) is a leftover once this old.</summary>
    public static readonly TimeSpan UnlockedAge = TimeSpan.FromHours(1);

    private readonly FileStream held;

    private RunDirectory(string path, FileStream held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    /// <summary>
    /// Makes a fresh directory named <paramref name="prefix"/> and a random part in <paramref name="parent"/> (the
    /// temporary folder by default), after removing what killed runs left there. A parent that cannot hold it is
    /// a <see cref="CommandLineException"/> that says so.
    /// </summary>
    public static RunDirectory Create(string prefix, string? parent = null)
    {
        parent ??= System.IO.Path.GetTempPath();
        CleanLeftovers(parent, App.Now().ToUniversalTime());
        var path = System.IO.Path.Combine(parent, prefix + Guid.NewGuid().ToString("N"));
        bool made = false;
        try
        {
            Directory.CreateDirectory(path);
            made = true;
            var held = new FileStream(System.IO.Path.Combine(path, LockName), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            return new RunDirectory(path, held);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (made)
            {
                TryDelete(path);
            }

            throw new CommandLineException("this run needs a data directory of its own in the temporary folder " + parent
                + ", which cannot hold one (" + e.Message.TrimEnd('.') + "); set TMPDIR to a folder that can be written in");
        }
    }

    /// <summary>
    /// Removes the folders killed runs left in <paramref name="parent"/>: only real directories named as this
    /// class names them whose lock no run holds (or, without a lock, older than <see cref="UnlockedAge"/>).
    /// Links are never followed. How many were removed.
    /// </summary>
    public static int CleanLeftovers(string parent, DateTime utcNow)
    {
        int removed = 0;
        IEnumerable<DirectoryInfo> entries;
        try
        {
            entries = new DirectoryInfo(parent).EnumerateDirectories("gravelhold-*").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }

        foreach (var entry in entries)
        {
            if (OwnName().IsMatch(entry.Name) && entry.LinkTarget == null && (entry.Attributes & FileAttributes.ReparsePoint) == 0
                && IsLeftover(entry, utcNow) && TryDelete(entry.FullName))
            {
                removed++;
            }
        }

        return removed;
    }

    public void Dispose()
    {
        held.Dispose();
        TryDelete(Path);
    }

    private static bool IsLeftover(DirectoryInfo entry, DateTime utcNow)
    {
        var lockPath = System.IO.Path.Combine(entry.FullName, LockName);
        var info = new FileInfo(lockPath);
        if ((int)info.Attributes == -1)
        {
            return utcNow - entry.LastWriteTimeUtc >= UnlockedAge;
        }

        // Not the lock we make (a link, a FIFO that would block the open): not a folder of ours to judge.
        if (info.LinkTarget != null || !RegularFile.IsRegular(lockPath, followLink: false))
        {
            return false;
        }

        try
        {
            // A running run holds the lock; taking it means the run is gone.
            new FileStream(lockPath, FileMode.Open, FileAccess.Write, FileShare.None, bufferSize: 0).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            // A recursive delete removes links inside as links; it never follows them.
            Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove the run's folder " + path + ": " + e.Message);
            return false;
        }
    }

    [GeneratedRegex("^gravelhold-(replay|generated|prove|proof)-[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();
}
