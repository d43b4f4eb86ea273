/*
 * Tests the transform hierarchy: mapping between local and world space, Euler angles, aiming,
 * reparenting and poses read again after an ancestor changes. The constructor builds a child under
 * a parent that is turned and unevenly scaled, and many tests use that pair, while others create
 * objects of their own. Expected values are worked out by hand or from the local matrices, then
 * compared within a tolerance through Near, as rotations and products of floats do not come out
 * exact.
 */
namespace Stage.Tests;

public class TransformTests : StageTest
{
    private readonly SceneObject parent;
    private readonly SceneObject child;

    public TransformTests()
    {
        // Rotated and non-uniformly scaled, so any mix-up of matrix order shows.
        parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.FromEuler(new Vector3(10, 45, -20));
        parent.Transform.LocalScale = new Vector3(2, 1, 3);
        // Created under the parent, so the local values that follow are relative to its turned and
        // scaled space.
        child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0.5f, -1, 2);
        child.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 30, 0));
        child.Transform.LocalScale = new Vector3(1, 2, 1);
    }

    /// <summary>
    /// Each of the three mappings must be undone by its own inverse. They differ in what they
    /// apply: points take position, rotation and scale, vectors leave out position, and directions
    /// leave out scale too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 1f, -2f)]
    [InlineData(-5f, 7f, 11f)]
    public void PointsAndVectorsRoundTripThroughNestedTransforms(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        var t = child.Transform;
        Near.Equal(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near.Equal(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Near.Equal(p, t.InverseTransformVector(t.TransformVector(p)));
    }

    [Fact]
    public void LocalPointMapsThroughParentScaleRotationAndPosition()
    {
        var local = new Vector3(1, 1, 1);
        // Spells out the order: scale, then rotation, then position. Scaling after the rotation
        // would stretch along the wrong axes and give another point.
        var expected = parent.Transform.Position + Vector3.Transform(local * new Vector3(2, 1, 3), parent.Transform.Rotation);
        Near.Equal(expected, parent.Transform.TransformPoint(local));
    }

    [Fact]
    public void WorldPoseSetOnChildReadsBack()
    {
        var rotation = MathUtil.FromEuler(new Vector3(5, -60, 15));
        // The setters take world values, so they must be converted through the parent's position,
        // rotation and scale to be stored as a local pose.
        child.Transform.Position = new Vector3(5, 0, 1);
        child.Transform.Rotation = rotation;
        Near.Equal(new Vector3(5, 0, 1), child.Transform.Position);
        Near.SameRotation(rotation, child.Transform.Rotation);

        // Moving the parent by 1 along X must carry the child from 5 to 6, since its local pose is
        // unchanged.
        parent.Transform.Position += new Vector3(1, 0, 0);
        Near.Equal(new Vector3(6, 0, 1), child.Transform.Position);
    }

    [Fact]
    public void DirectionsIgnoreScaleButVectorsDoNot()
    {
        var t = parent.Transform;
        Assert.Equal(1f, t.TransformDirection(Vector3.UnitZ).Length(), 4);
        // The parent's Z scale is 3, so a unit vector along Z becomes 3 long, while the direction
        // above keeps length 1.
        Assert.Equal(3f, t.TransformVector(Vector3.UnitZ).Length(), 4);
        // Scales multiply axis by axis, (2 * 1, 1 * 2, 3 * 1), without regard to the child's own
        // rotation.
        Near.Equal(new Vector3(2, 2, 3), child.Transform.LossyScale);
    }

    /// <summary>
    /// At yaw 0 forward is +Z and right is +X. A yaw of 90 brings forward to +X and right to -Z,
    /// which fixes the sign of positive yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, -1f, 1f, 0f)]
    [InlineData(-90f, 0f, 0f, 1f, -1f, 0f)]
    [InlineData(180f, -1f, 0f, 0f, 0f, -1f)]
    public void YawTurnsForwardTowardRightInLeftHandedFrame(float yaw, float rx, float ry, float rz, float fx, float fz)
    {
        var t = World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        Near.Equal(new Vector3(rx, ry, rz), t.Right);
        Near.Equal(new Vector3(fx, 0, fz), t.Forward);
        Near.Equal(Vector3.UnitY, t.Up);
    }

    /// <summary>
    /// Each angle comes back shifted by whole turns into the range from -180 to 180: 270 reads as
    /// -90, -190 as 170, 200 as -160 and 720 as 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 45f, 0f, 10f, 45f, 0f)]
    [InlineData(-30f, 170f, 20f, -30f, 170f, 20f)]
    [InlineData(0f, 270f, 0f, 0f, -90f, 0f)]
    [InlineData(0f, -190f, 0f, 0f, 170f, 0f)]
    [InlineData(0f, 0f, 200f, 0f, 0f, -160f)]
    [InlineData(360f, 720f, -360f, 0f, 0f, 0f)]
    public void EulerAnglesReadBackWrappedToHalfTurn(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near.Equal(new Vector3(ex, ey, ez), t.EulerAngles, 2e-3f);
    }

    /// <summary>
    /// These pitches lie at or beyond 90 degrees either way, where different triples describe one
    /// rotation. The angles read back may therefore differ from those given, so the test checks
    /// their range and the rotation they rebuild.
    /// </summary>
    [Theory]
    [InlineData(-100f, 30f, 10f)]
    [InlineData(90f, 40f, 0f)]
    [InlineData(-90f, 0f, 25f)]
    [InlineData(135f, -150f, 170f)]
    public void EulerAnglesStayInRangeAndDescribeTheSameRotation(float x, float y, float z)
    {
        var t = World.CreateObject("o").Transform;
        var rotation = MathUtil.FromEuler(new Vector3(x, y, z));
        t.Rotation = rotation;
        var e = t.EulerAngles;
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, -180f, 180f));
        Near.SameRotation(rotation, MathUtil.FromEuler(e));
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 4f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -2f, 1f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f)]
    public void LookAtPointsForwardAtTargetWithUpNearTheGivenUp(float tx, float ty, float tz, float ux, float uy, float uz)
    {
        var t = child.Transform;
        // With the object at the origin, the target's coordinates are also the direction to it.
        // The child is used so that aiming must work beneath a turned, unevenly scaled parent.
        t.Position = new Vector3(0, 0, 0);
        var target = new Vector3(tx, ty, tz);
        var up = new Vector3(ux, uy, uz);
        t.LookAt(target, up);

        Near.Equal(Vector3.Normalize(target), t.Forward);
        // In this left-handed frame up crossed with forward gives right; swapping the operands
        // would flip the sign.
        Near.Equal(Vector3.Cross(t.Up, t.Forward), t.Right);
        Assert.InRange(Vector3.Dot(t.Forward, t.Up), -1e-4f, 1e-4f);
        // The last case looks straight along the given up, which leaves the roll undetermined, so
        // just the checks above apply to it.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(target), up)) < 0.99f)
        {
            // Up lies in the plane of forward and the wanted up, on its side.
            Assert.InRange(Vector3.Dot(t.Right, up), -1e-4f, 1e-4f);
            Assert.True(Vector3.Dot(t.Up, up) > 0f);
        }
    }

    [Fact]
    public void RotateAroundMovesAndTurnsTheObject()
    {
        var t = World.CreateObject("o").Transform;
        t.Position = new Vector3(2, 0, 0);
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90f);
        // The object starts 1 to the right of the pivot. A quarter turn swings that offset from +X
        // to -Z, giving (1, 0, -1), and the object turns by the same 90 degrees.
        Near.Equal(new Vector3(1, 0, -1), t.Position);
        Near.Equal(new Vector3(0, 90, 0), t.EulerAngles, 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalPose(bool keepWorldPose)
    {
        var other = World.CreateObject("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        other.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, -90, 0));
        var worldBefore = child.Transform.Position;
        var worldRotationBefore = child.Transform.Rotation;
        var localBefore = child.Transform.LocalPosition;

        // With true the local pose must be recalculated for the new parent; with false it is kept
        // and the object jumps in the world.
        child.SetParent(other, keepWorldPose);

        Assert.Same(other, child.Parent);
        Assert.Equal("child", other.GetChild(0).Name);
        Assert.Empty(parent.Children);
        if (keepWorldPose)
        {
            Near.Equal(worldBefore, child.Transform.Position);
            Near.SameRotation(worldRotationBefore, child.Transform.Rotation);
        }
        else
        {
            Near.Equal(localBefore, child.Transform.LocalPosition);
            // The kept local position is now read through the new parent, so that parent alone
            // decides the world position.
            Near.Equal(other.Transform.TransformPoint(localBefore), child.Transform.Position);
        }
    }

    /// <summary>
    /// Poses already read (and kept) below an ancestor that then changes must not be served stale: a change
    /// marks only the transform itself, so each read has to find out from the ones above it.
    /// </summary>
    [Theory]
    [InlineData("root moves")]
    [InlineData("middle turns")]
    [InlineData("root grows")]
    [InlineData("leaf moves to another parent")]
    [InlineData("middle moves to the root's sibling")]
    public void APoseReadBeforeAnAncestorChangesFollowsIt(string change)
    {
        var root = World.CreateObject("root");
        root.Transform.Position = new Vector3(1, 0, -2);
        var middle = new SceneObject("middle", root);
        middle.Transform.LocalPosition = new Vector3(0, 3, 0);
        var leaf = new SceneObject("leaf", middle);
        leaf.Transform.LocalPosition = new Vector3(0.5f, 0, 1);
        var other = World.CreateObject("other");
        other.Transform.Position = new Vector3(-4, 1, 0);
        // These reads come before the change on purpose: they give the transforms a pose to keep,
        // without which a stale one could not show up.
        _ = leaf.Transform.WorldToLocal;
        _ = other.Transform.LocalToWorld;

        switch (change)
        {
            case "root moves":
                root.Transform.Position += new Vector3(2, 0, 0);
                break;
            case "middle turns":
                middle.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
                break;
            case "root grows":
                root.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            case "leaf moves to another parent":
                leaf.SetParent(other, false);
                break;
            // Takes the remaining case, where the leaf's own parent stays the same and the change
            // happens one level higher.
            default:
                middle.SetParent(other, false);
                break;
        }

        // Recomputes the leaf's matrix from local matrices alone, without its kept world pose.
        // Vectors are rows here, so the leaf's matrix comes first and each ancestor multiplies on
        // the right. For "root moves" the leaf goes from (1.5, 3, -1) to (3.5, 3, -1).
        var expected = Matrix4x4.Identity;
        for (var t = leaf.Transform; t != null; t = t.Parent)
        {
            expected *= t.LocalMatrix;
        }

        Near.Equal(expected.Translation, leaf.Transform.Position);
        // Checks the inverse matrix as well, which could be stale even when the forward one is
        // right.
        Near.Equal(Vector3.Zero, leaf.Transform.InverseTransformPoint(expected.Translation));
        // Subtracting the translation leaves the rotated and scaled axis, which is what
        // TransformVector should return.
        Near.Equal(Vector3.Transform(Vector3.UnitZ, expected) - expected.Translation, leaf.Transform.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void ChildrenKeepInsertionOrderAndRefuseCycles()
    {
        // Announces the error this test provokes, with its exact text.
        using var expected = ExpectError("Cannot parent parent beneath its own descendant third.");
        using var log = Log.Capture();
        var second = new SceneObject("second", parent);
        var third = new SceneObject("third", parent);
        // The constructor's child was attached first, so it leads the list and second has the
        // zero-based index 1.
        Assert.Equal(new[] { child, second, third }, parent.Children);
        Assert.Equal(1, second.SiblingIndex);

        // The refusal is a logged error rather than an exception, and the parent must stay without
        // a parent of its own.
        parent.SetParent(third);
        Assert.Null(parent.Parent);
        Assert.Single(log.Errors);
    }
}
