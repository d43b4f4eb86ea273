/*
 * Checks when a level ends and who wins, on small maps written inline. A level ends when its sites
 * are complete, and the player with the most trucks wins, with ties going to the one listed first.
 * Record subscribes to the Win and Loose events and must be called before the frames that may
 * raise them.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LevelEndTests : GameTestBase
{
    /// <summary>
    /// The cases are fewer trucks, more trucks and a tie: 3 against 5 loses, 5 against 3 wins and 4
    /// against 4 wins.
    /// </summary>
    [Theory]
    [InlineData(3, 5, EventsIds.Loose)]
    [InlineData(5, 3, EventsIds.Win)]
    [InlineData(4, 4, EventsIds.Win)]
    public void A_level_of_bases_only_ends_in_its_first_frame_and_the_most_trucks_win(int human, int rival, EventsIds expected)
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
        // With no sites, 0 of 0 already counts as complete, so nothing has to be built first.
        Assert.Contains("Sites Complete: 0 / 0", log.Infos);
    }

    [Fact]
    public void A_tie_goes_to_the_player_listed_first_even_against_the_human()
    {
        var level = Fixture.Level("""
            map:
            B==A
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=4 chance=0
            """);
        var events = Record();

        World.Step(0.1f);

        // B stands leftmost on the map, so the computer is listed first although its id is 1.
        Assert.IsType<PlayerAI>(level.players[0]);
        Assert.Equal(new[] { EventsIds.Loose }, events);
    }

    [Fact]
    public void The_end_is_raised_once_when_the_last_site_reaches_exactly_one_and_reported_with_the_stored_level()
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
        Fixture.Frames(3);
        Assert.False(level.finished);

        // Exactly 1 is the boundary value and must count as complete.
        level.SiteAt(2, 0).completion = 1f;
        // Further frames after the end would expose a second Win event.
        Fixture.Frames(20);

        Assert.True(level.finished);
        Assert.Equal(new[] { EventsIds.Win }, events);
        var analytics = (NullAnalyticsService)App.Analytics;
        Assert.Equal(new[] { (ProgressionStatus.Start, "Level007", 0) }, analytics.Events);
    }

    [Fact]
    public void A_site_completed_in_a_frame_ends_the_level_in_that_frame()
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
        // Just short of done: with buildPoints at 1, one truck's work in the next step closes the
        // last 0.05.
        site.completion = 0.95f;

        World.Step(0.1f);

        Assert.True(site.completion >= 1f);
        Assert.True(level.finished);
    }

    private static List<EventsIds> Record()
    {
        // The returned list keeps filling as events fire, so callers read it after stepping.
        var events = new List<EventsIds>();
        Modules.EventsSystem.AddAction(EventsIds.Win, () => events.Add(EventsIds.Win));
        Modules.EventsSystem.AddAction(EventsIds.Loose, () => events.Add(EventsIds.Loose));
        return events;
    }
}
