/*
 * Follows a chunk through the steps of joining a level: finding entries that fit an open exit,
 * moving the chunk so that its entry lies on the exit, testing it against placed chunks, linking
 * the points, and undoing the links when exits are removed. The tests set sizes, points and limits
 * on a template first and then place copies of it, since the Point helper expects a template that
 * sits unrotated at the origin. Progress and zone counters are the exception, as copies start them
 * at zero.
 */
using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;
using Xunit;
using static Toolkit.Tests.LevelGen.ChunkFixture;

namespace Toolkit.Tests.LevelGen;

public class LevelChunkTests : HostedTest
{
    /// <summary>
    /// Each test starts in play mode with the same random seed, because xUnit builds the class anew
    /// for each one.
    /// </summary>
    public LevelChunkTests() => UseChunkDefaults();

    /// <summary>
    /// Two unit boxes reach 0.5 + 0.5 = 1 along x. At exactly 1 they touch, below that they
    /// overlap, and a gap of 0.01 already separates them, on either side.
    /// </summary>
    [Theory]
    [InlineData(1f, ChunkTestResult.CloseTo)]
    [InlineData(0.5f, ChunkTestResult.Overlapping)]
    [InlineData(1.01f, ChunkTestResult.Separate)]
    [InlineData(-1f, ChunkTestResult.CloseTo)]
    public void BoxesWithoutPointsTestByTheirCentres(float offsetX, ChunkTestResult expected)
    {
        var placed = Place(Box("Placed"), Vector3.Zero, Quaternion.Identity);
        var candidate = Place(Box("Candidate"), new Vector3(offsetX, 0, 0), Quaternion.Identity);

        Assert.Equal(expected, placed.TestChunk(candidate));
    }

    [Fact]
    public void DistantChunksAreSeparateWithoutAnyPointTest()
    {
        var placed = Place(Box("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Box("Candidate");

        // This point lies inside the placed box, so a point test would report an overlap.
        Point(template, ConnectionPointType.Exit, "a", new Vector3(-1f, 0, 0), Vector3.UnitX);
        // The point lands at x = 1.01 - 1 = 0.01, deep inside the placed box, but the gap between
        // the boxes settles the result first.
        var candidate = Place(template, new Vector3(1.01f, 0, 0), Quaternion.Identity);

        Assert.Equal(ChunkTestResult.Separate, placed.TestChunk(candidate));
    }

    [Theory]
    [InlineData("a", PointTestResult.CanConnect, ChunkTestResult.CloseTo)]
    [InlineData("b", PointTestResult.Inside, ChunkTestResult.Overlapping)]
    public void APointOnAPlacedPointConnectsOnlyWithTheSameIdentifier(string candidateId, PointTestResult point, ChunkTestResult chunk)
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Box("Candidate");
        Point(template, ConnectionPointType.Entry, candidateId, new Vector3(0, 0, -0.5f), Vector3.UnitZ);
        // The entry lands at z = 1 - 0.5 = 0.5, exactly on the placed exit. With another
        // identifier it cannot connect, and a point on the face then counts as inside, which makes
        // the chunks overlap.
        var candidate = Place(template, new Vector3(0, 0, 1f), Quaternion.Identity);

        Assert.Equal(point, placed.TestPoint(candidate.m_entryPoints[0]));
        Assert.Equal(chunk, placed.TestChunk(candidate));
    }

    /// <summary>
    /// Faces and corners belong to the box, but a point 0.002 beyond a face is outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0f, PointTestResult.Inside)]
    [InlineData(0.5f, 0.5f, 0.5f, PointTestResult.Inside)]
    [InlineData(0.502f, 0f, 0f, PointTestResult.Outside)]
    [InlineData(0f, 0f, 0f, PointTestResult.Inside)]
    public void PointsOnTheFacesOfABoxAreInside(float x, float y, float z, PointTestResult expected)
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        // This point has an empty identifier and faces along x, so it cannot connect to the
        // corridor's points and only the box decides.
        var other = ConnectionPoint.Create(new Vector3(x, y, z), Vector3.UnitX, Vector3.UnitY, ConnectionPointType.Exit, null);

        Assert.Equal(expected, placed.TestPoint(other));
    }

    [Fact]
    public void TheInsideTestUsesTheChunksOwnTurnAndScale()
    {
        // The width of 4 is scaled to 8 and turned onto the z axis, so the box reaches 4 along z
        // and only 0.5 along x. A test that ignored the turn would get both answers the wrong way
        // round.
        var placed = Place(Box("Placed", 4f, 1f, 1f), new Vector3(10, 0, 0), Yaw(90f));
        placed.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.True(placed.IsPointInside(new Vector3(10, 0, 3.9f)));
        Assert.False(placed.IsPointInside(new Vector3(13.9f, 0, 0)));
    }

    /// <summary>
    /// The columns are the allowed x, y and z turns, the yaw of the placed chunk and the result. A
    /// yaw of 90 needs the y turn, and x and z together do not replace it; without a difference in
    /// rotation no permission is needed.
    /// </summary>
    public static TheoryData<bool, bool, bool, float, bool> MatchCases => new()
    {
        { false, false, false, 0f, true },
        { false, false, false, 90f, false },
        { false, true, false, 90f, true },
        { true, false, true, 90f, false },
        { true, true, true, 90f, true },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void MatchingFollowsTheAllowedTurns(bool x, bool y, bool z, float placedYaw, bool expected)
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Yaw(placedYaw));
        var template = Corridor("Candidate");
        template.AllowXRotation = x;
        template.AllowYRotation = y;
        template.AllowZRotation = z;
        var candidate = Place(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(expected, candidate.CanMatchPoint(candidate.m_entryPoints[0], placed.m_exitPoints[0]));
    }

    [Fact]
    public void PointsOfTheSameKindOrAnotherIdentifierNeverMatch()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Corridor("Candidate");
        // With all turns allowed, rotation cannot be the cause of a refusal, which leaves the kind
        // of point and the identifier.
        template.AllowXRotation = template.AllowYRotation = template.AllowZRotation = true;
        // Added after the corridor's own entry, so it is entry 1 below.
        Point(template, ConnectionPointType.Entry, "other", Vector3.Zero, Vector3.UnitZ);
        var candidate = Place(template, Vector3.Zero, Quaternion.Identity);

        Assert.False(candidate.CanMatchPoint(candidate.m_exitPoints[0], placed.m_exitPoints[0]));
        Assert.False(candidate.CanMatchPoint(candidate.m_entryPoints[1], placed.m_exitPoints[0]));
    }

    /// <summary>
    /// The placed chunk has progress 0 and the candidate would come one after it, so a minimum of 1
    /// passes and 2 does not. The middle row also shows that a maximum of 0 sets no upper bound.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 5, true)]
    public void ProgressBoundsGateAMatch(int minProgress, int maxProgress, bool expected)
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Corridor("Candidate");
        template.LimitByProgress = true;
        template.MinProgressToShow = minProgress;
        template.MaxProgressToShow = maxProgress;

        Assert.Equal(expected, template.GetIsMatchingEntry(placed.m_exitPoints[0]));
        // The bounds alone are not enough: once the identifier differs, rows that matched before
        // are refused too.
        placed.m_exitPoints[0].Id = "b";
        Assert.False(template.GetIsMatchingEntry(placed.m_exitPoints[0]));
    }

    [Fact]
    public void AProgressAboveTheUpperBoundDoesNotMatch()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        // Set on the placed copy, because a value set on its template would not reach it. The next
        // chunk would then come after 5, beyond the maximum.
        placed.SetProgressValue(5);
        var template = Corridor("Candidate");
        template.LimitByProgress = true;
        template.MaxProgressToShow = 5;

        Assert.False(template.GetIsMatchingEntry(placed.m_exitPoints[0]));
    }

    [Fact]
    public void NoMatchingEntryLogsTheEntriesAndDisablesTheExit()
    {
        // The candidate's entry ids follow the report, one error line each.
        using var expected1 = ExpectError("Could not find point for id a");
        using var expected2 = ExpectError("b");
        using var expected3 = ExpectError("c");
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Box("Candidate");
        template.AllowYRotation = true;
        Point(template, ConnectionPointType.Entry, "b", Vector3.Zero, Vector3.UnitZ);
        Point(template, ConnectionPointType.Entry, "c", Vector3.Zero, Vector3.UnitZ);
        var candidate = Place(template, Vector3.Zero, Quaternion.Identity);
        // Captures the errors so that their exact text and order can be compared at the end.
        using var log = Log.Capture();

        var result = candidate.GetMatchingEntryPoint(placed.m_exitPoints[0]);

        Assert.Null(result);
        // A failed search has a side effect on the other chunk: it disables the exit it was asked
        // about.
        Assert.True(placed.m_exitPoints[0].Disabled);
        // The 0 in the message counts the matching entries, not the two the candidate has, and the
        // turns are those the candidate allows.
        Assert.Equal(
            new[] { "Could not find point for id a (had 0 points to choose!) Rotate? X: False Y: True Z: False", "b", "c" },
            log.Errors);
    }

    [Fact]
    public void MatchingEntriesComeBackInListOrder()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Box("Candidate");
        Point(template, ConnectionPointType.Entry, "a", new Vector3(0, 0, -0.5f), Vector3.UnitZ);
        Point(template, ConnectionPointType.Entry, "b", Vector3.Zero, Vector3.UnitZ);
        Point(template, ConnectionPointType.Entry, "a", new Vector3(0.5f, 0, 0), Vector3.UnitZ);
        var candidate = Place(template, Vector3.Zero, Quaternion.Identity);

        var result = candidate.GetMatchingEntryPoint(placed.m_exitPoints[0])!;

        // The entry with identifier "b" is skipped and the other two keep their order. Since
        // something matched, the exit stays enabled.
        Assert.Equal(new[] { candidate.m_entryPoints[0], candidate.m_entryPoints[2] }, result);
        Assert.False(placed.m_exitPoints[0].Disabled);
    }

    [Fact]
    public void PreConnectOnlyMovesAChunkWhoseEntryAlreadyHasTheExitsTurn()
    {
        var placed = Place(Corridor("Placed"), new Vector3(3, 1, 2), Quaternion.Identity);
        var candidate = Place(Corridor("Candidate"), Vector3.Zero, Quaternion.Identity);

        candidate.PreConnect(candidate.m_entryPoints[0], placed.m_exitPoints[0]);

        Assert.Equal(Quaternion.Identity, candidate.Transform.Rotation);
        // The exit lies at (3, 1, 2.5) and the entry is half a unit behind the candidate's centre,
        // so the centre ends up at z = 2.5 + 0.5 = 3.
        Assert.True(Vector3.Distance(new Vector3(3, 1, 3), candidate.Transform.Position) < 1e-5f);
    }

    /// <summary>
    /// Pairs of start and exit rotations in degrees: a plain quarter turn, a start facing
    /// backwards, a start pitched by 90 degrees, and one turned on all axes.
    /// </summary>
    public static TheoryData<Vector3, Vector3> TurnCases => new()
    {
        { Vector3.Zero, new Vector3(0, 90, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 90, 0) },
        { new Vector3(90, 0, 0), new Vector3(0, 90, 0) },
        { new Vector3(30, 40, 50), new Vector3(-20, 135, 10) },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void PreConnectLandsTheEntryOnTheExitWhateverTheChunkStartsFrom(Vector3 startEuler, Vector3 exitEuler)
    {
        var placed = Place(Corridor("Placed"), new Vector3(5, 0, 0), MathUtil.FromEuler(exitEuler));
        var template = Corridor("Candidate");
        template.AllowXRotation = template.AllowYRotation = template.AllowZRotation = true;
        var candidate = Place(template, new Vector3(-2, 4, 1), MathUtil.FromEuler(startEuler));
        var entry = candidate.m_entryPoints[0];
        var exit = placed.m_exitPoints[0];

        // The entry sits half a unit from the chunk's centre, so turning the chunk moves the entry
        // as well. The final position has to allow for that turn, whatever pose the chunk starts
        // from.
        candidate.PreConnect(entry, exit);

        // These checks are narrow: a gap of 0.001 or a turn of 0.01 degrees would fail them, which
        // limits the rounding error PreConnect may leave.
        Assert.True(entry.IsCloseTo(exit));
        Assert.True(entry.IsTheSameRoation(exit));
        Assert.True(entry.CanConnect(exit));
    }

    [Fact]
    public void ConnectAllPointsJoinsEveryCoincidingPairBothWays()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var next = Place(Corridor("Next"), new Vector3(0, 0, 1), Quaternion.Identity);
        var before = Place(Corridor("Before"), new Vector3(0, 0, -1), Quaternion.Identity);

        placed.ConnectAllPoints(next);
        placed.ConnectAllPoints(before);

        // The placed exit at z = 0.5 meets the entry of the next chunk at 1 - 0.5, and the placed
        // entry at -0.5 meets the exit of the one before. The far exit of the next chunk, at 1.5,
        // meets nothing and stays unlinked.
        Assert.Same(next.m_entryPoints[0], placed.m_exitPoints[0].ConnectedTo);
        Assert.Same(before.m_exitPoints[0], placed.m_entryPoints[0].ConnectedTo);
        Assert.Null(next.m_exitPoints[0].ConnectedTo);
    }

    [Fact]
    public void ExitsWithoutIdentifierAreLeftOutOfTheOpenList()
    {
        var template = Corridor("Chunk");
        Point(template, ConnectionPointType.Exit, string.Empty, new Vector3(0.5f, 0, 0), Vector3.UnitX);
        var list = new List<ConnectionPoint>();

        // Both calls append to the list without clearing it, so the exit comes before the entry.
        template.GetExitPoints(list);
        template.GetEntryPoints(list);

        Assert.Equal(new[] { template.m_exitPoints[0], template.m_entryPoints[0] }, list);
        // The exit without an identifier is missing from the list but still counts here: two exits
        // and one entry.
        Assert.Equal(3, template.GetPointsCount());
    }

    [Fact]
    public void RemovingExitsFreesTheirPeersAndReopensThePeersOtherHalf()
    {
        var placed = Place(Corridor("Placed"), Vector3.Zero, Quaternion.Identity);
        var template = Box("Next");
        template.AddTwoWayPoint(null);
        template.m_entryPoints[0].Id = "a";
        template.m_exitPoints[0].Id = "a";
        // Moving the holder moves both halves together, so they stay in one place on the back face
        // of the chunk.
        template.m_entryPoints[0].Owner.Parent!.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        var next = Place(template, new Vector3(0, 0, 1), Quaternion.Identity);
        // Both halves lie on the placed exit, but the exit half faces the other way and cannot
        // join. Linking the entry half disables it.
        next.ConnectAllPoints(placed);
        var entry = next.m_entryPoints[0];
        Assert.Same(entry, placed.m_exitPoints[0].ConnectedTo);
        Assert.True(next.m_exitPoints[0].Disabled);

        var open = new List<ConnectionPoint>();
        placed.GetExitPoints(open);
        // The removed points also leave the list that was passed in, so a caller must not be
        // looping over that same list.
        placed.RemoveExitPoints(open);

        Assert.Empty(open);
        // Removal has to undo both effects of connecting: the peer loses its link, and the half
        // that was disabled becomes available again.
        Assert.Null(entry.ConnectedTo);
        Assert.False(next.m_exitPoints[0].Disabled);
    }

    [Fact]
    public void ATwoWayPointIsAnEntryAndAnExitFacingApartUnderOneHolder()
    {
        var chunk = Box("Chunk");
        // The chunk is off the origin so that the zero position below can only mean the world
        // origin.
        chunk.Transform.Position = new Vector3(4, 0, 0);
        var list = new List<ConnectionPoint>();

        // The list receives both halves, entry first. Other tests pass null when they do not need
        // it.
        chunk.AddTwoWayPoint(list);

        var entry = chunk.m_entryPoints[0];
        var exit = chunk.m_exitPoints[0];
        Assert.Equal(new[] { entry, exit }, list);
        Assert.Equal("Two Way Point", entry.Owner.Parent!.Name);
        // The halves share a holder object between them and the chunk, so they can be moved as
        // one.
        Assert.Same(entry.Owner.Parent, exit.Owner.Parent);
        Assert.Same(chunk.Owner, entry.Owner.Parent.Parent);
        Assert.Equal(Vector3.Zero, entry.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, entry.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, exit.Transform.Forward) < 1e-5f);
        Assert.Same(exit, entry.OtherWay);
        Assert.Same(entry, exit.OtherWay);
        Assert.Same(chunk, entry.Chunk);
        Assert.Same(chunk, exit.Chunk);
    }

    [Fact]
    public void CountersStartAtZeroInEveryCopy()
    {
        var template = Corridor("Chunk");
        template.SetProgressValue(4);
        template.SetZoneValue(2);

        // Sizes, limits and allowed turns carry over to a copy, but these counters do not: 4 and 2
        // on the template read as 0 here.
        var copy = Place(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(0, copy.GetProgressValue());
        Assert.Equal(0, copy.GetZoneValue());
    }
}
