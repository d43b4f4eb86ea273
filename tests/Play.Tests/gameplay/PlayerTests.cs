/*
 * Checks how the human's taps and the computer's decisions send trucks, and how fleets are set up,
 * counted and shown. Levels come from text maps in which a letter's column is the first coordinate
 * given to SiteAt. The human is driven by Fixture.Tap, whose effect can be read as soon as it
 * returns, mostly through Idle(), the number of trucks free to send. The computer decides by
 * itself while the world steps, steered by window, chance and sendAll from the legend. Its random
 * draws come from one shared sequence, which is seeded where the outcome depends on it.
 */
using System.Reflection;
using Stage;

public class PlayerTests : GameTestBase
{
    [Fact]
    public void ATapSendsMinTrucksOrNothingAndEachLaterTapOnTheTripAddsOne()
    {
        var level = Fixture.Level("""
            map:
            t===A===s
            legend:
            A: base player=0 human trucks=5
            s: site minTrucks=6 buildPoints=1000
            t: site minTrucks=3 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        var costly = level.SiteAt(8, 0);
        var cheap = level.SiteAt(0, 0);
        World.Step(0.01f);

        // The site needs 6 trucks and only 5 are idle, so none leave, yet the site still becomes
        // the selected one.
        Fixture.Tap(costly);
        Assert.Equal(5, human.Idle());
        Assert.Same(costly, human.selectedSite);

        // The first tap sends the minimum of 3, leaving 2 of 5; the second finds trucks under way
        // and adds a single one, leaving 1.
        Fixture.Tap(cheap);
        Assert.Equal(2, human.Idle());
        Fixture.Tap(cheap);
        Assert.Equal(1, human.Idle());

        // With all 4 trucks at the site the trip is over, so a further tap must not draw the last
        // idle truck.
        StepUntil(() => cheap.trucks.Count == 4);
        Fixture.Tap(cheap);
        Assert.Equal(1, human.Idle());
    }

    [Fact]
    public void APressOnTheUserInterfaceOverASiteSendsNothing()
    {
        var level = Fixture.Level("""
            map:
            A===s
            legend:
            A: base player=0 human trucks=4
            s: site minTrucks=2 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        var site = level.SiteAt(4, 0);
        var ui = World.CreateObject("Interface");
        ui.AddComponent<UIEventSystem>();
        ui.AddComponent<UICanvas>();
        // The panel fills the canvas, so it covers the site wherever the camera shows it.
        var panel = new SceneObject("Panel", ui) { Layer = Layers.UI };
        panel.AddComponent<UIRect>().Fill();
        panel.AddComponent<UIImage>();
        World.Step(0.01f);

        Fixture.Tap(site);
        Assert.Equal(4, human.Idle());

        // The same tap now sends the minimum of 2, which shows that the panel alone held back the
        // first one.
        panel.SetActive(false);
        Fixture.Tap(site);
        Assert.Equal(2, human.Idle());
    }

    [Fact]
    public void TappingABaseDoesNothingWhoeverOwnsIt()
    {
        var level = Fixture.Level("""
            map:
            A===B
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=1 chance=0
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.01f);

        // The human's own base and the rival's are both tried; neither may send trucks or become
        // the selected site.
        Fixture.Tap(human.homeSite);
        Fixture.Tap(level.PlayerOf<PlayerAI>(1).homeSite);

        Assert.Equal(4, human.Idle());
        Assert.Null(human.selectedSite);
    }

    [Fact]
    public void TheTrucksNearestTheTargetLeaveFirst()
    {
        var level = Fixture.Level("""
            map:
            A==p==t
            legend:
            A: base player=0 human trucks=7
            p: site minTrucks=1 buildPoints=1000
            t: site minTrucks=2 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        var parking = level.SiteAt(3, 0);
        World.Step(0.01f);
        // Owned by the human and already complete, the parking site gives its visitors no work, so
        // they stand idle there and can be sent on.
        parking.ownerId = 0;
        parking.SetProgress(1f);
        human.allTrucks[0].GoTo(parking);
        human.allTrucks[1].GoTo(parking);
        StepUntil(() => parking.trucks.Count == 2);

        Fixture.Tap(level.SiteAt(6, 0));

        // The target is 3 columns from the parking site and 6 from the base. It needs 2 trucks,
        // exactly the number parked, so one truck leaving from the base would show a wrong choice.
        var leaving = human.allTrucks.Where(t => t.state != TruckState.Idle).ToList();
        Assert.Equal(2, leaving.Count);
        Assert.All(leaving, t => Assert.Same(parking, t.drivingFrom));
    }

    [Fact]
    public void SendingMoreTrucksThanAreIdleSendsWhatThereIsAndWarnsForEachMissingOne()
    {
        var level = Fixture.Level("""
            map:
            A=s
            legend:
            A: base player=0 human trucks=1
            s: site minTrucks=1 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.01f);
        using var log = Log.Capture();

        // A tap does not ask for more trucks than are idle, so the non-public method is called
        // directly with 3 while one truck is idle: one goes and two warnings follow.
        typeof(Player).GetMethod("SendTrucksToSite", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(human, new object[] { level.SiteAt(2, 0), 3 });

        // No step has run since the call, so the truck has its order but has not set off.
        Assert.Equal(TruckState.WaitingForDispatch, human.allTrucks[0].state);
        Assert.Equal(new[] { "Error! No truck available!", "Error! No truck available!" }, log.Warnings);
    }

    /// <summary>
    /// The limit is inclusive: 3 trucks may take a site that needs 3, while 2 send nothing at all
    /// instead of a part of the group.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    public void AComputerPlayerOnlyTargetsUnownedSitesItCanAfford(int trucks, int minTrucks, bool sends)
    {
        var level = Fixture.Level($$"""
            map:
            s==B==s
            =.....=
            A======
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks={{trucks}} window=0.1 chance=1
            s: site minTrucks={{minTrucks}} buildPoints=1000
            """);
        var ai = level.PlayerOf<PlayerAI>(1);
        using var log = Log.Capture();

        Steps(5);

        // Only the two building sites are counted as targets, not the two bases.
        Assert.Contains("Sites Count: 2", log.Infos);
        Assert.Equal(sends, ai.allTrucks.Any(t => t.state != TruckState.Idle));
        // A missing truck logs a warning, so an empty list shows that the computer did not ask for
        // more than it had idle.
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// sendAll is the chance of sending the whole idle fleet. At 0 the site's minimum of 3 goes, at
    /// 1 all 5; the extremes make the result independent of the draw.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(1f, 5)]
    public void AComputerDecisionSendsJustEnoughTrucksOrNowAndThenTheWholeIdleFleet(float sendAll, int sent)
    {
        var level = Fixture.Level($"""
            map:
            A==B==s
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=5 window=0.1 chance=1 sendAll={sendAll}
            s: site minTrucks=3 buildPoints=1000
            """);
        var ai = level.PlayerOf<PlayerAI>(1);

        Steps(2);

        Assert.Equal(sent, ai.allTrucks.Count(t => t.drivingTo == level.SiteAt(6, 0)));
    }

    /// <summary>
    /// The shared random sequence is observable, so a decision draws in a fixed order: the window's chance,
    /// the site, the group size, then one draw per tie while the nearest idle truck is picked.
    /// Each seed's outcome is pinned, worked out once from that order: a change in what is drawn, or when, sends
    /// other trucks or picks another site.
    /// </summary>
    [Theory]
    [InlineData(1, "Site t (6,0)", "1,2,3,4")]
    [InlineData(2, "Site t (6,0)", "1,2,3,4")]
    [InlineData(3, "Site s (2,0)", "1")]
    [InlineData(4, "Site t (6,0)", "3,4")]
    [InlineData(5, "Site t (6,0)", "1,2,3,4")]
    [InlineData(6, "Site t (6,0)", "1,3")]
    public void AComputerDecisionDrawsChanceSiteGroupAndTiesInThatOrder(int seed, string site, string trucks)
    {
        var level = Fixture.Level("""
            map:
            A=s=B=t
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=4 window=0.1 chance=1 sendAll=0.5
            s: site minTrucks=1 buildPoints=1000
            t: site minTrucks=2 buildPoints=1000
            """);
        var ai = level.PlayerOf<PlayerAI>(1);
        // This step is shorter than the 0.1 window, so no decision falls in it. Seeding after it
        // keeps draws made while the level was set up from shifting the pinned sequence; the next
        // step then completes the window.
        World.Step(0.01f);
        Rng.Seed(seed);

        World.Step(0.1f);

        // Site s takes 1 truck or all 4, site t takes 2 or all 4. The four trucks stand in the
        // same base at equal distance, so the tie draws alone decide which of them make up a
        // smaller group.
        var sent = ai.allTrucks.Where(t => t.drivingTo != null).ToList();
        Assert.All(sent, t => Assert.Equal(site, t.drivingTo!.Owner.Name));
        // Cutting the prefix leaves the truck's number, and sorting makes the text independent of
        // list order. The numbers have one digit, so sorting them as text is enough.
        Assert.Equal(trucks, string.Join(",", sent.Select(t => t.Name["Player Truck #".Length..]).Order()));
    }

    [Fact]
    public void NewTrucksAreNamedInOrderAndWaitHiddenInTheBaseInThePlayerColour()
    {
        var level = Fixture.Level("""
            map:
            A=B
            legend:
            A: base player=0 human trucks=3
            B: base player=2 computer trucks=1 chance=0
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        // Players are found by id, not by position: this one is second in the level but has id 2.
        // Its truck numbers start again at 1.
        var ai = level.PlayerOf<PlayerAI>(2);

        Assert.Equal(new[] { "Player Truck #1", "Player Truck #2", "Player Truck #3" }, human.allTrucks.Select(t => t.Name));
        Assert.Equal("Player Truck #1", ai.allTrucks[0].Name);
        // Hidden trucks still count as idle and are listed at the base. No step has run, so this
        // must hold as soon as the level is built.
        Assert.All(human.allTrucks, t =>
        {
            Assert.False(t.Owner.ActiveSelf);
            Assert.Equal(TruckState.Idle, t.state);
            Assert.Same(human.homeSite, t.currentSite);
            Assert.Same(Palette.Players[0], t.forcedMaterial);
        });
        Assert.Equal(3, human.homeSite.trucks.Count);
        Assert.True(human.homeSite.playerBase);
        Assert.Equal(2, ai.homeSite.ownerId);
    }

    [Fact]
    public void TheBaseLabelCountsOnlyTheTrucksStandingInTheBase()
    {
        var level = Fixture.Level("""
            map:
            A===s
            legend:
            A: base player=0 human trucks=4
            s: site minTrucks=1 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.01f);
        Assert.Equal("4", human.trucksCountLabel!.Text);

        // The truck leaves the base but stays in allTrucks, so a label that counted the fleet
        // would still say 4.
        human.allTrucks[0].GoTo(level.SiteAt(4, 0));
        World.Step(0.01f);

        Assert.Equal("3", human.trucksCountLabel.Text);
    }

    /// <summary>
    /// Player 1 is in the level with no trucks and player 3 is not in it at all; both must give a
    /// count of 0 without an error.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "Blue: 7", 1f)]
    [InlineData(1, 0, "Blue: 0", 0f)]
    [InlineData(3, 0, "Blue: 0", 0f)]
    public void ACounterShowsItsPlayerFleetAndHidesWhileItIsEmpty(int counterPlayer, int expected, string text, float scale)
    {
        var level = Fixture.Level("""
            map:
            A=B
            legend:
            A: base player=0 human trucks=7
            B: base player=1 computer trucks=0 chance=0
            """);
        var obj = World.CreateObject("Counter");
        obj.AddComponent<TextLabel>();
        var counter = obj.AddComponent<PlayerCounter>();
        counter.displayName = "Blue";
        counter.playerId = counterPlayer;

        Steps(2);

        Assert.Equal(expected, counter.count);
        Assert.Equal(text, counter.label.Text);
        // An empty fleet is hidden by scaling to 0 while the object stays active, so its text goes
        // on being updated.
        Assert.Equal(scale, obj.Transform.LocalScale.X);
        Assert.NotNull(level);

        // The name is read again while playing, so a change shows after one step, even on a
        // counter scaled to 0.
        counter.displayName = "You";
        World.Step(0.1f);
        Assert.Equal("You: " + expected, counter.label.Text);
    }
}
