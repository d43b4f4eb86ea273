using System.Numerics;

namespace Desktop;

/// <summary>
/// GPU copies of scene meshes, one per sub-mesh: uploaded on first use and again only when the mesh's version
/// changes; meshes nobody drew for a while are released.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Stage.Mesh, Entry> entries = new();
    private readonly List<Stage.Mesh> released = new();
    private int frame;

    public int UploadCount { get; private set; }

    public int Count => entries.Count;

    /// <summary>The uploaded sub-meshes (an empty one has no vertices), or false when the mesh has no triangles.</summary>
    public bool TryGet(Stage.Mesh mesh, out Raylib_cs.Mesh[] gpu)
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
        GpuUploads.ReleaseUnused(entries, released, frame);
    }

    public void Dispose()
    {
        GpuUploads.ReleaseAll(entries);
    }

    private sealed class Entry : IGpuUpload
    {
        public Raylib_cs.Mesh[] Gpu = Array.Empty<Raylib_cs.Mesh>();
        public int Version;
        public int LastUsed { get; set; }
        public bool HasTriangles;

        /// <summary>
        /// Expanded to one vertex per triangle corner: the binding's index type is 16-bit, and missing
        /// normals can then be filled in flat per face.
        /// </summary>
        public void Upload(Stage.Mesh mesh)
        {
            Version = mesh.Version;
            var triangles = mesh.Triangles;
            var vertices = mesh.Vertices;
            HasTriangles = triangles.Length >= 3;
            if (!HasTriangles)
            {
                Gpu = Array.Empty<Raylib_cs.Mesh>();
                return;
            }

            // Vertices replaced after the triangles can leave indices dangling: skip the mesh, keep the frame.
            for (int i = 0; i < triangles.Length; i++)
            {
                if ((uint)triangles[i] >= (uint)vertices.Length)
                {
                    Stage.Log.Error("Mesh " + mesh.Name + " has triangle index " + triangles[i] + " outside its " + vertices.Length + " vertices; it is not drawn.");
                    HasTriangles = false;
                    Gpu = Array.Empty<Raylib_cs.Mesh>();
                    return;
                }
            }

            Gpu = new Raylib_cs.Mesh[mesh.SubMeshCount];
            for (int s = 0; s < Gpu.Length; s++)
            {
                var (start, count) = mesh.GetSubMesh(s);
                Gpu[s] = count >= 3 ? UploadRange(mesh, start, count - count % 3) : default;
            }
        }

        /// <summary>
        /// Expanded to one vertex per triangle corner: the binding's index type is 16-bit, and missing
        /// normals can then be filled in flat per face.
        /// </summary>
        private static unsafe Raylib_cs.Mesh UploadRange(Stage.Mesh mesh, int start, int count)
        {
            var triangles = mesh.Triangles;
            var vertices = mesh.Vertices;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            bool hasNormals = normals.Length == vertices.Length;
            bool hasColors = colors.Length == vertices.Length;
            var gpu = new Raylib_cs.Mesh(count, count / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocColors();
            var pos = gpu.VerticesAs<Vector3>();
            var nor = gpu.NormalsAs<Vector3>();
            var col = gpu.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < count; i += 3)
            {
                int a = triangles[start + i];
                int b = triangles[start + i + 1];
                int c = triangles[start + i + 2];
                var face = Stage.MathUtil.SafeNormalize(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[start + i + k];
                    pos[i + k] = vertices[v];
                    nor[i + k] = hasNormals ? normals[v] : face;
                    col[i + k] = hasColors ? GlSpace.ToRaylib(colors[v]) : new Raylib_cs.Color(255, 255, 255, 255);
                }
            }

            Raylib_cs.Raylib.UploadMesh(ref gpu, false);
            return gpu;
        }

        public void Release()
        {
            for (int i = 0; i < Gpu.Length; i++)
            {
                if (Gpu[i].VertexCount > 0)
                {
                    Raylib_cs.Raylib.UnloadMesh(Gpu[i]);
                }
            }

            Gpu = Array.Empty<Raylib_cs.Mesh>();
            HasTriangles = false;
        }
    }
}
