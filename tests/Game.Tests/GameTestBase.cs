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

    private static void ResetGameStatics()
    {
        Gravelhold.TrucksReturn = false;
        Level.Instance = null!;
    }
}
