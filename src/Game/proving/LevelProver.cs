/// <summary>
/// Plays a level headless on several seeds, once with the scripted human and once with a human who does
/// nothing, each game in a fresh world. It owns the engine's world while it runs, so a window hands the work
/// to a process of its own (see the host); a headless run or a test calls it directly.
/// </summary>
public static class LevelProver
{
    public static readonly int[] DefaultSeeds = { 1, 2, 3, 4, 5 };

    /// <summary>Ten minutes of play in steps of 1/60 s: a game still undecided then counts as not won.</summary>
    public const int StepBudget = 60 * 600;

    /// <param name="text">The level text; it must load (faults throw <see cref="LevelFormatException"/>).</param>
    /// <param name="progress">Told after each game: games played, games in all, and the game.</param>
    public static LevelProof Prove(string text, string file, string dataDirectory, IReadOnlyList<int>? seeds = null,
        Action<int, int, ProofGame>? progress = null, CancellationToken cancel = default)
    {
        var levels = new[] { LevelBuilder.Build(LevelFile.Parse(text, file)) };
        seeds ??= DefaultSeeds;
        var games = new List<ProofGame>();
        int total = seeds.Count * 2;
        foreach (bool scripted in new[] { true, false })
        {
            foreach (int seed in seeds)
            {
                cancel.ThrowIfCancellationRequested();

                string directory = Path.Combine(dataDirectory, (scripted ? "scripted-" : "idle-") + seed);
                Directory.CreateDirectory(directory);
                var result = HeadlessRun.Run(0, seed, StepBudget, scripted, directory, levels);
                var game = new ProofGame(seed, scripted, result);
                games.Add(game);
                progress?.Invoke(games.Count, total, game);
            }
        }

        return new LevelProof(Replay.HashOf(text), games);
    }
}
