using System.Numerics;
using Desktop;
using Xunit;

public sealed class MeshBatcherTests
{
    /// <summary>
    /// A face's normal must stay square to the face and on its outer side under any pose, squashed or not, and its
    /// corners must wind the same way about that normal (a mirroring pose would otherwise show it back to front
    /// once back faces are culled), each with its own colour.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(3f, 0.2f, 1f, 30f)]
    [InlineData(0.5f, 4f, 2f, 125f)]
    [InlineData(-1f, 1f, 1f, 60f)]
    public void PlacedNormalsStaySquareToTheirFaces(float sx, float sy, float sz, float degrees)
    {
        // A sloped face of a wedge, with its corners and the normal a mesh builder would give it.
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(1f, 1f, 0f);
        var c = new Vector3(0f, 0f, 1f);
        var n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        var world = Matrix4x4.CreateScale(sx, sy, sz)
            * Matrix4x4.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, degrees * 0.5f * MathF.PI / 180f, 0.3f)
            * Matrix4x4.CreateTranslation(5f, -2f, 7f);

        var positions = new Vector3[3];
        var normals = new Vector3[3];
        var colors = new uint[3];
        MeshBatcher.Place(new[] { a, b, c }, new[] { n, n, n }, new uint[] { 1, 2, 3 }, world, positions, normals, colors);

        var placed = Vector3.Normalize(normals[0]);
        Assert.Equal(0f, Vector3.Dot(placed, Vector3.Normalize(positions[1] - positions[0])), 4);
        Assert.Equal(0f, Vector3.Dot(placed, Vector3.Normalize(positions[2] - positions[0])), 4);

        // Outward: a point off the face along its normal stays on the normal's side once placed.
        var outside = Vector3.Transform(a + n * 0.1f, world);
        Assert.True(Vector3.Dot(placed, outside - positions[0]) > 0f);

        float winding = MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), n));
        Assert.Equal(winding, MathF.Sign(Vector3.Dot(Vector3.Cross(positions[1] - positions[0], positions[2] - positions[0]), placed)));
        var corners = new[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Vector3.Transform(corners[colors[i] - 1], world), positions[i]);
        }
    }
}
