using Stage;

public class ContestViewTests : GameTestBase
{
    /// <summary>
    /// What a click on a held site sends and what the forecast says of it. A raid sends enough to beat the
    /// trucks inside and build, or all it has; a site of one's own that is building takes what it lacks, at
    /// least one spare, even when fewer are idle than it needs. Classic rules send nothing short of the need.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 4, 4, "You would lose 4, Orange keeps it with 0")]
    [InlineData(true, 1, 5, 4, "You would lose 4, Orange keeps it with 1")]
    [InlineData(true, 1, 0, 4, "You take it")]
    [InlineData(true, 1, 1, 4, "You would lose 1 and take it with 3")]
    [InlineData(true, 0, 1, 3, "Your site")]
    [InlineData(false, 1, 1, 0, "Orange's site")]
    [InlineData(false, 0, 1, 0, "Your site")]
    public void AClickOnAHeldSiteSendsAndForecastsTheFight(bool contest, int owner, int inside, int sends, string says)
    {
        var level = Fixture.Level((contest ? "rules: contest\n" : string.Empty) + Fixture.ContestBoard.Replace("B: base player=1 computer trucks=4", "B: base player=1 computer trucks=6"));
        var site = level.SiteAt(3, 2);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.1f);
        Fixture.Hold(site, level.players[owner], inside, 0.3f);
        var forecast = new SendForecast();

        new Forecaster().Compute(human, site, 1f / 60f, forecast);

        Assert.Equal(sends, human.TrucksForClick(site));
        Assert.Equal(sends, forecast.trucks);
        Assert.Contains(says, ForecastView.Describe(forecast), StringComparison.Ordinal);
        Assert.Equal(contest && owner != 0, forecast.raid);
    }

    /// <summary>A spare truck goes to the human's own building site that has all it needs, and more while some are on the way.</summary>
    [Fact]
    public void ASpareTruckReinforcesAFullSite()
    {
        var level = Fixture.Level("rules: contest\n" + Fixture.ContestBoard.Replace("minTrucks=9", "minTrucks=2"));
        var site = level.SiteAt(3, 2);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.1f);
        Fixture.Hold(site, human, 2, 0.1f);

        human.Tap(site);
        human.Tap(site);

        Assert.Equal(2, human.allTrucks.Count(t => t.drivingTo == site));
    }
}
