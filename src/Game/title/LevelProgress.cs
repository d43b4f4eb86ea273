using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Keeps, beside the level last started, how far the player has got (the highest level reached, which
/// playing an earlier level never lowers), which levels were won and each won level's fewest steps.
/// Steps are the fixed steps the level ran before it was won.
/// Wins and bests are stored per level of the list (<see cref="KeyOf"/>), not per running level number:
/// past the list the numbers go on while the levels repeat, and keying by number grew the store without end.
/// </summary>
public sealed class LevelProgress : Component, AutoInitializableInterface, ITicking
{
    public enum Status
    {
        Locked,
        Reached,
        Won,

        /// <summary>Reached, tried and lost, not won since.</summary>
        Lost,

        /// <summary>Lost, then skipped to the next level, not won since.</summary>
        Skipped,
    }

    [NotStored]
    private bool initialized;

    [NotStored]
    private int steps;

    [NotStored]
    private bool counting;

    [NotStored]
    private bool folded;

    // The level number last lost, until the next level starts: Skip moves on to the one after it.
    [NotStored]
    private int lostLevel = -1;

    public static int Reached => Modules.Storage.GetValue(StorageIds.LevelReached, 0);

    /// <summary>
    /// The sub-id a level's win and best are stored under: its place in the list. The first round of level
    /// numbers is the list itself, so stores written before keep their meaning.
    /// </summary>
    public static string KeyOf(int listIndex) => listIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The status of the level at <paramref name="listIndex"/> in the list.</summary>
    public static Status StatusOf(int listIndex)
    {
        string key = KeyOf(listIndex);
        if (IsWon(key))
        {
            return Status.Won;
        }

        if (listIndex > Reached)
        {
            return Status.Locked;
        }

        return Modules.Storage.GetValue(StorageIds.LevelSkipped, key, false) ? Status.Skipped
            : Modules.Storage.GetValue(StorageIds.LevelLost, key, false) ? Status.Lost
            : Status.Reached;
    }

    public static bool IsWon(string key) => Modules.Storage.GetValue(StorageIds.LevelWon, key, false);

    /// <summary>The fewest steps a win of the level at <paramref name="listIndex"/> took, or 0 before it is won.</summary>
    public static int BestSteps(int listIndex) => BestSteps(KeyOf(listIndex));

    /// <summary>The fewest steps stored under <paramref name="key"/>; 0 for none, and a damaged best below 1 is none.</summary>
    public static int BestSteps(string key) => Math.Max(0, Modules.Storage.GetValue(StorageIds.LevelBestSteps, key, 0));

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, LevelStarted);
        Modules.EventsSystem.AddAction(EventsIds.Win, Won);
        Modules.EventsSystem.AddAction(EventsIds.Loose, Lost);
    }

    public void Tick()
    {
        if (counting)
        {
            steps++;
        }
    }

    private static int Current => Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0);

    /// <summary>The key the level on the board keeps its results under (as its win), or null for a generated board or a playtest.</summary>
    public static string? CurrentKey
    {
        get
        {
            if (OnGeneratedBoard)
            {
                return null;
            }

            var game = World.FindFirst<Gravelhold>();
            return game != null && game.PlayingOwn ? game.OwnSource?.Hash : KeyOf(ListIndexOf(Current));
        }
    }

    // A generated board is no level of the list, however it was started: it neither opens levels nor sets a best.
    private static bool OnGeneratedBoard => World.FindFirst<Gravelhold>() is { } game && (game.PlayingGenerated || !game.storesProgress);

    // The list place a level number plays; without a list (a bare test scene) the number is its own place.
    private static int ListIndexOf(int level)
    {
        var game = World.FindFirst<Gravelhold>();
        return game == null || game.levels.Length == 0 || level < 0 ? level
            : Gravelhold.TemplateIndex(level, game.levels.Length, game.skipNFirstLevels);
    }

    private void LevelStarted()
    {
        steps = 0;
        counting = !OnGeneratedBoard;
        if (!counting)
        {
            lostLevel = -1;
            return;
        }

        if (lostLevel >= 0 && lostLevel < int.MaxValue && Current == lostLevel + 1)
        {
            Modules.Storage.SetValue(StorageIds.LevelSkipped, KeyOf(ListIndexOf(lostLevel)), true);
        }

        lostLevel = -1;

        if (!folded)
        {
            folded = true;
            FoldRunningNumbers();
        }

        if (Current > Reached)
        {
            Modules.Storage.SetValue(StorageIds.LevelReached, Current);
        }
    }

    private void Won()
    {
        if (OnGeneratedBoard)
        {
            return;
        }

        Ended();
        var game = World.FindFirst<Gravelhold>();
        if (game != null && game.PlayingOwn)
        {
            // A level of the player's own is kept under its text's hash (unless it is the editor's playtest), and opens nothing.
            if (game.OwnSource != null)
            {
                KeepWin(game.OwnSource.Hash);
            }

            return;
        }

        int level = Current;
        KeepWin(KeyOf(ListIndexOf(level)));

        // Winning a level opens the next one.
        if (level < int.MaxValue && level + 1 > Reached)
        {
            Modules.Storage.SetValue(StorageIds.LevelReached, level + 1);
        }
    }

    private void Ended() => counting = false;

    private void Lost()
    {
        bool kept = counting;
        Ended();
        var game = World.FindFirst<Gravelhold>();
        if (!kept || OnGeneratedBoard || (game != null && game.PlayingOwn))
        {
            return;
        }

        lostLevel = Current;
        Modules.Storage.SetValue(StorageIds.LevelLost, KeyOf(ListIndexOf(Current)), true);
    }

    private void KeepWin(string key)
    {
        if (!IsWon(key))
        {
            Modules.Storage.SetValue(StorageIds.LevelWon, key, true);
        }

        int best = BestSteps(key);
        if (best == 0 || steps < best)
        {
            Modules.Storage.SetValue(StorageIds.LevelBestSteps, key, steps);
        }
    }

    /// <summary>
    /// Stores written before kept a win and a best under every level number played past the list; each is
    /// folded into the level it played (a win stays a win, the fewest steps stay the best) and dropped.
    /// </summary>
    private static void FoldRunningNumbers()
    {
        var game = World.FindFirst<Gravelhold>();
        if (Modules.Storage is not Storage storage || game == null || game.levels.Length == 0)
        {
            return;
        }

        int count = game.levels.Length;
        string won = Storage.FullId(StorageIds.LevelWon);
        string bests = Storage.FullId(StorageIds.LevelBestSteps);
        var wins = new bool[count];
        var fewest = new int[count];
        var stale = new List<string>();
        foreach (var key in storage.KeysIn(BucketAndId.DefaultBucket))
        {
            bool isWin = RunningNumber(key, won, count, out int level);
            if (!isWin && !RunningNumber(key, bests, count, out level))
            {
                continue;
            }

            stale.Add(key);
            int index = Gravelhold.TemplateIndex(level, count, game.skipNFirstLevels);
            if (isWin)
            {
                wins[index] |= storage.GetValue(key, false);
            }
            else
            {
                int best = storage.GetValue(key, 0);
                if (best > 0 && (fewest[index] == 0 || best < fewest[index]))
                {
                    fewest[index] = best;
                }
            }
        }

        if (stale.Count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var key = KeyOf(i);
            if (wins[i] && !IsWon(key))
            {
                storage.SetValue(StorageIds.LevelWon, key, true);
            }

            int best = BestSteps(key);
            if (fewest[i] > 0 && (best == 0 || fewest[i] < best))
            {
                storage.SetValue(StorageIds.LevelBestSteps, key, fewest[i]);
            }
        }

        storage.RemoveValues(stale);
        Log.Info("LevelProgress: folded " + stale.Count + " values kept per level number into the " + count + " levels of the list.");
    }

    // Whether the key is the id followed by a level number past the list, written as numbers are written.
    private static bool RunningNumber(string key, string id, int count, out int level)
    {
        level = 0;
        if (key.Length <= id.Length || !key.StartsWith(id, StringComparison.Ordinal) || (key[id.Length] == '0' && key.Length > id.Length + 1))
        {
            return false;
        }

        var digits = key.AsSpan(id.Length);
        foreach (char c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= count;
    }
}
