using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Keeps, beside the level last started, how far the player has got (the highest level reached, which
/// playing an earlier level never lowers), which levels were won and each won level's fewest steps.
/// Steps are the fixed steps the level ran before it was won.
/// </summary>
public sealed class LevelProgress : Component, AutoInitializableInterface, ITicking
{
    public enum Status
    {
        Locked,
        Reached,
        Won,
    }

    [NotStored]
    private bool initialized;

    [NotStored]
    private int steps;

    [NotStored]
    private bool counting;

    public static int Reached => Modules.Storage.GetValue(StorageIds.LevelReached, 0);

    public static Status StatusOf(int level)
    {
        if (Modules.Storage.GetValue(StorageIds.LevelWon, level, false))
        {
            return Status.Won;
        }

        return level <= Reached ? Status.Reached : Status.Locked;
    }

    /// <summary>The fewest steps a win of the level took, or 0 before it is won.</summary>
    public static int BestSteps(int level) => Modules.Storage.GetValue(StorageIds.LevelBestSteps, level, 0);

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, LevelStarted);
        Modules.EventsSystem.AddAction(EventsIds.Win, Won);
        Modules.EventsSystem.AddAction(EventsIds.Loose, Ended);
    }

    public void Tick()
    {
        if (counting && !InterfaceFrame.InProgress)
        {
            steps++;
        }
    }

    private static int Current => Modules.Storage.GetValue(StorageIds.CurrentLevelIndex, 0);

    // A grown board is no level of the list: it neither opens levels nor sets a best.
    private static bool OnGeneratedBoard => World.FindFirst<Gravelhold>()?.PlayingGenerated == true;

    private void LevelStarted()
    {
        steps = 0;
        counting = !OnGeneratedBoard;
        if (!counting)
        {
            return;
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
        int level = Current;
        Modules.Storage.SetValue(StorageIds.LevelWon, level, true);
        int best = BestSteps(level);
        if (best == 0 || steps < best)
        {
            Modules.Storage.SetValue(StorageIds.LevelBestSteps, level, steps);
        }

        // Winning a level opens the next one.
        if (level + 1 > Reached)
        {
            Modules.Storage.SetValue(StorageIds.LevelReached, level + 1);
        }
    }

    private void Ended() => counting = false;
}
