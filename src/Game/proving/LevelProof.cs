using System.Globalization;
using System.Text;

/// <summary>One game the prover played: whose side played, on which seed and difficulty, and how it ended.</summary>
public sealed record ProofGame(int Seed, bool Scripted, Difficulty Difficulty, LevelResult Result)
{
    public bool HumanWon => Result.Outcome == LevelOutcome.Win;
}

/// <summary>
/// What playing a level on several seeds showed: the scripted human's games at each difficulty and the idle
/// human's. A level is proven when the scripted human wins most of its games at Normal and the idle human loses
/// every one: it can be won, and it cannot be won by waiting.
/// </summary>
public sealed class LevelProof(string hash, IReadOnlyList<ProofGame> games)
{
    /// <summary>The level text's hash, as a replay names it: a proof stands for that text only.</summary>
    public string Hash { get; } = hash;

    public IReadOnlyList<ProofGame> Games { get; } = games;

    public IEnumerable<ProofGame> Idle => Games.Where(g => !g.Scripted);

    public IEnumerable<Difficulty> Difficulties => Games.Where(g => g.Scripted).Select(g => g.Difficulty).Distinct().Order();

    /// <summary>More than half the scripted games at Normal won: it is a good player, not a perfect one.</summary>
    public bool Winnable => Wins(Difficulty.Normal) * 2 > ScriptedAt(Difficulty.Normal).Count();

    /// <summary>
    /// Every idle game lost: a level that hands the win to a player who does nothing is no contest, and one where
    /// waiting ends undecided is no contest either.
    /// </summary>
    public bool Losable => Idle.All(g => g.Result.Outcome == LevelOutcome.Lose);

    public bool Proven => Winnable && Losable;

    public IEnumerable<ProofGame> ScriptedAt(Difficulty difficulty) => Games.Where(g => g.Scripted && g.Difficulty == difficulty);

    public int Wins(Difficulty difficulty) => ScriptedAt(difficulty).Count(g => g.HumanWon);

    public double WinRate(Difficulty difficulty) => ScriptedAt(difficulty).Any() ? (double)Wins(difficulty) / ScriptedAt(difficulty).Count() : 0;

    /// <summary>The median length in steps of the scripted games at a difficulty (the lower middle of an even count).</summary>
    public int MedianSteps(Difficulty difficulty) => Median(ScriptedAt(difficulty).Select(g => g.Result.Steps));

    /// <summary>Each player's median fleet at the end of the scripted games at a difficulty, in player order.</summary>
    public IReadOnlyList<(int PlayerId, int Trucks)> MedianFleets(Difficulty difficulty)
    {
        var played = ScriptedAt(difficulty).ToList();
        var ids = played.SelectMany(g => g.Result.Players.Select(p => p.PlayerId)).Distinct().Order();
        return ids.Select(id => (id, Median(played.Select(g => g.Result.TrucksOf(id))))).ToList();
    }

    /// <summary>
    /// The first line says what was shown and, for a level not proven, which half failed; then one line per
    /// difficulty with its win rate, median length and fleets.
    /// </summary>
    public string Verdict()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        int normal = ScriptedAt(Difficulty.Normal).Count();
        text.Append(Proven ? "proven" : !Winnable && !Losable ? "not winnable and not losable" : !Winnable ? "not winnable" : "not losable");
        var scripted = ScriptedAt(Difficulty.Normal).ToList();
        text.Append(": the scripted player won ").Append(Wins(Difficulty.Normal)).Append(" of ").Append(normal).Append(" at Normal")
            .Append(Undecided(scripted)).Append(", the idle player lost ").Append(Idle.Count(g => g.Result.Outcome == LevelOutcome.Lose))
            .Append(" of ").Append(Idle.Count()).Append(Undecided(Idle.ToList()));
        foreach (var difficulty in Difficulties)
        {
            text.Append('\n').Append(global::Difficulties.Title(difficulty)).Append(": win rate ").Append(WinRate(difficulty).ToString("0%", inv))
                .Append(", median ").Append(MedianSteps(difficulty)).Append(" steps, fleets at the end");
            foreach (var (id, trucks) in MedianFleets(difficulty))
            {
                text.Append(' ').Append(id).Append(':').Append(trucks);
            }
        }

        return text.ToString();
    }

    // Games that ran out of time are neither side's: said apart, so "lost" and "won" count only real ends.
    private static string Undecided(List<ProofGame> games)
    {
        int undecided = games.Count(g => g.Result.Outcome == LevelOutcome.Undecided);
        return undecided == 0 ? string.Empty : " (" + undecided.ToString(CultureInfo.InvariantCulture) + " undecided)";
    }

    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[(sorted.Count - 1) / 2];
    }
}
