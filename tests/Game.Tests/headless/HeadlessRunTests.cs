/// <summary>
/// Runs whole levels without a display and checks the reported result: the same seed gives the same
/// text, and too few steps leave the level undecided.
/// </summary>
public class HeadlessRunTests : GameTestBase
{
    [Fact]
    public void ARunIsRepeatableForASeedAndReportsEveryFleet()
    {
        // Separate data directories keep the first run's saved progress from influencing the
        // second.
        var first = HeadlessRun.Run(0, seed: 5, steps: 12000, autoplay: true, NewDataDirectory());
        var second = HeadlessRun.Run(0, seed: 5, steps: 12000, autoplay: true, NewDataDirectory());

        Assert.Equal(first.ToString(), second.ToString());
        Assert.Equal(LevelOutcome.Win, first.Outcome);
        Assert.Equal("First Ground", first.LevelName);
        Assert.Equal(new[] { 0, 1 }, first.Players.Select(p => p.PlayerId).Order());
        Assert.StartsWith("Level000 \"First Ground\": Win after " + first.Steps + " steps; trucks: ", first.ToString());
    }

    [Fact]
    public void ARunThatRunsOutOfStepsIsUndecided()
    {
        var result = HeadlessRun.Run(3, seed: 1, steps: 10, autoplay: false, NewDataDirectory());

        Assert.Equal(LevelOutcome.Undecided, result.Outcome);
        // The count equals the limit, so the run used its full allowance.
        Assert.Equal(10, result.Steps);
        Assert.Equal(6, result.TrucksOf(0));
    }
}
