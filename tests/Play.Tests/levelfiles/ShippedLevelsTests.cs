/// <summary>The shipped levels load as a campaign; that each is won by playing and lost by waiting is its proof's.</summary>
public class ShippedLevelsTests : GameTestBase
{
    [Fact]
    public void AtLeastTwelveLevelsShipWithGrowingGridsAndUpToThreeRivals()
    {
        var levels = LevelLibrary.LoadShipped();
        Assert.True(levels.Length >= 12, levels.Length + " levels ship");
        Assert.Single(levels[0].GetComponentsInChildren<PlayerAI>());
        Assert.Equal(3, levels[^1].GetComponentsInChildren<PlayerAI>().Count);
        Assert.True(levels[^1].width * levels[^1].depth > levels[0].width * levels[0].depth);
    }
}
