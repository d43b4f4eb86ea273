/*
 * Checks when a level ends and which result it raises: it is over once all its sites are complete,
 * and the player with the most trucks wins, the first in the player list taking a tie. Levels are
 * built from small text maps, and Record is called before the steps that may end them. Rivals have
 * chance=0, so the computer does not send trucks and disturb the counts.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LevelEndTests : GameTestBase
{
    [Theory]
    [InlineData(3, 5, EventsIds.Loose)]
    [InlineData(5, 3, EventsIds.Win)]
    [InlineData(4, 4, EventsIds.Win)]
    public void ALevelOfBasesOnlyEndsInItsFirstFrameAndTheMostTrucksWin(int human, int rival, EventsIds expected)
    {
        // The human's base comes first in the hierarchy, so it wins a tie.
        var level = Fixture.Level($"""
            map:
            A==B
            legend:
            A: base player=0 human trucks={human}
            B: base player=1 computer trucks={rival} chance=0
            """);
        var events = Record();
        using var log = Log.Capture();

        World.Step(0.1f);

        Assert.True(level.finished);
        Assert.Equal(new[] { expected }, events);
        Assert.Contains("Sites Complete: 0 / 0", log.Infos);
    }

    [Fact]
    public void TheHumansBaseIsListedFirstWhereverTheMapHasItSoATieIsAWin()
    {
        // The rival's base is leftmost here, so listing players in map order would put it first
        // and turn the 4 to 4 tie into a loss.
        var level = Fixture.Level("""
            map:
            B==A
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=4 chance=0
            """);
        var events = Record();

        World.Step(0.1f);

        Assert.IsType<PlayerHuman>(level.players[0]);
        Assert.Equal(new[] { EventsIds.Win }, events);
    }

    [Fact]
    public void TheEndIsRaisedOnceWhenTheLastSiteReachesExactlyOneAndReportedWithTheStoredLevel()
    {
        var level = Fixture.Level("""
            map:
            A=s=B
            legend:
            A: base player=0 human trucks=2
            B: base player=1 computer trucks=1 chance=0
            s: site minTrucks=1 buildPoints=1000
            """);
        Modules.Storage.SetValue(StorageIds.CurrentLevelIndex, 7);
        var events = Record();
        Steps(3);
        Assert.False(level.finished);

        // Exactly 1 must count as complete. The 20 steps after it give a finished level time to
        // raise its event again, which the single recorded Win rules out.
        level.SiteAt(2, 0).completion = 1f;
        Steps(20);

        Assert.True(level.finished);
        Assert.Equal(new[] { EventsIds.Win }, events);
        var analytics = (NullAnalyticsService)App.Analytics;
        Assert.Equal(new[] { (ProgressionStatus.Start, "Level007", 0) }, analytics.Events);
    }

    [Fact]
    public void ASiteCompletedInAFrameEndsTheLevelInThatFrame()
    {
        var level = Fixture.Level("""
            map:
            A=s
            legend:
            A: base player=0 human trucks=1
            s: site minTrucks=1 buildPoints=1
            """);
        var site = level.SiteAt(2, 0);
        World.Step(0.1f);
        site.ownerId = 0;
        site.trucks.Add(level.players[0].allTrucks[0]);
        // One truck on a site of 1 build point adds at least the missing 0.05 in a step of 0.1.
        // The level must count its sites after that work is added; counting before it would end
        // the level a frame late.
        site.completion = 0.95f;

        World.Step(0.1f);

        Assert.True(site.completion >= 1f);
        Assert.True(level.finished);
    }

    /// <summary>
    /// The returned list fills as events are raised, so call this before stepping. Repeated events
    /// are kept, which lets a test notice a second one.
    /// </summary>
    private static List<EventsIds> Record()
    {
        var events = new List<EventsIds>();
        Modules.EventsSystem.AddAction(EventsIds.Win, () => events.Add(EventsIds.Win));
        Modules.EventsSystem.AddAction(EventsIds.Loose, () => events.Add(EventsIds.Loose));
        return events;
    }
}
