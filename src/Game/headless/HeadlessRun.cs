using Stage;

/// <summary>
/// Plays the shipped scene without a window, as the window plays it, in the same fixed steps: the same
/// <see cref="GravelholdGame"/> with silent backends, for tests and tools.
/// </summary>
public static class HeadlessRun
{
    /// <summary>
    /// Starts level number <paramref name="levelNumber"/> (0 is the first, as stored) and steps until it
    /// ends or <paramref name="steps"/> steps have run. Uses the shipped levels unless <paramref name="levels"/>
    /// is given. Starts the engine world over.
    /// </summary>
    public static LevelResult Run(int levelNumber, int seed, int steps, bool autoplay, string dataDirectory,
        Level[]? levels = null)
    {
        using var session = Start(levelNumber, seed, dataDirectory, levels);
        var human = autoplay ? new ScriptedHuman(session) : null;
        session.BeforeStep = human != null ? human.BeforeStep : null;
        RunUntilTheEnd(session, steps);
        return session.LastResult ?? LevelResult.Of(LevelOutcome.Undecided, session.LevelStep, levelNumber);
    }

    /// <summary>
    /// Plays a replay to its end and reports how the level ended, with the level it names from
    /// <paramref name="levels"/> (its number must play that file, unchanged).
    /// </summary>
    public static LevelResult Play(Replay replay, string dataDirectory, Level[]? levels = null, IReadOnlyList<LevelSource>? sources = null)
    {
        using var session = Start(replay.LevelNumber, replay.Seed, dataDirectory, levels, sources);
        session.Play(replay);
        RunUntilTheEnd(session, replay.EndStep + 1);
        return session.LastResult ?? LevelResult.Of(LevelOutcome.Undecided, session.LevelStep, replay.LevelNumber);
    }

    /// <summary>
    /// A fresh world with the shipped scene loaded and level number <paramref name="levelNumber"/> stored, not
    /// yet stepped. With the shipped levels the session knows their files, so its replays name them.
    /// </summary>
    public static GameSession Start(int levelNumber, int seed, string dataDirectory, Level[]? levels = null, IReadOnlyList<LevelSource>? sources = null)
    {
        var options = new LaunchOptions { Level = levelNumber + 1, Seed = seed, DataDirectory = dataDirectory, Headless = true };
        // A test that counts analytics installs its own first; it stays.
        var analytics = App.Analytics;
        return new GravelholdGame(options, levels, sources).Start(HostBackends.Silent with { Analytics = _ => analytics });
    }

    private static void RunUntilTheEnd(GameSession session, int steps)
    {
        for (int i = 0; i < steps && session.LastResult == null; i++)
        {
            session.Step();
        }
    }
}
