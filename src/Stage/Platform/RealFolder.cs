namespace Stage;

/// <summary>
/// A folder of the program's own: a real directory, not a link. A link there may lead to someone else's files,
/// and writing or pruning through it would change them.
/// </summary>
public static class RealFolder
{
    /// <summary>Whether <paramref name="path"/> is a directory itself, not a link to one.</summary>
    public static bool Is(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && info.LinkTarget == null && (info.Attributes & FileAttributes.ReparsePoint) == 0;
    }

    /// <summary>Any entry at all at <paramref name="path"/>, a dangling link included.</summary>
    public static bool EntryExists(string path) => (int)new FileInfo(path).Attributes != -1;

    /// <summary>Makes the folder when nothing is there; false and why in words when what is there is no folder of ours.</summary>
    public static bool Ensure(string path, out string problem)
    {
        problem = string.Empty;
        if (!EntryExists(path))
        {
            Directory.CreateDirectory(path);
        }

        if (Is(path))
        {
            return true;
        }

        problem = new DirectoryInfo(path).LinkTarget != null ? "it is a link, not a folder of its own" : "it is not a folder";
        return false;
    }
}
