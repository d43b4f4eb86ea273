/*
 * Steps a small two-base board and watches two pieces of feedback. One test reports a completed
 * building straight to the level and follows the scale of the base's label; the other lets half a
 * minute pass and checks that the mascot has not moved.
 */
using System.Numerics;
using QuilloToolkit.Props;
using Stage;

/// <summary>Feedback where a player looks: a base's label swells when its fleet grows, and the mascot hops along the edge.</summary>
public sealed class FeedbackTests : GameTestBase
{
    private const string Board = """
        map:
        A==s==B
        legend:
        A: base player=0 human trucks=3
        B: base player=1 computer trucks=3 chance=0
        s: site minTrucks=2 buildPoints=10
        """;

    [Fact]
    public void ABaseLabelSwellsWhenItsFleetGrowsAndSettlesBack()
    {
        var level = Fixture.Level(Board);
        var label = level.players[0].trucksCountLabel!.Owner;
        TestHost.Steps(10, 1f / 60f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);

        // Called directly, so no site has to be built. Only the label of player 0 may swell; that
        // of player 1 is checked at the end.
        level.BuildingCompleted(0, 2);
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            World.Step(1f / 60f);
            largest = Math.Max(largest, label.Transform.LocalScale.X);
        }

        Assert.True(largest > 1.3f, "largest scale " + largest);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, level.players[1].trucksCountLabel!.Owner.Transform.LocalScale);
    }

    [Fact]
    public void TheMascotRestsOnItsPlinthAtTheNearCornerOutsideTheCells()
    {
        var level = Fixture.Level(Board);
        var toy = level.Owner.GetComponentInChildren<SpringToy>()!;
        World.Step(1f / 60f);
        var rest = toy.Transform.Position;
        var cells = toy.Cells.Select(c => c.Transform.Position).ToArray();

        // Thirty seconds with no input; the positions afterwards must equal the first ones
        // exactly.
        for (int i = 0; i < 60 * 30; i++)
        {
            World.Step(1f / 60f);
        }

        // In the level's frame the board is centred on zero, so its near edge is at minus half the
        // depth. In X half a unit of overlap is allowed: a width of 7 asks for less than -3.
        var local = level.Transform.InverseTransformPoint(rest);
        Assert.True(local.Z < -level.depth * 0.5f && local.X < -level.width * 0.5f + 0.5f, "the mascot stands at " + local);
        Assert.Equal(rest, toy.Transform.Position);
        Assert.Equal(cells, toy.Cells.Select(c => c.Transform.Position));
        Assert.False(toy.Swinging);
        Assert.False(toy.Aim!.ActiveSelf);
        Assert.NotNull(World.FindObject("Mascot Plinth"));
    }
}
