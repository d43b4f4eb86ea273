/*
 * Checks the generator that lays wall, corner and roof pieces around the rim of a width by depth
 * grid, and the material swap on a single piece. Most tests go through Generate, which sets the
 * sizes and calls Validate; Validate replaces the old shell, and the tests read the result from
 * building.pieces and the owner's child count. Cells are one unit wide and centred on the origin,
 * storeys are levelHeight apart, and the top storey uses the roof templates. Rebuilding needs
 * editor mode, a positive storey height and the templates, so the constructor sets up the mode and
 * all four templates.
 */
using System.Numerics;
using QuilloToolkit.Props;
using Stage;
using Xunit;

namespace Toolkit.Tests.Props;

public sealed class BuildingTests : HostedTest
{
    private static readonly Vector3 PlusZ = Vector3.UnitZ;
    private static readonly Vector3 MinusZ = -Vector3.UnitZ;
    private static readonly Vector3 PlusX = Vector3.UnitX;
    private static readonly Vector3 MinusX = -Vector3.UnitX;

    private readonly Building building;

    public BuildingTests()
    {
        // Validate leaves the shell alone outside the editor, so this must be set before a test
        // generates anything.
        App.IsEditor = true;
        building = World.CreateObject("Building").AddComponent<Building>();
        building.side = Template("Side");
        building.corner = Template("Corner");
        building.roofSide = Template("RoofSide");
        building.roofCorner = Template("RoofCorner");
    }

    /// <summary>
    /// Expected pieces for width 3, depth 2, height 3 and a storey height of 2. The corners lie at
    /// x = ±(3/2 - 0.5) = ±1 and z = ±(2/2 - 0.5) = ±0.5, walls at heights 0 and 2, the roof at (3
    /// - 1) × 2 = 4. The order matters: corners, roof corners, walls, roof sides. A depth of 2
    /// leaves no cells between the corners on the x faces.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ThreeByTwoByThree => new()
    {
        { "Corner", new(-1, 0, -0.5f), PlusZ },
        { "Corner", new(-1, 2, -0.5f), PlusZ },
        { "Corner", new(1, 0, -0.5f), MinusX },
        { "Corner", new(1, 2, -0.5f), MinusX },
        { "Corner", new(1, 0, 0.5f), MinusZ },
        { "Corner", new(1, 2, 0.5f), MinusZ },
        { "Corner", new(-1, 0, 0.5f), PlusX },
        { "Corner", new(-1, 2, 0.5f), PlusX },
        { "RoofCorner", new(-1, 4, -0.5f), PlusZ },
        { "RoofCorner", new(1, 4, -0.5f), MinusX },
        { "RoofCorner", new(1, 4, 0.5f), MinusZ },
        { "RoofCorner", new(-1, 4, 0.5f), PlusX },
        { "Side", new(0, 0, -0.5f), PlusZ },
        { "Side", new(0, 2, -0.5f), PlusZ },
        { "Side", new(0, 0, 0.5f), MinusZ },
        { "Side", new(0, 2, 0.5f), MinusZ },
        { "RoofSide", new(0, 4, -0.5f), PlusZ },
        { "RoofSide", new(0, 4, 0.5f), MinusZ },
    };

    [Fact]
    public void ShellIsBuiltInTheDocumentedOrderPositionsAndFacings()
    {
        Generate(3, 2, 3, 2f);

        var expected = ThreeByTwoByThree.Select(row => ((string)row[0], (Vector3)row[1], (Vector3)row[2])).ToList();
        Assert.Equal(expected.Count, building.pieces.Count);
        for (int k = 0; k < expected.Count; k++)
        {
            var (name, position, forward) = expected[k];
            var piece = building.pieces[k];
            Assert.Equal(name, piece.Name);
            Near(position, piece.Transform.LocalPosition, $"piece {k}");
            Near(forward, piece.Transform.Forward, $"facing of piece {k}");
            // Pieces hang directly under the building, so their local positions are relative to
            // it.
            Assert.Same(building.Owner, piece.Owner.Parent);
        }
    }

    /// <summary>
    /// Width 2 leaves no room between corners on the z faces, so the only walls are the single
    /// middle cells of the x faces, +x before -x. With two storeys of height 1 the roof sits at y =
    /// 1.
    /// </summary>
    [Fact]
    public void SideWallsOnTheXFacesFollowTheDepth()
    {
        Generate(2, 3, 2, 1f);

        var walls = building.pieces.Where(p => p.Name == "Side").ToList();
        var roof = building.pieces.Where(p => p.Name == "RoofSide").ToList();
        Near(new Vector3(0.5f, 0, 0), walls[0].Transform.LocalPosition, "+x wall");
        Near(MinusX, walls[0].Transform.Forward, "+x wall facing");
        Near(new Vector3(-0.5f, 0, 0), walls[1].Transform.LocalPosition, "-x wall");
        Near(PlusX, walls[1].Transform.Forward, "-x wall facing");
        Near(new Vector3(0.5f, 1, 0), roof[0].Transform.LocalPosition, "+x roof");
        Near(new Vector3(-0.5f, 1, 0), roof[1].Transform.LocalPosition, "-x roof");
    }

    /// <summary>
    /// The count is 4 corners plus 2 × ((width - 2) + (depth - 2)) sides, times the height, with
    /// negative gaps taken as zero. For 5 by 4 by 3 that is (4 + 2 × (3 + 2)) × 3 = 42, and for 1
    /// by 1 by 1 just the 4 corners.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 18)]
    [InlineData(4, 5, 1, 14)]
    [InlineData(2, 2, 4, 16)]
    [InlineData(1, 1, 1, 4)]
    [InlineData(5, 4, 3, 42)]
    public void ShellIsHollowAndEveryPieceFacesInward(int width, int depth, int height, int count)
    {
        Generate(width, depth, height, 1.5f);

        Assert.Equal(count, building.pieces.Count);
        Assert.Equal(count, building.Owner.ChildCount);
        // Centre of the outermost cells: a width of 5 puts the rim at x = ±2.
        float rimX = width * 0.5f - 0.5f;
        float rimZ = depth * 0.5f - 0.5f;
        foreach (var piece in building.pieces)
        {
            var p = piece.Transform.LocalPosition;
            Assert.True(MathF.Abs(MathF.Abs(p.X) - rimX) < 1e-4f || MathF.Abs(MathF.Abs(p.Z) - rimZ) < 1e-4f, $"{p} is inside the footprint.");
            var inward = new Vector3(-p.X, 0, -p.Z);
            // In a 1 by 1 building the pieces stand on the centre axis, where no direction is
            // inward.
            if (inward.LengthSquared() > 1e-6f)
            {
                Assert.True(Vector3.Dot(piece.Transform.Forward, inward) > 0, $"{piece.Name} at {p} faces outward.");
            }
        }
    }

    /// <summary>
    /// The top storey is the roof, so with a height of 1 it is the only one and sits at (1 - 1) × 2
    /// = 0. A 3 by 3 ring has 4 corners and 4 sides.
    /// </summary>
    [Fact]
    public void OneStoreyIsOnlyTheRoofRingAtGroundLevel()
    {
        Generate(3, 3, 1, 2f);

        Assert.All(building.pieces, p => Assert.StartsWith("Roof", p.Name));
        Assert.All(building.pieces, p => Assert.Equal(0f, p.Transform.LocalPosition.Y));
        Assert.Equal(8, building.pieces.Count);
    }

    /// <summary>
    /// At width 1 the rim is at x = 0 for both ends, so corners 0 and 1 share a position. They are
    /// not merged: the one wall storey still has four.
    /// </summary>
    [Fact]
    public void OneCellWideMakesBothCoincidingCorners()
    {
        Generate(1, 3, 2, 1f);

        var corners = building.pieces.Where(p => p.Name == "Corner").ToList();
        Assert.Equal(4, corners.Count);
        Assert.Equal(corners[0].Transform.LocalPosition, corners[1].Transform.LocalPosition);
    }

    [Fact]
    public void EveryEditRegeneratesFromScratch()
    {
        Generate(3, 3, 3, 1f);
        var first = building.pieces.ToList();

        Generate(4, 3, 2, 1f);
        // Repeating the same sizes must replace the shell, not add a second one; a leftover would
        // make the child count exceed the piece list.
        Generate(4, 3, 2, 1f);

        Assert.All(first, p => Assert.True(p.IsDestroyed));
        Assert.Equal(building.pieces.Count, building.Owner.ChildCount);
        // Two middle cells along the width and one along the depth, each on two faces and two
        // storeys, plus 4 corners and 4 roof corners: 20.
        Assert.Equal(4 + 4 + 2 * 4 + 1 * 4, building.pieces.Count);
    }

    /// <summary>
    /// The destroyed piece is still in the building's list when the next rebuild clears it, so
    /// clearing has to step over dead entries.
    /// </summary>
    [Fact]
    public void PiecesRemovedByHandAreSkipped()
    {
        Generate(3, 3, 2, 1f);
        World.DestroyImmediate(building.pieces[0].Owner);

        Generate(3, 3, 2, 1f);

        Assert.Equal(building.pieces.Count, building.Owner.ChildCount);
    }

    /// <summary>
    /// A negative storey height is treated like zero. The second call asks for other sizes, so a
    /// rebuild would show up in the list, the destroyed flags or the child count.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void ZeroStoreyHeightOrPlayModeLeavesTheShellAlone(bool editor, float levelHeight)
    {
        Generate(3, 3, 2, 1f);
        var before = building.pieces.ToList();

        App.IsEditor = editor;
        Generate(5, 5, 5, levelHeight);

        Assert.Equal(before, building.pieces);
        Assert.All(before, p => Assert.False(p.IsDestroyed));
        Assert.Equal(before.Count, building.Owner.ChildCount);
    }

    /// <summary>
    /// The templates are checked before the old shell is cleared; in the other order a missing one
    /// would leave the building empty.
    /// </summary>
    [Fact]
    public void MissingTemplateIsReportedAndKeepsTheLastShell()
    {
        using var expected = ExpectError("the side template is not set");
        Generate(3, 3, 2, 1f);
        int count = building.pieces.Count;
        building.side = null;
        using var log = Log.Capture();

        Generate(4, 4, 2, 1f);

        Assert.Contains(log.Errors, e => e.Contains("side"));
        Assert.Equal(count, building.pieces.Count);
        Assert.All(building.pieces, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void SetColorReplacesOnlyTheColourSlot()
    {
        using var expected = ExpectError("colour slot 2 is outside");
        var element = World.CreateObject("Wall").AddComponent<BuildingElement>();
        var glass = new Material("Glass");
        var paint = new Material("Paint");
        var renderer = element.Owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { glass, paint };
        element.meshRenderers = new[] { renderer };
        // Slot 1 is the paint, so the glass in slot 0 must survive the swap.
        element.colorMaterialIndex = 1;
        var red = new Material("Red");

        element.SetColor(red);

        Assert.Equal(new[] { glass, red }, renderer.SharedMaterials);
        // Two materials make 0 and 1 the valid slots. Slot 2 logs one error and changes nothing.
        element.colorMaterialIndex = 2;
        using var log = Log.Capture();
        element.SetColor(paint);
        Assert.Single(log.Errors);
        Assert.Equal(new[] { glass, red }, renderer.SharedMaterials);
    }

    private void Generate(int width, int depth, int height, float levelHeight)
    {
        building.width = width;
        building.depth = depth;
        building.height = height;
        building.levelHeight = levelHeight;
        // Validate builds from what the fields hold at this moment, so it must come after the
        // sizes are set.
        building.Validate();
    }

    /// <summary>
    /// Copies keep the template's name, which is how the tests tell the kinds of piece apart. The
    /// template is not a child of the building, so it does not disturb the child count.
    /// </summary>
    private static BuildingElement Template(string name) => new SceneObject(name).AddComponent<BuildingElement>();

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}.");
}
