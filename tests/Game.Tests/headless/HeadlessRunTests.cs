public class HeadlessRunTests : GameTestBase
{
    [Fact]
    public void ARunIsRepeatableForASeedAndReportsEveryFleet()
    {
        var first = HeadlessRun.Run(0, seed: 5, frames: 6000, autoplay: true, NewDataDirectory());
        var second = HeadlessRun.Run(0, seed: 5, frames: 6000, autoplay: true, NewDataDirectory());

        Assert.Equal(first.ToString(), second.ToString());
        Assert.Equal(HeadlessOutcome.Win, first.Outcome);
        Assert.Equal("First Ground", first.LevelName);
        Assert.Equal(new[] { 0, 1 }, first.Players.Select(p => p.PlayerId).Order());
        Assert.StartsWith("Level000 \"First Ground\": Win after " + first.Frames + " frames; trucks: ", first.ToString());
    }

    [Fact]
    public void ARunThatRunsOutOfFramesIsUndecided()
    {
        var result = HeadlessRun.Run(3, seed: 1, frames: 10, autoplay: false, NewDataDirectory());

        Assert.Equal(HeadlessOutcome.Undecided, result.Outcome);
        Assert.Equal(10, result.Frames);
        Assert.Equal(5, result.TrucksOf(0));
    }
}
