/*
 * Compares the matrices from GlSpace with the scene's own Camera and Transform, which serve as the
 * reference. Points go through Apply, which multiplies a matrix by a column vector, first with the
 * view and then with the projection. Dividing by W gives the normalised coordinates that the tests
 * examine.
 */
using System.Numerics;
using Desktop;
using Stage;
using Xunit;

/// <summary>The renderer's matrices must put points where the scene's own camera maths says they are.</summary>
public class GlSpaceTests : HostedTest
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0.5f, 0f)]
    [InlineData(-4f, 1f, 2.5f)]
    [InlineData(2f, 0f, -3f)]
    public void ProjectionMatchesTheSceneCamera(float x, float y, float z)
    {
        Stage.Screen.SetSize(1280, 720);
        var obj = World.CreateObject("Camera");
        var camera = obj.AddComponent<Stage.Camera>();
        camera.FieldOfView = 50f;
        obj.Transform.Position = new Vector3(1, 9, -8);
        obj.Transform.LookAt(new Vector3(0.5f, 0, 0.5f));

        var world = new Vector3(x, y, z);
        var expected = camera.WorldToViewportPoint(world);

        // Column-vector matrices as the GL side uses them: clip = P * V * p.
        var view = GlSpace.View(obj.Transform.Position, obj.Transform.Rotation);
        var projection = GlSpace.Perspective(camera.FieldOfView, Stage.Screen.Aspect, camera.NearClip, camera.FarClip);
        var clip = Apply(projection, Apply(view, new Vector4(world, 1f)));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // Normalised coordinates run from -1 to 1 and viewport ones from 0 to 1, so 0 maps to 0.5
        // and -1 to 0. Depth is only checked to lie between the clip planes.
        Assert.Equal(expected.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(expected.Y, ndc.Y * 0.5f + 0.5f, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void NearerPointsGetSmallerDepth()
    {
        var view = GlSpace.View(Vector3.Zero, Quaternion.Identity);
        var projection = GlSpace.Perspective(60f, 16f / 9f, 0.1f, 100f);
        // An unrotated camera at the origin looks along +Z, so a point at (0, 0, distance) lies
        // straight ahead.
        float Depth(float distance)
        {
            var c = Apply(projection, Apply(view, new Vector4(0, 0, distance, 1)));
            return c.Z / c.W;
        }

        Assert.True(Depth(1f) < Depth(10f));
        // The near plane at 0.1 must land on -1 and the far plane at 100 on 1, the default depth
        // range of OpenGL clip space.
        Assert.Equal(-1f, Depth(0.1f), 3);
        Assert.Equal(1f, Depth(100f), 3);
    }

    [Fact]
    public void ModelMatrixCarriesPositionRotationAndScale()
    {
        var obj = World.CreateObject("Box");
        obj.Transform.Position = new Vector3(2, 3, 4);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        // Off the origin, so scale and rotation both show: scaled to (2, 0, 0), turned a quarter
        // about Y to (0, 0, -2), then moved to (2, 3, 2).
        var local = new Vector3(1, 0, 0);
        var p = Apply(GlSpace.Model(obj.Transform), new Vector4(local, 1));
        var expected = obj.Transform.TransformPoint(local);
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z, 4);
    }

    // Matrix4x4 here holds a column-vector matrix (rows M1x..M4x are the matrix rows).
    private static Vector4 Apply(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);
}
