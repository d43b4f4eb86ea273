/// <summary>Every shipped level loads, can be won by a sensible player and is lost by one who does nothing.</summary>
public class ShippedLevelsTests : GameTestBase
{
    // Ten minutes of play in steps of 1/60 s.
    private const int StepBudget = 60 * 600;

    private static readonly int[] Seeds = { 1, 2, 3 };

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelLibrary.LoadShipped().Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void AtLeastTwelveLevelsShipWithGrowingGridsAndUpToThreeRivals()
    {
        var levels = LevelLibrary.LoadShipped();
        Assert.True(levels.Length >= 12, levels.Length + " levels ship");
        Assert.Single(levels[0].GetComponentsInChildren<PlayerAI>());
        Assert.Equal(3, levels[^1].GetComponentsInChildren<PlayerAI>().Count);
        Assert.True(levels[^1].width * levels[^1].depth > levels[0].width * levels[0].depth);
    }

    /// <summary>
    /// The scripted human is a good player, not a perfect one: it must win on most of the fixed seeds (it wins
    /// about 24 games in 25 over many seeds), while an idle human must lose on every one.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheScriptedHumanWinsAndAnIdleHumanLoses(int levelNumber)
    {
        var levels = LevelLibrary.LoadShipped();
        var played = Seeds.Select(seed => HeadlessRun.Run(levelNumber, seed, StepBudget, autoplay: true, NewDataDirectory(), levels)).ToList();
        Assert.True(played.Count(r => r.Outcome == LevelOutcome.Win) >= 2, string.Join("\n", played));

        foreach (int seed in Seeds)
        {
            var idle = HeadlessRun.Run(levelNumber, seed, StepBudget, autoplay: false, NewDataDirectory(), levels);
            Assert.True(idle.Outcome == LevelOutcome.Lose, "seed " + seed + ": " + idle);
        }
    }
}
