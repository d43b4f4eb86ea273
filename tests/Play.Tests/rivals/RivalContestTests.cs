using Stage;

public class RivalContestTests : GameTestBase
{
    /// <summary>
    /// One held site and nothing else to claim: what each style sends at Normal. The rusher raids with all it
    /// has, the opportunist and the planner with enough to beat the trucks inside and build, the expander only an
    /// empty site (a held one only when its owner is stuck short of it, which the human here is not); raiders
    /// heading for a site of its own are met with one truck more than they are (one raider against three inside
    /// gets only the defender's usual spare truck).
    /// </summary>
    [Theory]
    [InlineData("rusher", 0, 1, 0, 5)]
    [InlineData("rusher", 0, 3, 0, 0)]
    [InlineData("opportunist", 0, 2, 0, 5)]
    [InlineData("planner", 0, 1, 0, 4)]
    [InlineData("expander", 0, 1, 0, 0)]
    [InlineData("expander", 0, 0, 0, 3)]
    [InlineData("defender", 1, 3, 4, 2)]
    [InlineData("planner", 1, 3, 4, 2)]
    [InlineData("defender", 1, 3, 1, 1)]
    public void EachStyleRaidsAndDefendsInItsOwnWay(string style, int owner, int inside, int raiders, int sent)
    {
        var level = Fixture.Level($"""
            rules: contest
            map:
            A==s==B
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=5 style={style}
            s: site minTrucks=3 buildPoints=100
            """);
        var site = level.SiteAt(3, 0);
        var computer = level.PlayerOf<PlayerAI>(1);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.1f);
        Fixture.Hold(site, level.players[owner], inside, 0.5f);
        foreach (var truck in human.allTrucks.Where(t => t.state == TruckState.Idle).Take(raiders).ToList())
        {
            truck.GoTo(site);
        }

        new RivalMind(computer, (RivalStyle)Array.IndexOf(RivalStyles.Words, style), Difficulty.Normal).Decide(1f / 60f);

        Assert.Equal(sent, computer.allTrucks.Count(t => t.drivingTo == site));
    }

    /// <summary>
    /// A site its owner is stuck short of (one truck in, none idle to bring) would hold the level open for good:
    /// any style with nothing else to do takes it, and one its owner could still fill is left be.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 0)]
    public void AnyStyleTakesASiteItsOwnerIsStuckShortOf(int humanTrucks, int sent)
    {
        var level = Fixture.Level($"""
            rules: contest
            map:
            A==s==B
            legend:
            A: base player=0 human trucks={humanTrucks}
            B: base player=1 computer trucks=5 style=defender
            s: site minTrucks=3 buildPoints=100
            """);
        var site = level.SiteAt(3, 0);
        var computer = level.PlayerOf<PlayerAI>(1);
        World.Step(0.1f);
        Fixture.Hold(site, level.players[0], 1, 0.5f);

        new RivalMind(computer, RivalStyle.Expander, Difficulty.Normal).Decide(1f / 60f);

        Assert.Equal(sent, computer.allTrucks.Count(t => t.drivingTo == site));
    }

    /// <summary>The look ahead's fight in outline: truck for truck out of both fleets, the rest of the raiders take the site.</summary>
    [Theory]
    [InlineData(1, 2, 3, 0, 1, 3, 3)]
    [InlineData(1, 3, 2, 1, 1, 3, 3)]
    [InlineData(1, 0, 2, 0, 2, 5, 5)]
    public void TheLookAheadFightsTruckForTruck(int owner, int present, int count, int newOwner, int newPresent, int ownerFleet, int raiderFleet)
    {
        int[] fleet = { 5, 5 };

        RivalContest.Clash(ref owner, ref present, 0, count, fleet, 2);

        Assert.Equal((newOwner, newPresent, ownerFleet, raiderFleet), (owner, present, fleet[1], fleet[0]));
    }
}
