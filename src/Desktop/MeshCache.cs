using System.Numerics;

namespace Desktop;

/// <summary>
/// GPU copies of scene meshes: uploaded on first use and again only when the mesh's version changes;
/// meshes nobody drew for a while are released.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 300;

    private readonly Dictionary<Stage.Mesh, Entry> entries = new();
    private readonly List<Stage.Mesh> released = new();
    private int frame;

    public int UploadCount { get; private set; }

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or false when the mesh has no triangles.</summary>
    public bool TryGet(Stage.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = frame;
            gpu = entry.Gpu;
            return entry.HasTriangles;
        }

        if (entry != null)
        {
            entry.Release();
        }
        else
        {
            entry = new Entry();
            entries.Add(mesh, entry);
        }

        entry.Upload(mesh);
        entry.LastUsed = frame;
        UploadCount++;
        gpu = entry.Gpu;
        return entry.HasTriangles;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var pair in entries)
        {
            if (frame - pair.Value.LastUsed > UnusedFramesBeforeRelease)
            {
                released.Add(pair.Key);
            }
        }

        for (int i = 0; i < released.Count; i++)
        {
            entries[released[i]].Release();
            entries.Remove(released[i]);
        }

        released.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Release();
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
        public bool HasTriangles;

        /// <summary>
        /// Expanded to one vertex per triangle corner: the binding's index type is 16-bit, and missing
        /// normals can then be filled in flat per face.
        /// </summary>
        public unsafe void Upload(Stage.Mesh mesh)
        {
            Version = mesh.Version;
            var triangles = mesh.Triangles;
            var vertices = mesh.Vertices;
            HasTriangles = triangles.Length >= 3;
            if (!HasTriangles)
            {
                Gpu = default;
                return;
            }

            // Vertices replaced after the triangles can leave indices dangling: skip the mesh, keep the frame.
            for (int i = 0; i < triangles.Length; i++)
            {
                if ((uint)triangles[i] >= (uint)vertices.Length)
                {
                    Stage.Log.Error("Mesh " + mesh.Name + " has triangle index " + triangles[i] + " outside its " + vertices.Length + " vertices; it is not drawn.");
                    HasTriangles = false;
                    Gpu = default;
                    return;
                }
            }

            var normals = mesh.Normals;
            var colors = mesh.Colors;
            bool hasNormals = normals.Length == vertices.Length;
            bool hasColors = colors.Length == vertices.Length;
            int count = triangles.Length;
            Gpu = new Raylib_cs.Mesh(count, count / 3);
            Gpu.AllocVertices();
            Gpu.AllocNormals();
            Gpu.AllocColors();
            var pos = Gpu.VerticesAs<Vector3>();
            var nor = Gpu.NormalsAs<Vector3>();
            var col = Gpu.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < count; i += 3)
            {
                int a = triangles[i];
                int b = triangles[i + 1];
                int c = triangles[i + 2];
                var face = Stage.MathUtil.SafeNormalize(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[i + k];
                    pos[i + k] = vertices[v];
                    nor[i + k] = hasNormals ? normals[v] : face;
                    col[i + k] = hasColors ? GlSpace.ToRaylib(colors[v]) : new Raylib_cs.Color(255, 255, 255, 255);
                }
            }

            Raylib_cs.Raylib.UploadMesh(ref Gpu, false);
        }

        public void Release()
        {
            if (HasTriangles)
            {
                Raylib_cs.Raylib.UnloadMesh(Gpu);
            }

            Gpu = default;
            HasTriangles = false;
        }
    }
}
