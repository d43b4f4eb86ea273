/// <summary>The file a level template was read from, and a hash of its text, so a replay can tell it changed.</summary>
public sealed record LevelSource(string FileName, string Hash)
{
    /// <summary>The level files of a folder in play order, as the level library reads them.</summary>
    public static LevelSource[] In(string directory)
    {
        var files = LevelLibrary.FilesIn(directory);
        var sources = new LevelSource[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            sources[i] = new LevelSource(Path.GetFileName(files[i]), Replay.HashOf(File.ReadAllText(files[i])));
        }

        return sources;
    }
}
