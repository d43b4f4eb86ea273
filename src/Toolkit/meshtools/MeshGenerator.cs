/*
 * Accumulates one triangle mesh in static lists and turns it into a Mesh or a scene object.
 * Callers run StartNewMesh, append geometry, then call BuildMesh or BuildSceneObject; building
 * leaves the lists filled. Geometry arrives in two ways: AddPoint or AddVertex followed by an
 * index-only AddTriangle or AddQuad over the latest vertices, or overloads that take positions and
 * append vertices and indices together. AddOutlineQuad composes a framed panel from such quads.
 */
using System.Numerics;
using Stage;

namespace QuilloPixels.MeshTools;

/// <summary>
/// Collects an indexed mesh: vertices with texture coordinates, 8-bit colours and (where given) normals,
/// plus triangle indices. All state is class-wide and shared with the brushes; one mesh at a time.
/// </summary>
public static class MeshGenerator
{
    /// <summary>
    /// Positions, texture coordinates and colours grow together, so one index addresses the same
    /// vertex in all three lists.
    /// </summary>
    private static readonly List<Vector3> s_verts = new();
    private static readonly List<Vector2> s_uvs = new();
    private static readonly List<Color32> s_colors = new();
    /// <summary>
    /// Filled only by AddPoint and AddQuadWithNormals, so it can be shorter than s_verts. Each
    /// normal comes with a vertex, so equal counts mean that every index matches.
    /// </summary>
    private static readonly List<Vector3> s_normals = new();
    private static readonly List<int> s_triangles = new();

    private static readonly Color32 White = new(255, 255, 255, 255);
    /// <summary>
    /// The four defaults follow the rim in the order p1 to p4, so p1 to p2 runs along V and p2 to
    /// p3 along U.
    /// </summary>
    private static readonly Vector2 Uv1 = new(0, 0);
    private static readonly Vector2 Uv2 = new(0, 1);
    private static readonly Vector2 Uv3 = new(1, 1);
    private static readonly Vector2 Uv4 = new(1, 0);

    /// <summary>
    /// This and the views below expose the live lists: their contents change with later calls, so
    /// copy what must outlast StartNewMesh.
    /// </summary>
    public static IReadOnlyList<Vector3> Vertices => s_verts;

    public static IReadOnlyList<Vector2> Uvs => s_uvs;

    public static IReadOnlyList<Color32> Colors => s_colors;

    public static IReadOnlyList<Vector3> Normals => s_normals;

    public static IReadOnlyList<int> Triangles => s_triangles;

    /// <summary>
    /// Without this call the next build would also contain the previous geometry, because building
    /// does not empty the lists.
    /// </summary>
    public static void StartNewMesh()
    {
        s_verts.Clear();
        s_uvs.Clear();
        s_colors.Clear();
        s_normals.Clear();
        s_triangles.Clear();
    }

    /// <summary>
    /// Adds a vertex but no triangle; it stays undrawn until an index-adding call refers to it.
    /// </summary>
    public static void AddPoint(Vector3 p, Vector2 uv, Color color, Vector3 normal)
    {
        s_verts.Add(p);
        s_uvs.Add(uv);
        s_colors.Add(Color32.From(color));
        s_normals.Add(normal);
    }

    public static void AddVertex(MeshVertex v) => AddPoint(v.Position, v.UV, v.Color, v.Normal);

    /// <summary>A triangle over the last three vertices; <paramref name="backFace"/> reverses its winding.</summary>
    public static void AddTriangle(bool backFace = false)
    {
        int n = s_verts.Count;
        if (n < 3)
        {
            Log.Error("MeshGenerator.AddTriangle needs three vertices before it, found " + n + ".");
            return;
        }

        // With vertices 0, 1, 2 the front is (0, 1, 2) and the back (2, 1, 0). Adding vertex 3 and
        // calling again gives (1, 2, 3), so a zigzag strip needs backFace alternated to keep all
        // its triangles facing one way.
        if (backFace)
        {
            AddIndices(n - 1, n - 2, n - 3);
        }
        else
        {
            AddIndices(n - 3, n - 2, n - 1);
        }
    }

    /// <summary>A quad over the last four vertices A, B, C, D: (A, B, C) and (A, C, D), or both reversed.</summary>
    public static void AddQuad(bool backFace = false)
    {
        int n = s_verts.Count;
        if (n < 4)
        {
            Log.Error("MeshGenerator.AddQuad needs four vertices before it, found " + n + ".");
            return;
        }

        int a = n - 4;
        int b = n - 3;
        int c = n - 2;
        int d = n - 1;
        // For vertices 0 to 3 the front is (0, 1, 2), (0, 2, 3) and the back (2, 1, 0), (3, 2, 0);
        // both split along the A–C diagonal.
        if (backFace)
        {
            AddIndices(c, b, a);
            AddIndices(d, c, a);
        }
        else
        {
            AddIndices(a, b, c);
            AddIndices(a, c, d);
        }
    }

    public static void AddTriangle(Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 c1, Color32 c2, Color32 c3)
    {
        // The base index must be read before the corners are appended. No normals are added here,
        // so one such triangle makes BuildMesh omit normals for the whole mesh.
        int b = s_verts.Count;
        AddCorner(p1, uv1, c1);
        AddCorner(p2, uv2, c2);
        AddCorner(p3, uv3, c3);
        AddIndices(b, b + 1, b + 2);
    }

    public static void AddTriangle(Vector3 p1, Vector3 p2, Vector3 p3) =>
        AddTriangle(p1, p2, p3, Vector2.Zero, Vector2.Zero, Vector2.Zero, White, White, White);

    public static void AddTriangle(Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv1, Vector2 uv2, Vector2 uv3) =>
        AddTriangle(p1, p2, p3, uv1, uv2, uv3, White, White, White);

    public static void AddTriangle(Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 c) =>
        AddTriangle(p1, p2, p3, uv1, uv2, uv3, c, c, c);

    public static void AddTriangle(Vector3 p1, Vector3 p2, Vector3 p3, Color32 c) =>
        AddTriangle(p1, p2, p3, Vector2.Zero, Vector2.Zero, Vector2.Zero, c, c, c);

    public static void AddQuad(
        Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4,
        Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector2 uv4,
        Color32 c1, Color32 c2, Color32 c3, Color32 c4)
    {
        int b = s_verts.Count;
        AddCorner(p1, uv1, c1);
        AddCorner(p2, uv2, c2);
        AddCorner(p3, uv3, c3);
        AddCorner(p4, uv4, c4);
        AddQuadIndices(b);
    }

    public static void AddQuad(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4) =>
        AddQuad(p1, p2, p3, p4, Uv1, Uv2, Uv3, Uv4, White, White, White, White);

    public static void AddQuad(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector2 uv4) =>
        AddQuad(p1, p2, p3, p4, uv1, uv2, uv3, uv4, White, White, White, White);

    public static void AddQuad(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Color32 c) =>
        AddQuad(p1, p2, p3, p4, Uv1, Uv2, Uv3, Uv4, c, c, c, c);

    public static void AddQuad(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Color32 c1, Color32 c2, Color32 c3, Color32 c4) =>
        AddQuad(p1, p2, p3, p4, Uv1, Uv2, Uv3, Uv4, c1, c2, c3, c4);

    public static void AddQuadWithNormals(
        Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4,
        Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector2 uv4,
        Color32 c1, Color32 c2, Color32 c3, Color32 c4,
        Vector3 n1, Vector3 n2, Vector3 n3, Vector3 n4)
    {
        AddQuad(p1, p2, p3, p4, uv1, uv2, uv3, uv4, c1, c2, c3, c4);
        // These line up with the new vertices only if every earlier vertex had a normal too. After
        // one plain quad there would be 8 vertices and 4 normals, and BuildMesh would leave the
        // normals out.
        s_normals.Add(n1);
        s_normals.Add(n2);
        s_normals.Add(n3);
        s_normals.Add(n4);
    }

    public static void AddQuad(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector3 n1, Vector3 n2, Vector3 n3, Vector3 n4, Color32 c) =>
        AddQuadWithNormals(p1, p2, p3, p4, Uv1, Uv2, Uv3, Uv4, c, c, c, c, n1, n2, n3, n4);

    /// <summary>
    /// The quad p1 … p4 (sides: left p1–p2, top p2–p3, right p3–p4, bottom p4–p1) as a centre panel inset from
    /// the flagged sides, framed by bands and corner pieces shading from the outline colour to the middle colour.
    /// </summary>
    public static void AddOutlineQuad(
        Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4,
        Color innerColor, Color middleColor, Color outlineColor, float outlineWidth,
        bool left = true, bool top = true, bool right = true, bool bottom = true,
        bool renderCenter = true, bool renderOutline = true)
    {
        // Each side should be longer than twice this width, since MoveTowards does not clamp: on a
        // side of 1.5 with width 1, the points from its two ends would pass each other.
        float w = outlineWidth;
        // The digits name the path: e12 lies on the side from p1, one width toward p2. For a
        // square (0,0), (0,10), (10,10), (10,0) and width 1, e12 is (0,1) and e14 is (1,0).
        var e12 = MoveTowards(p1, p2, w);
        var e14 = MoveTowards(p1, p4, w);
        var e21 = MoveTowards(p2, p1, w);
        var e23 = MoveTowards(p2, p3, w);
        var e32 = MoveTowards(p3, p2, w);
        var e34 = MoveTowards(p3, p4, w);
        var e41 = MoveTowards(p4, p1, w);
        var e43 = MoveTowards(p4, p3, w);

        // Inner corners, inset from both adjacent sides by stepping inward from a rim point; in
        // that square x1 is (1,1) and x3 is (9,9).
        var x1 = MoveTowards(e12, e43, w);
        var x2 = MoveTowards(e23, e14, w);
        var x3 = MoveTowards(e34, e21, w);
        var x4 = MoveTowards(e41, e32, w);

        // Band ends: a band stops one width short where the neighbouring side is flagged, leaving
        // room for the corner piece, and otherwise runs to the quad's own corner.
        var l1 = bottom ? e12 : p1;
        var b1 = left ? e14 : p1;
        var l2 = top ? e21 : p2;
        var t2 = left ? e23 : p2;
        var t3 = right ? e32 : p3;
        var r3 = top ? e34 : p3;
        var r4 = bottom ? e43 : p4;
        var b4 = right ? e41 : p4;

        // Panel corners move inward only from flagged sides. In the square above, m1 is (1,1) with
        // left and bottom, (0,1) with bottom alone, (1,0) with left alone and (0,0) with neither.
        var m1 = left && bottom ? x1 : bottom ? e12 : left ? e14 : p1;
        var m2 = left && top ? x2 : top ? e21 : left ? e23 : p2;
        var m3 = top && right ? x3 : right ? e32 : top ? e34 : p3;
        var m4 = right && bottom ? x4 : bottom ? e43 : right ? e41 : p4;

        Color32 inner = Color32.From(innerColor);
        Color32 mid = Color32.From(middleColor);
        Color32 rim = Color32.From(outlineColor);

        // The panel has its own vertices in the inner colour, so it does not blend with the bands,
        // whose inner edge has the middle colour. With no side flagged it covers the whole quad.
        if (renderCenter)
        {
            AddQuad(m1, m2, m3, m4, inner, inner, inner, inner);
        }

        // The panel keeps its inset even when the frame is not drawn, because its corners were
        // computed from the side flags.
        if (!renderOutline)
        {
            return;
        }

        if (left)
        {
            // Every band and corner piece lists its corners in the same rotational direction as p1
            // to p4, so the whole frame faces the same way as the panel.
            AddQuad(l1, l2, m2, m1, rim, rim, mid, mid);
        }

        if (bottom)
        {
            AddQuad(b1, m1, m4, b4, rim, mid, mid, rim);
        }

        if (right)
        {
            AddQuad(m4, m3, r3, r4, mid, mid, rim, rim);
        }

        if (top)
        {
            AddQuad(m2, t2, t3, m3, mid, rim, rim, mid);
        }

        // A corner piece is needed only where two flagged sides meet. Each one starts at its outer
        // or its panel corner, so the quad's diagonal joins those two and the shading is
        // symmetrical; starting at another corner would leave one triangle entirely in the outline
        // colour.
        if (left && bottom)
        {
            AddQuad(p1, l1, m1, b1, rim, rim, mid, rim);
        }

        if (left && top)
        {
            AddQuad(p2, t2, m2, l2, rim, rim, mid, rim);
        }

        if (right && bottom)
        {
            AddQuad(m4, r4, p4, b4, mid, rim, rim, rim);
        }

        if (top && right)
        {
            AddQuad(m3, t3, p3, r3, mid, rim, rim, rim);
        }
    }

    /// <summary>The point <paramref name="dist"/> from <paramref name="src"/> toward <paramref name="dst"/>; not clamped at dst.</summary>
    public static Vector3 MoveTowards(Vector3 src, Vector3 dst, float dist) => src + MathUtil.SafeNormalize(dst - src) * dist;

    /// <summary>The middle of the vertices' bounding box (not their mean); the origin when there are none.</summary>
    public static Vector3 GetCenterPoint()
    {
        if (s_verts.Count == 0)
        {
            return Vector3.Zero;
        }

        var lo = s_verts[0];
        var hi = s_verts[0];
        for (int i = 1; i < s_verts.Count; i++)
        {
            // Each axis is compared separately, so lo and hi need not be actual vertices. For x
            // values 0, 0 and 9 the middle is 4.5, whereas the mean would be 3.
            lo = Components(lo, s_verts[i], true);
            hi = Components(hi, s_verts[i], false);
        }

        return (lo + hi) / 2f;
    }

    /// <summary>Moves the vertices so their bounding box is centred on the origin; an empty mesh stays as it is.</summary>
    public static void CenterMesh()
    {
        // Taken once before the loop, since moving vertices changes the box. The shift is not
        // returned; a caller that must place the object back reads GetCenterPoint first.
        var centre = GetCenterPoint();
        for (int i = 0; i < s_verts.Count; i++)
        {
            s_verts[i] -= centre;
        }
    }

    /// <summary>
    /// A new mesh of the lists as they are. Normals are passed on only when there is one per vertex: a partial
    /// list cannot be matched to its vertices.
    /// </summary>
    public static Mesh BuildMesh()
    {
        // ToArray copies the lists, so clearing or extending them afterwards does not alter the
        // arrays given to this mesh.
        var mesh = new Mesh("Generated Mesh")
        {
            Vertices = s_verts.ToArray(),
            Uv = s_uvs.ToArray(),
            Colors32 = s_colors.ToArray(),
        };
        if (s_normals.Count == s_verts.Count)
        {
            mesh.Normals = s_normals.ToArray();
        }

        mesh.Triangles = s_triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static SceneObject BuildSceneObject(Material? mat, bool recalculate = false, string name = "Generated Mesh")
    {
        var mesh = BuildMesh();
        // Asks the mesh to compute its normals from the geometry, even when collected ones were
        // passed on; leave it false to keep those.
        if (recalculate)
        {
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
            mesh.RecalculateTangents();
        }

        var obj = World.CreateObject(name);
        obj.AddComponent<MeshHolder>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return obj;
    }

    private static Vector3 Components(Vector3 v1, Vector3 v2, bool min) => min ? Vector3.Min(v1, v2) : Vector3.Max(v1, v2);

    /// <summary>
    /// Unlike AddPoint, this records no normal and takes a colour that is already 8-bit.
    /// </summary>
    private static void AddCorner(Vector3 p, Vector2 uv, Color32 c)
    {
        s_verts.Add(p);
        s_uvs.Add(uv);
        s_colors.Add(c);
    }

    /// <summary>
    /// Indices are not checked here, so callers must pass positions of vertices already in s_verts.
    /// </summary>
    private static void AddIndices(int a, int b, int c)
    {
        s_triangles.Add(a);
        s_triangles.Add(b);
        s_triangles.Add(c);
    }

    private static void AddQuadIndices(int b)
    {
        // With b = 4 this gives (4, 5, 6) and (4, 6, 7), the same split as the front face of the
        // index-only AddQuad.
        AddIndices(b, b + 1, b + 2);
        AddIndices(b, b + 2, b + 3);
    }
}
