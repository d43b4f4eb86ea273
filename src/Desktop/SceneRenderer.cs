using System.Numerics;
using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Draws the open scenes: lit meshes, particles and trails through the main camera, then world-space labels
/// projected to the screen, then every canvas. Walks the hierarchy with index loops and reused lists so a
/// frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly MeshBatcher batcher = new();
    private readonly LitShader shader = new();
    private readonly TextPainter text;
    private readonly List<(MeshRenderer Renderer, Stage.Mesh Mesh, int SubMesh)> transparent = new();
    private readonly List<TextLabel> worldLabels = new();
    private readonly List<ParticleEffect> particles = new();

    // Counted for the frame summary; value tuples of references hash without allocating.
    private readonly HashSet<(Stage.Mesh Mesh, int SubMesh, Stage.Material? Material)> pairs = new();
    private readonly List<TrailRenderer> trails = new();

    // Taken once a frame from the main camera for the stand-in size test.
    private Vector3 eye;
    private Vector3 forward;
    private float pixelsPerUnit;

    public SceneRenderer(float dpiScale)
    {
        text = new TextPainter(dpiScale);
    }

    public MeshCache Meshes => meshes;

    public TextPainter Text => text;

    /// <summary>A view offset in camera space (camera shake), not applied to the camera itself.</summary>
    public Vector3 ViewOffset { get; set; }

    public Stage.Color Background => Stage.Camera.Main?.Background ?? new Stage.Color(0.55f, 0.72f, 0.86f);

    /// <summary>Mesh draw calls in the last frame drawn.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Vertices of the opaque and see-through mesh parts drawn in the last frame.</summary>
    public int MeshVertices { get; private set; }

    /// <summary>Mesh parts (a sub-mesh of one object) drawn in the last frame, batched or not.</summary>
    public int MeshParts { get; private set; }

    /// <summary>Objects drawn as their stand-in in the last frame.</summary>
    public int StandInsDrawn { get; private set; }

    /// <summary>Whether small objects with a <see cref="StandIn"/> are drawn as it (off shows every object in full).</summary>
    public bool UseStandIns { get; set; } = true;

    /// <summary>
    /// Whether faces turned away from the camera are skipped. The scene's meshes are closed or seen from their
    /// front only, so this changes no pixel and spares the rasteriser about half the triangles.
    /// </summary>
    public bool CullBackFaces { get; set; } = true;

    /// <summary>Distinct mesh part × material pairs among them: what merging and batching could bring the calls down to.</summary>
    public int MeshMaterialPairs => pairs.Count;

    public void Draw()
    {
        MeshDrawCalls = 0;
        MeshVertices = 0;
        StandInsDrawn = 0;
        MeshParts = 0;
        pairs.Clear();
        transparent.Clear();
        worldLabels.Clear();
        particles.Clear();
        trails.Clear();
        var camera = Stage.Camera.Main;
        if (camera != null)
        {
            Draw3D(camera);
        }

        text.BeginPass();
        if (camera != null)
        {
            DrawWorldLabels(camera);
        }

        DrawCanvases();
        text.EndPass();
        meshes.EndFrame();
    }

    public void Dispose()
    {
        batcher.Dispose();
        meshes.Dispose();
        shader.Dispose();
        text.Dispose();
    }

    private void Draw3D(Stage.Camera camera)
    {
        var pose = camera.Transform;
        var rotation = pose.Rotation;
        var position = pose.Position + Vector3.Transform(ViewOffset, rotation);

        // Any camera: begin the 3D mode for its matrix stack handling, then put our own matrices in.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlSpace.Perspective(camera.FieldOfView, Stage.Screen.Aspect, camera.NearClip, camera.FarClip));
        Rlgl.SetMatrixModelView(GlSpace.View(position, rotation));
        eye = pose.Position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        pixelsPerUnit = Stage.Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));

        try
        {
            // Front faces run clockwise on screen in the scene's convention, so what GL calls front is culled.
            Rlgl.DrawRenderBatchActive();
            if (CullBackFaces)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(GlSpace.CullGlFront);
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            var scenes = World.Scenes;
            for (int s = 0; s < scenes.Count; s++)
            {
                var roots = scenes[s].Roots;
                for (int r = 0; r < roots.Count; r++)
                {
                    Collect(roots[r]);
                }
            }

            MeshDrawCalls += batcher.Flush(shader);

            // See-through things test depth but do not write it, so they never hide each other.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var (renderer, mesh, subMesh) = transparent[i];
                DrawMesh(mesh, subMesh, SlotMaterial(renderer, subMesh), renderer.Transform.LocalToWorld);
            }

            for (int i = 0; i < particles.Count; i++)
            {
                DrawParticles(particles[i]);
            }

            // A trail's strip turns with the camera, so either side may face it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < trails.Count; i++)
            {
                DrawTrail(trails[i], position);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(GlSpace.CullGlBack);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        MeshHolder? holder = null;
        MeshRenderer? renderer = null;
        StandIn? standIn = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UICanvas:
                    // Canvases are drawn in the screen pass.
                    return;
                case MeshHolder h when h.IsEnabled:
                    holder = h;
                    break;
                case MeshRenderer m when m.IsEnabled:
                    renderer = m;
                    break;
                case TextLabel label when label.IsEnabled && obj.GetComponent<UIRect>() == null:
                    worldLabels.Add(label);
                    break;
                case ParticleEffect effect when effect.IsEnabled && effect.Particles.Count > 0:
                    particles.Add(effect);
                    break;
                case TrailRenderer trail when trail.IsEnabled && trail.Points.Count > 1:
                    trails.Add(trail);
                    break;
                case StandIn s when s.IsEnabled && s.Mesh != null:
                    standIn = s;
                    break;
            }
        }

        if (standIn != null && UseStandIns && IsSmallOnScreen(standIn))
        {
            StandInsDrawn++;
            var world = obj.Transform.LocalToWorld;
            QueueMesh(standIn.Mesh!, 0, standIn.ColourOf?.SharedMaterial, world);
            return;
        }

        if (holder?.Mesh != null && renderer != null)
        {
            var mesh = holder.Mesh;
            int subMeshes = mesh.SubMeshCount;
            for (int s = 0; s < subMeshes; s++)
            {
                var color = SlotMaterial(renderer, s)?.Color ?? Stage.Color.White;
                if (color.A < 0.999f)
                {
                    transparent.Add((renderer, mesh, s));
                }
                else
                {
                    QueueMesh(mesh, s, SlotMaterial(renderer, s), renderer.Transform.LocalToWorld);
                }
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    /// <summary>Sub-mesh i takes material slot i; sub-meshes past the last slot take the last material.</summary>
    private static Stage.Material? SlotMaterial(MeshRenderer renderer, int subMesh)
    {
        var materials = renderer.SharedMaterials;
        return materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];
    }

    /// <summary>Whether the stand-in mesh's bounds, placed with the object, span fewer pixels than it allows.</summary>
    private bool IsSmallOnScreen(StandIn standIn)
    {
        var bounds = standIn.Mesh!.Bounds;
        var world = standIn.Transform.LocalToWorld;
        var centre = Vector3.Transform(bounds.Center, world);
        float depth = Vector3.Dot(centre - eye, forward);
        if (depth <= 1e-3f)
        {
            return false;
        }

        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return bounds.Size.Length() * scale * pixelsPerUnit / depth < standIn.MaxPixels;
    }

    /// <summary>Opaque parts go to the batcher: depth sorts them, so their order does not matter.</summary>
    private void QueueMesh(Stage.Mesh mesh, int subMesh, Stage.Material? material, in Matrix4x4 world)
    {
        if (!meshes.TryGet(mesh, out var gpu) || subMesh >= gpu.Length || gpu[subMesh].VertexCount == 0)
        {
            return;
        }

        if (gpu[subMesh].VertexCount > MeshBatcher.LargestBatchedPart)
        {
            DrawMesh(mesh, subMesh, material, world);
            return;
        }

        pairs.Add((mesh, subMesh, material));
        MeshVertices += gpu[subMesh].VertexCount;
        MeshParts++;
        batcher.Add(gpu[subMesh], mesh.Version, material, world);
    }

    private void DrawMesh(Stage.Mesh mesh, int subMesh, Stage.Material? material, in Matrix4x4 world)
    {
        if (!meshes.TryGet(mesh, out var gpu) || subMesh >= gpu.Length || gpu[subMesh].VertexCount == 0)
        {
            return;
        }

        shader.SetColor(material?.Color ?? Stage.Color.White, material?.Lit ?? true);
        bool mirrored = CullBackFaces && MeshBatcher.Mirrors(world);
        if (mirrored)
        {
            // A mirroring pose turns the winding over, so its front faces run the other way.
            Rlgl.SetCullFace(GlSpace.CullGlBack);
        }

        Raylib.DrawMesh(gpu[subMesh], shader.Material, Matrix4x4.Transpose(world));
        if (mirrored)
        {
            Rlgl.SetCullFace(GlSpace.CullGlFront);
        }

        MeshDrawCalls++;
        MeshParts++;
        MeshVertices += gpu[subMesh].VertexCount;
        pairs.Add((mesh, subMesh, material));
    }

    private static void DrawParticles(ParticleEffect effect)
    {
        var list = effect.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            float life = p.Lifetime > 0f ? 1f - p.Age / p.Lifetime : 0f;
            float size = p.Size * (0.4f + 0.6f * life);
            var c = GlSpace.ToRaylib(effect.Color.WithAlpha(effect.Color.A * MathF.Min(1f, life * 1.5f)));
            Raylib.DrawCube(p.Position, size, size, size, c);
        }
    }

    /// <summary>A strip facing the camera, fading towards its oldest point.</summary>
    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        double now = Clock.Time;
        float half = trail.Width * 0.5f;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i].Position;
            var b = points[i + 1].Position;
            var along = b - a;
            var side = MathUtil.SafeNormalize(Vector3.Cross(along, eye - a)) * half;
            float ageA = trail.Time > 0f ? (float)((now - points[i].Time) / trail.Time) : 0f;
            float ageB = trail.Time > 0f ? (float)((now - points[i + 1].Time) / trail.Time) : 0f;
            var ca = GlSpace.ToRaylib(trail.Color.WithAlpha(trail.Color.A * (1f - Math.Clamp(ageA, 0f, 1f))));
            var cb = GlSpace.ToRaylib(trail.Color.WithAlpha(trail.Color.A * (1f - Math.Clamp(ageB, 0f, 1f))));
            Vertex(a - side, ca);
            Vertex(a + side, ca);
            Vertex(b + side, cb);
            Vertex(a - side, ca);
            Vertex(b + side, cb);
            Vertex(b - side, cb);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawWorldLabels(Stage.Camera camera)
    {
        float scale = Stage.Screen.Height / 720f;
        int height = Stage.Screen.Height;
        for (int i = 0; i < worldLabels.Count; i++)
        {
            var label = worldLabels[i];
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            if (p.Z <= camera.NearClip)
            {
                continue;
            }

            // World labels follow their object's scale, so a bounce shows in the text.
            float size = label.FontSize * scale * MathF.Abs(label.Transform.LossyScale.Y);
            if (size >= 1f)
            {
                text.Draw(label, GlSpace.ToWindow(new Vector2(p.X, p.Y), height), size, Stage.Color.White);
            }
        }
    }

    private void DrawCanvases()
    {
        var canvases = UICanvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                DrawUi(canvas.Owner, canvas.ScaleFactor, 1f, null);
            }
        }
    }

    /// <summary>
    /// <paramref name="nested"/> is the product of the rectangles' scales so far (text follows it as the
    /// rectangles do); images beneath a button take its hover and pressed looks.
    /// </summary>
    private void DrawUi(SceneObject obj, float scale, float nested, UIButton? button)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rect = obj.GetComponent<UIRect>();
        if (rect != null)
        {
            nested *= MathF.Abs(obj.Transform.LocalScale.Y);
            if (nested < 0.01f)
            {
                return;
            }

            var r = rect.GetScreenRect();
            var window = new Rectangle(r.X, Stage.Screen.Height - r.Y - r.Height, r.Width, r.Height);
            var image = obj.GetComponent<UIImage>();
            button = obj.GetComponent<UIButton>() ?? button;
            if (image != null && image.IsEnabled)
            {
                var color = image.Color;
                if (image.Sprite != null)
                {
                    color *= image.Sprite.Color;
                }

                DrawImage(window, Look(color, button), image.CornerRadius * scale * nested);
            }

            var label = obj.GetComponent<TextLabel>();
            if (label != null && label.IsEnabled)
            {
                float x = label.Alignment switch
                {
                    TextAlignment.Left => window.X,
                    TextAlignment.Right => window.X + window.Width,
                    _ => window.X + window.Width * 0.5f,
                };

                var tint = button != null && !button.Interactable ? new Stage.Color(1, 1, 1, 0.5f) : Stage.Color.White;
                text.Draw(label, new Vector2(x, window.Y + window.Height * 0.5f), label.FontSize * scale * nested, tint);
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawUi(children[i], scale, nested, button);
        }
    }

    private static Stage.Color Look(Stage.Color color, UIButton? button)
    {
        if (button == null || !button.IsEnabled)
        {
            return color;
        }

        if (!button.Interactable)
        {
            return color.WithAlpha(color.A * 0.45f);
        }

        if (button.IsPressed)
        {
            return new Stage.Color(color.R * 0.78f, color.G * 0.78f, color.B * 0.78f, color.A);
        }

        if (button.IsHovered)
        {
            return Stage.Color.Lerp(color, Stage.Color.White.WithAlpha(color.A), 0.18f);
        }

        return color;
    }

    private static void DrawImage(Rectangle rect, Stage.Color color, float radius)
    {
        if (color.A <= 0.001f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var c = GlSpace.ToRaylib(color);
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && shortest > 1f)
        {
            Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * radius / shortest, 0f, 1f), 8, c);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, c);
        }
    }
}
