using System.Numerics;

namespace Desktop;

/// <summary>
/// Gathers the opaque mesh parts of a frame by material and draws each material's small parts as one mesh, moved
/// into world space on the CPU and streamed into a reused buffer. Draw calls, not vertices, are what a frame of
/// many small parts pays for; large parts are already their own batch and are drawn where they stand.
/// </summary>
public sealed class MeshBatcher : IDisposable
{
    /// <summary>Parts with more vertices than this are drawn alone, so a board-sized mesh is never copied.</summary>
    public const int LargestBatchedPart = 4096;

    private readonly Dictionary<Stage.Material, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> active = new();
    private readonly List<Stage.Material> released = new();
    private readonly Batch plain = new();
    private int frame;

    /// <summary>
    /// Queues one part; <paramref name="material"/> null is the plain white lit look. <paramref name="version"/> is
    /// the scene mesh's version the upload was made from: a part at the same place in its batch with the same
    /// upload, version and pose as in the frame before is not placed or uploaded again.
    /// </summary>
    public void Add(Raylib_cs.Mesh part, int version, Stage.Material? material, in Matrix4x4 world)
    {
        Batch? batch;
        if (material == null)
        {
            batch = plain;
        }
        else if (!batches.TryGetValue(material, out batch))
        {
            batch = new Batch();
            batches.Add(material, batch);
        }

        if (batch.Parts.Count == 0)
        {
            batch.First = part;
            batch.Material = material;
            active.Add(batch);
        }

        batch.Parts.Add(new Part(part, version, world));
        batch.Vertices += part.VertexCount;
        batch.LastUsed = frame;
    }

    /// <summary>Draws what was queued and empties the queue; returns the draw calls it took.</summary>
    public int Flush(LitShader shader)
    {
        int calls = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var batch = active[i];
            var material = batch.Material;
            shader.SetColor(material?.Color ?? Stage.Color.White, material?.Lit ?? true);
            if (batch.Parts.Count == 1)
            {
                // Nothing to merge: the part's own upload with its own matrix, and its own winding.
                bool mirrored = Mirrors(batch.Parts[0].World);
                if (mirrored)
                {
                    Raylib_cs.Rlgl.SetCullFace(GlSpace.CullGlBack);
                }

                Raylib_cs.Raylib.DrawMesh(batch.First, shader.Material, Matrix4x4.Transpose(batch.Parts[0].World));
                if (mirrored)
                {
                    Raylib_cs.Rlgl.SetCullFace(GlSpace.CullGlFront);
                }
            }
            else
            {
                Raylib_cs.Raylib.DrawMesh(batch.Fill(), shader.Material, Matrix4x4.Identity);
            }

            calls++;
            batch.Parts.Clear();
            batch.Vertices = 0;
        }

        active.Clear();
        EndFrame();
        return calls;
    }

    /// <summary>Whether a pose mirrors (an odd number of negative scales), which turns every triangle's winding over.</summary>
    public static bool Mirrors(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        return Vector3.Dot(Vector3.Cross(x, y), z) < 0f;
    }

    /// <summary>
    /// Moves a part's corners (three per triangle) into world space. Normals take the inverse transpose, as the
    /// shader's normal matrix does for a part drawn alone, so a squashed or stretched part is lit the same either
    /// way. Under a mirroring pose each triangle's last two corners swap, so its front still winds the scene's way
    /// among the unmirrored parts of the batch; <paramref name="colors"/> follow their corners.
    /// </summary>
    public static void Place(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<uint> colors, in Matrix4x4 world, Span<Vector3> placedPositions, Span<Vector3> placedNormals, Span<uint> placedColors)
    {
        var normal = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        if (!Mirrors(world))
        {
            for (int v = 0; v < positions.Length; v++)
            {
                placedPositions[v] = Vector3.Transform(positions[v], world);
                placedNormals[v] = Vector3.TransformNormal(normals[v], normal);
            }

            colors.CopyTo(placedColors);
            return;
        }

        for (int v = 0; v < positions.Length; v++)
        {
            int corner = v % 3;
            int to = corner == 0 ? v : corner == 1 ? v + 1 : v - 1;
            placedPositions[to] = Vector3.Transform(positions[v], world);
            placedNormals[to] = Vector3.TransformNormal(normals[v], normal);
            placedColors[to] = colors[v];
        }
    }

    public void Dispose()
    {
        GpuUploads.ReleaseAll(batches);
        plain.Release();
    }

    private void EndFrame()
    {
        frame++;
        GpuUploads.ReleaseUnused(batches, released, frame);
    }

    /// <summary>The upload's CPU-side arrays, which stay valid until the cache releases it after the frame.</summary>
    private readonly unsafe struct Part
    {
        public readonly Vector3* Positions;
        public readonly Vector3* Normals;
        public readonly uint* Colors;
        public readonly int Count;
        public readonly int Version;
        public readonly Matrix4x4 World;

        public Part(Raylib_cs.Mesh mesh, int version, Matrix4x4 world)
        {
            Positions = (Vector3*)mesh.Vertices;
            Normals = (Vector3*)mesh.Normals;
            Colors = (uint*)mesh.Colors;
            Count = mesh.VertexCount;
            Version = version;
            World = world;
        }

        public bool SameAs(in Part other) =>
            Positions == other.Positions && Count == other.Count && Version == other.Version && World == other.World;
    }

    private sealed class Batch : IGpuUpload
    {
        public readonly List<Part> Parts = new();
        public Stage.Material? Material;
        public Raylib_cs.Mesh First;
        public int Vertices;
        public int LastUsed { get; set; }
        private Raylib_cs.Mesh gpu;
        private int capacity;

        // What the buffer holds from the frame before, part by part in order.
        private Part[] placed = Array.Empty<Part>();
        private int[] placedAt = Array.Empty<int>();
        private int placedCount;

        /// <summary>
        /// The merged parts in world space, in a buffer that grows by doubling and is otherwise reused. Only the
        /// span from the first part that differs from the frame before to the last one is placed and uploaded.
        /// PERF: most of a board stands still, and placing corners was most of the renderer's own time.
        /// </summary>
        public unsafe Raylib_cs.Mesh Fill()
        {
            if (Vertices > capacity)
            {
                placedCount = 0;
                Release();
                capacity = Math.Max(1024, capacity);
                while (capacity < Vertices)
                {
                    capacity *= 2;
                }

                gpu = new Raylib_cs.Mesh(capacity, capacity / 3);
                gpu.AllocVertices();
                gpu.AllocNormals();
                gpu.AllocColors();
                Raylib_cs.Raylib.UploadMesh(ref gpu, true);
            }

            var pos = (Vector3*)gpu.Vertices;
            var nor = (Vector3*)gpu.Normals;
            var col = (uint*)gpu.Colors;
            if (placed.Length < Parts.Count)
            {
                Array.Resize(ref placed, Math.Max(Parts.Count, placed.Length * 2));
                Array.Resize(ref placedAt, placed.Length);
            }

            int at = 0;
            int dirtyFrom = int.MaxValue;
            int dirtyTo = 0;
            for (int p = 0; p < Parts.Count; p++)
            {
                var part = Parts[p];
                int count = part.Count;
                bool kept = p < placedCount && placedAt[p] == at && part.SameAs(placed[p]);
                placed[p] = part;
                placedAt[p] = at;
                if (kept)
                {
                    at += count;
                    continue;
                }

                dirtyFrom = Math.Min(dirtyFrom, at);
                dirtyTo = at + count;
                Place(
                    new ReadOnlySpan<Vector3>(part.Positions, count),
                    new ReadOnlySpan<Vector3>(part.Normals, count),
                    new ReadOnlySpan<uint>(part.Colors, count),
                    part.World,
                    new Span<Vector3>(pos + at, count),
                    new Span<Vector3>(nor + at, count),
                    new Span<uint>(col + at, count));
                at += count;
            }

            placedCount = Parts.Count;
            if (dirtyTo > dirtyFrom)
            {
                int n = dirtyTo - dirtyFrom;
                Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, pos + dirtyFrom, n * sizeof(Vector3), dirtyFrom * sizeof(Vector3));
                Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, nor + dirtyFrom, n * sizeof(Vector3), dirtyFrom * sizeof(Vector3));
                Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, col + dirtyFrom, n * sizeof(uint), dirtyFrom * sizeof(uint));
            }

            var draw = gpu;
            draw.VertexCount = at;
            draw.TriangleCount = at / 3;
            return draw;
        }

        public void Release()
        {
            if (capacity > 0)
            {
                Raylib_cs.Raylib.UnloadMesh(gpu);
            }

            gpu = default;
            capacity = 0;
            placedCount = 0;
        }
    }
}
