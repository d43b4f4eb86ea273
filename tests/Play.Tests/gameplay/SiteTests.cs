/*
 * Checks the life of a building site: its label, the growth of its pieces, what completion does to
 * trucks and owner, and how trucks queue to leave. Most tests load the small OneSite map, run one
 * short step so the site has started, and then set completion or use Move to place trucks without
 * driving them. Further steps of chosen length let the site react, and the expected values follow
 * from trucks × seconds / buildPoints.
 */
using System.Numerics;
using Stage;

public class SiteTests : GameTestBase
{
    // A human base, one site beside it and an idle rival that never decides.
    private const string OneSite = """
        map:
        A=s=B
        legend:
        A: base player=0 human trucks=6
        B: base player=1 computer trucks=2 chance=0
        s: site minTrucks=3 buildPoints=10 floors=4
        """;

    /// <summary>
    /// Below minTrucks at zero progress the label shows the trucks still missing (3 - 2 = 1),
    /// during construction the trucks inside and the percentage, and once complete only the trucks
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, "1")]
    [InlineData(0, 0f, "3")]
    [InlineData(3, 0.45f, "<size=150%>3</size>\n45%")]
    [InlineData(4, 0.125f, "<size=150%>4</size>\n12%")]
    [InlineData(2, 1f, "2")]
    public void TheLabelShowsTrucksMissingOrTrucksAndProgress(int inside, float completion, string expected)
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.001f);
        site.completion = completion;
        Move(human, site, inside);

        // This step refreshes the label and is short enough not to disturb the percentage: four
        // trucks build at most 0.001 × 4 / 10 = 0.0004, so 0.125 still reads 12%.
        World.Step(0.001f);

        Assert.True(site.hud!.Owner.ActiveSelf);
        Assert.Equal(expected, site.hud.label.Text);
    }

    [Fact]
    public void ACompleteSiteHidesItsLabelOnceTheLastTruckHasLeft()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        World.Step(0.001f);
        site.completion = 1f;

        // No truck was moved in, so the complete site is empty, just as it is after the last truck
        // has left.
        World.Step(0.001f);

        Assert.False(site.hud!.Owner.ActiveSelf);
        Assert.Equal("0", site.hud.label.Text);
    }

    [Fact]
    public void ConstructionWaitsForMinTrucksAndThenGrowsWithEveryTruck()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        var human = level.PlayerOf<PlayerHuman>(0);
        World.Step(0.001f);
        Move(human, site, 2);
        Steps(10, 0.625f);
        // Two trucks are one short of minTrucks, so even 6.25 s of waiting builds nothing.
        Assert.Equal(0f, site.completion);

        // Four trucks and buildPoints 10: 2.5 s, here four frames of 0.625 s.
        Move(human, site, 2);
        // Each frame adds 0.625 × 4 / 10 = 0.25, a binary fraction, which lets the asserts compare
        // without a tolerance.
        Steps(3, 0.625f);
        Assert.Equal(0.75f, site.completion);
        World.Step(0.625f);
        Assert.Equal(1f, site.completion);
    }

    [Fact]
    public void PiecesRiseOneAfterAnotherAndTheLabelClimbsWithThem()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        World.Step(0.001f);
        var root = site.visualRoot;
        Assert.Equal(5, root.ChildCount);

        // The five children are four floors and a top marker. Progress 0.5 × 4 floors = 2, so two
        // pieces stand at full size and the third has not begun.
        site.SetProgress(0.5f);

        Assert.True(root.GetChild(0).ActiveSelf && root.GetChild(1).ActiveSelf);
        Assert.Equal(Vector3.One, root.GetChild(1).Transform.LocalScale);
        Assert.False(root.GetChild(2).ActiveSelf);
        Assert.False(root.GetChild(3).ActiveSelf);
        Assert.False(root.GetChild(4).ActiveSelf);
        float y2 = root.GetChild(2).Transform.Position.Y;
        float y3 = root.GetChild(3).Transform.Position.Y;
        Assert.Equal((y2 + y3) / 2f, site.hud!.Transform.Position.Y, 5);

        // 0.6 × 4 = 2.4: two whole pieces, and the third scaled to 0.4 of its height.
        site.SetProgress(0.6f);
        Assert.Equal(new Vector3(1f, 0.4f, 1f), root.GetChild(2).Transform.LocalScale, new Vector3Comparer());
        Assert.True(site.constructionSite.ActiveSelf);
        site.SetProgress(1f);
        Assert.False(site.constructionSite.ActiveSelf);
    }

    [Fact]
    public void TheLabelStaysPutWhenConstructionStarts()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        World.Step(0.001f);
        float before = site.hud!.Transform.Position.Y;
        Move(level.PlayerOf<PlayerHuman>(0), site, 3);

        // Three trucks build 0.01 × 3 / 10 = 0.003. That is enough to start construction, but the
        // label must not jump as progress leaves zero.
        World.Step(0.01f);

        Assert.True(site.completion > 0f);
        Assert.Equal(before, site.hud.Transform.Position.Y, 2);
    }

    [Fact]
    public void ALoneTopMarkerIsHiddenAtTheStartAndNeverShownAgain()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        // Strips the floors before the first step, so the site starts with only its last child.
        // Removal has to be immediate, or ChildCount would not fall and the loop would not end.
        while (site.visualRoot.ChildCount > 1)
        {
            World.DestroyImmediate(site.visualRoot.GetChild(0));
        }

        World.Step(0.001f);
        Assert.False(site.visualRoot.GetChild(0).ActiveSelf);
        site.SetProgress(1f);
        Assert.False(site.visualRoot.GetChild(0).ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompletionFreesTheTrucksPaysTheOwnerAndBouncesThePieces(bool trucksReturn)
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        var human = level.PlayerOf<PlayerHuman>(0);
        var haptics = (NullHapticsDevice)App.Haptics;
        World.Step(0.001f);
        Gravelhold.TrucksReturn = trucksReturn;
        // Move does not claim the site as an arriving truck does, so the owner to be paid is set
        // by hand.
        site.ownerId = 0;
        Move(human, site, 3);
        var piece = site.visualRoot.GetChild(2);
        float rest = piece.Transform.Position.Y;
        var restScale = piece.GetChild(0).Transform.LocalScale;
        // The next step adds 0.1 × 3 / 10 = 0.03, so completion is crossed inside a step, with the
        // trucks still building.
        site.completion = 0.999f;

        World.Step(0.1f);

        Assert.True(site.completion >= 1f);
        // Six trucks from the map plus three paid on completion. The first three in the list are
        // the ones Move took, which the state check below relies on.
        Assert.Equal(9, human.allTrucks.Count);
        Assert.Contains("MediumImpact", haptics.Played);
        var expected = trucksReturn ? TruckState.WaitingForDispatch : TruckState.Idle;
        Assert.All(human.allTrucks.Take(3), t => Assert.Equal(expected, t.state));
        Assert.Equal(trucksReturn ? 0 : 3, site.trucks.Count);

        // The bounce is caught in the air after 0.3 s; three seconds later the piece must be back
        // at its resting height and scale.
        Steps(3, 0.1f);
        Assert.True(piece.Transform.Position.Y > rest + 0.5f);
        Steps(30, 0.1f);
        Assert.Equal(rest, piece.Transform.Position.Y, 4);
        Assert.Equal(restScale, piece.GetChild(0).Transform.LocalScale);
    }

    [Fact]
    public void AQueueReleasesOneTruckEvery035SecondsAndTheFirstAtOnce()
    {
        var level = Fixture.Level(OneSite);
        var site = level.SiteAt(2, 0);
        var human = level.PlayerOf<PlayerHuman>(0);
        Steps(20);
        var trucks = human.allTrucks.Take(3).ToList();
        trucks.ForEach(t => t.GoTo(site));

        var released = new List<int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            World.Step(0.1f);
            released.Add(trucks.Count(t => t.state != TruckState.WaitingForDispatch));
        }

        // Three frames after a release only 0.3 s have passed, so the next truck goes on the
        // fourth: frames 1, 5 and 9.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3 }, released);
        Assert.Same(human.homeSite.GetDispatchQueue(site), human.homeSite.dispatchQueues.Single());
    }

    [Fact]
    public void APlayerIdBeyondTheSwitcherMaterialsFallsBackToTheGivenMaterial()
    {
        var obj = new SceneObject("Piece");
        obj.AddComponent<MeshRenderer>();
        var switcher = obj.AddComponent<MaterialSwitcher>();
        switcher.materials = new[] { new Material("zero"), new Material("one") };
        var site = obj.AddComponent<Site>();
        var forced = new Material("forced");

        site.SetMaterial(1, forced);
        Assert.Equal("one", obj.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // Two materials cover ids 0 and 1. Id 1 used the switcher's own material although another
        // was given; id 2 is past the end and takes the given one.
        site.SetMaterial(2, forced);
        Assert.Same(forced, obj.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    /// <summary>Moves idle trucks of the player from its base into the site as if they had driven there.</summary>
    private static void Move(Player player, Site site, int count)
    {
        // Home list, currentSite, state and site list change together so that they agree. Moved
        // trucks no longer match the filter, so a second call takes others; with too few idle
        // trucks at home, fewer than count are moved.
        foreach (var truck in player.allTrucks.Where(t => t.state == TruckState.Idle && t.currentSite == player.homeSite).Take(count).ToList())
        {
            player.homeSite.trucks.Remove(truck);
            truck.currentSite = site;
            truck.state = site.completion >= 1f ? TruckState.Idle : TruckState.Building;
            site.trucks.Add(truck);
        }
    }
}

public sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// Vectors that count as equal must share a hash, and two within the tolerance can differ in
    /// their bits, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
