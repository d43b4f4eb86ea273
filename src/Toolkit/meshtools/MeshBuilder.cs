using System.Numerics;
using Stage;

namespace QuilloMeshTools;

/// <summary>
/// Collects unindexed triangle geometry (every triangle owns its three points) and builds it into meshes.
/// All state is class-wide: one mesh under construction at a time, main thread only.
/// </summary>
public class MeshBuilder : Component
{
    /// <summary>Largest point count one mesh object receives; a multiple of six, so no quad is ever split.</summary>
    public const int MaxPointsPerMesh = 64998;

    private static List<Vector3>? m_points;
    private static List<Vector3>? m_normals;
    private static List<Vector2>? m_uvs;
    private static List<Color>? m_colors;
    private static Material? m_currentMaterial;
    private static Color m_currentColor = Color.White;
    private static Vector3 m_currentNormal = Vector3.Zero;

    static MeshBuilder() => World.AddReset(ResetState);

    /// <summary>Points collected so far (read-only view for tools and checks).</summary>
    public static IReadOnlyList<Vector3> Points => m_points ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    public static IReadOnlyList<Vector3> Normals => m_normals ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    public static IReadOnlyList<Vector2> Uvs => m_uvs ?? (IReadOnlyList<Vector2>)Array.Empty<Vector2>();

    public static IReadOnlyList<Color> Colors => m_colors ?? (IReadOnlyList<Color>)Array.Empty<Color>();

    /// <summary>The normal that lone triangles take: whatever the last four-corner operation left.</summary>
    public static Vector3 CurrentNormal => m_currentNormal;

    /// <summary>Back to the state at program start: no lists, no material, white, zero normal.</summary>
    public static void ResetState()
    {
        m_points = null;
        m_normals = null;
        m_uvs = null;
        m_colors = null;
        m_currentMaterial = null;
        m_currentColor = Color.White;
        m_currentNormal = Vector3.Zero;
    }

    public static void StartNewMesh()
    {
        if (m_points == null)
        {
            m_points = new List<Vector3>();
            m_normals = new List<Vector3>();
            m_uvs = new List<Vector2>();
            m_colors = new List<Color>();
            return;
        }

        m_points.Clear();
        m_normals!.Clear();
        m_uvs!.Clear();
        m_colors!.Clear();
    }

    /// <summary>A repeatable jitter of <paramref name="v"/>. Leaves the shared generator reseeded.</summary>
    public static Vector2 RamdomizeVector(Vector2 v, float xRand, float yRand, int additionalSeed = 0)
    {
        int seed = additionalSeed ^ Truncate(xRand) ^ Truncate(v.Y) ^ Truncate(v.X) ^ Truncate(yRand);
        Rng.Seed(seed);
        float dx = Rng.Range(-xRand, xRand);
        float dy = Rng.Range(-yRand, yRand);
        return new Vector2(v.X + dx, v.Y + dy);
    }

    public static void AddCube(Vector3 cubePosition, float width, float height, float depth)
    {
        var h = new Vector3(width / 2f, height / 2f, depth / 2f);
        var c = cubePosition;
        Vector3 P(float sx, float sy, float sz) => new(c.X + sx * h.X, c.Y + sy * h.Y, c.Z + sz * h.Z);

        AddTriangles(P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1));
        AddTriangles(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        AddTriangles(P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), P(-1, -1, 1));
        AddTriangles(P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), P(1, -1, -1));
        AddTriangles(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));
        AddTriangles(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
    }

    public static void AddPoint(Vector3 pos, Vector3 normal, Vector2 uv, Color32 color)
    {
        if (!HasMesh())
        {
            return;
        }

        m_points!.Add(pos);
        m_normals!.Add(normal);
        m_uvs!.Add(uv);
        m_colors!.Add(color.ToColor());
    }

    public static void AddTriangle(Vector3 pos1, Vector3 pos2, Vector3 pos3) =>
        AddTriangleWithUVs(pos1, Vector2.Zero, pos2, Vector2.Zero, pos3, Vector2.Zero);

    public static void AddTriangleWithUVs(Vector3 pos1, Vector2 uv1, Vector3 pos2, Vector2 uv2, Vector3 pos3, Vector2 uv3)
    {
        var color = Color32.From(m_currentColor);
        AddPoint(pos1, m_currentNormal, uv1, color);
        AddPoint(pos2, m_currentNormal, uv2, color);
        AddPoint(pos3, m_currentNormal, uv3, color);
    }

    /// <summary>One quad, corners in order around its rim, as the triangles (1, 2, 3) and (1, 3, 4).</summary>
    public static void AddTriangles(Vector3 pos1, Vector3 pos2, Vector3 pos3, Vector3 pos4)
    {
        m_currentNormal = FaceNormal(pos1, pos2, pos3, pos4);
        AddTriangle(pos1, pos2, pos3);
        AddTriangle(pos1, pos3, pos4);
    }

    /// <summary>As <see cref="AddTriangles"/>, with each corner's texture coordinate (n1 … n4 are texture coordinates).</summary>
    public static void AddTrianglesWithUVs(Vector3 pos1, Vector2 n1, Vector3 pos2, Vector2 n2, Vector3 pos3, Vector2 n3, Vector3 pos4, Vector2 n4)
    {
        m_currentNormal = FaceNormal(pos1, pos2, pos3, pos4);
        AddTriangleWithUVs(pos1, n1, pos2, n2, pos3, n3);
        AddTriangleWithUVs(pos1, n1, pos3, n3, pos4, n4);
    }

    /// <summary>
    /// A closed slab of thickness <paramref name="width"/> behind the quad; the cracks pull the front (given)
    /// face and the offset face toward the quad's centre.
    /// </summary>
    public static void AddQuadWithWidth(Vector3 pos1, Vector3 pos2, Vector3 pos3, Vector3 pos4, float width, float frontCrack = 0f, float backCrack = 0f)
    {
        var n = FaceNormal(pos1, pos2, pos3, pos4);
        m_currentNormal = n;
        var offset = -n * width;
        var centre = (pos1 + pos2 + pos3 + pos4) / 4f;

        var d1 = MathUtil.SafeNormalize(centre - pos1);
        var d2 = MathUtil.SafeNormalize(centre - pos2);
        var d3 = MathUtil.SafeNormalize(centre - pos3);
        var d4 = MathUtil.SafeNormalize(centre - pos4);

        var p1 = pos1 + d1 * backCrack;
        var p2 = pos2 + d2 * backCrack;
        var p3 = pos3 + d3 * backCrack;
        var p4 = pos4 + d4 * backCrack;
        var e1 = pos1 + offset + d1 * frontCrack;
        var e2 = pos2 + offset + d2 * frontCrack;
        var e3 = pos3 + offset + d3 * frontCrack;
        var e4 = pos4 + offset + d4 * frontCrack;

        AddTriangles(p1, p2, p3, p4);
        AddTriangles(p2, p1, e1, e2);
        AddTriangles(p3, p2, e2, e3);
        AddTriangles(p4, p3, e3, e4);
        AddTriangles(p1, p4, e4, e1);
        AddTriangles(e4, e3, e2, e1);
    }

    public static void SetMaterial(Material? m) => m_currentMaterial = m;

    /// <summary>
    /// A new mesh of the collected points. With <paramref name="repositionLocaly"/> its vertices are moved so
    /// that their mean lies at the origin, and that mean comes back in <paramref name="repositionValue"/>.
    /// </summary>
    public static Mesh BuildCurrentMesh(out Vector3 repositionValue, bool repositionLocaly, bool rebuildNormals = false)
    {
        repositionValue = Vector3.Zero;
        if (!HasMesh())
        {
            return new Mesh();
        }

        return BuildPart(0, m_points!.Count, repositionLocaly, rebuildNormals, out repositionValue);
    }

    public static Mesh BuildCurrentMesh(bool rebuildNormals = false) => BuildCurrentMesh(out _, false, rebuildNormals);

    /// <summary>
    /// Shows the collected geometry on <paramref name="o"/>, which must carry a <see cref="MeshHolder"/>
    /// (and a <see cref="MeshRenderer"/> when a material is set). Above <see cref="MaxPointsPerMesh"/> points
    /// the geometry goes into child objects of that many points each and the target's own components stay as they are.
    /// </summary>
    public static void BuildSceneObject(SceneObject? o, bool repositionLocaly = true, bool rebuildNormals = false)
    {
        if (o == null)
        {
            Log.Error("MeshBuilder cannot build: no target object was given.");
            return;
        }

        if (!HasMesh())
        {
            return;
        }

        int count = m_points!.Count;
        if (count <= MaxPointsPerMesh)
        {
            var holder = o.GetComponent<MeshHolder>();
            var renderer = o.GetComponent<MeshRenderer>();
            if (holder == null || (m_currentMaterial != null && renderer == null))
            {
                Log.Error("MeshBuilder cannot build onto " + o.Name + ": it needs a MeshHolder"
                    + (m_currentMaterial != null ? " and a MeshRenderer" : string.Empty) + ".");
                return;
            }

            holder.Mesh = BuildCurrentMesh(out var reposition, repositionLocaly, rebuildNormals);
            if (m_currentMaterial != null)
            {
                renderer!.SharedMaterial = m_currentMaterial;
            }

            o.Transform.LocalPosition = reposition;
            return;
        }

        int partIndex = 0;
        for (int start = 0; start < count; start += MaxPointsPerMesh, partIndex++)
        {
            int length = Math.Min(MaxPointsPerMesh, count - start);

            // Built outside the scene at the origin, so its local position is its world position until attached.
            var part = new SceneObject(o.Name + " Part " + partIndex);
            if (repositionLocaly)
            {
                Log.Info("Repositioning localy.");
            }

            var mesh = BuildPart(start, length, repositionLocaly, rebuildNormals, out var centre);
            part.Transform.LocalPosition = centre;
            part.AddComponent<MeshHolder>().Mesh = mesh;
            if (m_currentMaterial != null)
            {
                part.AddComponent<MeshRenderer>().SharedMaterial = m_currentMaterial;
            }

            part.SetParent(o, true);
        }
    }

    /// <summary>
    /// A new live object with a mesh holder and a renderer showing the collected geometry; null, with the
    /// error logged, when no mesh was started (an empty object would be left in the scene).
    /// </summary>
    public static SceneObject? BuildSceneObject(bool repositonLocaly = true, bool rebuildNormals = false)
    {
        if (!HasMesh())
        {
            return null;
        }

        var obj = World.CreateObject("Built Mesh");
        obj.AddComponent<MeshHolder>();
        obj.AddComponent<MeshRenderer>();
        BuildSceneObject(obj, repositonLocaly, rebuildNormals);
        return obj;
    }

    private static Mesh BuildPart(int start, int length, bool recentre, bool rebuildNormals, out Vector3 centre)
    {
        var vertices = m_points!.GetRange(start, length).ToArray();
        var triangles = new int[length];
        for (int i = 0; i < length; i++)
        {
            triangles[i] = i;
        }

        centre = Vector3.Zero;
        if (recentre && length > 0)
        {
            var sum = Vector3.Zero;
            for (int i = 0; i < length; i++)
            {
                sum += vertices[i];
            }

            centre = sum / length;
            for (int i = 0; i < length; i++)
            {
                vertices[i] -= centre;
            }
        }

        var mesh = new Mesh
        {
            Vertices = vertices,
            Colors = m_colors!.GetRange(start, length).ToArray(),
            Normals = m_normals!.GetRange(start, length).ToArray(),
            Uv = m_uvs!.GetRange(start, length).ToArray(),
        };
        mesh.Triangles = triangles;
        if (rebuildNormals)
        {
            mesh.RecalculateNormals();
            mesh.RecalculateTangents();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 FaceNormal(Vector3 pos1, Vector3 pos2, Vector3 pos3, Vector3 pos4) =>
        MathUtil.SafeNormalize(Vector3.Cross(pos3 - pos1, pos4 - pos2));

    private static int Truncate(float a) => unchecked((int)(a / 0.01f));

    private static bool HasMesh()
    {
        if (m_points != null)
        {
            return true;
        }

        Log.Error("MeshBuilder has no mesh under construction: call StartNewMesh first.");
        return false;
    }
}
