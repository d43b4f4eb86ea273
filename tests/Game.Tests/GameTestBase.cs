using Stage;

/// <summary>Every test starts with a fresh world, no modules, the game's statics at their start and its own data directory.</summary>
public abstract class GameTestBase : HostedTest
{
    protected GameTestBase()
    {
        World.AddReset(ResetGameStatics);
        ResetGameStatics();
    }

    protected string NewDataDirectory() => NewDirectory();

    /// <summary>Board <paramref name="board"/> of the shipped levels, or past their end, generated board 7.</summary>
    protected static void PlayShippedOrGenerated(Gravelhold game, int board)
    {
        if (board < game.levels.Length)
        {
            game.PlayLevel(board);
        }
        else
        {
            game.PlayGenerated(7);
        }
    }

    /// <summary>The shipped scene at 1280 × 720 on the shipped level of the given index, two steps in.</summary>
    protected static Level LoadMainScene(int levelIndex)
    {
        Screen.SetSize(1280, 720);
        MainScene.Load();
        QuilloToolkit.EasyGame.Modules.Storage.SetValue(QuilloToolkit.EasyGame.StorageIds.CurrentLevelIndex, levelIndex);
        World.Step(1f / 60f);
        World.Step(1f / 60f);
        return Level.Instance;
    }

    private static void ResetGameStatics()
    {
        Gravelhold.TrucksReturn = false;
        Level.Instance = null!;
    }
}
