using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The second campaign: the shipped levels under <c>levels/contest/</c>, played under the contest rule in file
/// name order. Each plays as a level of no list, keeping its win, best and stars under its text's hash, so the
/// campaign's progress is its own; a level opens once the one before it is won. The files are read on first
/// use and their texts kept, as content that never changes.
/// </summary>
public static class ContestCampaign
{
    public const string Folder = "contest";

    private static Entry[]? entries;

    public static string Directory => Path.Combine(LevelLibrary.ShippedDirectory, Folder);

    public static int Count => Entries.Length;

    public static string NameOf(int index) => Entries[index].Name;

    /// <summary>The key its results are kept under: its text's hash, as for any level of the player's own.</summary>
    public static string KeyOf(int index) => Entries[index].Source.Hash;

    public static IReadOnlyList<LevelSource> Sources => Array.ConvertAll(Entries, e => e.Source);

    public static LevelProgress.Status StatusOf(int index) =>
        LevelProgress.IsWon(KeyOf(index)) ? LevelProgress.Status.Won
        : index == 0 || LevelProgress.IsWon(KeyOf(index - 1)) ? LevelProgress.Status.Reached
        : LevelProgress.Status.Locked;

    /// <summary>The first level not won yet (the last when all are).</summary>
    public static int Reached
    {
        get
        {
            int i = 0;
            while (i < Count - 1 && StatusOf(i) == LevelProgress.Status.Won)
            {
                i++;
            }

            return i;
        }
    }

    /// <summary>Plays the level at <paramref name="index"/>; past the last, the campaign's level select opens.</summary>
    public static void Play(Gravelhold game, int index)
    {
        if (index < 0 || index >= Count)
        {
            Modules.EventsSystem.InvokeEvent(EventsIds.ShowLevelSelect);
            return;
        }

        // Built at each start: a template is a tree of objects, and the texts are all that is kept.
        var entry = Entries[index];
        game.PlayContest(LevelBuilder.Build(LevelFile.Parse(entry.Text, entry.Source.FileName)), entry.Source, index);
    }

    private static Entry[] Entries => entries ??= Read();

    // A faulty file is said once and leaves the campaign out rather than stopping the game.
    private static Entry[] Read()
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            return Array.Empty<Entry>();
        }

        try
        {
            var files = LevelLibrary.FilesIn(Directory);
            var read = new Entry[files.Length];
            for (int i = 0; i < files.Length; i++)
            {
                string text = LevelFile.ReadText(files[i]);
                string file = Path.GetFileName(files[i]);
                var definition = LevelFile.Parse(text, file);
                read[i] = new Entry(definition.Name, text, new LevelSource(file, Replay.HashOf(text)));
            }

            return read;
        }
        catch (LevelFormatException e)
        {
            Log.Error("The contest campaign is left out: " + e.Message);
            return Array.Empty<Entry>();
        }
    }

    private sealed record Entry(string Name, string Text, LevelSource Source);
}
