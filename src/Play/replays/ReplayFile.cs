using System.Text;
using Stage;

/// <summary>Reads a replay from disk and checks it against the levels it must be played on.</summary>
public static class ReplayFile
{
    /// <summary>Far above any level's replay; a larger file is not one.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>
    /// The replay in <paramref name="path"/>, checked: its level file is among <paramref name="sources"/>
    /// and unchanged, its level number still plays that file, and every tap lies on the grid.
    /// Anything else is a <see cref="ReplayFormatException"/> that says what is wrong.
    /// </summary>
    public static Replay Load(string path, Level[] levels, IReadOnlyList<LevelSource> sources, int skipNFirstLevels)
    {
        // A FIFO or device named as a replay would block the reader for ever; a replay is small.
        string text;
        try
        {
            if (!RegularFile.TryReadAllText(path, followLink: true, new UTF8Encoding(false, true), MaxBytes, out text, out string problem))
            {
                throw new ReplayFormatException(path, 0, "the replay cannot be read: " + problem);
            }
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException(path, 0, "this is not a replay: it is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, "the replay cannot be read: " + e.Message);
        }

        var replay = Replay.Parse(path, text);
        int named = -1;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].FileName == replay.LevelFile)
            {
                named = i;
            }
        }

        if (named < 0)
        {
            throw new ReplayFormatException(path, 2, "the level file " + replay.LevelFile + " is not among the levels");
        }

        if (sources[named].Hash != replay.LevelHash)
        {
            throw new ReplayFormatException(path, 3, "the level file " + replay.LevelFile + " has changed since this replay was recorded, so it cannot be played back");
        }

        int played = Gravelhold.TemplateIndex(replay.LevelNumber, levels.Length, skipNFirstLevels);
        if (played != named)
        {
            throw new ReplayFormatException(path, 4, "level number " + replay.LevelNumber + " now plays " + sources[played].FileName + ", not " + replay.LevelFile);
        }

        replay.CheckAgainst(levels[named], path);
        return replay;
    }
}
