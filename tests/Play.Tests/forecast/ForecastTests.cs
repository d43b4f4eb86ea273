/*
 * Holds the forecast of a send against what the simulation then does. Each test brings a board to
 * some state, lets Forecaster.Compute fill a SendForecast, and compares it with the trucks or
 * owners seen afterwards. Arrival times are checked by counting fixed steps, so the Step given to
 * the forecaster must be the one the world is stepped with. Click sends trucks through the camera
 * and pointer as a player would, and runs one step itself.
 */
using System.Numerics;
using Stage;

public class ForecastTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The number beside each board is the setup: 0 forecasts at once, 1 clicks the target once
    /// beforehand, and 2 first fills and finishes the nearer site.
    /// </summary>
    public static TheoryData<string, int> Boards => new()
    {
        // Fresh trucks leave the base one by one along a road with a corner.
        {
            """
            map:
            A====.
            ....=.
            ....s.
            legend:
            A: base player=0 human trucks=5
            s: site minTrucks=3 buildPoints=1000
            """, 0
        },
        // A second click while the first trucks still queue: the new truck waits behind them.
        {
            """
            map:
            A======s
            legend:
            A: base player=0 human trucks=6 speed=3
            s: site minTrucks=4 buildPoints=1000
            """, 1
        },
        // Trucks parked in a finished site nearer the target go first, from their own queue.
        {
            """
            map:
            A===p===s
            legend:
            A: base player=0 human trucks=3
            p: site minTrucks=2 buildPoints=1
            s: site minTrucks=4 buildPoints=1000
            """, 2
        },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ForecastArrivalsMatchWhatHappensWithinOneStep(string board, int setup)
    {
        var level = Fixture.Level(board);
        var human = level.PlayerOf<PlayerHuman>(0);
        // The target is the site that asks for the most trucks, so on the third board it is s with
        // 4 and not p with 2. A new board must keep its target's minTrucks the highest.
        var target = Array.Find(level.sites, s => !s.playerBase && s.minTrucks == level.sites.Max(t => t.minTrucks))!;
        World.Step(Step);
        if (setup == 1)
        {
            Click(target);
            Steps(5, Step);
        }
        else if (setup == 2)
        {
            var near = level.SiteAt(4, 0);
            Click(near);
            // Completion alone is not enough: the trucks inside must be idle again before they can
            // be sent on.
            StepUntil(() => near.completion >= 1f && near.trucks.TrueForAll(t => t.state == TruckState.Idle), 2000, Step);
            Steps(3, Step);
        }

        var forecast = new SendForecast();
        new Forecaster().Compute(human, target, Step, forecast);
        Assert.True(forecast.trucks > 0, "the forecast sends nothing");
        // Copied, so the comparison after the click uses the route as it was forecast.
        var route = new List<Vector3>(forecast.route);
        // Listed before the click, because sending changes their state. It also keeps trucks
        // already under way from an earlier click out of the count.
        var idle = human.allTrucks.FindAll(t => t.state == TruckState.Idle);

        Click(target);
        var sent = idle.FindAll(t => t.drivingTo == target);
        Assert.Equal(forecast.trucks, sent.Count);
        // Trucks may set out from more than one site, so the route is compared with that of a
        // truck standing where the forecast route begins.
        var first = sent.Find(t => t.currentSite.Transform.Position == route[0])!;
        Assert.Equal(route, first.currentRoute);

        // Times count from before the click's step.
        int steps = 1;
        float firstSeen = 0f;
        float lastSeen = 0f;
        var arrived = new HashSet<Truck>();
        while (arrived.Count < sent.Count)
        {
            World.Step(Step);
            steps++;
            foreach (var truck in sent)
            {
                // Add is reached only once the truck has arrived and returns true only the first
                // time, so each truck is timed once.
                if (truck.state is TruckState.Building or TruckState.Idle && arrived.Add(truck))
                {
                    // When two trucks arrive in the same step, the second finds a count of 2 and
                    // leaves firstSeen alone.
                    firstSeen = arrived.Count == 1 ? steps * Step : firstSeen;
                    lastSeen = steps * Step;
                }
            }

            Assert.True(steps < 5000, "the trucks never arrived");
        }

        // The margin is a little over one step, about 0.0168 s to either side.
        Assert.InRange(firstSeen, forecast.firstArrival - Step * 1.01f, forecast.firstArrival + Step * 1.01f);
        Assert.InRange(lastSeen, forecast.lastArrival - Step * 1.01f, forecast.lastArrival + Step * 1.01f);
    }

    [Fact]
    public void ARivalOnItsWaySeesToTheSiteFirstAndOurTrucksThenTurnBack()
    {
        var level = Fixture.Level("""
            map:
            A========s==B
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=2 chance=1 window=0.01 sendAll=0
            s: site minTrucks=2 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        var rival = level.PlayerOf<PlayerAI>(1);
        var site = level.SiteAt(9, 0);
        // The rival must already be driving to the site, or there would be no arrival of its own
        // to forecast.
        StepUntil(() => rival.allTrucks.Exists(t => t.drivingTo == site), 200, Step);

        var forecast = new SendForecast();
        new Forecaster().Compute(human, site, Step, forecast);
        Assert.Equal(1, forecast.rivalId);
        Assert.True(forecast.RivalFirst);
        Assert.Equal(-1, forecast.ownerId);

        int steps = 0;
        // An ownerId of -1 means that nobody holds the site. Steps are counted from the forecast,
        // as no click comes between.
        while (site.ownerId == -1)
        {
            World.Step(Step);
            steps++;
            Assert.True(steps < 2000, "nobody claimed the site");
        }

        Assert.Equal(1, site.ownerId);
        Assert.InRange(steps * Step, forecast.rivalArrival - Step * 1.01f, forecast.rivalArrival + Step * 1.01f);

        // The same object is filled again, so the second result must replace the first: the site
        // now belongs to player 1, and our trucks would turn back.
        new Forecaster().Compute(human, site, Step, forecast);
        Assert.True(forecast.turnsBack);
        Assert.Equal(1, forecast.ownerId);
    }

    [Fact]
    public void ForecastChangesNothingAndSendsNoneWithoutEnoughIdleTrucks()
    {
        var level = Fixture.Level("""
            map:
            A===s
            legend:
            A: base player=0 human trucks=2
            s: site minTrucks=3 buildPoints=1000
            """);
        var human = level.PlayerOf<PlayerHuman>(0);
        var site = level.SiteAt(4, 0);
        World.Step(Step);

        var forecast = new SendForecast();
        new Forecaster().Compute(human, site, Step, forecast);

        // Two idle trucks are fewer than the three the site needs, so none are sent and the
        // arrival stays at Never. The route is still filled, with one point for each of the five
        // cells from A to s.
        Assert.Equal(0, forecast.trucks);
        Assert.Equal(2, forecast.idleTrucks);
        Assert.Equal(5, forecast.route.Count);
        Assert.Equal(SendForecast.Never, forecast.firstArrival);
        // An empty queue and two trucks still idle show that computing the forecast sent nothing.
        Assert.Empty(human.homeSite.dispatchQueues);
        Assert.Equal(2, human.Idle());
    }

    /// <summary>
    /// Fails at once if no screen point hits the site. The press gets one step, which is why the
    /// caller above starts counting at 1; the release is left for the caller's next step.
    /// </summary>
    private static void Click(Site site)
    {
        Assert.True(ScriptedHuman.TryAim(Camera.Main!, site, out var point), "no screen point hits " + site);
        Pointer.MoveTo(point);
        Pointer.Press();
        World.Step(Step);
        Pointer.Release();
    }
}
