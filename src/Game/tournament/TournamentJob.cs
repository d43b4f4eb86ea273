using System.Globalization;

/// <summary>The seeds a game is played on: those the computers were tuned on, or those no tuning run has seen.</summary>
public enum SeedSet
{
    Tuning,
    HeldOut,
}

/// <summary>
/// One game of the tournament, described so that any process can play it again: the experiment, the board,
/// who sits where and the seed. Boards are numbered: the shipped levels first, then the generated ones.
/// </summary>
/// <param name="Member">For a population game, the member of the population on the human's base.</param>
public sealed record TournamentJob(int Id, string Experiment, int Board, int Seed, int Seating,
    RivalStyle Style, Difficulty Upper, SeatKind Human, SeedSet Set = SeedSet.Tuning, int Member = -1)
{
    public const string Ladder = "ladder";
    public const string PlannerVersusRandom = "planner-vs-random";
    public const string Humans = "human";
    public const string Population = "population";

    public static readonly string[] SetWords = { "tuning", "held-out" };

    /// <summary>The population a set's games draw their players from: the held-out set meets players the tuning never met.</summary>
    public static int PopulationSeed(SeedSet set) => set == SeedSet.Tuning ? 1 : 3;

    /// <summary>
    /// The seats on <paramref name="board"/>, and which side each belongs to ('A' the side under test, 'B'
    /// its opponent, 'R' the level's own rivals, '-' no base). Two sides meet one against one on the human's
    /// base and the first computer's, the other bases left out, and both start with the larger of the two
    /// fleets, so neither side has more bases or trucks; seating 1 swaps them.
    /// </summary>
    public (Seat[] Seats, char[] Sides) SeatsFor(LevelDefinition board)
    {
        int n = board.Bases.Count;
        var seats = new Seat[n];
        var sides = new char[n];
        int human = Math.Max(0, board.Bases.FindIndex(b => b.Human));
        int fleet = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == human || i == (human == 0 ? 1 : 0))
            {
                fleet = Math.Max(fleet, board.Bases[i].StartingTrucks);
            }
        }
        for (int i = 0; i < n; i++)
        {
            // The human's base is listed first by the game, wherever it stands in the file; the rest keep their order.
            int rank = i == human ? 0 : i < human ? i + 1 : i;
            if (Experiment == Population)
            {
                seats[i] = rank == 0 ? new Seat(SeatKind.Varied, Player: PlayerProfile.Member(PopulationSeed(Set), Member)) : new Seat(SeatKind.AsFiled);
                sides[i] = rank == 0 ? 'A' : 'R';
                continue;
            }

            if (Experiment == Humans)
            {
                seats[i] = rank == 0 ? new Seat(Human) : new Seat(SeatKind.AsFiled);
                sides[i] = rank == 0 ? 'A' : 'R';
                continue;
            }

            if (rank > 1)
            {
                seats[i] = new Seat(SeatKind.Absent);
                sides[i] = '-';
                continue;
            }

            bool a = (rank + Seating) % 2 == 0;
            sides[i] = a ? 'A' : 'B';
            seats[i] = Experiment == Ladder
                ? Seat.Styled(Style, a ? Upper : Upper - 1, fleet)
                : a ? Seat.Styled(RivalStyle.Planner, Difficulty.Hard, fleet) : Seat.Styled(RivalStyle.Random, Difficulty.Normal, fleet);
        }

        return (seats, sides);
    }

    /// <summary>The difficulty the level's own styled computers play at in this game.</summary>
    public Difficulty LevelDifficulty => Experiment is Humans or Population ? Upper : Difficulty.Normal;

    /// <summary>
    /// Whether the job is in the share named "EXPERIMENT[:DIFFICULTY][:STYLE]" (for a ladder game the
    /// difficulty is its upper one; against a level's own computers the third part is the level's number):
    /// "ladder:expert", "ladder:hard:planner", "planner-vs-random", "human:normal", "population:expert:4".
    /// </summary>
    public static bool Matches(TournamentJob job, string share)
    {
        var parts = share.Split(':');
        if (parts[0] != job.Experiment)
        {
            return false;
        }

        if (parts.Length > 1 && parts[1].Length > 0 && parts[1] != Difficulties.Word(job.Upper))
        {
            return false;
        }

        // A ladder's third part is a style; a game against the level's own computers names the level by its number.
        return parts.Length <= 2
            || (job.Experiment is Humans or Population ? parts[2] == (job.Board + 1).ToString(CultureInfo.InvariantCulture) : parts[2] == RivalStyles.Word(job.Style));
    }

    public string Describe() => Experiment switch
    {
        Ladder => RivalStyles.Word(Style) + " " + Difficulties.Word(Upper) + " vs " + Difficulties.Word(Upper - 1),
        PlannerVersusRandom => "planner hard vs random",
        Population => "player " + Member.ToString(CultureInfo.InvariantCulture) + " at " + Difficulties.Word(Upper),
        _ => Human.ToString().ToLower(CultureInfo.InvariantCulture) + " at " + Difficulties.Word(Upper),
    };
}
