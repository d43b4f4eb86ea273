using System.Text;
using Stage;

/// <summary>A level of no list (a file of the player's, a generated board) as one template with its source, for play and replays.</summary>
public sealed record OwnLevel(Level Template, LevelSource Source)
{
    /// <summary>The level in a file, refused as the loader refuses it (every fault named).</summary>
    public static OwnLevel FromFile(string path)
    {
        string text = LevelFile.ReadText(path);
        return FromText(text, Path.GetFileName(path));
    }

    public static OwnLevel FromText(string text, string fileName) =>
        new(LevelBuilder.Build(LevelFile.Parse(text, fileName)), new LevelSource(fileName, Replay.HashOf(text)));

    /// <summary>
    /// The level a replay was recorded on when it is none of <paramref name="shipped"/>: a generated board named by
    /// its seed, or a file in the player's levels folder with the same text hash (whatever it is called now).
    /// Null when the replay names a shipped level or nothing can be found; the replay's own check then says why.
    /// </summary>
    public static OwnLevel? ForReplay(string replayPath, IReadOnlyList<LevelSource> shipped)
    {
        if (!RegularFile.TryReadAllText(replayPath, followLink: true, new UTF8Encoding(false), ReplayFile.MaxBytes, out string text, out _))
        {
            return null;
        }

        Replay replay;
        try
        {
            replay = Replay.Parse(replayPath, text);
        }
        catch (ReplayFormatException)
        {
            return null;
        }

        if (shipped.Any(s => s.FileName == replay.LevelFile && s.Hash == replay.LevelHash))
        {
            return null;
        }

        if (replay.LevelFile.StartsWith("generated-", StringComparison.Ordinal)
            && int.TryParse(replay.LevelFile["generated-".Length..^".txt".Length], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed)
            && Replay.HashOf(GeneratedBoard.MapText(seed)) == replay.LevelHash)
        {
            return new OwnLevel(GeneratedBoard.BuildTemplate(seed), new LevelSource(replay.LevelFile, replay.LevelHash));
        }

        foreach (var file in OwnLevels.Files().Concat(ContestFiles()))
        {
            try
            {
                string level = LevelFile.ReadText(file);
                if (Replay.HashOf(level) == replay.LevelHash)
                {
                    // Named as recorded, so the replay's own check finds it.
                    return FromText(level, replay.LevelFile);
                }
            }
            catch (LevelFormatException)
            {
            }
        }

        return null;
    }

    // The contest campaign's levels are no list of replays' own: a replay of one names its file and hash.
    private static string[] ContestFiles() =>
        Directory.Exists(ContestCampaign.Directory) ? LevelLibrary.FilesIn(ContestCampaign.Directory) : Array.Empty<string>();
}
