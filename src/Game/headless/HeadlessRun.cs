using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Plays one level without a window: a fixed frame time, a seed, and optionally the scripted human.</summary>
public static class HeadlessRun
{
    public const float DefaultFrameTime = 1f / 30f;

    /// <summary>
    /// Builds the game scene, starts level number <paramref name="levelNumber"/> (0 is the first, as stored),
    /// steps up to <paramref name="frames"/> frames and reports how the level ended. Uses the shipped levels
    /// unless <paramref name="levels"/> is given. Starts the engine world over.
    /// </summary>
    public static HeadlessResult Run(int levelNumber, int seed, int frames, bool autoplay, string dataDirectory,
        Level[]? levels = null, float frameTime = DefaultFrameTime)
    {
        levels ??= LevelLibrary.LoadShipped();
        World.Reset();
        Modules.Clear();
        App.SetDataDirectory(dataDirectory);
        Rng.Seed(seed);

        World.LoadScene("Headless", scene =>
        {
            GameSceneParts.AddBootstrap(scene);
            GameSceneParts.AddCamera(scene);
            GameSceneParts.AddGravelhold(scene, levels, GameSceneParts.SkipFor(levels));
        });
        Modules.Storage.SetValue<int>(StorageIds.CurrentLevelIndex, levelNumber);

        var outcome = HeadlessOutcome.Undecided;
        Modules.EventsSystem.AddAction(EventsIds.Win, () => outcome = HeadlessOutcome.Win);
        Modules.EventsSystem.AddAction(EventsIds.Loose, () => outcome = HeadlessOutcome.Loose);

        var human = autoplay ? new ScriptedHuman() : null;
        int stepped = 0;
        while (stepped < frames && outcome == HeadlessOutcome.Undecided)
        {
            human?.BeforeFrame();
            World.Step(frameTime);
            stepped++;
        }

        return Report(outcome, stepped, levelNumber);
    }

    private static HeadlessResult Report(HeadlessOutcome outcome, int frames, int levelNumber)
    {
        var level = Level.Instance;
        var players = new List<HeadlessPlayer>();
        if (level.IsAlive())
        {
            foreach (var p in level.players)
            {
                players.Add(new HeadlessPlayer(p.playerId, p is PlayerHuman, p.allTrucks.Count));
            }
        }

        return new HeadlessResult
        {
            Outcome = outcome,
            Frames = frames,
            LevelNumber = levelNumber,
            LevelName = level.IsAlive() ? level.Name : string.Empty,
            Players = players,
        };
    }
}
