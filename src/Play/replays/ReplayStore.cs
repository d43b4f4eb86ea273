using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Stage;

/// <summary>
/// The replays folder in the data directory. Each replay is written whole (a new temporary file, flushed,
/// then renamed), so a crash never leaves half a replay; only the newest <see cref="Keep"/> are kept.
/// Saving never stops play: a failure is one warning.
/// The folder is used only while it is a real directory: a link there may lead to someone else's files,
/// and pruning through it would delete them. Only regular files named as this store names them are ever
/// listed, pruned or cleaned up.
/// </summary>
public sealed partial class ReplayStore
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const string TemporarySuffix = ".tmp";
    public const int Keep = 100;

    /// <summary>A temporary file this old was left by a killed run, not one writing now.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    public ReplayStore(string dataDirectory)
    {
        Directory = Path.Combine(dataDirectory, FolderName);
    }

    public string Directory { get; }

    /// <summary>Whether <paramref name="name"/> is a file name this store gives a replay (a temporary one with <paramref name="temporary"/>).</summary>
    public static bool IsOwnName(string name, bool temporary = false) =>
        temporary ? name.EndsWith(Extension + TemporarySuffix, StringComparison.Ordinal) && OwnName().IsMatch(name[..^TemporarySuffix.Length])
            : OwnName().IsMatch(name);

    /// <summary>Writes the replay and drops the oldest beyond <see cref="Keep"/>; the new file's path, or null.</summary>
    public string? Save(Replay replay, DateTime utcNow)
    {
        string? temporary = null;
        try
        {
            if (!EnsureFolder(out string problem))
            {
                Log.Warning("Could not save the replay in " + Directory + ": " + problem + ".");
                return null;
            }

            // Names sort by time, so the oldest are the first in name order.
            string stem = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-Level"
                + replay.LevelNumber.ToString("000", CultureInfo.InvariantCulture);
            string path = Path.Combine(Directory, stem + Extension);
            for (int i = 2; EntryExists(path); i++)
            {
                path = Path.Combine(Directory, stem + "-" + i + Extension);
            }

            temporary = path + TemporarySuffix;
            var bytes = new UTF8Encoding(false).GetBytes(replay.Write());

            // Created new: a link planted under the temporary name is never written through.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path);
            temporary = null;
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not save the replay in " + Directory + ": " + e.Message);
            if (temporary != null)
            {
                TryDelete(temporary);
            }

            return null;
        }
    }

    /// <summary>The stored replays, oldest first: regular files named as this store names them, in the real folder.</summary>
    public string[] List() => Own(temporary: false);

    /// <summary>
    /// Removes what killed runs left: temporary replay files older than <see cref="LeftoverAge"/>. Only
    /// regular files of our own names in the real folder; a failure is a warning.
    /// </summary>
    public int CleanLeftovers(DateTime utcNow)
    {
        int removed = 0;
        foreach (var path in Own(temporary: true))
        {
            if (utcNow - File.GetLastWriteTimeUtc(path) >= LeftoverAge && TryDelete(path))
            {
                removed++;
            }
        }

        return removed;
    }

    private string[] Own(bool temporary)
    {
        if (!IsRealFolder())
        {
            return Array.Empty<string>();
        }

        var found = new List<string>();
        try
        {
            foreach (var info in new DirectoryInfo(Directory).EnumerateFiles())
            {
                if (IsOwnName(info.Name, temporary) && info.LinkTarget == null && RegularFile.IsRegular(info.FullName, followLink: false))
                {
                    found.Add(info.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not list the replays in " + Directory + ": " + e.Message);
        }

        var files = found.ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private bool EnsureFolder(out string problem) => RealFolder.Ensure(Directory, out problem);

    private bool IsRealFolder() => RealFolder.Is(Directory);

    private void Prune()
    {
        var files = List();
        for (int i = 0; i < files.Length - Keep; i++)
        {
            TryDelete(files[i]);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool EntryExists(string path) => RealFolder.EntryExists(path);

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{3}-Level-?\d{3,}(-\d+)?\.replay$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();
}
