/// <summary>The file a level template was read from, and a hash of its text, so a replay can tell it changed.</summary>
public sealed record LevelSource(string FileName, string Hash)
{
    /// <summary>
    /// The level files of a folder in play order, read as the level library reads them and through the same
    /// checks: a FIFO or a link to a device is refused with a <see cref="LevelFormatException"/>, never read.
    /// </summary>
    public static LevelSource[] In(string directory)
    {
        var files = LevelLibrary.FilesIn(directory);
        var sources = new LevelSource[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            sources[i] = new LevelSource(Path.GetFileName(files[i]), Replay.HashOf(LevelFile.ReadText(files[i])));
        }

        return sources;
    }
}
