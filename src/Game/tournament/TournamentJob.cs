using System.Globalization;

/// <summary>
/// One game of the tournament, described so that any process can play it again: the experiment, the board,
/// who sits where and the seed. Boards are numbered: the shipped levels first, then the generated ones.
/// </summary>
public sealed record TournamentJob(int Id, string Experiment, int Board, int Seed, int Seating,
    RivalStyle Style, Difficulty Upper, SeatKind Human)
{
    public const string Ladder = "ladder";
    public const string PlannerVersusRandom = "planner-vs-random";
    public const string Humans = "human";

    /// <summary>
    /// The seats on <paramref name="board"/>, and which side each belongs to ('A' the side under test, 'B'
    /// its opponent, 'R' the level's own rivals). Two-sided games alternate the bases between the sides;
    /// seating 1 swaps them, so each side plays each base.
    /// </summary>
    public (Seat[] Seats, char[] Sides) SeatsFor(LevelDefinition board)
    {
        int n = board.Bases.Count;
        var seats = new Seat[n];
        var sides = new char[n];
        for (int i = 0; i < n; i++)
        {
            if (Experiment == Humans)
            {
                seats[i] = i == 0 ? new Seat(Human) : new Seat(SeatKind.AsFiled);
                sides[i] = i == 0 ? 'A' : 'R';
                continue;
            }

            bool a = (i + Seating) % 2 == 0;
            sides[i] = a ? 'A' : 'B';
            seats[i] = Experiment == Ladder
                ? Seat.Styled(Style, a ? Upper : Upper - 1)
                : a ? Seat.Styled(RivalStyle.Planner, Difficulty.Hard) : Seat.Styled(RivalStyle.Random, Difficulty.Normal);
        }

        return (seats, sides);
    }

    /// <summary>The difficulty the level's own styled computers play at in this game.</summary>
    public Difficulty LevelDifficulty => Experiment == Humans ? Upper : Difficulty.Normal;

    public string Describe() => Experiment switch
    {
        Ladder => RivalStyles.Word(Style) + " " + Difficulties.Word(Upper) + " vs " + Difficulties.Word(Upper - 1),
        PlannerVersusRandom => "planner hard vs random",
        _ => Human.ToString().ToLower(CultureInfo.InvariantCulture) + " at " + Difficulties.Word(Upper),
    };
}
