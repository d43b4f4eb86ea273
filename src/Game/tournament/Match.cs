using Stage;

/// <summary>How one tournament game ended: the winning base (by its place in the level's list), length and fleets.</summary>
/// <param name="Course">A print of how the game went: two games with the same one played alike.</param>
/// <param name="Records">For each base a styled computer played, what it did ("first/orders/trucks/claims/size/feeds/contested/sites"), else "-".</param>
public sealed record MatchResult(int WinnerBase, int Steps, bool Decided, IReadOnlyList<int> Fleets, ulong Course = 0, IReadOnlyList<string>? Records = null)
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
            var seat = seats.FirstOrDefault(seat => seat.IsHuman);
            session.BeforeStep = seat.Kind switch
            {
                SeatKind.Novice => new ScriptedHuman(session) { ThinkEvery = ScriptedHuman.NoviceThinkEvery, Naive = true }.BeforeStep,
                SeatKind.Competent => new ScriptedHuman(session).BeforeStep,
                SeatKind.Varied => new VariedHuman(session, seat.Player, seed).BeforeStep,
                _ => null,
            };
            MatchResult? result = null;
            ulong course = 14695981039346656037UL;
            session.LevelEnded = r => result ??= Outcome(plans, r.Steps, true, course);
            for (int i = 0; i < maxSteps && result == null; i++)
            {
                session.Step();
                if (i % CourseEvery == 0)
                {
                    course = Follow(course);
                }

                afterStep?.Invoke(i + 1);
            }

            return result ?? Outcome(plans, maxSteps, false, course);
        }
        finally
        {
            board.Bases.Clear();
            board.Bases.AddRange(plans);
        }
    }

    // Steps between two looks at the board for the print of the game's course.
    private const int CourseEvery = 15;

    /// <summary>
    /// Folds the board as it stands into the print: every site's owner, progress and trucks, every player's
    /// trucks on the road. Not the random streams: two seeds whose games went alike print alike.
    /// </summary>
    private static ulong Follow(ulong course)
    {
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            return course;
        }

        foreach (var site in level.sites)
        {
            course = Fold(course, site.ownerId);
            course = Fold(course, (int)(site.completion * 100f));
            course = Fold(course, site.trucks.Count);
        }

        foreach (var player in level.players)
        {
            int driving = 0;
            foreach (var truck in player.allTrucks)
            {
                driving += truck.state == TruckState.Driving ? 1 : 0;
            }

            course = Fold(course, driving);
        }

        return course;
    }

    private static ulong Fold(ulong hash, int value) => (hash ^ (uint)value) * 1099511628211UL;

    /// <summary>The most trucks wins; among equal fleets the player listed first, as in the game.</summary>
    private static MatchResult Outcome(List<BasePlan> plans, int steps, bool decided, ulong course)
    {
        var level = Level.Instance;
        var players = level.players;
        var winner = players[0];
        for (int i = 1; i < players.Length; i++)
        {
            if (players[i].allTrucks.Count > winner.allTrucks.Count)
            {
                winner = players[i];
            }
        }

        var fleets = new int[plans.Count];
        var records = Enumerable.Repeat("-", plans.Count).ToArray();
        var sites = level.sites.Where(s => !s.playerBase).ToList();
        foreach (var p in players)
        {
            int b = plans.FindIndex(plan => plan.PlayerId == p.playerId);
            fleets[b] = p.allTrucks.Count;
            if (p is PlayerAI { Mind: { } mind })
            {
                records[b] = Describe(mind.Record, sites.Count(s => s.ownerId == p.playerId) / (float)Math.Max(1, sites.Count));
            }
        }

        return new MatchResult(plans.FindIndex(b => b.PlayerId == winner.playerId), steps, decided, fleets, course, records);
    }

    private static string Describe(RivalRecord r, float share)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Join('/', r.FirstClaim.ToString("0.00", inv), r.Orders.ToString(inv), r.Trucks.ToString(inv), r.Claims.ToString(inv),
            r.ClaimedSize.ToString(inv), r.Feeds.ToString(inv), r.Contested.ToString(inv), share.ToString("0.000", inv));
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
