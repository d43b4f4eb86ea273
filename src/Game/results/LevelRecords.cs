using System.Globalization;
using System.Text;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// What a finished level meant: the fleets side by side, the time, the best for this level and difficulty,
/// the stars and whether it is a new best, told on the end windows and kept per level and difficulty. After
/// two losses in a row it offers to retry on Easy; it never changes the difficulty without being asked.
/// </summary>
public sealed class LevelRecords : Component, AutoInitializableInterface
{
    public TextLabel? winText;
    public TextLabel? loseText;
    public SceneObject? retryOnEasy;

    [NotStored]
    private bool initialized;

    [NotStored]
    private string? lostKey;

    [NotStored]
    private int lossesInARow;

    /// <summary>The last finished level's summary, as the end window shows it.</summary>
    public string Summary { get; private set; } = string.Empty;

    public int LastStars { get; private set; }

    public bool LastWasNewBest { get; private set; }

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.EventsSystem.AddAction(EventsIds.Win, Won);
        Modules.EventsSystem.AddAction(EventsIds.Loose, Lost);
    }

    /// <summary>The best steps kept for a level at a difficulty, 0 for none.</summary>
    public static int BestSteps(string key, Difficulty difficulty) =>
        Math.Max(0, Modules.Storage.GetValue(StorageIds.LevelBestByDifficulty, key + "/" + Difficulties.Word(difficulty), 0));

    /// <summary>The most stars a level was won with, on any difficulty.</summary>
    public static int StarsOf(string key) => Math.Clamp(Modules.Storage.GetValue(StorageIds.LevelStars, key, 0), 0, 3);

    /// <summary>The hardest difficulty a level was won on, or null before a win.</summary>
    public static Difficulty? WonOn(string key)
    {
        int value = Modules.Storage.GetValue(StorageIds.LevelWonDifficulty, key, -1);
        return value < 0 ? null : Difficulties.FromStored(value);
    }

    /// <summary>Retries the level on Easy: the player asked for it, so the stored difficulty becomes Easy.</summary>
    public void RetryOnEasy()
    {
        Modules.Storage.SetValue(StorageIds.Difficulty, (int)Difficulty.Easy);
        var session = World.Service<GameSession>();
        if (session != null)
        {
            session.DifficultyOverride = null;
            session.Submit(CommandKind.Retry);
        }
    }

    private void Won() => Finish(true);

    private void Lost() => Finish(false);

    private void Finish(bool won)
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return;
        }

        var session = World.Service<GameSession>();
        var difficulty = session?.LevelDifficulty ?? Difficulties.Stored;
        int steps = (session?.LevelStep ?? 0) + 1;
        float seconds = steps * GameSession.StepSeconds;
        string? key = session?.Replaying == true ? null : LevelProgress.CurrentKey;

        int ours = 0;
        int strongest = 0;
        var text = new StringBuilder();
        foreach (var player in level.players)
        {
            bool human = player.playerId == (session?.Seat ?? 0);
            if (text.Length > 0)
            {
                text.Append(" \u2013 ");
            }

            text.Append(human ? "You" : PlayerSymbols.Name(player.playerId)).Append(' ').Append(player.allTrucks.Count.ToString(CultureInfo.InvariantCulture));
            if (human)
            {
                ours = player.allTrucks.Count;
            }
            else
            {
                strongest = Math.Max(strongest, player.allTrucks.Count);
            }
        }

        LastStars = Stars.For(won, ours, strongest, seconds, Stars.Par(level));
        text.Append("\nTime ").Append(Clock(seconds)).Append(" on ").Append(Difficulties.Title(difficulty));
        LastWasNewBest = false;
        if (key != null)
        {
            int best = BestSteps(key, difficulty);
            if (won)
            {
                LastWasNewBest = best == 0 || steps < best;
                Keep(key, difficulty, steps, LastStars, LastWasNewBest);
                best = LastWasNewBest ? steps : best;
            }

            if (best > 0)
            {
                text.Append(" \u2013 best ").Append(Clock(best * GameSession.StepSeconds));
            }

            CountLosses(key, won);
        }

        if (won)
        {
            text.Append("\n").Append(Stars.Glyphs(LastStars));
            if (LastWasNewBest)
            {
                text.Append("  New best!");
            }
        }

        Summary = text.ToString();
        if (winText != null && won)
        {
            winText.Text = Summary;
        }

        if (loseText != null && !won)
        {
            loseText.Text = Summary;
        }

        retryOnEasy?.SetActive(!won && lossesInARow >= 2 && difficulty != Difficulty.Easy);
    }

    private void CountLosses(string key, bool won)
    {
        if (won || key != lostKey)
        {
            lossesInARow = 0;
        }

        lostKey = won ? null : key;
        lossesInARow += won ? 0 : 1;
    }

    private static void Keep(string key, Difficulty difficulty, int steps, int stars, bool newBest)
    {
        var storage = Modules.Storage;
        if (newBest)
        {
            storage.SetValue(StorageIds.LevelBestByDifficulty, key + "/" + Difficulties.Word(difficulty), steps);
        }

        if (stars > StarsOf(key))
        {
            storage.SetValue(StorageIds.LevelStars, key, stars);
        }

        var wonOn = WonOn(key);
        if (wonOn == null || difficulty > wonOn)
        {
            storage.SetValue(StorageIds.LevelWonDifficulty, key, (int)difficulty);
        }
    }

    private static string Clock(float seconds)
    {
        int whole = (int)MathF.Round(seconds);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
