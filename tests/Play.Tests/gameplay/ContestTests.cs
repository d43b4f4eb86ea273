using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

public class ContestTests : GameTestBase
{
    /// <summary>
    /// Orange holds the site with some trucks at 40 %; the human sends some. Each arrival meets the site as
    /// the one before left it: a fight while Orange has a truck inside, then the site is the human's with its
    /// progress. Under the classic rules every truck turns back and nothing changes hands.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 1, 3, 3, 1)]
    [InlineData(true, 2, 2, 1, 2, 2, 0)]
    [InlineData(true, 1, 3, 0, 3, 3, 2)]
    [InlineData(true, 0, 1, 0, 4, 4, 1)]
    [InlineData(false, 2, 3, 1, 4, 4, 2)]
    public void ARaidFightsTheTrucksInsideAndTakesTheSiteWhenNoneAreLeft(
        bool contest, int held, int sent, int owner, int humanFleet, int orangeFleet, int inside)
    {
        var level = Fixture.Level((contest ? "rules: contest\n" : string.Empty) + Fixture.ContestBoard);
        var site = level.SiteAt(3, 2);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.1f);
        Fixture.Hold(site, level.PlayerOf<PlayerAI>(1), held, 0.4f);

        for (int i = 0; i < sent; i++)
        {
            human.allTrucks.First(t => t.state == TruckState.Idle).GoTo(site);
        }

        StepUntil(() => human.allTrucks.All(t => t.state is TruckState.Idle or TruckState.Building));

        Assert.Equal((owner, humanFleet, orangeFleet, inside), (site.ownerId, human.allTrucks.Count, level.players[1].allTrucks.Count, site.trucks.Count));
        Assert.Equal(0.4f, site.completion);
        Assert.All(site.trucks, t => Assert.Equal(owner, t.ownerId));
        Assert.Equal(contest ? Math.Min(held, sent) : 0, site.fights);
        Steps(2, 0.1f);
        Assert.Equal(12 - 2 * site.fights, level.players.Sum(p => p.GetComponentsInChildren<Truck>(includeInactive: true).Count));
    }

    /// <summary>
    /// Arrivals in one step settle one after another in the order the trucks move, the human's first, whatever
    /// the order they were sent in: with three players each raider meets the site as the one before left it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 0, 0, 0, 2)]
    [InlineData(new[] { 1, 0 }, 1, 1, 1, 1)]
    [InlineData(new[] { 0, 1, 1 }, 2, 1, 2, 1)]
    [InlineData(new[] { 1, 1, 0 }, 0, 1, 1, 1)]
    public void ArrivalsInOneStepMeetTheSiteAsTheOneBeforeLeftIt(int[] raiders, int purpleInside, int owner, int fights, int inside)
    {
        var level = Fixture.Level("rules: contest\n" + Fixture.ContestBoard);
        var site = level.SiteAt(3, 2);
        World.Step(0.1f);
        Fixture.Hold(site, level.PlayerOf<PlayerAI>(2), purpleInside, 0.25f);
        var sent = new List<Truck>();
        foreach (int id in raiders)
        {
            var truck = level.players[id].allTrucks.First(t => t.state == TruckState.Idle && !sent.Contains(t));
            sent.Add(truck);
            ArriveNextStep(truck, site);
        }

        World.Step(0.1f);

        Assert.Equal((owner, fights, inside), (site.ownerId, site.fights, site.trucks.Count));
        Assert.Equal(0.25f, site.completion);
        Assert.Equal(12 - 2 * fights, level.players.Sum(p => p.allTrucks.Count));
    }

    /// <summary>
    /// Only trucks standing in the site defend: one its owner has sent away, still waiting at the door, does
    /// not, and it drives home as sent. A raider that arrives in the step its site finishes finds it safe.
    /// </summary>
    [Fact]
    public void ATruckLeavingDoesNotDefendAndAFinishedSiteTurnsARaiderAway()
    {
        var level = Fixture.Level("rules: contest\n" + Fixture.ContestBoard);
        var site = level.SiteAt(3, 2);
        var orange = level.PlayerOf<PlayerAI>(1);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.1f);
        Fixture.Hold(site, orange, 1, 0.5f);
        var leaving = site.trucks[0];
        leaving.GoTo(orange.homeSite);
        var raider = human.allTrucks[0];
        raider.GoTo(site);
        StepUntil(() => raider.state == TruckState.Building && leaving.state == TruckState.Idle);
        Assert.Equal(0, site.ownerId);
        Assert.Same(orange.homeSite, leaving.currentSite);
        Assert.Equal(4, orange.allTrucks.Count);

        // Orange comes back in the step the human's truck finishes the site.
        site.minTrucks = 1;
        site.completion = 1f - 1e-6f;
        var back = orange.allTrucks[1];
        ArriveNextStep(back, site);
        World.Step(0.1f);
        Assert.True(site.completion >= 1f);
        Assert.Equal((0, 0), (site.ownerId, site.fights));
        StepUntil(() => back.state == TruckState.Idle);
        Assert.Same(orange.homeSite, back.currentSite);
        Assert.Equal(4, orange.allTrucks.Count);
    }

    /// <summary>
    /// Fights can leave too few trucks anywhere to finish what is left; a contest level then ends, the most
    /// trucks winning, while a level where someone still can goes on.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, EventsIds.Win)]
    [InlineData(1, 3, true, EventsIds.Loose)]
    [InlineData(8, 9, false, null)]
    public void AContestLevelNobodyCanFinishIsOver(int humanTrucks, int orangeTrucks, bool over, EventsIds? result)
    {
        var level = Fixture.Level($"""
            rules: contest
            map:
            A=s=B
            legend:
            A: base player=0 human trucks={humanTrucks}
            B: base player=1 computer trucks={orangeTrucks} chance=0
            s: site minTrucks=9 buildPoints=100
            """);
        var events = new List<EventsIds>();
        Modules.EventsSystem.AddAction(EventsIds.Win, () => events.Add(EventsIds.Win));
        Modules.EventsSystem.AddAction(EventsIds.Loose, () => events.Add(EventsIds.Loose));

        Steps(3, 0.1f);

        Assert.Equal(over, level.finished);
        Assert.Equal(result is { } r ? new[] { r } : Array.Empty<EventsIds>(), events);
    }

    /// <summary>Sends the truck and puts it on the road a hair from the site's door, so it arrives in the next step.</summary>
    private static void ArriveNextStep(Truck truck, Site site)
    {
        truck.GoTo(site);
        truck.currentSite.GetDispatchQueue(site).trucks.Remove(truck);
        truck.Dispatch();
        truck.currentRoute = new List<Vector3> { site.Transform.Position + (Vector3.UnitX * 0.01f), site.Transform.Position };
    }
}
