/// <summary>A small smoke of the tournament: the whole of it runs outside the tests, from its own program.</summary>
public class TournamentTests : GameTestBase
{
    [Fact]
    public void TournamentGamesOfEachKindPlayHeadlessAndTheirRowsReadBack()
    {
        var tournament = new Tournament(LevelLibrary.ShippedDirectory, 1);
        var jobs = tournament.Jobs(1, population: 2, set: SeedSet.HeldOut);
        var picked = new[]
        {
            jobs.First(j => j.Experiment == TournamentJob.Population && j.Member == 1 && j.Upper == Difficulty.Expert),
            jobs.First(j => j.Experiment == TournamentJob.Ladder && j.Seating == 1),
            jobs.First(j => j.Experiment == TournamentJob.PlannerVersusRandom),
            jobs.First(j => j.Experiment == TournamentJob.Humans && j.Human == SeatKind.Idle),
            jobs.First(j => j.Experiment == TournamentJob.Humans && j.Human == SeatKind.Competent && j.Board == tournament.BoardCount - 1),
        };

        var rows = picked.Select(j => tournament.Play(j, NewDataDirectory())).ToList();

        Assert.All(rows, r => Assert.True(r.Decided, r.ToCsv()));
        Assert.All(rows, r => Assert.Equal(r, TournamentRow.Parse(r.ToCsv())));
        Assert.NotEqual('A', rows[3].WinnerSide);
        Assert.Contains(rows[2].WinnerSide, "AB");
        Assert.All(rows, r => Assert.True(r.Seed > Tournament.HeldOutOffset, "a held-out game on a tuning seed"));
        var summary = new TournamentSummary(rows, tournament.ShippedCount, SeedSet.HeldOut);
        Assert.Equal(rows.Count, summary.Rows.Count);
        Assert.Contains(summary.Targets(), t => t.Target.StartsWith("planner at Hard", StringComparison.Ordinal));
        Assert.Contains(summary.Targets(), t => t.Target.Contains("at Expert in at least 5 %", StringComparison.Ordinal));
    }

    /// <summary>Two members of a population are different players; one member is the same player every time.</summary>
    [Fact]
    public void APopulationIsDrawnFromItsSeed()
    {
        var members = Enumerable.Range(0, 100).Select(m => PlayerProfile.Member(1, m)).ToList();

        Assert.Equal(members, Enumerable.Range(0, 100).Select(m => PlayerProfile.Member(1, m)));
        Assert.Equal(100, members.Distinct().Count());
        Assert.NotEqual(members[0], PlayerProfile.Member(2, 0));
        Assert.All(members, p => Assert.InRange(p.DecisionsPerSecond, PlayerProfile.SlowestPace, PlayerProfile.FastestPace));
        Assert.Contains(members, p => p.Feeding > 0f);
        Assert.Contains(members, p => p.Reserve > 0);
        Assert.Contains(members, p => !p.ReadsForecast);
    }

    /// <summary>Rates and their 95 % intervals against worked values (Wilson; Newcombe for a difference).</summary>
    [Theory]
    [InlineData(112, 124, 0.8384, 0.9438)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    public void AWinRateCarriesItsWilsonInterval(int won, int games, double low, double high)
    {
        var rate = new WinRate(won, games);

        Assert.Equal(low, rate.Low, 3);
        Assert.Equal(high, rate.High, 3);
    }

    [Fact]
    public void TheDifferenceOfTwoRatesCarriesNewcombesInterval()
    {
        var (difference, low, high) = new WinRate(56, 70).Minus(new WinRate(48, 80));

        Assert.Equal(0.2, difference, 6);
        Assert.Equal(0.0524, low, 3);
        Assert.Equal(0.3339, high, 3);
    }

    /// <summary>
    /// Equal computers on a contest level: a decided game notes who led at 30 % and how often the lead changed,
    /// and the table sets the contest figures beside the classic ones.
    /// </summary>
    [Fact]
    public void AnEqualGameNotesItsLeaderAndTheTableSetsBothSetsSideBySide()
    {
        var board = LevelFile.Load(LevelLibrary.FilesIn(ContestCampaign.Directory)[0]);

        var game = ContestMatches.Play("contest", "first", board, RivalStyle.Planner, Difficulty.Normal, 7001, NewDataDirectory());

        Assert.True(game.Decided);
        Assert.InRange(game.Seconds, 5f, 600f);
        Assert.InRange(game.LeaderAt30, -1, board.Bases.Count - 1);
        Assert.InRange(game.Winner, 0, board.Bases.Count - 1);
        string table = ContestMatches.Table(new[] { game, game with { Campaign = "classic", LeadChanges = 0 } }, new[] { 7001 });
        Assert.Contains("| lead changes at least once | at least 40 % of games | 0% (0 of 1) | " + (game.LeadChanges > 0 ? "100% (1 of 1)" : "0% (0 of 1)") + " |", table);
    }

    /// <summary>Two sides meet one against one, the other bases left out; seating 1 swaps them.</summary>
    [Fact]
    public void TheTwoSeatingsOfAGameSwapTheSides()
    {
        // The last level lists a rival's base before the human's in its file.
        var board = LevelFile.Load(LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory)[^1]);
        // Sides and seats are indexed like board.Bases, so these positions are used to look up
        // both.
        int human = board.Bases.FindIndex(b => b.Human);
        int rival = board.Bases.FindIndex(b => !b.Human);
        // The two jobs differ only in their number and in the seating, 0 here and 1 below.
        var first = new TournamentJob(0, TournamentJob.Ladder, 0, 1, 0, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);
        var second = new TournamentJob(1, TournamentJob.Ladder, 0, 1, 1, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);

        // Guards the premise: with the rival listed first, sides handed out in file order would
        // fail the next assertion.
        Assert.True(human > rival);
        Assert.Equal(('A', 'B'), (first.Sides[human], first.Sides[rival]));
        Assert.Equal(('B', 'A'), (second.Sides[human], second.Sides[rival]));
        // Side A plays at Hard and side B at Normal in this pairing.
        Assert.Equal((Difficulty.Hard, Difficulty.Normal), (first.Seats[human].Difficulty, first.Seats[rival].Difficulty));
        // Two bases are seated and the others are absent; a board of four bases would have two
        // absent seats.
        Assert.Equal(board.Bases.Count - 2, first.Seats.Count(s => s.Kind == SeatKind.Absent));
    }
}
