/// <summary>How one tournament game ended: the winning base (by its place in the level's list), length and fleets.</summary>
public sealed record MatchResult(int WinnerBase, int Steps, bool Decided, IReadOnlyList<int> Fleets)
{
    public float Seconds => Steps * GameSession.StepSeconds;
}

/// <summary>
/// Plays one board headless with a seat for every base: the human's base by a scripted player (or nobody),
/// or every base by computers. Nothing of the rules changes; a computer seat on the human's base is the
/// same computer any base could have.
/// </summary>
public static class Match
{
    /// <param name="levelDifficulty">What the level file's styled computers play at (a styled seat brings its own).</param>
    /// <param name="afterStep">Told the step count after every step, to watch a game as it goes.</param>
    public static MatchResult Play(LevelDefinition board, IReadOnlyList<Seat> seats, int seed, Difficulty levelDifficulty, int maxSteps, string dataDirectory,
        Action<int>? afterStep = null)
    {
        var plans = new List<BasePlan>(board.Bases);
        try
        {
            board.Bases.Clear();
            for (int i = 0; i < plans.Count; i++)
            {
                if (seats[i].Kind != SeatKind.Absent)
                {
                    board.Bases.Add(Seated(plans[i], seats[i]));
                }
            }

            var template = LevelBuilder.Build(board);
            foreach (var ai in template.GetComponentsInChildren<PlayerAI>())
            {
                int b = plans.FindIndex(p => p.PlayerId == ai.playerId);
                if (seats[b].Kind == SeatKind.Styled)
                {
                    ai.seatDifficulty = (int)seats[b].Difficulty;
                }
            }

            using var session = HeadlessRun.Start(0, seed, dataDirectory, new[] { template });
            session.DifficultyOverride = levelDifficulty;
            var human = seats.FirstOrDefault(seat => seat.IsHuman).Kind switch
            {
                SeatKind.Novice => new ScriptedHuman(session) { ThinkEvery = ScriptedHuman.NoviceThinkEvery, Naive = true },
                SeatKind.Competent => new ScriptedHuman(session),
                _ => null,
            };
            session.BeforeStep = human != null ? human.BeforeStep : null;
            MatchResult? result = null;
            session.LevelEnded = r => result ??= Outcome(plans, r.Steps, true);
            for (int i = 0; i < maxSteps && result == null; i++)
            {
                session.Step();
                afterStep?.Invoke(i + 1);
            }

            return result ?? Outcome(plans, maxSteps, false);
        }
        finally
        {
            board.Bases.Clear();
            board.Bases.AddRange(plans);
        }
    }

    /// <summary>The most trucks wins; among equal fleets the player listed first, as in the game.</summary>
    private static MatchResult Outcome(List<BasePlan> plans, int steps, bool decided)
    {
        var players = Level.Instance.players;
        var winner = players[0];
        for (int i = 1; i < players.Length; i++)
        {
            if (players[i].allTrucks.Count > winner.allTrucks.Count)
            {
                winner = players[i];
            }
        }

        var fleets = new int[plans.Count];
        foreach (var p in players)
        {
            fleets[plans.FindIndex(b => b.PlayerId == p.playerId)] = p.allTrucks.Count;
        }

        return new MatchResult(plans.FindIndex(b => b.PlayerId == winner.playerId), steps, decided, fleets);
    }

    private static BasePlan Seated(BasePlan plan, Seat seat) => new()
    {
        Symbol = plan.Symbol, X = plan.X, Z = plan.Z, PlayerId = plan.PlayerId,
        Human = seat.IsHuman,
        StartingTrucks = seat.Trucks >= 0 ? seat.Trucks : plan.StartingTrucks, TruckSpeed = plan.TruckSpeed,
        DecisionWindow = plan.DecisionWindow, DecisionChance = plan.DecisionChance, SendAllChance = plan.SendAllChance,
        Style = seat.Kind == SeatKind.Styled ? seat.Style : plan.Style,
        Line = plan.Line, Column = plan.Column, Faulty = plan.Faulty,
    };
}
