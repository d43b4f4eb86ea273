using System.Globalization;
using System.Text;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// What a finished level meant: the fleets side by side, the time, the best for this level and difficulty,
/// the stars and whether it is a new best, told on the end windows and kept per level and difficulty. After
/// two losses in a row it offers to retry on Easy, after a three-star win to play again one rung up; it never
/// changes the difficulty without being asked.
/// </summary>
public sealed class LevelRecords : Component, AutoInitializableInterface
{
    public TextLabel? winText;
    public TextLabel? loseText;

    /// <summary>The loss window's heading line, which names who won.</summary>
    public TextLabel? loseSubtitle;
    public SceneObject? retryOnEasy;
    public SceneObject? tryHarder;
    public FleetHistory? history;
    public FleetChart? winChart;
    public FleetChart? loseChart;

    /// <summary>The loss window's panel, which holds room for Retry on Easy only while it shows.</summary>
    public UIRect? losePanel;

    [NotStored]
    private bool initialized;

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

    /// <summary>Plays the level again one rung up: the player asked for it, so the stored difficulty becomes that rung.</summary>
    public void TryHarder()
    {
        var session = World.Service<GameSession>();
        var above = (session?.LevelDifficulty ?? Difficulties.Stored) + 1;
        if (above > Difficulty.Expert)
        {
            return;
        }

        Modules.Storage.SetValue(StorageIds.Difficulty, (int)above);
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

        // In the counters' order, whatever order the map lists the bases in.
        foreach (var player in level.players.OrderBy(p => p.playerId))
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

        if (loseSubtitle != null && !won)
        {
            loseSubtitle.Text = Winners(level, strongest, ours);
        }

        LastStars = Stars.For(won, ours, strongest, seconds, Stars.Par(level));
        text.Append("\nTime ").Append(PlayTime.Clock(seconds)).Append(" on ").Append(Difficulties.Title(difficulty));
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
                text.Append(" \u2013 best ").Append(PlayTime.Clock(best));
            }

        }

        if (won)
        {
            text.Append("\n").Append(Stars.Glyphs(LastStars));
            if (LastWasNewBest)
            {
                text.Append("  New best!");
            }
        }

        var chart = won ? winChart : loseChart;
        if (chart != null && history != null)
        {
            chart.Draw(history, level, session?.Seat ?? 0);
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

        int losses = key != null ? CountLosses(key, won) : 0;
        bool offer = !won && losses >= 2 && difficulty != Difficulty.Easy;
        retryOnEasy?.SetActive(offer);
        if (losePanel != null && !won)
        {
            losePanel.SizeDelta = new System.Numerics.Vector2(losePanel.SizeDelta.X, LoseHeight + (offer ? ResultsUi.RetryHeight : 0f));
        }

        bool offerHarder = won && LastStars == 3 && difficulty < Difficulty.Expert;
        if (tryHarder != null)
        {
            tryHarder.SetActive(offerHarder);
            var label = tryHarder.GetComponentInChildren<TextLabel>();
            if (label != null && offerHarder)
            {
                label.Text = "Again on " + Difficulties.Title(difficulty + 1);
            }
        }
    }

    /// <summary>The loss window's height without Retry on Easy.</summary>
    public const float LoseHeight = 250f + ResultsUi.ExtraHeight;

    /// <summary>"Orange wins 17 \u2013 16": the strongest rival (or rivals, tied) and their fleet against yours.</summary>
    public static string Winners(Level level, int strongest, int ours)
    {
        var names = new List<string>();
        foreach (var player in level.players)
        {
            if (player is not PlayerHuman && player.allTrucks.Count == strongest)
            {
                names.Add(PlayerSymbols.Name(player.playerId));
            }
        }

        string who = names.Count switch
        {
            0 => "A rival",
            1 => names[0],
            _ => string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1],
        };
        return who + (names.Count > 1 ? " win " : " wins ") + strongest.ToString(CultureInfo.InvariantCulture) + " \u2013 " + ours.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Losses of the level in a row, kept between runs: a win starts them again.</summary>
    private static int CountLosses(string key, bool won)
    {
        var storage = Modules.Storage;
        int losses = won ? 0 : Math.Max(0, storage.GetValue(StorageIds.LevelLossesInARow, key, 0)) + 1;
        if (losses == 0)
        {
            storage.DeleteValue(StorageIds.LevelLossesInARow, key);
        }
        else
        {
            storage.SetValue(StorageIds.LevelLossesInARow, key, losses);
        }

        return losses;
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
}
