using System.Globalization;
using System.Text;

/// <summary>One game the prover played: whose side played, on which seed, and how it ended.</summary>
public sealed record ProofGame(int Seed, bool Scripted, LevelResult Result)
{
    public bool HumanWon => Result.Outcome == LevelOutcome.Win;
}

/// <summary>
/// What playing a level on several seeds showed: the scripted human's games and the idle human's. A level is
/// proven when the scripted human wins most of its games and the idle human loses every one: it can be won,
/// and it cannot be won by waiting.
/// </summary>
public sealed class LevelProof(string hash, IReadOnlyList<ProofGame> games)
{
    /// <summary>The level text's hash, as a replay names it: a proof stands for that text only.</summary>
    public string Hash { get; } = hash;

    public IReadOnlyList<ProofGame> Games { get; } = games;

    public IEnumerable<ProofGame> Scripted => Games.Where(g => g.Scripted);

    public IEnumerable<ProofGame> Idle => Games.Where(g => !g.Scripted);

    public int ScriptedWins => Scripted.Count(g => g.HumanWon);

    /// <summary>More than half the scripted games won: it is a good player, not a perfect one.</summary>
    public bool Winnable => ScriptedWins * 2 > Scripted.Count();

    /// <summary>No idle game won; one the level hands to a player who does nothing is no contest.</summary>
    public bool Losable => Idle.All(g => !g.HumanWon);

    public bool Proven => Winnable && Losable;

    public double WinRate => Scripted.Any() ? (double)ScriptedWins / Scripted.Count() : 0;

    /// <summary>The median length in steps of the scripted games (the lower middle of an even count).</summary>
    public int MedianSteps
    {
        get
        {
            var steps = Scripted.Select(g => g.Result.Steps).Order().ToList();
            return steps.Count == 0 ? 0 : steps[(steps.Count - 1) / 2];
        }
    }

    /// <summary>Each player's median fleet at the end of the scripted games, in player order.</summary>
    public IReadOnlyList<(int PlayerId, int Trucks)> MedianFleets
    {
        get
        {
            var ids = Scripted.SelectMany(g => g.Result.Players.Select(p => p.PlayerId)).Distinct().Order();
            return ids.Select(id =>
            {
                var fleets = Scripted.Select(g => g.Result.TrucksOf(id)).Order().ToList();
                return (id, fleets[(fleets.Count - 1) / 2]);
            }).ToList();
        }
    }

    /// <summary>One line saying what was shown, and for a level not proven, which half failed.</summary>
    public string Verdict()
    {
        var text = new StringBuilder();
        int scripted = Scripted.Count();
        int idle = Idle.Count();
        int idleLosses = Idle.Count(g => !g.HumanWon);
        text.Append(Proven ? "proven" : !Winnable && !Losable ? "not winnable and not losable" : !Winnable ? "not winnable" : "not losable");
        text.Append(": the scripted player won ").Append(ScriptedWins).Append(" of ").Append(scripted)
            .Append(" (win rate ").Append(WinRate.ToString("0%", CultureInfo.InvariantCulture))
            .Append(", median ").Append(MedianSteps).Append(" steps; fleets at the end");
        foreach (var (id, trucks) in MedianFleets)
        {
            text.Append(' ').Append(id).Append(':').Append(trucks);
        }

        text.Append("), the idle player lost ").Append(idleLosses).Append(" of ").Append(idle);
        return text.ToString();
    }
}
