/// <summary>
/// Plays a level headless on several seeds: the scripted human at every difficulty, and a human who does
/// nothing at Normal, each game in a fresh world. It owns the engine's world while it runs, so a window hands
/// the work to a process of its own (see the host); a headless run or a test calls it directly.
/// </summary>
public static class LevelProver
{
    public static readonly int[] DefaultSeeds = { 1, 2, 3, 4, 5 };

    public static readonly Difficulty[] AllDifficulties = { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.Expert };

    /// <summary>Ten minutes of play in steps of 1/60 s: a game still undecided then counts as not won.</summary>
    public const int StepBudget = 60 * 600;

    /// <param name="text">The level text; it must load (faults throw <see cref="LevelFormatException"/>).</param>
    /// <param name="progress">Told after each game: games played, games in all, and the game.</param>
    public static LevelProof Prove(string text, string file, string dataDirectory, IReadOnlyList<int>? seeds = null,
        IReadOnlyList<Difficulty>? difficulties = null, Action<int, int, ProofGame>? progress = null, CancellationToken cancel = default)
    {
        var levels = new[] { LevelBuilder.Build(LevelFile.Parse(text, file)) };
        seeds ??= DefaultSeeds;
        difficulties ??= AllDifficulties;
        var plan = new List<(bool Scripted, Difficulty Difficulty, int Seed)>();
        foreach (var difficulty in difficulties)
        {
            plan.AddRange(seeds.Select(seed => (true, difficulty, seed)));
        }

        plan.AddRange(seeds.Select(seed => (false, Difficulty.Normal, seed)));
        var games = new List<ProofGame>();
        foreach (var (scripted, difficulty, seed) in plan)
        {
            cancel.ThrowIfCancellationRequested();
            string directory = Path.Combine(dataDirectory, (scripted ? "scripted-" + Difficulties.Word(difficulty) + "-" : "idle-") + seed);
            Directory.CreateDirectory(directory);
            var game = new ProofGame(seed, scripted, difficulty, Play(levels, seed, scripted, difficulty, directory));
            games.Add(game);
            progress?.Invoke(games.Count, plan.Count, game);
        }

        return new LevelProof(Replay.HashOf(text), games);
    }

    private static LevelResult Play(Level[] levels, int seed, bool scripted, Difficulty difficulty, string directory)
    {
        using var session = HeadlessRun.Start(0, seed, directory, levels);
        session.DifficultyOverride = difficulty;
        session.BeforeStep = scripted ? new ScriptedHuman(session).BeforeStep : null;
        for (int i = 0; i < StepBudget && session.LastResult == null; i++)
        {
            session.Step();
        }

        return session.LastResult ?? LevelResult.Of(LevelOutcome.Undecided, session.LevelStep, 0);
    }
}
