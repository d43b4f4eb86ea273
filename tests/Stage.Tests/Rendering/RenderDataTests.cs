/*
 * Checks the data that rendering reads: meshes with their derived normals, tangents and bounds,
 * colours, gradients, curves, materials, particles, trails and sprites. The mesh tests start from
 * Quad, a one-unit square whose derived values can be worked out by hand. Tests that need
 * components create objects in the static World and advance it with World.Step or the inherited
 * Steps, whose default frame lasts 0.1 s.
 */
namespace Stage.Tests;

public class RenderDataTests : StageTest
{
    private static Mesh Quad()
    {
        // Corners run clockwise seen from -z, so the quad faces a camera looking along +z.
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        // Set after the initializer has filled Vertices, because the setter checks each index
        // against the vertices present. Both triangles share the diagonal 0-2 and run the same way
        // round, so they face the same side.
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    [Fact]
    public void NormalsFaceTheViewerOfClockwiseCorners()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        // For corners 0, 1, 2 the edges are (0, 1, 0) and (1, 1, 0), and their cross product is
        // (0, 0, -1), which points back at the viewer.
        Assert.All(mesh.Normals, n => Near.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void TangentsFollowTheTextureXDirection()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        // U grows from 0 to 1 along x, so the tangent is +x. RecalculateNormals runs first so that
        // normals are in place for the tangents.
        Assert.All(mesh.Tangents, t => Near.Equal(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z)));
        // W carries a sign next to the direction; the test accepts either sign but no other
        // magnitude.
        Assert.All(mesh.Tangents, t => Assert.Equal(1f, MathF.Abs(t.W)));
    }

    [Fact]
    public void BoundsEncloseTheVertices()
    {
        var mesh = Quad();
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        // Size is the full extent from lowest to highest corner, not half of it.
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void TrianglesMustIndexExistingVerticesInThrees(int bad)
    {
        var mesh = Quad();
        // The quad has vertices 0 to 3, so 7 lies past the end and -1 before the start.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, bad });
        // Both indices exist here, but two of them do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
    }

    [Fact]
    public void ChangesRaiseTheVersion()
    {
        var mesh = Quad();
        int version = mesh.Version;
        mesh.Colors32 = new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255), new Color32(1, 2, 3, 4) };
        Assert.True(mesh.Version > version);
        Assert.Equal(new Color32(1, 2, 3, 4), mesh.Colors32[3]);
        // Colors shows the colours set as bytes in float form: 255 becomes 1.
        Assert.Equal(1f, mesh.Colors[0].R);
    }

    /// <summary>Clamped to [0, 1], × 255, rounded to nearest with ties to even.</summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.5f / 255f, 0)]
    [InlineData(1.5f / 255f, 2)]
    [InlineData(0.2f, 51)]
    public void ColourBytesRoundTiesToEven(float value, byte expected) =>
        Assert.Equal(expected, ((Color32)new Color(value, value, value, value)).R);

    [Fact]
    public void GradientBlendsKeysAndClampsTime()
    {
        var gradient = Gradient.Of(Color.Black, Color.White);
        Assert.Equal(0.5f, gradient.Evaluate(0.5f).R, 5);
        Assert.Equal(Color.Black, gradient.Evaluate(-1f));
        Assert.Equal(Color.White, gradient.Evaluate(2f));

        // The later key is added first, so Evaluate has to go by key time and not by list
        // position. A quarter of the way from black to white gives 0.25.
        var unordered = new Gradient();
        unordered.ColorKeys.Add((1f, Color.White));
        unordered.ColorKeys.Add((0f, Color.Black));
        Assert.Equal(0.25f, unordered.Evaluate(0.25f).R, 5);
    }

    [Fact]
    public void CurveInterpolatesBetweenKeysAndClampsTime()
    {
        // The arguments are time, value, time, value: the line runs from 1 at time 0 to 3 at time
        // 2, so time 1 gives 2.
        var curve = Curve.Linear(0f, 1f, 2f, 3f);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(-5f));
        Assert.Equal(3f, curve.Evaluate(5f));

        // This key stands last in the list although its time lies between the other two; a sample
        // at its own time must still return its value.
        curve.Keys.Add(new CurveKey(1f, 10f));
        Assert.Equal(10f, curve.Evaluate(1f), 5);

        var eased = Curve.EaseInOut(0f, 0f, 1f, 1f);
        // The eased curve meets the straight line at the midpoint but starts more slowly, so at
        // 0.1 it is still below 0.1.
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 5);
        Assert.True(eased.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void MaterialsKeepNamedColoursAndRenderersShareThem()
    {
        var material = new Material("site", Color.Red);
        material.SetColor("_EmissionColor", Color.White);
        Assert.True(material.HasColor("_EmissionColor"));
        // A name that was not set reads as Clear instead of throwing, so callers that must tell
        // the two apart need HasColor.
        Assert.Equal(Color.Clear, material.GetColor("_Missing"));

        var obj = World.CreateObject("building");
        obj.AddComponent<MeshHolder>().Mesh = Quad();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // SharedMaterial is a view of the first entry in SharedMaterials; setting one is seen
        // through the other.
        Assert.Same(material, renderer.SharedMaterials[0]);

        var copy = World.Copy(obj);
        Assert.Same(material, copy.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(obj.GetComponent<MeshHolder>()!.Mesh, copy.GetComponent<MeshHolder>()!.Mesh);
        // The copy refers to the same material and mesh but has its own material list, so
        // replacing a slot on the copy leaves the source renderer alone.
        Assert.NotSame(renderer.SharedMaterials, copy.GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    [Fact]
    public void ParticleEffectPlaysAndEmitsBursts()
    {
        var effect = World.CreateObject("dust").AddComponent<ParticleEffect>();
        effect.Duration = 0.3f;
        // Emit adds particles at once, without Play and without a frame passing.
        effect.Emit(5);
        Assert.Equal(5, effect.Particles.Count);
        effect.Play();
        Assert.True(effect.IsPlaying);
        // Four frames make 0.4 s, just past the 0.3 s duration, so playing has ended by itself.
        Steps(4);
        Assert.False(effect.IsPlaying);
        Assert.Equal(1, effect.PlayCount);
        Steps(20);
        Assert.Empty(effect.Particles);
        // The total still counts particles that have expired. It stays at 5, so Play added none of
        // its own here.
        Assert.Equal(5, effect.EmittedTotal);
    }

    [Fact]
    public void TrailRecordsRecentPositions()
    {
        var obj = World.CreateObject("truck");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        for (int i = 0; i < 10; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            World.Step(0.1f);
        }

        // After the last frame the positions 9, 8 and 7 are 0, 0.1 and 0.2 s old. Position 6 is
        // 0.3 s old, beyond the 0.25 s limit, and has been dropped.
        Assert.Equal(new[] { 7f, 8f, 9f }, trail.Points.Select(p => p.Position.X));
        obj.SetActive(false);
        // Deactivating the object empties the trail at once, with no further frame.
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void SpritesAndImagesHoldTheirPicture()
    {
        var sprite = new Sprite("icon", Color.Red) { TexturePath = "icon.png" };
        var image = World.CreateObject("img").AddComponent<UIImage>();
        image.Sprite = sprite;
        Assert.Equal("icon", image.Sprite.Name);
        Assert.Equal("icon", sprite.ToString());
    }
}
