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

    /// <summary>Seating 1 swaps the sides, so over both seatings each side plays every base.</summary>
    [Fact]
    public void TheTwoSeatingsOfAGameSwapTheSides()
    {
        var board = LevelFile.Load(LevelLibrary.FilesIn(LevelLibrary.ShippedDirectory)[^1]);
        var first = new TournamentJob(0, TournamentJob.Ladder, 0, 1, 0, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);
        var second = new TournamentJob(1, TournamentJob.Ladder, 0, 1, 1, RivalStyle.Planner, Difficulty.Hard, SeatKind.Idle).SeatsFor(board);

        for (int i = 0; i < board.Bases.Count; i++)
        {
            Assert.NotEqual(first.Sides[i], second.Sides[i]);
            Assert.Equal(first.Sides[i] == 'A' ? Difficulty.Hard : Difficulty.Normal, first.Seats[i].Difficulty);
        }
    }
}
