/*
 * Tests a static mesh builder that gathers points, normals, colours and texture coordinates in
 * shared lists and turns them into meshes or scene objects. A mesh must be started before anything
 * is added, which the constructor does for each test; ResetState takes that away again for the
 * error cases. Shapes break down into triangles of three separate points, so the triangle indices
 * simply count up. Building reads the lists without emptying them, which lets the tests compare a
 * finished mesh with MeshBuilder.Points. The current normal and the material are also kept between
 * calls.
 */
using System.Numerics;
using QuilloMeshTools;
using Stage;
using Xunit;

namespace Toolkit.Tests.MeshTools;

public class MeshBuilderTests : HostedTest
{
    public MeshBuilderTests()
    {
        MeshBuilder.StartNewMesh();
    }

    /// <summary>
    /// Pairs a face's place in the output of AddCube with its outward normal. Face n occupies
    /// points 6n to 6n + 5, so the order here must follow the order in which the faces are added.
    /// </summary>
    public static TheoryData<int, Vector3> CubeFaces => new()
    {
        { 0, new Vector3(0, 0, -1) },
        { 1, new Vector3(0, 0, 1) },
        { 2, new Vector3(-1, 0, 0) },
        { 3, new Vector3(1, 0, 0) },
        { 4, new Vector3(0, 1, 0) },
        { 5, new Vector3(0, -1, 0) },
    };

    /// <summary>
    /// Six faces of two triangles with three points each give 36 points, none shared. The face at z
    /// -0.5 comes first and the downward one last, which is why the current normal ends as (0, -1,
    /// 0).
    /// </summary>
    [Fact]
    public void CubeStartsWithTheBackFaceAndBuildsAnUnindexedList()
    {
        MeshBuilder.AddCube(Vector3.Zero, 1, 1, 1);

        var p = MeshBuilder.Points;
        Assert.Equal(36, p.Count);
        Vector3[] back =
        {
            new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f),
            new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
        };
        for (int i = 0; i < 6; i++)
        {
            VectorAssert.Near(back[i], p[i]);
        }

        Assert.All(MeshBuilder.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.All(MeshBuilder.Colors, c => Assert.Equal(Color.White, c));
        Assert.Equal(new Vector3(0, -1, 0), MeshBuilder.CurrentNormal);

        var mesh = MeshBuilder.BuildCurrentMesh();
        Assert.Equal(Enumerable.Range(0, 36), mesh.Triangles);
    }

    /// <summary>
    /// The stored normal and the winding are separate results and could disagree, so both are
    /// checked. Unequal sides and an off-centre position reveal swapped axes that a unit cube at
    /// the origin would hide.
    /// </summary>
    [Theory]
    [MemberData(nameof(CubeFaces))]
    public void CubeFacesPointAndFaceOutward(int face, Vector3 normal)
    {
        MeshBuilder.AddCube(new Vector3(3, -2, 1), 2, 4, 6);

        for (int k = face * 6; k < face * 6 + 6; k++)
        {
            Assert.Equal(normal, MeshBuilder.Normals[k]);
        }

        var p = MeshBuilder.Points;
        for (int t = face * 6; t < face * 6 + 6; t += 3)
        {
            VectorAssert.Near(normal, VectorAssert.FacingOf(p[t], p[t + 1], p[t + 2]));
        }
    }

    /// <summary>
    /// Corners a, b, c, d become a b c and a c d. The normal is the cross product of b - a and c -
    /// a: (0, 1, 0) with (1, 1, 0) gives (0, 0, -1).
    /// </summary>
    [Fact]
    public void QuadSplitsIntoTwoTrianglesAlongTheFirstDiagonal()
    {
        MeshBuilder.AddTriangles(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));

        Vector3[] expected = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 0, 0), new(1, 1, 0), new(1, 0, 0) };
        Assert.Equal(expected, MeshBuilder.Points);
        Assert.All(MeshBuilder.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void QuadWithUvsKeepsEachCornersCoordinate()
    {
        MeshBuilder.AddTrianglesWithUVs(
            new(0, 0, 0), new(0, 0), new(0, 1, 0), new(0, 1), new(1, 1, 0), new(1, 1), new(1, 0, 0), new(1, 0));

        // The coordinates must repeat in the same 0 1 2, 0 2 3 pattern as the corners, or they
        // would slide to the wrong points.
        Vector2[] expected = { new(0, 0), new(0, 1), new(1, 1), new(0, 0), new(1, 1), new(1, 0) };
        Assert.Equal(expected, MeshBuilder.Uvs);
    }

    /// <summary>
    /// AddTriangle computes no normal but uses the current one, which is zero until a quad sets it.
    /// The flat quad leaves (0, 1, 0), and StartNewMesh clears the points but not that normal, so
    /// the upright triangle added next gets it although it faces another way.
    /// </summary>
    [Fact]
    public void LoneTriangleTakesTheNormalTheLastQuadLeft()
    {
        MeshBuilder.AddTriangle(new(0, 0, 0), new(0, 1, 0), new(1, 0, 0));
        Assert.All(MeshBuilder.Normals, n => Assert.Equal(Vector3.Zero, n));

        MeshBuilder.AddTriangles(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0));
        MeshBuilder.StartNewMesh();
        MeshBuilder.AddTriangle(new(0, 0, 0), new(0, 1, 0), new(1, 0, 0));
        Assert.All(MeshBuilder.Normals, n => Assert.Equal(new Vector3(0, 1, 0), n));
    }

    /// <summary>
    /// All four corners lie on one line, so the cross product is zero and has no direction. The
    /// normal must come out as zero, not as NaN from dividing by a zero length, and the six points
    /// are still added.
    /// </summary>
    [Fact]
    public void DegenerateQuadGetsAZeroNormalAndItsPointsAnyway()
    {
        MeshBuilder.AddTriangles(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));

        Assert.Equal(6, MeshBuilder.Points.Count);
        Assert.All(MeshBuilder.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    /// <summary>
    /// The quad faces -z, so a width of 1 puts the opposite face at z 1. Front, four sides and back
    /// make 36 points. The back takes the corners in reverse, q3 q2 q1 q0, so that its winding
    /// faces outward as well.
    /// </summary>
    [Fact]
    public void SlabWithoutCracksIsAPrismBehindTheQuad()
    {
        Vector3[] q = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
        MeshBuilder.AddQuadWithWidth(q[0], q[1], q[2], q[3], 1);

        var p = MeshBuilder.Points;
        Assert.Equal(36, p.Count);
        Assert.Equal(new[] { q[0], q[1], q[2], q[0], q[2], q[3] }, p.Take(6));
        var back = new Vector3(0, 0, 1);
        Vector3[] lastFace = { q[3] + back, q[2] + back, q[1] + back, q[3] + back, q[1] + back, q[0] + back };
        Assert.Equal(lastFace, p.Skip(30));
        Assert.Equal(back, MeshBuilder.Normals[35]);
        Assert.Equal(back, MeshBuilder.CurrentNormal);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.1f, 0.3f)]
    public void SlabFacesAllFaceOutOfTheSolid(float frontCrack, float backCrack)
    {
        MeshBuilder.AddQuadWithWidth(new(0, 0, 0), new(0, 2, 0), new(2, 2, 0), new(2, 0, 0), 0.5f, frontCrack, backCrack);

        var p = MeshBuilder.Points;
        // The average of the emitted points lies inside the solid, even though corners are counted
        // several times. That is enough to tell outward from inward, because the slab is convex.
        var centre = Vector3.Zero;
        foreach (var point in p)
        {
            centre += point;
        }

        centre /= p.Count;
        for (int t = 0; t < p.Count; t += 3)
        {
            var triangleCentre = (p[t] + p[t + 1] + p[t + 2]) / 3f;
            var facing = VectorAssert.FacingOf(p[t], p[t + 1], p[t + 2]);
            Assert.True(Vector3.Dot(facing, triangleCentre - centre) > 0, $"Triangle {t / 3} faces into the slab.");
            // Cracks make the two large faces differ in size and tilt the sides, so the normal is
            // compared with the real facing by dot product and not with a fixed axis.
            Assert.True(Vector3.Dot(MeshBuilder.Normals[t], facing) > 0.999f, $"Triangle {t / 3} has a normal off its face.");
        }
    }

    /// <summary>
    /// Go by the points and not by the parameter names: backCrack shrinks the quad that was passed
    /// in, and frontCrack the one set off by the width. The crack is a distance along the line to
    /// the centre (1, 1), so 0.25 moves a corner by 0.25 / √2, about 0.177, on both x and y.
    /// </summary>
    [Fact]
    public void CracksPullTheirFaceTowardTheCentre()
    {
        MeshBuilder.AddQuadWithWidth(new(0, 0, 0), new(0, 2, 0), new(2, 2, 0), new(2, 0, 0), 1, frontCrack: 0.5f, backCrack: 0.25f);

        var p = MeshBuilder.Points;
        float d = 0.25f / MathF.Sqrt(2);
        VectorAssert.Near(new Vector3(d, d, 0), p[0]);
        float e = 0.5f / MathF.Sqrt(2);
        VectorAssert.Near(new Vector3(e, e, 1), p[35]);
    }

    /// <summary>
    /// Each byte is divided by 255, so 128 becomes about 0.502 and not 0.5.
    /// </summary>
    [Fact]
    public void PointColoursAreStoredInTheirEightBitForm()
    {
        MeshBuilder.AddPoint(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.25f), new Color32(128, 0, 255, 64));

        Assert.Equal(new Color(128 / 255f, 0, 1, 64 / 255f), MeshBuilder.Colors[0]);
        Assert.Equal(Vector3.UnitY, MeshBuilder.Normals[0]);
        Assert.Equal(new Vector2(0.5f, 0.25f), MeshBuilder.Uvs[0]);
    }

    /// <summary>
    /// The draw in between shifts the shared random sequence. The results still agree because the
    /// function seeds the generator from its own arguments.
    /// </summary>
    [Fact]
    public void RandomizeIsRepeatableAndLeavesTheGeneratorReseeded()
    {
        var v = new Vector2(1.5f, -2.25f);
        var a = MeshBuilder.RamdomizeVector(v, 0.3f, 0.2f, 7);
        Rng.Range(0, 1000);
        var b = MeshBuilder.RamdomizeVector(v, 0.3f, 0.2f, 7);

        Assert.Equal(a, b);
        Assert.InRange(a.X, v.X - 0.3f, v.X + 0.3f);
        Assert.InRange(a.Y, v.Y - 0.2f, v.Y + 0.2f);
    }

    [Fact]
    public void RandomizeWithoutRangeKeepsTheVectorButStillReseeds()
    {
        var v = new Vector2(0.37f, 1.2f);
        Assert.Equal(v, MeshBuilder.RamdomizeVector(v, 0, 0, 5));
        float afterwards = Rng.Value;

        float step = 0.01f;
        // Must mirror the builder's own seed calculation, including the cut to whole steps: 1.2
        // and 0.37 become 120 and 37, and 5 ^ 120 ^ 37 is 88. Two values are then discarded since
        // the function draws two even when both ranges are 0.
        int seed = 5 ^ (int)(v.Y / step) ^ (int)(v.X / step);
        Rng.Seed(seed);
        _ = Rng.Value;
        _ = Rng.Value;
        Assert.Equal(Rng.Value, afterwards);
    }

    /// <summary>
    /// The mean of the three points is (2/3, 2/3, 0), and only the mesh's vertices are shifted by
    /// it. The builder's lists keep the given positions, so a later build starts from unshifted
    /// points.
    /// </summary>
    [Fact]
    public void RecentringUsesTheMeanPointAndLeavesTheListsAlone()
    {
        AddPoints(new(0, 0, 0), new(2, 0, 0), new(0, 2, 0));

        var mesh = MeshBuilder.BuildCurrentMesh(out var centre, true);

        VectorAssert.Near(new Vector3(2f / 3, 2f / 3, 0), centre);
        VectorAssert.Near(new Vector3(-2f / 3, -2f / 3, 0), mesh.Vertices[0]);
        VectorAssert.Near(new Vector3(4f / 3, -2f / 3, 0), mesh.Vertices[1]);
        VectorAssert.Near(new Vector3(-2f / 3, 4f / 3, 0), mesh.Vertices[2]);
        Assert.Equal(new Vector3(2, 0, 0), MeshBuilder.Points[1]);
        VectorAssert.Near(new Vector3(-2f / 3, -2f / 3, 0), mesh.Bounds.Min);
    }

    /// <summary>
    /// The supplied normals point along x while the triangle faces -z, so a leftover value would
    /// show. Recalculation touches the mesh only; the builder's list still holds the x normals.
    /// </summary>
    [Fact]
    public void RebuildingNormalsReplacesTheSuppliedOnes()
    {
        MeshBuilder.AddPoint(new(0, 0, 0), Vector3.UnitX, Vector2.Zero, new Color32(255, 255, 255, 255));
        MeshBuilder.AddPoint(new(0, 1, 0), Vector3.UnitX, Vector2.Zero, new Color32(255, 255, 255, 255));
        MeshBuilder.AddPoint(new(1, 0, 0), Vector3.UnitX, Vector2.Zero, new Color32(255, 255, 255, 255));

        var mesh = MeshBuilder.BuildCurrentMesh(true);

        Assert.All(mesh.Normals, n => VectorAssert.Near(new Vector3(0, 0, -1), n));
        Assert.Equal(3, mesh.Tangents.Length);
        Assert.Equal(Vector3.UnitX, MeshBuilder.Normals[0]);
    }

    /// <summary>
    /// The target moves to the mean point, here the cube's centre, and the vertices are stored
    /// relative to it. Transforming a vertex back must therefore give the position that was added.
    /// </summary>
    [Fact]
    public void BuildingOntoATargetRecentresItAndHandsOverTheMaterial()
    {
        var material = new Material("Brick");
        MeshBuilder.SetMaterial(material);
        MeshBuilder.AddCube(new Vector3(4, 1, 0), 1, 1, 1);
        var target = World.CreateObject("Target");
        var holder = target.AddComponent<MeshHolder>();
        var renderer = target.AddComponent<MeshRenderer>();

        MeshBuilder.BuildSceneObject(target);

        VectorAssert.Near(new Vector3(4, 1, 0), target.Transform.LocalPosition);
        Assert.Same(material, renderer.SharedMaterial);
        Assert.Equal(36, holder.Mesh!.VertexCount);
        VectorAssert.Near(MeshBuilder.Points[0], target.Transform.TransformPoint(holder.Mesh.Vertices[0]));
    }

    /// <summary>
    /// Here the vertices are stored as given, so the offset (9, 9, 9) has to be cleared; otherwise
    /// it would be added to them a second time.
    /// </summary>
    [Fact]
    public void BuildingWithoutRecentringMovesTheTargetToItsParentsOrigin()
    {
        MeshBuilder.AddCube(new Vector3(4, 1, 0), 1, 1, 1);
        var target = World.CreateObject("Target");
        target.Transform.LocalPosition = new Vector3(9, 9, 9);
        var holder = target.AddComponent<MeshHolder>();

        MeshBuilder.BuildSceneObject(target, repositionLocaly: false);

        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);
        Assert.Equal(MeshBuilder.Points[0], holder.Mesh!.Vertices[0]);
    }

    /// <summary>
    /// The first row fails for want of a holder. The second has one but lacks the renderer, which
    /// is demanded once a material is set; the test above builds with a holder alone. A refusal
    /// logs a single error and adds no component.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TargetWithoutTheNeededComponentsIsRefused(bool withMaterial, bool withHolder)
    {
        using var expected = ExpectError("MeshBuilder cannot build onto Bare");
        using var log = Log.Capture();
        MeshBuilder.SetMaterial(withMaterial ? new Material() : null);
        MeshBuilder.AddCube(Vector3.Zero, 1, 1, 1);
        var target = World.CreateObject("Bare");
        if (withHolder)
        {
            target.AddComponent<MeshHolder>();
        }

        MeshBuilder.BuildSceneObject(target);

        Assert.Single(log.Errors);
        Assert.Null(target.GetComponent<MeshHolder>()?.Mesh);
        Assert.Null(target.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// The limit 64998 is divisible by 3, so a cut never falls within a triangle. Exactly 64998
    /// points still fit on the target itself; 65001 give two child parts of 64998 and 3, and the
    /// target's own holder then stays without a mesh.
    /// </summary>
    [Theory]
    [InlineData(64998, new int[0], true)]
    [InlineData(65001, new[] { 64998, 3 }, true)]
    [InlineData(129996, new[] { 64998, 64998 }, true)]
    [InlineData(65001, new[] { 64998, 3 }, false)]
    public void LargeMeshesAreCutIntoPartsOfAtMost64998Points(int count, int[] parts, bool recentre)
    {
        var material = new Material("Stone");
        MeshBuilder.SetMaterial(material);
        for (int i = 0; i < count; i++)
        {
            MeshBuilder.AddPoint(new Vector3(i * 0.001f, i % 7, 3), Vector3.UnitY, Vector2.Zero, new Color32(10, 20, 30, 255));
        }

        using var log = Log.Capture();
        // Parts keep their world pose beneath an offset target, so their points stay where they were given.
        var obj = World.CreateObject("Target");
        obj.Transform.Position = new Vector3(5, -1, 2);
        obj.AddComponent<MeshHolder>();
        obj.AddComponent<MeshRenderer>();
        MeshBuilder.BuildSceneObject(obj, recentre);

        Assert.Equal(parts.Length, obj.ChildCount);
        Assert.Equal(parts.Length == 0 ? count : 0, obj.GetComponent<MeshHolder>()!.Mesh?.VertexCount ?? 0);
        Assert.Equal(recentre ? parts.Length : 0, log.Infos.Count(t => t == "Repositioning localy."));
        int offset = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            var part = obj.GetChild(k);
            var mesh = part.GetComponent<MeshHolder>()!.Mesh!;
            Assert.Equal(parts[k], mesh.VertexCount);
            Assert.Equal(Enumerable.Range(0, parts[k]), mesh.Triangles);
            Assert.Same(material, part.GetComponent<MeshRenderer>()!.SharedMaterial);
            int last = parts[k] - 1;
            // Offset turns an index within the part into one in the builder's list. Checking the
            // first and last point shows that no point is lost or repeated at a cut; the looser
            // tolerance covers rounding from the shift and the transform.
            VectorAssert.Near(MeshBuilder.Points[offset], part.Transform.TransformPoint(mesh.Vertices[0]), 1e-3f);
            VectorAssert.Near(MeshBuilder.Points[offset + last], part.Transform.TransformPoint(mesh.Vertices[last]), 1e-3f);
            if (!recentre)
            {
                // Unshifted vertices are already world positions, so the part has to sit at the
                // world origin although its parent does not.
                Assert.Equal(Vector3.Zero, part.Transform.Position);
            }

            offset += parts[k];
        }
    }

    [Fact]
    public void MissingTargetIsReportedNotThrown()
    {
        using var expected = ExpectError("no target object was given");
        MeshBuilder.AddCube(Vector3.Zero, 1, 1, 1);
        using var log = Log.Capture();

        MeshBuilder.BuildSceneObject(null);

        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Without a started mesh both calls fall back to an error line. The build still returns a mesh
    /// with no vertices instead of null, so a caller can go on using it.
    /// </summary>
    [Fact]
    public void AddingBeforeAnyMeshIsStartedIsReportedNotThrown()
    {
        using var expected = ExpectError("MeshBuilder has no mesh under construction");
        MeshBuilder.ResetState();
        using var log = Log.Capture();

        MeshBuilder.AddCube(Vector3.Zero, 1, 1, 1);
        var mesh = MeshBuilder.BuildCurrentMesh();

        Assert.NotEmpty(log.Errors);
        Assert.Equal(0, mesh.VertexCount);
    }

    /// <summary>
    /// Called without a target, the builder would create the object itself. The check has to come
    /// before that, or an empty root would be left behind; null tells the caller that nothing was
    /// built.
    /// </summary>
    [Fact]
    public void BuildingANewObjectBeforeAnyMeshIsStartedLeavesNothingInTheScene()
    {
        using var expected = ExpectError("MeshBuilder has no mesh under construction");
        MeshBuilder.ResetState();
        int before = World.ActiveScene.Roots.Count;

        Assert.Null(MeshBuilder.BuildSceneObject());

        Assert.Equal(before, World.ActiveScene.Roots.Count);
    }

    /// <summary>
    /// Equal contents show that the first build left the lists intact. Separate arrays mean that
    /// changing one mesh's vertices does not alter the other's.
    /// </summary>
    [Fact]
    public void BuildsDoNotConsumeTheGeometry()
    {
        MeshBuilder.AddCube(Vector3.Zero, 1, 1, 1);

        var first = MeshBuilder.BuildCurrentMesh();
        var second = MeshBuilder.BuildCurrentMesh();

        Assert.Equal(first.Vertices, second.Vertices);
        Assert.NotSame(first.Vertices, second.Vertices);
    }

    /// <summary>
    /// Adds bare points with a zero normal and white colour, for tests that look only at positions.
    /// Pass them in threes, as each three form a triangle.
    /// </summary>
    private static void AddPoints(params Vector3[] points)
    {
        foreach (var p in points)
        {
            MeshBuilder.AddPoint(p, Vector3.Zero, Vector2.Zero, new Color32(255, 255, 255, 255));
        }
    }
}
