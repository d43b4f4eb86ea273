/*
 * Checks how chunk templates get their connection points at edit time. Simple chunks derive them
 * from one identifier field per face and direction: a test sets fields, calls RefreshPoints, then
 * looks at the slots in m_points and at the entry and exit lists, which have to agree. Custom
 * chunks instead gain and lose points through explicit calls. One test carries refreshed templates
 * on into placement, to show that the resulting points match and line up.
 */
using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;
using Xunit;
using static Toolkit.Tests.LevelGen.ChunkFixture;

namespace Toolkit.Tests.LevelGen;

public class ChunkAuthoringTests : HostedTest
{
    /// <summary>
    /// Authoring runs in edit mode. A test that goes on to place copies switches the mode off
    /// itself.
    /// </summary>
    public ChunkAuthoringTests() => UseChunkDefaults(editor: true);

    private static T Template<T>(float width = 2f, float depth = 2f) where T : LevelChunkBase, new()
    {
        var chunk = new SceneObject("Chunk").AddComponent<T>();
        chunk.Width = width;
        chunk.Height = 2f;
        chunk.Depth = depth;
        return chunk;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// A slot is the side plus the direction. Exits face out of the chunk and entries face into it,
    /// so an exit on the right and an entry on the left both face +x and can join. The height of 2
    /// plays no part either: the upper point is expected at y = 4 / 2 = 2, not at 1.
    /// </summary>
    public static TheoryData<string, int, Vector3, Vector3> SlotCases => new()
    {
        { nameof(SimpleChunk.RightPointExitId), SimpleChunk.Right + SimpleChunk.Exit, new Vector3(2, 0, 0), Vector3.UnitX },
        { nameof(SimpleChunk.RightPointEntryId), SimpleChunk.Right + SimpleChunk.Entry, new Vector3(2, 0, 0), -Vector3.UnitX },
        { nameof(SimpleChunk.LeftPointEntryId), SimpleChunk.Left + SimpleChunk.Entry, new Vector3(-2, 0, 0), Vector3.UnitX },
        { nameof(SimpleChunk.UpPointExitId), SimpleChunk.Up + SimpleChunk.Exit, new Vector3(0, 2, 0), Vector3.UnitY },
        { nameof(SimpleChunk.DownPointEntryId), SimpleChunk.Down + SimpleChunk.Entry, new Vector3(0, -2, 0), Vector3.UnitY },
        { nameof(SimpleChunk.FrontPointExitId), SimpleChunk.Front + SimpleChunk.Exit, new Vector3(0, 0, 2), Vector3.UnitZ },
        { nameof(SimpleChunk.BackPointEntryId), SimpleChunk.Back + SimpleChunk.Entry, new Vector3(0, 0, -2), Vector3.UnitZ },
        { nameof(SimpleChunk.BackPointExitId), SimpleChunk.Back + SimpleChunk.Exit, new Vector3(0, 0, -2), -Vector3.UnitZ },
    };

    /// <summary>Width 4 and depth 10: every face point sits at half the width, also on the front and back.</summary>
    [Theory]
    [MemberData(nameof(SlotCases))]
    public void ASingleIdentifierMakesOnePointInTheMiddleOfItsFace(string field, int slot, Vector3 position, Vector3 facing)
    {
        var chunk = Template<SimpleChunk>(width: 4f, depth: 10f);
        // The field is set by name so that one test body serves all faces; nameof in the case
        // table keeps the names in step with the class.
        typeof(SimpleChunk).GetField(field)!.SetValue(chunk, "road");

        chunk.RefreshPoints();

        var point = chunk.m_points![slot]!;
        Assert.Equal(1, chunk.GetPointsCount());
        Assert.Contains(point, point.Type == ConnectionPointType.Entry ? chunk.m_entryPoints : chunk.m_exitPoints);
        // The remainder gives the direction back because the side offsets are even.
        Assert.Equal(slot % 2 == SimpleChunk.Entry ? ConnectionPointType.Entry : ConnectionPointType.Exit, point.Type);
        Assert.Equal("road", point.Id);
        Assert.Same(chunk, point.Chunk);
        Assert.Null(point.OtherWay);
        Assert.Same(chunk.Owner, point.Owner.Parent);
        AssertNear(position, point.Transform.Position);
        AssertNear(facing, point.Transform.Forward);
    }

    [Fact]
    public void BothPointsOfASideArePartnersAndClearingOneDestroysIt()
    {
        var chunk = Template<SimpleChunk>();
        chunk.RightPointExitId = "a";
        chunk.RefreshPoints();
        var exit = chunk.m_points![SimpleChunk.Right + SimpleChunk.Exit]!;

        chunk.RightPointEntryId = "b";
        chunk.RefreshPoints();
        var entry = chunk.m_points[SimpleChunk.Right + SimpleChunk.Entry]!;
        // The exit dates from the first refresh and the entry from the second, so a refresh must
        // also link a new point to a partner that already exists.
        Assert.Same(exit, entry.OtherWay);
        Assert.Same(entry, exit.OtherWay);
        AssertNear(exit.Transform.Position, entry.Transform.Position);

        chunk.RightPointExitId = string.Empty;
        chunk.RefreshPoints();

        // An empty identifier removes the point everywhere: its object, its slot, its place in the
        // exit list and the link from its partner. The entry itself stays.
        Assert.False(exit.IsAlive());
        Assert.Null(chunk.m_points[SimpleChunk.Right + SimpleChunk.Exit]);
        Assert.Empty(chunk.m_exitPoints);
        Assert.Equal(new[] { entry }, chunk.m_entryPoints);
        Assert.Null(entry.OtherWay);
        Assert.DoesNotContain(chunk.Owner.Children, c => c.Name == "Exit Point");
    }

    [Fact]
    public void RefreshingAgainOnlyReappliesPositionsAndIdentifiers()
    {
        var chunk = Template<SimpleChunkPlus>();
        chunk.FrontPointExitId = "a";
        chunk.BackPointEntryId = "a";
        chunk.RefreshPoints();
        // The array is cloned because a refresh may write into the same one, and comparing it with
        // itself would prove nothing.
        var points = (ConnectionPoint?[])chunk.m_points!.Clone();
        var front = chunk.m_points[SimpleChunk.Front + SimpleChunk.Exit]!;
        // Moves the point away by hand; the refresh has to bring it back to half the width, 2 / 2
        // = 1, without making a new point.
        front.Transform.LocalPosition = new Vector3(9, 9, 9);
        chunk.FrontPointExitId = "b";

        chunk.RefreshPoints();

        Assert.Equal(points, chunk.m_points);
        Assert.Equal(2, chunk.GetPointsCount());
        Assert.Equal(2, chunk.Owner.ChildCount);
        Assert.Equal("b", front.Id);
        AssertNear(new Vector3(0, 0, 1), front.Transform.Position);
    }

    [Fact]
    public void RefreshedTemplatesJoinRightExitToLeftEntryInTheGenerator()
    {
        var chunk = Template<SimpleChunk>(width: 1f);
        chunk.Height = chunk.Depth = 1f;
        chunk.RightPointExitId = "side";
        chunk.LeftPointEntryId = "side";
        chunk.RefreshPoints();
        // Placement happens in play mode, so the switch comes after the refresh and before the
        // copies are made.
        App.IsEditor = false;
        var placed = Place(chunk, Vector3.Zero, Quaternion.Identity);
        var next = Place(chunk, Vector3.Zero, Quaternion.Identity);

        var entries = next.GetMatchingEntryPoint(placed.m_exitPoints[0])!;
        next.PreConnect(entries[0], placed.m_exitPoints[0]);

        // The exit is at x = 0.5 and the entry at -0.5 within its chunk, so the second chunk lands
        // at 0.5 + 0.5 = 1, where the two unit boxes touch without overlapping.
        AssertNear(new Vector3(1, 0, 0), next.Transform.Position);
        Assert.Equal(ChunkTestResult.CloseTo, placed.TestChunk(next));
    }

    [Fact]
    public void CustomPointsStartAtTheOriginFacingForward()
    {
        var chunk = Template<CustomChunk>();
        // The chunk is moved off the origin to show that new points start at the world origin, not
        // at the chunk's centre.
        chunk.Transform.Position = new Vector3(3, 0, 0);

        chunk.AddEntryPoint();
        chunk.AddExitPoint();
        chunk.AddTwoWayPoint();

        Assert.Equal(4, chunk.Points.Count);
        // A two-way point adds two entries to Points, the entry half first, so the halves are at
        // indices 2 and 3.
        Assert.Equal(new[] { chunk.Points[0], chunk.Points[2] }, chunk.m_entryPoints);
        Assert.Equal(new[] { chunk.Points[1], chunk.Points[3] }, chunk.m_exitPoints);
        foreach (var point in chunk.Points)
        {
            Assert.Same(chunk, point.Chunk);
            AssertNear(Vector3.Zero, point.Transform.Position);
        }

        AssertNear(Vector3.UnitZ, chunk.Points[1].Transform.Forward);
        Assert.Same(chunk.Points[3], chunk.Points[2].OtherWay);
    }

    [Fact]
    public void RemovingACustomPointLeavesTheOtherListAndTheOtherHalf()
    {
        var chunk = Template<CustomChunk>();
        chunk.AddExitPoint();
        chunk.AddTwoWayPoint();
        var entry = chunk.m_entryPoints[0];
        var holder = entry.Owner.Parent!;

        chunk.RemovePoint(entry);

        // Only the entry half goes. The holder object must survive because the exit half still
        // hangs under it, and that half's link to its partner is cleared. The exit list keeps the
        // single exit and the two-way one.
        Assert.False(entry.IsAlive());
        Assert.Empty(chunk.m_entryPoints);
        Assert.Equal(2, chunk.m_exitPoints.Count);
        Assert.DoesNotContain(entry, chunk.Points);
        Assert.True(holder.IsAlive());
        Assert.Null(chunk.m_exitPoints[1].OtherWay);
    }
}
