using System.Text;
using Stage;

/// <summary>
/// The player's own levels: plain level files in <c>levels/</c> in the data directory. Each is written whole
/// (a new temporary file, flushed, renamed over the old one, the folder synced), so a full disk or a crash
/// leaves the old file; a shipped level's name is never written, and nothing is written through a link (the folder
/// or a file in it).
/// </summary>
public static class OwnLevels
{
    public const string FolderName = "levels";

    public static string Directory => Path.Combine(App.DataDirectory, FolderName);

    /// <summary>
    /// The level files in the folder, in name order; links and anything not a regular file are left out, and a
    /// folder that is itself a link lists nothing.
    /// </summary>
    public static string[] Files()
    {
        if (!RealFolder.Is(Directory))
        {
            return Array.Empty<string>();
        }

        return LevelLibrary.FilesIn(Directory).Where(f => new FileInfo(f) is { LinkTarget: null, Attributes: var a } && (a & FileAttributes.Directory) == 0).ToArray();
    }

    /// <summary>A file name for a level's name: lower-case letters and digits joined by dashes.</summary>
    public static string FileNameFor(string levelName)
    {
        var stem = new StringBuilder();
        foreach (char c in levelName.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                stem.Append(c);
            }
            else if (stem.Length > 0 && stem[^1] != '-')
            {
                stem.Append('-');
            }
        }

        string name = stem.ToString().Trim('-');
        return (name.Length == 0 ? "level" : name.Length > 60 ? name[..60] : name) + ".txt";
    }

    /// <summary>
    /// Whether anything stands under <paramref name="fileName"/> in the folder; <paramref name="text"/> is its level
    /// text when it is a regular file that can be read, else null.
    /// </summary>
    public static bool Holds(string fileName, out string? text)
    {
        text = null;
        string path = Path.Combine(Directory, fileName);
        if (!RealFolder.EntryExists(path))
        {
            return false;
        }

        try
        {
            text = new FileInfo(path).LinkTarget == null ? LevelFile.ReadText(path) : null;
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
        }

        return true;
    }

    /// <summary>Writes a level's text under <paramref name="fileName"/>; the path written, or null with what went wrong (the old file is kept).</summary>
    public static string? Save(string fileName, string text, out string problem)
    {
        problem = string.Empty;
        if (fileName != Path.GetFileName(fileName) || !fileName.EndsWith(".txt", StringComparison.Ordinal))
        {
            problem = "expected a file name ending in .txt, found '" + fileName + "'";
            return null;
        }

        if (File.Exists(Path.Combine(LevelLibrary.ShippedDirectory, fileName)))
        {
            problem = "a shipped level is called " + fileName + "; save under another name";
            return null;
        }

        string path = Path.Combine(Directory, fileName);
        string temporary = path + ".tmp";
        bool created = false;
        try
        {
            if (!RealFolder.Ensure(Directory, out string notAFolder))
            {
                problem = Directory + " " + notAFolder.Replace("it is", "is", StringComparison.Ordinal) + "; the game writes no level through one";
                return null;
            }

            if (new FileInfo(path).LinkTarget != null)
            {
                problem = path + " is a link; the game writes no level through one";
                return null;
            }

            if ((int)new FileInfo(temporary).Attributes != -1)
            {
                File.Delete(temporary);
            }

            var bytes = new UTF8Encoding(false).GetBytes(text);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            RegularFile.SyncDirectory(Directory);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not save " + path + ": " + e.Message + "; the file there is as it was";
            if (created)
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
}
