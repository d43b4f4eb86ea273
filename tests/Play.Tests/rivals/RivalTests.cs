using Stage;
using QuilloToolkit.EasyGame;

public class RivalTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Every style plays a board to its end against an idle human and ends with exactly its starting fleet
    /// plus what its finished sites gave: no extra trucks, whatever it decided.
    /// </summary>
    public static TheoryData<string, Difficulty> StylesAtEveryDepth()
    {
        var data = new TheoryData<string, Difficulty>();
        foreach (var style in new[] { "rusher", "expander", "defender", "opportunist", "planner" })
        {
            // Normal grades; Hard the planner looks ahead; Expert every style does, and may pause.
            foreach (var difficulty in new[] { Difficulty.Normal, Difficulty.Hard, Difficulty.Expert })
            {
                data.Add(style, difficulty);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StylesAtEveryDepth))]
    public void AStyledComputerPlaysABoardToItsEndWithOnlyTheTrucksItEarned(string style, Difficulty difficulty)
    {
        var level = Fixture.Level($$"""
            map:
            s===m===s
            =...=...=
            A===s===B
            =...=...=
            s===l===s
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=4 style={{style}}
            s: site minTrucks=2 buildPoints=6
            m: site minTrucks=3 buildPoints=9
            l: site minTrucks=5 buildPoints=12
            """);
        var ai = level.PlayerOf<PlayerAI>(1);
        Modules.Storage.SetValue(StorageIds.Difficulty, (int)difficulty);

        StepUntil(() => level.finished, 60 * 400, Step);

        Assert.Equal(difficulty, ai.Mind!.Difficulty);
        int earned = level.sites.Where(s => !s.playerBase && s.ownerId == 1).Sum(s => s.minTrucks);
        Assert.True(earned > 0, style + " finished no site");
        Assert.Equal(4 + earned, ai.allTrucks.Count);
        Assert.Equal(4, level.PlayerOf<PlayerHuman>(0).allTrucks.Count);
        Assert.NotEqual(IntentTexts.Starting, ai.Intent);
    }

    /// <summary>With its whole fleet standing in a site it builds, no decision comes: its intent still says what it does.</summary>
    [Fact]
    public void ARivalWithEveryTruckOutTellsWhatItDoesNowNotWhatItLastOrdered()
    {
        var level = Fixture.Level("""
            map:
            A===s===B
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=2 style=rusher
            s: site minTrucks=2 buildPoints=400
            """);
        var ai = level.PlayerOf<PlayerAI>(1);
        var site = level.sites.Single(s => !s.playerBase);
        StepUntil(() => ai.allTrucks.All(t => t.state == TruckState.Driving), 60 * 20, Step);
        Assert.Contains(ai.Intent, IntentTexts.Rushing);
        StepUntil(() => site.ownerId == 1 && ai.allTrucks.All(t => t.state != TruckState.Driving), 60 * 60, Step);
        StepFor(5f, Step);
        Assert.False(level.finished);
        Assert.Equal(IntentTexts.Building, ai.Intent);
    }

    public static TheoryData<string, int, int, int> FirstOrders => new()
    {
        // The rusher sends its whole idle fleet to the nearest site, cheap or not.
        { "rusher", 7, 2, 6 },
        // The expander takes the cheapest site with just enough trucks, and more than one in a decision.
        { "expander", 1, 2, 2 },
        // The planner grades trucks gained per truck-second: the near small site builds soonest.
        { "planner", 7, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(FirstOrders))]
    public void EachStyleOpensWithItsOwnShape(string style, int x, int z, int trucks)
    {
        var level = Fixture.Level($$"""
            map:
            .s=====tB
            ........=
            A========
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=6 style={{style}}
            s: site minTrucks=2 buildPoints=6
            t: site minTrucks=3 buildPoints=9
            """);
        var ai = level.PlayerOf<PlayerAI>(1);

        StepUntil(() => ai.allTrucks.Any(t => t.drivingTo != null), 60 * 5, Step);

        var site = level.SiteAt(x, z);
        Assert.Equal(trucks, ai.allTrucks.Count(t => t.drivingTo == site));
        if (style == "expander")
        {
            Assert.Contains(ai.allTrucks, t => t.drivingTo == level.SiteAt(7, 2));
        }
    }

    /// <summary>
    /// A site a rival reaches first would not hold. The planner leaves it; the opportunist, nearer, races
    /// for it and gets there first.
    /// </summary>
    [Theory]
    [InlineData("planner", "A===s=======B", false)]
    [InlineData("opportunist", "A=========s=B", true)]
    public void ASiteARivalIsHeadingForIsRacedOnlyWhenItCanBeWon(string style, string road, bool races)
    {
        var level = Fixture.Level($$"""
            map:
            {{road}}
            legend:
            A: base player=0 human trucks=2
            B: base player=1 computer trucks=6 style={{style}}
            s: site minTrucks=2 buildPoints=600
            """);
        var ai = level.PlayerOf<PlayerAI>(1);
        var site = level.sites.Single(s => !s.playerBase);
        Fixture.Tap(site);
        Assert.Equal(2, level.PlayerOf<PlayerHuman>(0).allTrucks.Count(t => t.drivingTo == site));

        StepUntil(() => site.ownerId != -1, 60 * 30, Step);

        Assert.Equal(races, ai.allTrucks.Any(t => t.drivingTo == site || t.currentSite == site));
        Assert.Equal(races ? 1 : 0, site.ownerId);
    }

    /// <summary>
    /// Looking ahead plays the next seconds out in outline, never on the board: asking every style at Expert
    /// for its order mid-game leaves every site, truck, fleet and the gameplay stream as they were.
    /// </summary>
    [Fact]
    public void LookingAheadLeavesTheBoardAsItFoundIt()
    {
        var level = Fixture.Level("""
            map:
            s===m===s===C
            =...=...=...=
            A===s===l===B
            =...=...=...=
            s===x===s===D
            =...=...=...=
            m===l===x===s
            legend:
            A: base player=0 human trucks=4
            B: base player=1 computer trucks=30 style=planner
            C: base player=2 computer trucks=6 style=rusher
            D: base player=3 computer trucks=6 style=opportunist
            s: site minTrucks=2 buildPoints=20
            m: site minTrucks=3 buildPoints=30
            l: site minTrucks=5 buildPoints=60
            x: site minTrucks=6 buildPoints=80
            """);
        Modules.Storage.SetValue(StorageIds.Difficulty, (int)Difficulty.Expert);
        StepUntil(() => level.players.Sum(p => p.allTrucks.Count(t => t.state == TruckState.Driving)) >= 4, 60 * 10, Step);
        Fixture.Tap(level.SiteAt(0, 0));

        Assert.True(level.PlayerOf<PlayerAI>(1).IdleTruckCount >= 6, "the minds asked have orders to weigh");
        ulong before = SimulationHash.Of(level);
        var minds = level.players.OfType<PlayerAI>().Select(ai => ai.Mind!).ToList();
        foreach (var style in new[] { RivalStyle.Rusher, RivalStyle.Expander, RivalStyle.Defender, RivalStyle.Opportunist, RivalStyle.Planner })
        {
            minds.Add(new RivalMind(level.PlayerOf<PlayerAI>(1), style, Difficulty.Expert));
        }

        var chosen = minds.Select(mind => mind.Consider(Step)).ToList();
        Assert.Contains(chosen, site => site != null);

        Assert.Equal(before, SimulationHash.Of(level));
    }

    /// <summary>
    /// Two of the computer's five trucks build its site; the big site needs four, more than the three idle but
    /// no more than its fleet. Below Hard it spends one finishing its own site sooner; from Hard it keeps them
    /// for the big one, except a defender, which reinforces at every rung: that is its personality.
    /// </summary>
    [Theory]
    [InlineData("expander", Difficulty.Normal, true)]
    [InlineData("expander", Difficulty.Hard, false)]
    [InlineData("planner", Difficulty.Hard, false)]
    [InlineData("defender", Difficulty.Hard, true)]
    [InlineData("defender", Difficulty.Expert, true)]
    [InlineData("expander", Difficulty.Expert, false)]
    public void TrucksAreKeptForASiteTheFleetCouldTakeOnceTheyAreHome(string style, Difficulty difficulty, bool feeds)
    {
        var level = Fixture.Level($$"""
            map:
            A=======L=====s=B
            legend:
            A: base player=0 human trucks=1
            B: base player=1 computer trucks=5 style={{style}}
            s: site minTrucks=2 buildPoints=600
            L: site minTrucks=4 buildPoints=40
            """);
        Modules.Storage.SetValue(StorageIds.Difficulty, (int)difficulty);
        var ai = level.PlayerOf<PlayerAI>(1);
        ai.decisionWindowDuration = 1000f;
        Steps(1, Step);
        var own = level.sites.Single(site => !site.playerBase && site.minTrucks == 2);
        own.ownerId = 1;
        foreach (var truck in ai.allTrucks.Take(2).ToList())
        {
            truck.homeSite.trucks.Remove(truck);
            truck.currentSite = own;
            truck.state = TruckState.Building;
            own.trucks.Add(truck);
        }

        Assert.Equal(3, ai.IdleTruckCount);
        Assert.Equal(feeds ? own : null, ai.Mind!.Consider(Step));
    }

    /// <summary>
    /// Ids are labels: the same board with its two computers' ids swapped (so the list of players no longer
    /// follows the ids) gives every candidate the same value in the look. A site half built by the rival
    /// beside us finishes for that rival, and only its own trucks may join it.
    /// </summary>
    [Fact]
    public void TheLookAheadFollowsPlayersByTheirPlaceNotTheirId()
    {
        var inOrder = LookValues(first: 1, second: 2);
        App.ResetAll();
        App.SetDataDirectory(DataDirectory);
        var swapped = LookValues(first: 2, second: 1);

        Assert.Equal(inOrder, swapped);
    }

    /// <summary>
    /// Deepest, the game's seed picks among nearly equal orders and varies the time between decisions: one
    /// seed plays the same game again, other seeds play other games.
    /// </summary>
    [Fact]
    public void AnExpertComputerPlaysOneGameASeedAndOtherGamesOnOtherSeeds()
    {
        var first = ExpertGame(seed: 1);
        var again = ExpertGame(seed: 1);
        var others = Enumerable.Range(2, 5).Select(ExpertGame).ToList();

        Assert.Equal(first, again);
        Assert.True(others.Append(first).Distinct().Count() >= 3, string.Join(", ", others.Append(first)));
    }

    private string ExpertGame(int seed)
    {
        App.ResetAll();
        App.SetDataDirectory(DataDirectory);
        Rng.Seed(seed);
        var level = Fixture.Level("""
            map:
            H===s===s===s
            =...=...=...=
            A===s===s===B
            =...=...=...=
            s===s===s===s
            legend:
            H: base player=0 human trucks=1
            A: base player=1 computer trucks=4 style=expander
            B: base player=2 computer trucks=4 style=planner
            s: site minTrucks=2 buildPoints=8
            """);
        Modules.Storage.SetValue(StorageIds.Difficulty, (int)Difficulty.Expert);
        int steps = 0;
        StepUntil(
            () =>
            {
                steps++;
                return level.sites.All(s => s.playerBase || s.ownerId != -1);
            },
            60 * 120,
            Step);

        // Who claimed what, and when the last claim fell: the stream's own state differs with the seed anyway.
        return string.Concat(level.sites.Select(s => s.ownerId.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "@" + steps;
    }

    private float[] LookValues(int first, int second)
    {
        var level = Fixture.Level($$"""
            map:
            A===s===B===o===C
            ....=.......=....
            ....m.......l....
            legend:
            A: base player=0 human trucks=2
            B: base player={{first}} computer trucks=6 style=planner
            C: base player={{second}} computer trucks=6 style=rusher
            s: site minTrucks=2 buildPoints=8
            m: site minTrucks=3 buildPoints=12
            o: site minTrucks=2 buildPoints=10
            l: site minTrucks=3 buildPoints=12
            """);
        Assert.Equal(new[] { 0, first, second }, level.players.Select(p => p.playerId));
        Steps(1, Step);

        // The rival at C owns the middle site and builds it with two of its trucks.
        var rival = level.PlayerOf<PlayerAI>(second);
        var middle = level.SiteAt(12, 2);
        middle.ownerId = second;
        foreach (var truck in rival.allTrucks.Take(2).ToList())
        {
            truck.homeSite.trucks.Remove(truck);
            truck.currentSite = middle;
            truck.state = TruckState.Building;
            middle.trucks.Add(truck);
        }

        var self = level.PlayerOf<PlayerAI>(first);
        var look = new RivalRollout(60f, modelStyles: true);
        look.Measure(level, self, new Forecaster(), Step);
        var values = new List<float> { look.Play(-1, 0, 0.5f) };
        foreach (var site in level.sites.Where(s => !s.playerBase && s != middle))
        {
            values.Add(look.Play(look.SlotOf(site), site.minTrucks, 0f));
        }

        return values.ToArray();
    }
}
