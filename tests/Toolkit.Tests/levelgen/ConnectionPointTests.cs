/*
 * Checks when two connection points may join and what joining changes. CanConnect needs a small
 * enough gap, an equal rotation and an equal identifier; the first tests vary one of these and
 * keep the other two equal, so the outcome hangs on that one alone. ConnectTo then links both
 * points and disables their two-way partners. The last tests cover the lifetime of points:
 * creation under a parent, a destroyed peer, and references inside a copied chunk.
 */
using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;
using Xunit;
using static Toolkit.Tests.LevelGen.ChunkFixture;

namespace Toolkit.Tests.LevelGen;

public class ConnectionPointTests : HostedTest
{
    public ConnectionPointTests() => UseChunkDefaults();

    /// <summary>
    /// Without a parent, world and local pose are the same. The rotation is passed on as the
    /// forward and up directions it produces.
    /// </summary>
    private static ConnectionPoint Free(Vector3 position, Quaternion rotation, string id = "a", ConnectionPointType type = ConnectionPointType.Exit)
    {
        var point = ConnectionPoint.Create(position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), type, null);
        point.Id = id;
        return point;
    }

    /// <summary>
    /// The limit is exclusive: a gap of exactly 0.001 already fails.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, true)]
    [InlineData(0.001f, false)]
    public void PointsMeetOnlyCloserThanTheTolerance(float gap, bool expected)
    {
        var a = Free(Vector3.Zero, Quaternion.Identity);
        var b = Free(new Vector3(gap, 0, 0), Quaternion.Identity, type: ConnectionPointType.Entry);

        Assert.Equal(expected, a.IsCloseTo(b));
        Assert.Equal(expected, a.CanConnect(b));
    }

    /// <summary>
    /// Joining points look in the same direction rather than at each other, so 180 degrees fails,
    /// and so does a hundredth of a degree.
    /// </summary>
    [Theory]
    [InlineData(180f, false)]
    [InlineData(90f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    public void PointsMeetOnlyFacingTheSameWay(float yawDegrees, bool expected)
    {
        var a = Free(Vector3.Zero, Yaw(30f));
        // Both points are exits here, and the case with no turn still connects: CanConnect does
        // not look at the kind of point. CanMatchPoint is what turns away two of the same kind.
        var b = Free(Vector3.Zero, Yaw(30f + yawDegrees));

        Assert.Equal(expected, a.IsTheSameRoation(b));
        Assert.Equal(expected, a.CanConnect(b));
    }

    /// <summary>
    /// Case counts, and two empty identifiers are equal. Exits without an identifier are kept out
    /// of play elsewhere, by GetExitPoints.
    /// </summary>
    [Theory]
    [InlineData("road", "road", true)]
    [InlineData("road", "Road", false)]
    [InlineData("", "", true)]
    [InlineData("road", "", false)]
    public void IdentifiersCompareExactly(string first, string second, bool expected)
    {
        var a = Free(Vector3.One, Quaternion.Identity, first);
        var b = Free(Vector3.One, Quaternion.Identity, second);

        Assert.Equal(expected, a.CanConnect(b));
    }

    [Fact]
    public void ConnectWithoutPartnersOnlyLinksTheTwo()
    {
        var a = Free(Vector3.Zero, Quaternion.Identity);
        var b = Free(Vector3.Zero, Quaternion.Identity, type: ConnectionPointType.Entry);

        // One call sets the link on both sides, and missing partners are accepted.
        a.ConnectTo(b);

        Assert.Same(b, a.ConnectedTo);
        Assert.Same(a, b.ConnectedTo);
        Assert.False(a.Disabled);
        Assert.False(b.Disabled);
        Assert.Null(a.OtherWay);
    }

    [Fact]
    public void ConnectingTwoWayHalvesDisablesBothPartners()
    {
        var exit = Free(Vector3.Zero, Quaternion.Identity);
        var exitPartner = Free(Vector3.Zero, Yaw(180f), type: ConnectionPointType.Entry);
        var entry = Free(Vector3.Zero, Quaternion.Identity, type: ConnectionPointType.Entry);
        var entryPartner = Free(Vector3.Zero, Yaw(180f));
        // Free does not pair points, so each half has to be pointed at the other by hand, in both
        // directions.
        exit.OtherWay = exitPartner;
        exitPartner.OtherWay = exit;
        entry.OtherWay = entryPartner;
        entryPartner.OtherWay = entry;

        exit.ConnectTo(entry);

        Assert.Same(entry, exit.ConnectedTo);
        Assert.Same(exit, entry.ConnectedTo);
        // The joined halves stay enabled while the partner of each is disabled, including the one
        // on the side that did not make the call.
        Assert.False(exit.Disabled);
        Assert.False(entry.Disabled);
        Assert.True(exitPartner.Disabled);
        Assert.True(entryPartner.Disabled);
    }

    [Theory]
    [InlineData(ConnectionPointType.Exit, "Exit Point")]
    [InlineData(ConnectionPointType.Entry, "Entry Point")]
    public void CreateKeepsWorldPoseUnderAMovedParent(ConnectionPointType type, string name)
    {
        var holder = new SceneObject("Holder");
        // The parent is moved and turned so that mixing up world and local values would show.
        // Taken as local, (1, 2, 3) would end up at (8, 2, -1).
        holder.Transform.Position = new Vector3(5, 0, 0);
        holder.Transform.Rotation = Yaw(90f);

        var point = ConnectionPoint.Create(new Vector3(1, 2, 3), Vector3.UnitX, Vector3.UnitY, type, holder.Transform);

        Assert.Equal(name, point.Owner.Name);
        Assert.Equal(type, point.Type);
        Assert.Equal(string.Empty, point.Id);
        Assert.Same(holder, point.Owner.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), point.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, point.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void APeerDestroyedWithItsChunkReadsAsUnconnectedFromTheNextFrame()
    {
        var placed = World.CreateObject("Placed");
        var other = World.CreateObject("Other");
        var a = ConnectionPoint.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, ConnectionPointType.Exit, placed.Transform);
        var b = ConnectionPoint.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, ConnectionPointType.Entry, other.Transform);
        a.ConnectTo(b);

        World.Destroy(other);
        // Destruction takes effect with the next step, so until then the link still returns the
        // peer.
        Assert.Same(b, a.ConnectedTo);
        World.Step(0.016f);

        Assert.Null(a.ConnectedTo);
    }

    [Fact]
    public void ACopiedChunkRefersToItsOwnPointsAndPartners()
    {
        var template = Box("Template");
        template.AddTwoWayPoint(null);

        var copy = Place(template, new Vector3(0, 0, 10), Quaternion.Identity);

        var entry = copy.m_entryPoints[0];
        var exit = copy.m_exitPoints[0];
        // The copy must not keep references into its template. The lists, the owning chunk and the
        // partner links all have to point at the copied objects, or connecting a placed chunk
        // would change the template.
        Assert.NotSame(template.m_entryPoints[0], entry);
        Assert.True(entry.Owner.IsChildOf(copy.Owner));
        Assert.Same(copy, entry.Chunk);
        Assert.Same(copy, exit.Chunk);
        Assert.Same(exit, entry.OtherWay);
        Assert.Same(entry, exit.OtherWay);
    }
}
