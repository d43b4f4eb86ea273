/// <summary>A small smoke of the tournament: the whole of it runs outside the tests, from its own program.</summary>
public class TournamentTests : GameTestBase
{
    [Fact]
    public void TournamentGamesOfEachKindPlayHeadlessAndTheirRowsReadBack()
    {
        var tournament = new Tournament(LevelLibrary.ShippedDirectory, 1);
        var jobs = tournament.Jobs(1);
        var picked = new[]
        {
            jobs.First(j => j.Experiment == TournamentJob.Ladder && j.Seating == 1),
            jobs.First(j => j.Experiment == TournamentJob.PlannerVersusRandom),
            jobs.First(j => j.Experiment == TournamentJob.Humans && j.Human == SeatKind.Idle),
            jobs.First(j => j.Experiment == TournamentJob.Humans && j.Human == SeatKind.Competent && j.Board == tournament.BoardCount - 1),
        };

        var rows = picked.Select(j => tournament.Play(j, NewDataDirectory())).ToList();

        Assert.All(rows, r => Assert.True(r.Decided, r.ToCsv()));
        Assert.All(rows, r => Assert.Equal(r, TournamentRow.Parse(r.ToCsv())));
        Assert.NotEqual('A', rows[2].WinnerSide);
        Assert.Contains(rows[1].WinnerSide, "AB");
        var summary = new TournamentSummary(rows, tournament.ShippedCount);
        Assert.Contains(summary.Targets(), t => t.Target.StartsWith("planner at Hard", StringComparison.Ordinal));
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
        int human = board.Bases.FindIndex(b => b.Human);
        int rival = board.Bases.FindIndex(b => !b.Human);
        var first = new TournamentJob(0, TournamentJob.Ladder, 0, 1, 0, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);
        var second = new TournamentJob(1, TournamentJob.Ladder, 0, 1, 1, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);

        Assert.True(human > rival);
        Assert.Equal(('A', 'B'), (first.Sides[human], first.Sides[rival]));
        Assert.Equal(('B', 'A'), (second.Sides[human], second.Sides[rival]));
        Assert.Equal((Difficulty.Hard, Difficulty.Normal), (first.Seats[human].Difficulty, first.Seats[rival].Difficulty));
        Assert.Equal(board.Bases.Count - 2, first.Seats.Count(s => s.Kind == SeatKind.Absent));
    }
}
