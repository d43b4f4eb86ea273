/*
 * Checks a truck's trip from dispatch through driving to arrival, and what the destination does
 * with it. Each test draws a small map, sends trucks with GoTo and steps the world until the state
 * changes. An arriving truck builds, parks, or is refused and queued for the way home, depending
 * on the site's owner, its completion and the static TrucksReturn switch. Complete finishes a site
 * directly, so tests about finished sites need no construction time.
 */
using System.Numerics;
using Stage;

public class TruckTests : GameTestBase
{
    [Theory]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 3)]
    public void ATruckEntersInTheFirstFrameItsTravelPassesTheRouteEnd(float frameTime, int enteringFrame)
    {
        // Three cell centres, two steps of one unit, at two units per second.
        var level = Fixture.Level("""
            map:
            A=s
            legend:
            A: base player=0 human trucks=1 speed=2
            s: site minTrucks=1 buildPoints=100
            """);
        var truck = level.PlayerOf<PlayerHuman>(0).allTrucks[0];
        var site = level.SiteAt(2, 0);
        // Steps of zero seconds let the level start and the queue release the truck without using
        // up travel, so the frames counted below are all driving time.
        World.Step(0f);
        truck.GoTo(site);
        World.Step(0f);
        World.Step(0f);
        Assert.Equal(TruckState.Driving, truck.state);

        int frames = 0;
        // The limit of ten frames ends the loop if the truck does not arrive, and the count below
        // then fails.
        while (truck.state == TruckState.Driving && frames < 10)
        {
            World.Step(frameTime);
            frames++;
        }

        // Two units at speed 2 take 1 s. With 0.3 s frames, three reach 0.9 s and the fourth
        // passes the end; with 0.5 s frames, the second lands exactly on the end, which is not yet
        // past it, so the third enters.
        Assert.Equal(enteringFrame, frames);
        Assert.Equal(TruckState.Building, truck.state);
        Assert.Equal(site.Transform.Position, truck.Transform.Position);
        // A truck inside a site is switched off, while one turned away at the door stays active;
        // later tests tell the two apart by this.
        Assert.False(truck.Owner.ActiveSelf);
    }

    [Fact]
    public void ALongFrameCutsCornersAlongTheRouteAndNeverOvershoots()
    {
        var level = Fixture.Level("""
            map:
            ..=s
            A==.
            legend:
            A: base player=0 human trucks=1 speed=1
            s: site minTrucks=1 buildPoints=100
            """);
        var truck = level.PlayerOf<PlayerHuman>(0).allTrucks[0];
        World.Step(0f);
        truck.GoTo(level.SiteAt(3, 1));
        Steps(2, 0f);

        // Route (0,0) (1,0) (2,0) (2,1) (3,1): 2.5 units of travel lie halfway up the corner at column 2.
        World.Step(2.5f);
        // On this 4 x 2 grid column 2 is centred at x = 0.5, and halfway between rows 0 and 1 is z
        // = 0. The truck already faces up the new leg.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), truck.Transform.Position, new Vector3Comparer());
        Assert.Equal(Vector3.UnitZ, truck.Transform.Forward, new Vector3Comparer());

        // Far more travel than the route has left, so the truck must stop at the site and not run
        // on.
        World.Step(100f);
        Assert.Equal(TruckState.Building, truck.state);
        Assert.Equal(level.SiteAt(3, 1).Transform.Position, truck.Transform.Position);
    }

    [Fact]
    public void TheFirstTruckClaimsASiteAndARivalTurnsBackHomeAtItsDoor()
    {
        var level = Fixture.Level("""
            map:
            A=s===B
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=1 chance=0
            s: site minTrucks=5 buildPoints=100
            """);
        var site = level.SiteAt(2, 0);
        var mine = level.PlayerOf<PlayerHuman>(0).allTrucks[0];
        var rival = level.PlayerOf<PlayerAI>(1).allTrucks[0];
        var haptics = (NullHapticsDevice)App.Haptics;
        World.Step(0.1f);
        mine.GoTo(site);
        rival.GoTo(site);

        // The human truck has two cells to drive and the rival four, so the human arrives first
        // and claims the site. With minTrucks=5 a single truck cannot start construction.
        StepUntil(() => mine.state == TruckState.Building);
        Assert.Equal(0, site.ownerId);
        Assert.Same(Palette.Players[0], site.Owner.FindChild("Flag Pole")!.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new[] { "LightImpact" }, haptics.Played);

        StepUntil(() => rival.state != TruckState.Driving);
        // Refused at the door, the rival waits in this site's queue toward its own base. It counts
        // as being at the site through currentSite, yet is not among the site's trucks.
        Assert.Equal(TruckState.WaitingForDispatch, rival.state);
        Assert.True(rival.Owner.ActiveSelf);
        Assert.Same(site, rival.currentSite);
        Assert.Contains(rival, site.GetDispatchQueue(rival.homeSite).trucks);
        Assert.DoesNotContain(rival, site.trucks);

        StepUntil(() => rival.state == TruckState.Idle);
        Assert.Contains(rival, rival.homeSite.trucks);
        // Still a single impact: neither the rival's refusal nor its return home adds one.
        Assert.Equal(new[] { "LightImpact" }, haptics.Played);
    }

    [Fact]
    public void WithTrucksReturningATruckBouncesOffItsOwnCompleteSiteAndParksAtHome()
    {
        var level = Fixture.Level(TwoSites);
        var human = level.PlayerOf<PlayerHuman>(0);
        var own = level.SiteAt(2, 0);
        World.Step(0.1f);
        Complete(own, 0);
        Gravelhold.TrucksReturn = true;
        var truck = human.allTrucks[0];

        truck.GoTo(own);
        StepUntil(() => truck.state == TruckState.Idle);

        // The truck was sent to column 2 but ends idle at its base, so the finished site turned it
        // back and did not keep it.
        Assert.Same(human.homeSite, truck.currentSite);
        Assert.Empty(own.trucks);
    }

    [Fact]
    public void WithoutTrucksReturningATruckParksInItsOwnCompleteSite()
    {
        var level = Fixture.Level(TwoSites);
        var own = level.SiteAt(2, 0);
        World.Step(0.1f);
        Complete(own, 0);
        var truck = level.PlayerOf<PlayerHuman>(0).allTrucks[0];

        truck.GoTo(own);
        StepUntil(() => truck.state == TruckState.Idle);

        // Same trip as in the test above, but with the switch left alone the finished site keeps
        // the truck.
        Assert.Same(own, truck.currentSite);
        Assert.Contains(truck, own.trucks);
    }

    [Fact]
    public void ATruckSentToTheSiteItStandsInGetsOnePointAndReEnters()
    {
        var level = Fixture.Level(TwoSites);
        var human = level.PlayerOf<PlayerHuman>(0);
        var truck = human.allTrucks[0];
        World.Step(0.1f);

        truck.GoTo(human.homeSite);
        // Start and end are the same cell, so the route is that one point; the truck still has to
        // go through dispatch and arrival to get back into the list.
        Assert.Single(truck.currentRoute);
        StepUntil(() => truck.state == TruckState.Idle);

        Assert.Contains(truck, human.homeSite.trucks);
    }

    /// <summary>
    /// A truck parked in its own complete site, sent where it is refused once trucks return home, used to
    /// bounce between that site and its own for ever. It goes home instead.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ATruckRefusedAtBothEndsOfItsTripGoesHome(int targetOwner)
    {
        var level = Fixture.Level(TwoSites);
        var human = level.PlayerOf<PlayerHuman>(0);
        var parked = level.SiteAt(2, 0);
        var target = level.SiteAt(4, 0);
        World.Step(0.1f);
        Complete(parked, 0);
        Complete(target, targetOwner);
        var truck = human.allTrucks[0];
        truck.GoTo(parked);
        StepUntil(() => truck.state == TruckState.Idle);
        Assert.Same(parked, truck.currentSite);

        // Switched on only now, because with it on the truck could not have parked in its own
        // finished site above.
        Gravelhold.TrucksReturn = true;
        truck.GoTo(target);
        var visited = new List<Site>();
        StepUntil(() =>
        {
            // Records each door where the truck is turned away. Being active separates it from a
            // truck waiting inside a site, and comparing with the last entry keeps several frames
            // at one door from counting twice.
            if (truck.state == TruckState.WaitingForDispatch && truck.Owner.ActiveSelf && visited.LastOrDefault() != truck.currentSite)
            {
                visited.Add(truck.currentSite);
            }

            return truck.state == TruckState.Idle;
        });

        Assert.Same(human.homeSite, truck.currentSite);
        // One refusal only, at the target. Had the truck tried its former site again, that site
        // would follow in the list.
        Assert.Equal(new[] { target }, visited);
    }

    private const string TwoSites = """
        map:
        A=s=t=B
        legend:
        A: base player=0 human trucks=2
        B: base player=1 computer trucks=1 chance=0
        s: site minTrucks=1 buildPoints=100
        t: site minTrucks=1 buildPoints=100
        """;

    /// <summary>
    /// Sets the owner before the progress, so the site already belongs to someone when it becomes
    /// complete. No trucks or time are needed, and buildPoints=100 keeps sites that are not passed
    /// here far from finished.
    /// </summary>
    private static void Complete(Site site, int owner)
    {
        site.ownerId = owner;
        site.SetProgress(1f);
    }
}
