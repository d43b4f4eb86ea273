/*
 * Keeps mesh data as plain arrays that are stored and handed out by reference, so edits inside an
 * array go unseen until MarkChanged is called. Assign vertices before triangles, because the
 * triangle setter checks indices against the vertices present at that moment. Normals, tangents
 * and bounds are computed only on request: recalculate normals first, since tangents are built
 * against them. Bounds change only through RecalculateBounds and Clear. Sub-meshes are ranges of
 * the one triangle list, kept as start offsets, and assigning a plain list drops them.
 */
using System.Numerics;

namespace Stage;

/// <summary>
/// Mesh data in memory: positions, one texture-coordinate set, colours (float and 8-bit views of one
/// channel), normals, tangents and one triangle list, which may be cut into sub-meshes drawn with one
/// material slot each. <see cref="Version"/> grows with every change so a renderer uploads again only when needed.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private int[] triangles = Array.Empty<int>();

    // Where each sub-mesh starts in the triangle list; one sub-mesh over the whole list when empty.
    private int[] subMeshStarts = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set => Change(ref vertices, value);
    }

    public Vector2[] Uv
    {
        get => uv;
        set => Change(ref uv, value);
    }

    public Color[] Colors
    {
        get => colors;
        set => Change(ref colors, value);
    }

    public Color32[] Colors32
    {
        // Builds a new array on each read, so editing the result does not alter the mesh; assign
        // it back to store the change.
        get => Array.ConvertAll(colors, c => (Color32)c);
        set => Colors = Array.ConvertAll(value ?? Array.Empty<Color32>(), c => c.ToColor());
    }

    public Vector3[] Normals
    {
        get => normals;
        set => Change(ref normals, value);
    }

    public Vector4[] Tangents
    {
        get => tangents;
        set => Change(ref tangents, value);
    }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("A triangle list holds a multiple of three indices.", nameof(value));
            }

            // Checked before anything is stored, so a rejected list leaves the old triangles,
            // sub-meshes and version in place.
            foreach (int index in value)
            {
                if (index < 0 || index >= vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(value));
                }
            }

            triangles = value;
            // Old starts would cut the new list at meaningless places, so the mesh returns to a
            // single sub-mesh.
            subMeshStarts = Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>Sub-mesh i is drawn with the renderer's material slot i; a plain triangle list is one sub-mesh.</summary>
    public int SubMeshCount => subMeshStarts.Length == 0 ? 1 : subMeshStarts.Length;

    /// <summary>Replaces the triangle list by the given lists end to end, each its own sub-mesh.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> lists)
    {
        int total = 0;
        for (int i = 0; i < lists.Count; i++)
        {
            total += lists[i].Length;
        }

        var all = new int[total];
        // At least one start is kept, so an empty set of lists gives one sub-mesh covering (0, 0).
        // Lists of 6 and 3 indices give starts 0 and 6.
        var starts = new int[Math.Max(1, lists.Count)];
        int at = 0;
        for (int i = 0; i < lists.Count; i++)
        {
            starts[i] = at;
            lists[i].CopyTo(all, at);
            at += lists[i].Length;
        }

        // The setter validates the joined list and clears the starts, so the new starts must be
        // assigned after it.
        Triangles = all;
        subMeshStarts = starts;
    }

    /// <summary>The range of the triangle list that sub-mesh <paramref name="index"/> covers.</summary>
    public (int Start, int Count) GetSubMesh(int index)
    {
        if (subMeshStarts.Length == 0)
        {
            return index == 0 ? (0, triangles.Length) : (0, 0);
        }

        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)subMeshStarts.Length)
        {
            return (0, 0);
        }

        int start = subMeshStarts[index];
        // A sub-mesh ends where the next begins, and the last at the end of the list: with starts
        // 0 and 6 over 9 indices, sub-mesh 1 is (6, 3).
        int end = index + 1 < subMeshStarts.Length ? subMeshStarts[index + 1] : triangles.Length;
        return (start, end - start);
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        normals = Array.Empty<Vector3>();
        tangents = Array.Empty<Vector4>();
        triangles = Array.Empty<int>();
        subMeshStarts = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals; corners run clockwise seen from the front (left-handed frame).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            // The cross product is left unnormalized: its length is twice the triangle's area,
            // which is what weights larger faces more in the sums.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (int i = 0; i < result.Length; i++)
        {
            result[i] = MathUtil.SafeNormalize(result[i]);
        }

        normals = result;
        Version++;
    }

    /// <summary>
    /// Solves each triangle's edges against its texture-coordinate steps, sums the results per
    /// vertex, then makes each tangent perpendicular to the normal. W holds the handedness sign.
    /// </summary>
    public void RecalculateTangents()
    {
        var tan = new Vector3[vertices.Length];
        var bitan = new Vector3[vertices.Length];
        bool hasUv = uv.Length == vertices.Length;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            var e1 = vertices[b] - vertices[a];
            var e2 = vertices[c] - vertices[a];
            // Without one coordinate per vertex, unit steps stand in: the determinant is 1, so the
            // tangent follows the first edge and the bitangent the second.
            Vector2 d1 = hasUv ? uv[b] - uv[a] : new Vector2(1, 0);
            Vector2 d2 = hasUv ? uv[c] - uv[a] : new Vector2(0, 1);
            float det = d1.X * d2.Y - d2.X * d1.Y;
            // Texture coordinates that collapse to a line or point have no usable inverse; a zero
            // factor makes the triangle add nothing instead of infinities.
            float r = MathF.Abs(det) < 1e-12f ? 0f : 1f / det;
            var t = (e1 * d2.Y - e2 * d1.Y) * r;
            var bt = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += t;
            tan[b] += t;
            tan[c] += t;
            bitan[a] += bt;
            bitan[b] += bt;
            bitan[c] += bt;
        }

        var result = new Vector4[vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var n = normals.Length == vertices.Length ? normals[i] : Vector3.UnitY;
            // Removes the part along the normal, so the tangent lies in the surface plane.
            var t = MathUtil.SafeNormalize(tan[i] - n * Vector3.Dot(n, tan[i]));
            // Negative when the texture is mirrored, that is, when normal cross tangent points
            // against the summed bitangent.
            float w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }

        tangents = result;
        Version++;
    }

    /// <summary>
    /// Shared by the array setters: null becomes an empty array, and the version grows even when
    /// the same array is assigned again.
    /// </summary>
    private void Change<T>(ref T[] field, T[]? value)
    {
        field = value ?? Array.Empty<T>();
        Version++;
    }
}
