/*
 * Checks the static mesh builder: its quad, triangle and point calls, the outlined quad, centring,
 * and the final step that turns the lists into a mesh or scene object. Calls append to shared
 * Vertices, Triangles, Uvs, Colors and Normals lists, and the tests compare those lists by
 * position. The constructor starts a new mesh because the lists outlive a test. Building reads the
 * lists without clearing them, so a test can add more geometry and build again.
 */
using System.Numerics;
using QuilloPixels.MeshTools;
using Stage;
using Xunit;

namespace Toolkit.Tests.MeshTools;

public class MeshGeneratorTests : HostedTest
{
    /// <summary>
    /// The colour a corner gets when a call passes none.
    /// </summary>
    private static readonly Color32 White = new(255, 255, 255, 255);

    public MeshGeneratorTests()
    {
        MeshGenerator.StartNewMesh();
    }

    /// <summary>
    /// Indices are offset by the vertex count at the time of the call: the quad uses 0 to 3, so the
    /// triangle after it starts at 4. A quad gets default UVs over the unit square, a triangle gets
    /// zeros, and neither adds normals here.
    /// </summary>
    [Fact]
    public void QuadAndTriangleAppendTheirCornersAndIndicesFromTheVertexCount()
    {
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));

        Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, MeshGenerator.Uvs);
        Assert.All(MeshGenerator.Colors, c => Assert.Equal(White, c));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, MeshGenerator.Triangles);
        Assert.Empty(MeshGenerator.Normals);

        MeshGenerator.AddTriangle(new(2, 0, 0), new(2, 1, 0), new(3, 0, 0));

        Assert.Equal(7, MeshGenerator.Vertices.Count);
        Assert.Equal(new[] { 4, 5, 6 }, MeshGenerator.Triangles.Skip(6));
        Assert.Equal(Vector2.Zero, MeshGenerator.Uvs[4]);
    }

    /// <summary>
    /// These overloads add indices alone and count back from the end of the vertex list, so the
    /// points must be added first. A back face reverses each triangle: 0,2,3 becomes 3,2,0.
    /// </summary>
    [Theory]
    [InlineData(3, false, new[] { 0, 1, 2 })]
    [InlineData(3, true, new[] { 2, 1, 0 })]
    [InlineData(4, false, new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData(4, true, new[] { 2, 1, 0, 3, 2, 0 })]
    public void IndexOnlyPrimitivesUseTheLastVertices(int points, bool backFace, int[] indices)
    {
        for (int i = 0; i < points; i++)
        {
            MeshGenerator.AddPoint(new Vector3(i, i * i, 0), Vector2.Zero, Color.White, Vector3.UnitZ);
        }

        if (points == 3)
        {
            MeshGenerator.AddTriangle(backFace);
        }
        else
        {
            MeshGenerator.AddQuad(backFace);
        }

        Assert.Equal(indices, MeshGenerator.Triangles);
        // The normals come from AddPoint, one per point; the primitive calls add none.
        Assert.Equal(points, MeshGenerator.Normals.Count);
    }

    /// <summary>
    /// With a single vertex, counting back three or four would give negative indices. Both calls
    /// log an error and leave the index list untouched.
    /// </summary>
    [Fact]
    public void IndexOnlyQuadWithTooFewVerticesIsRefused()
    {
        using var expected = ExpectError("vertices before it");
        using var log = Log.Capture();
        MeshGenerator.AddPoint(Vector3.Zero, Vector2.Zero, Color.White, Vector3.Zero);

        MeshGenerator.AddQuad();
        MeshGenerator.AddTriangle();

        Assert.Equal(2, log.Errors.Count());
        Assert.Empty(MeshGenerator.Triangles);
    }

    [Fact]
    public void FloatColoursAreClampedAndRoundedTiesToEven()
    {
        // Red 0.5 × 255 = 127.5 rounds to the even 128, while alpha 0.5 rounds to the even 0,
        // where rounding half up would give 1. Green and blue are clamped to 1 and 0 before
        // scaling.
        MeshGenerator.AddPoint(Vector3.Zero, Vector2.Zero, new Color(0.5f, 2f, -1f, 0.5f / 255f), Vector3.Zero);

        Assert.Equal(new Color32(128, 255, 0, 0), MeshGenerator.Colors[0]);
    }

    [Fact]
    public void OverloadsFillInTheMissingCornerData()
    {
        var red = new Color32(255, 0, 0, 255);
        MeshGenerator.AddTriangle(new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), red);
        MeshGenerator.AddTriangle(new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), new Vector2(0.5f, 0.6f));
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), red);
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 0.5f));

        // Vertices run 0-2 and 3-5 for the triangles, then 6-9 and 10-13 for the quads. Calls with
        // UVs but no colour get white.
        Assert.Equal(new[] { red, red, red, White, White, White, red, red, red, red, White, White, White, White }, MeshGenerator.Colors);
        Assert.Equal(new Vector2(0.3f, 0.4f), MeshGenerator.Uvs[4]);
        // Second corner of the red quad, which was given no UVs and so takes the default (0, 1).
        Assert.Equal(new Vector2(0, 1), MeshGenerator.Uvs[7]);
        Assert.Equal(new Vector2(0.5f, 1), MeshGenerator.Uvs[11]);
        // Two triangles and one quad fill 3 + 3 + 6 = 12 indices before the last quad.
        Assert.Equal(new[] { 10, 11, 12, 10, 12, 13 }, MeshGenerator.Triangles.Skip(12));
        Assert.Empty(MeshGenerator.Normals);
    }

    [Fact]
    public void QuadWithNormalsAppendsOneNormalPerCorner()
    {
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, White);

        Assert.Equal(new[] { -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY }, MeshGenerator.Normals);
        // Passing normals does not displace the default UVs.
        Assert.Equal(new Vector2(1, 1), MeshGenerator.Uvs[2]);
    }

    /// <summary>
    /// The second argument gives only a direction: a step of 3 towards a point 1 away ends at 3,
    /// and a negative step moves away from it. When both points coincide there is no direction, and
    /// the start comes back instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 3f)]
    [InlineData(1f, 3f, 3f)]
    [InlineData(10f, -2f, -2f)]
    [InlineData(0f, 3f, 0f)]
    public void MoveTowardsStepsAlongTheDirectionWithoutClamping(float dstZ, float dist, float expectedZ)
    {
        Assert.Equal(new Vector3(0, 0, expectedZ), MeshGenerator.MoveTowards(Vector3.Zero, new Vector3(0, 0, dstZ), dist));
    }

    /// <summary>
    /// The box spans 0 to 4 in x and 0 to 2 in y, so its middle is (2, 1, 0); the average of the
    /// corners would be (5/3, 2/3, 0). Centring subtracts that point from the vertices and leaves
    /// the indices as they are.
    /// </summary>
    [Fact]
    public void CentringUsesTheMiddleOfTheBoundingBox()
    {
        MeshGenerator.AddTriangle(new(0, 0, 0), new(4, 0, 0), new(1, 2, 0));

        Assert.Equal(new Vector3(2, 1, 0), MeshGenerator.GetCenterPoint());
        MeshGenerator.CenterMesh();

        Assert.Equal(new Vector3[] { new(-2, -1, 0), new(2, -1, 0), new(-1, 1, 0) }, MeshGenerator.Vertices);
        Assert.Equal(new[] { 0, 1, 2 }, MeshGenerator.Triangles);
    }

    /// <summary>
    /// With no vertices there is no box, and zero is returned in place of a meaningless minimum and
    /// maximum.
    /// </summary>
    [Fact]
    public void CentringAnEmptyMeshChangesNothing()
    {
        Assert.Equal(Vector3.Zero, MeshGenerator.GetCenterPoint());
        MeshGenerator.CenterMesh();
        Assert.Empty(MeshGenerator.Vertices);
    }

    /// <summary>
    /// A 4 by 4 quad with a border of 1 splits into a 2 by 2 panel, four 2 by 1 strips and four
    /// unit corners: 4 + 8 + 4 = 16. Nine quads give 36 vertices and 54 indices.
    /// </summary>
    [Fact]
    public void OutlinedQuadWithEveryFlagTilesTheQuadInNinePieces()
    {
        var inner = new Color(0, 0, 1);
        var middle = new Color(0, 1, 0);
        var outline = new Color(1, 0, 0);
        MeshGenerator.AddOutlineQuad(new(0, 0, 0), new(0, 4, 0), new(4, 4, 0), new(4, 0, 0), inner, middle, outline, 1);

        var v = MeshGenerator.Vertices;
        Assert.Equal(36, v.Count);
        Assert.Equal(54, MeshGenerator.Triangles.Count);
        AssertQuad(0, new(1, 1, 0), new(1, 3, 0), new(3, 3, 0), new(3, 1, 0));
        AssertQuad(4, new(0, 1, 0), new(0, 3, 0), new(1, 3, 0), new(1, 1, 0));
        // Vertex 20 opens the sixth quad, the corner piece at the origin.
        AssertQuad(20, new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));

        Color32 i = inner, m = middle, o = outline;
        // The left strip runs from the outline colour on the outer edge to the middle colour where
        // it meets the panel.
        Assert.Equal(new[] { i, i, i, i, o, o, m, m }, MeshGenerator.Colors.Take(8));
        // Of a corner piece only the vertex at (1, 1), which touches the panel, takes the middle
        // colour.
        Assert.Equal(new[] { o, o, m, o }, MeshGenerator.Colors.Skip(20).Take(4));
        AssertTilesWithOneWinding(16f);
    }

    /// <summary>
    /// A side that is switched off leaves the panel flush with that edge, and the left strip then
    /// runs the full height since no corner pieces cut it short. The areas are 12 + 4 = 16.
    /// </summary>
    [Fact]
    public void OutlinedQuadWithOneSideInsetsThePanelFromThatSideOnly()
    {
        MeshGenerator.AddOutlineQuad(new(0, 0, 0), new(0, 4, 0), new(4, 4, 0), new(4, 0, 0), Color.White, Color.Gray, Color.Black, 1,
            left: true, top: false, right: false, bottom: false);

        Assert.Equal(8, MeshGenerator.Vertices.Count);
        AssertQuad(0, new(1, 0, 0), new(1, 4, 0), new(4, 4, 0), new(4, 0, 0));
        AssertQuad(4, new(0, 0, 0), new(0, 4, 0), new(1, 4, 0), new(1, 0, 0));
        AssertTilesWithOneWinding(16f);
    }

    /// <summary>
    /// The mixes include outlined sides that meet and ones that end at a bare edge. A lone overlap
    /// would push the sum above 5 × 3 = 15, a lone gap below it.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    public void OutlinedQuadTilesForAnyMixOfSides(bool left, bool top, bool right, bool bottom)
    {
        MeshGenerator.AddOutlineQuad(new(0, 0, 0), new(0, 3, 0), new(5, 3, 0), new(5, 0, 0), Color.White, Color.Gray, Color.Black, 0.5f,
            left, top, right, bottom);

        AssertTilesWithOneWinding(15f);
    }

    /// <summary>
    /// Turning off the outline hides the strips but keeps the inset, so the panel does not grow to
    /// fill the quad.
    /// </summary>
    [Fact]
    public void OutlinedQuadWithoutOutlineDrawsOnlyTheInsetPanel()
    {
        MeshGenerator.AddOutlineQuad(new(0, 0, 0), new(0, 4, 0), new(4, 4, 0), new(4, 0, 0), Color.White, Color.Gray, Color.Black, 1,
            renderOutline: false);

        Assert.Equal(4, MeshGenerator.Vertices.Count);
        AssertQuad(0, new(1, 1, 0), new(1, 3, 0), new(3, 3, 0), new(3, 1, 0));
    }

    [Fact]
    public void BuildsANamedObjectAndKeepsTheLists()
    {
        var material = new Material("Panel");
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new Color32(0, 51, 102, 255));

        var obj = MeshGenerator.BuildSceneObject(material);

        Assert.Equal("Generated Mesh", obj.Name);
        Assert.Same(material, obj.GetComponent<MeshRenderer>()!.SharedMaterial);
        var mesh = obj.GetComponent<MeshHolder>()!.Mesh!;
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(new Color32(0, 51, 102, 255), mesh.Colors32[3]);
        Assert.Empty(mesh.Normals);
        Assert.Equal(4, MeshGenerator.Vertices.Count);
        // This second build relies on the lists having been kept, and shows that a null material
        // is accepted.
        Assert.Equal("Custom", MeshGenerator.BuildSceneObject(null, name: "Custom").Name);
    }

    [Fact]
    public void RecalculatingGivesNormalsFacingTheClockwiseSide()
    {
        MeshGenerator.AddQuad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));

        var mesh = MeshGenerator.BuildSceneObject(null, recalculate: true).GetComponent<MeshHolder>()!.Mesh!;

        // The first triangle gives (0,1,0) × (1,1,0) = (0,0,-1), the side from which its corners
        // run clockwise.
        Assert.All(mesh.Normals, n => VectorAssert.Near(new Vector3(0, 0, -1), n));
        Assert.Equal(4, mesh.Tangents.Length);
    }

    [Fact]
    public void NormalsReachTheMeshOnlyWhenEveryVertexHasOne()
    {
        MeshGenerator.AddPoint(new(0, 0, 0), Vector2.Zero, Color.White, Vector3.UnitY);
        MeshGenerator.AddPoint(new(0, 1, 0), Vector2.Zero, Color.White, Vector3.UnitY);
        MeshGenerator.AddPoint(new(1, 0, 0), Vector2.Zero, Color.White, Vector3.UnitY);
        // Adds indices over the three points, so vertices and normals still match at three each.
        MeshGenerator.AddTriangle();
        Assert.Equal(3, MeshGenerator.BuildMesh().Normals.Length);

        // Brings three vertices without normals, making six against three. The partial list is
        // then left out of the mesh altogether.
        MeshGenerator.AddTriangle(new(2, 0, 0), new(2, 1, 0), new(3, 0, 0));
        Assert.Empty(MeshGenerator.BuildMesh().Normals);
    }

    /// <summary>
    /// Start is a vertex index, not a quad number, so the second quad is at 4. The comparison is
    /// exact and depends on corner order.
    /// </summary>
    private static void AssertQuad(int start, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var v = MeshGenerator.Vertices;
        Assert.Equal(new[] { a, b, c, d }, new[] { v[start], v[start + 1], v[start + 2], v[start + 3] });
    }

    // Clockwise seen from -z, so every piece faces -z; their areas add up to the whole quad's.
    private static void AssertTilesWithOneWinding(float area)
    {
        var v = MeshGenerator.Vertices;
        var t = MeshGenerator.Triangles;
        float sum = 0;
        for (int k = 0; k < t.Count; k += 3)
        {
            // Half the length of this cross product is the triangle's area. With a flat quad in
            // the xy plane only z counts, and it is negative for a triangle facing -z.
            var cross = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            // The small allowance lets rounding noise and triangles of no area through.
            Assert.True(cross.Z <= 1e-5f, $"Triangle {k / 3} faces +z.");
            sum += -cross.Z / 2;
        }

        Assert.Equal(area, sum, 3);
    }
}
