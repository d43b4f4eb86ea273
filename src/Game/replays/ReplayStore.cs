using System.Globalization;
using System.Text;
using Stage;

/// <summary>
/// The replays folder in the data directory. Each replay is written whole (a new temporary file, flushed,
/// then renamed), so a crash never leaves half a replay; only the newest <see cref="Keep"/> are kept.
/// Saving never stops play: a failure is one warning.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int Keep = 100;

    public ReplayStore(string dataDirectory)
    {
        Directory = Path.Combine(dataDirectory, FolderName);
    }

    public string Directory { get; }

    /// <summary>Writes the replay and drops the oldest beyond <see cref="Keep"/>; the new file's path, or null.</summary>
    public string? Save(Replay replay, DateTime utcNow)
    {
        string? temporary = null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);

            // Names sort by time, so the oldest are the first in name order.
            string stem = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-Level"
                + replay.LevelNumber.ToString("000", CultureInfo.InvariantCulture);
            string path = Path.Combine(Directory, stem + Extension);
            for (int i = 2; File.Exists(path); i++)
            {
                path = Path.Combine(Directory, stem + "-" + i + Extension);
            }

            temporary = path + ".tmp";
            var bytes = new UTF8Encoding(false).GetBytes(replay.Write());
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
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
                {
                }
            }

            return null;
        }
    }

    /// <summary>The stored replays, oldest first.</summary>
    public string[] List()
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            return Array.Empty<string>();
        }

        var files = System.IO.Directory.GetFiles(Directory, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private void Prune()
    {
        var files = List();
        for (int i = 0; i < files.Length - Keep; i++)
        {
            File.Delete(files[i]);
        }
    }
}
