/*
 * Checks how a level maps world positions to grid cells and finds routes between them. The route
 * tests build roads from text rows, ask for a path and compare its points exactly, since ties
 * between equally short ways must fall the same way each time. The other tests assemble a level by
 * hand with a site or road off its cell centre, then check the cell, the snapped position or the
 * refusal that results.
 */
using System.Numerics;
using Stage;

public class RouteTests : GameTestBase
{
    /// <summary>Rows of the grid (first row farthest), start and end cells, and the route in cells.</summary>
    public static TheoryData<string[], int[], string> TieBreaks => new()
    {
        // Walking back from (1,1) prefers its lower-x neighbour.
        { new[] { "==", "==" }, new[] { 0, 0, 1, 1 }, "0,0 0,1 1,1" },
        { new[] { "===", "===", "===" }, new[] { 0, 0, 2, 2 }, "0,0 0,1 0,2 1,2 2,2" },
        { new[] { "===", "===", "===" }, new[] { 2, 2, 0, 0 }, "2,2 2,1 2,0 1,0 0,0" },
        { new[] { "===", "===", "===" }, new[] { 0, 2, 2, 0 }, "0,2 0,1 0,0 1,0 2,0" },
        // Around a wall: the only way is the long one.
        { new[] { "===", "=.=", "=.=" }, new[] { 0, 0, 2, 0 }, "0,0 0,1 0,2 1,2 2,2 2,1 2,0" },
        { new[] { "=====" }, new[] { 4, 0, 0, 0 }, "4,0 3,0 2,0 1,0 0,0" },
        // Start equal to end, and an end no road reaches: one point, the end cell.
        { new[] { "===" }, new[] { 1, 0, 1, 0 }, "1,0" },
        { new[] { "=.=" }, new[] { 0, 0, 2, 0 }, "2,0" },
    };

    [Theory]
    [MemberData(nameof(TieBreaks))]
    public void RoutesFollowTheWalkBackAndItsTieBreak(string[] rows, int[] cells, string expected)
    {
        var level = Fixture.Roads(rows);

        // The numbers are start column, start row, end column, end row; row 0 is the last text
        // row.
        var route = level.FindPath(cells[0], cells[1], cells[2], cells[3]);

        Assert.Equal(expected, string.Join(' ', route.Select(p => ToCell(level, p))));
        Assert.All(route, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void RoutePointsAreCellCentresOfAGridCentredOnTheOrigin()
    {
        var level = Fixture.Roads("====", "====");

        var route = level.FindPath(0, 0, 3, 0);

        // On a 4 x 2 grid column c is centred at c + 0.5 - 2 and row r at r + 0.5 - 1, so cell
        // (0,0) lies at (-1.5, -0.5).
        Assert.Equal(new Vector3(-1.5f, 0, -0.5f), route[0]);
        Assert.Equal(new Vector3(1.5f, 0, -0.5f), route[^1]);
    }

    [Fact]
    public void EachQueryReturnsANewList()
    {
        var level = Fixture.Roads("===");

        Assert.NotSame(level.FindPath(0, 0, 2, 0), level.FindPath(0, 0, 2, 0));
    }

    [Fact]
    public void ALargeOpenGridIsFloodedWithoutRunningOutOfStack()
    {
        var rows = Enumerable.Repeat(new string('=', 400), 400).ToArray();
        var level = Fixture.Roads(rows);

        var route = level.FindPath(0, 0, 399, 399);

        // Corner to corner takes 399 steps along each axis, plus the starting point: 399 + 399 + 1
        // = 799.
        Assert.Equal(799, route.Count);
        // Lower x first at every step back: the route climbs column 0, then runs along the last row.
        Assert.Equal(new Vector3(-199.5f, 0, 199.5f), route[399]);
    }

    [Theory]
    [InlineData(-5.5f, 0)]
    [InlineData(-4.9f, 0)]
    [InlineData(4.99f, 9)]
    public void WorldXMapsToTheColumnItTruncatesTo(float worldX, int column)
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        level.width = 10;
        level.depth = 1;
        var site = new SceneObject("Site", root).AddComponent<Site>();
        site.Transform.LocalPosition = new Vector3(worldX, 2f, 0f);
        root.AddComponent<PlayerStub>();
        World.ActiveScene.Add(root);

        // Half the width is added and the fraction cut toward zero: -5.5 + 5 = -0.5 gives column
        // 0, where rounding down would give -1, and 4.99 + 5 = 9.99 gives 9.
        Assert.Equal(column, site.x);
        Assert.Equal(new Vector3(column - 4.5f, 0f, 0f), site.Transform.LocalPosition);
        Assert.True(level.roadGrid[column]);
    }

    [Fact]
    public void MinusSixPointOneLiesInColumnMinusOneAndTheLevelIsRefused()
    {
        var root = new SceneObject("Off Grid");
        var level = root.AddComponent<Level>();
        level.width = 10;
        level.depth = 1;
        new SceneObject("Road", root) { Transform = { LocalPosition = new Vector3(-6.1f, 0f, 0f) } }.AddComponent<Road>();
        root.AddComponent<PlayerStub>();

        // -6.1 + 5 = -1.1 is cut to -1, while a position just above -6 would still count as column
        // 0.
        Assert.Equal("Off Grid: the road Road lies at column -1, row 0, outside the 10 x 1 grid.", LevelChecks.Template(level));
    }

    [Fact]
    public void SnappingPutsRoadsOnTheGroundAtTheirCellCentre()
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        level.width = 3;
        level.depth = 3;
        var road = new SceneObject("Road", root);
        road.Transform.LocalPosition = new Vector3(0.3f, 1.7f, -0.9f);
        road.AddComponent<Road>();
        World.ActiveScene.Add(root);

        // Column: 0.3 + 1.5 = 1.8 gives 1, centred at 0. Row: -0.9 + 1.5 = 0.6 gives 0, centred at
        // -1.
        Assert.Equal(new Vector3(0f, 0f, -1f), road.Transform.LocalPosition);
        Assert.True(level.roadGrid[1 + 0 * 3]);
    }

    /// <summary>
    /// Undoes the centring: a cell centre plus half the grid size is the index plus 0.5, which the
    /// cast cuts back to the index.
    /// </summary>
    private static string ToCell(Level level, Vector3 p) =>
        (int)(p.X + level.width * 0.5f) + "," + (int)(p.Z + level.depth * 0.5f);
}

/// <summary>A player with nothing to do, for levels that only need one to exist.</summary>
public class PlayerStub : Player
{
    protected override void Created()
    {
    }
}
