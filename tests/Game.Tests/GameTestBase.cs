using Stage;

/// <summary>Every test starts with a fresh world (the game's own reset included), no modules and its own data directory.</summary>
public abstract class GameTestBase : HostedTest
{
    protected string NewDataDirectory() => NewDirectory();

    /// <summary>A plain start of the program, headless: the shipped scene with the title up, on a 1280 × 720 screen.</summary>
    protected GravelholdGame StartOnTheTitle(HostBackends? backends = null)
    {
        var game = new GravelholdGame(new LaunchOptions { DataDirectory = DataDirectory, Headless = true }, levels: null);
        game.Start(backends ?? HostBackends.Silent);
        Screen.SetSize(1280, 720);
        return game;
    }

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

    /// <summary>Plays every shipped level and a generated board in turn, one step in with every base's count at two digits, and looks at each.</summary>
    protected static void OnEveryBoard(Gravelhold game, Action<int> look)
    {
        for (int board = 0; board <= game.levels.Length; board++)
        {
            PlayShippedOrGenerated(game, board);
            World.Step(1f / 60f);
            foreach (var player in Level.Instance.players)
            {
                player.trucksCountLabel!.Text = "88";
            }

            look(board);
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
}
