using System.Numerics;
using Stage;

/// <summary>
/// Builds meshes from axis-aligned boxes with per-face normals and vertex colours. The renderer multiplies
/// vertex colour by material colour, so parts painted in the owner's colour are built near white.
/// </summary>
public sealed class MeshKit
{
    private static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>A box between two corners; faces whose normal is in <paramref name="skipFaces"/> (a bit per face) are left out.</summary>
    public MeshKit Box(Vector3 min, Vector3 max, Color color, int skipFaces = 0)
    {
        var size = max - min;
        var center = (min + max) * 0.5f;
        for (int f = 0; f < FaceNormals.Length; f++)
        {
            if ((skipFaces & (1 << f)) != 0)
            {
                continue;
            }

            var n = FaceNormals[f];
            var (u, v) = Tangents(n);
            u *= MathF.Abs(Vector3.Dot(u, size));
            v *= MathF.Abs(Vector3.Dot(v, size));
            var faceCenter = center + n * (MathF.Abs(Vector3.Dot(n, size)) * 0.5f);
            Quad(faceCenter - u * 0.5f - v * 0.5f, u, v, n, color);
        }

        return this;
    }

    /// <summary>A box standing on the point (x, y, z) with its footprint centred there.</summary>
    public MeshKit Block(float x, float y, float z, float sizeX, float height, float sizeZ, Color color) =>
        Box(new Vector3(x - sizeX * 0.5f, y, z - sizeZ * 0.5f), new Vector3(x + sizeX * 0.5f, y + height, z + sizeZ * 0.5f), color);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = uv.ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Face axes whose cross product is the outward normal, so corners run clockwise seen from outside.</summary>
    private static (Vector3 U, Vector3 V) Tangents(Vector3 n)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        return Vector3.Dot(Vector3.Cross(u, v), n) > 0f ? (u, v) : (v, u);
    }

    private void Quad(Vector3 corner, Vector3 u, Vector3 v, Vector3 n, Color color)
    {
        int start = vertices.Count;
        vertices.Add(corner);
        vertices.Add(corner + u);
        vertices.Add(corner + u + v);
        vertices.Add(corner + v);
        for (int i = 0; i < 4; i++)
        {
            normals.Add(n);
            colors.Add(color);
        }

        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(1, 0));
        uv.Add(new Vector2(1, 1));
        uv.Add(new Vector2(0, 1));
        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
        triangles.Add(start);
        triangles.Add(start + 2);
        triangles.Add(start + 3);
    }
}
