/// <summary>Loads level files into level templates; a faulty file stops the whole load so nothing half-built is played.</summary>
public static class LevelLibrary
{
    /// <summary>Where the shipped level files lie next to the program.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The shipped levels in play order (file names sorted).</summary>
    public static Level[] LoadShipped() => LoadDirectory(ShippedDirectory);

    public static Level[] LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory))
        {
            throw new LevelFormatException(directory, 0, 0, "expected a folder of level files, found none");
        }

        var files = FilesIn(directory);
        var definitions = new LevelDefinition[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            definitions[i] = LevelFile.Load(files[i]);
        }

        var levels = new Level[definitions.Length];
        for (int i = 0; i < definitions.Length; i++)
        {
            levels[i] = LevelBuilder.Build(definitions[i]);
        }

        return levels;
    }

    /// <summary>The level files of a folder in play order: their names sorted.</summary>
    public static string[] FilesIn(string directory)
    {
        var files = Directory.GetFiles(directory, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
