/*
 * Checks the brush that sweeps a ring of points through space and writes quads and caps into the
 * static MeshGenerator lists. The tests follow one path: add points to a brush, move or rotate it,
 * emit with AddMeshSegment or AddBrushClosing, then read the vertices and triangles back from
 * MeshGenerator or the rings from Points and PrevPoints. Because those lists are static, the
 * constructor clears them, and xUnit runs it anew for each test case. A segment spans the previous
 * ring and the current one, so what has moved since the last emit decides its shape.
 */
using System.Numerics;
using QuilloPixels.MeshTools;
using Stage;
using Xunit;

namespace Toolkit.Tests.MeshTools;

public class MeshGeneratorBrushTests : HostedTest
{
    /// <summary>
    /// Ninety degrees about +y, as (0, sin 45°, 0, cos 45°); it carries +x to -z.
    /// </summary>
    private static readonly Quaternion QuarterTurnY = new(0, 0.7071068f, 0, 0.7071068f);

    public MeshGeneratorBrushTests()
    {
        MeshGenerator.StartNewMesh();
    }

    /// <summary>
    /// Four points give four sides when closed, the last joining point 3 to point 0, but three when
    /// open. Quads share no vertices, so a closed ring yields 16 vertices and 24 indices, an open
    /// one 12 and 18.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void SegmentJoinsTheRingsWithOneQuadPerSide(bool closed, int sides)
    {
        var brush = Square(closed);
        brush.MoveForward(1);

        brush.AddMeshSegment();

        Assert.Equal(sides * 4, MeshGenerator.Vertices.Count);
        Assert.Equal(sides * 6, MeshGenerator.Triangles.Count);
        Assert.Equal(sides * 4, MeshGenerator.Normals.Count);
        var v = MeshGenerator.Vertices;
        // Corner order within a quad is current i, current i+1, previous i+1, previous i. The ring
        // lands at z = 1 although the start direction has length 2, so the brush normalises it.
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(0, 1, 0), new Vector3(0, 0, 0) }, v.Take(4));
        if (closed)
        {
            // The fourth quad starts at vertex 12 and wraps round to point 0. An open ring has
            // just 12 vertices, hence the guard.
            Assert.Equal(new Vector3(1, 0, 1), v[12]);
            Assert.Equal(new Vector3(0, 0, 1), v[13]);
        }
    }

    [Fact]
    public void TubeOfAClockwiseRingFacesOutward()
    {
        var brush = Square(true);
        brush.MoveForward(2);
        brush.AddMeshSegment();

        var v = MeshGenerator.Vertices;
        var t = MeshGenerator.Triangles;
        // Centre line of the unit square; z is left out of the outward vector so that only the
        // distance from this line counts.
        var axis = new Vector3(0.5f, 0.5f, 0);
        for (int k = 0; k < t.Count; k += 3)
        {
            var facing = VectorAssert.FacingOf(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            var centre = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            var outward = new Vector3(centre.X - axis.X, centre.Y - axis.Y, 0);
            Assert.True(Vector3.Dot(facing, outward) > 0, $"Triangle {k / 3} faces inward.");
        }
    }

    /// <summary>
    /// Points 0 and 1 lie 0.000001 apart, so of the two sides only the one from point 1 to point 2
    /// is emitted. The z of 1.000001 on the first vertex shows that the quad starts at point 1.
    /// </summary>
    [Fact]
    public void SideBetweenCoincidentCurrentPointsIsSkipped()
    {
        var brush = new MeshGeneratorBrush(false, Vector3.UnitZ);
        brush.AddPoint(new(0, 0, 0), Vector2.Zero, Color.White, Vector3.Zero);
        brush.AddPoint(new(0, 0, 0.000001f), Vector2.Zero, Color.White, Vector3.Zero);
        brush.AddPoint(new(0, 1, 0), Vector2.Zero, Color.White, Vector3.Zero);
        brush.MoveForward(1);

        brush.AddMeshSegment();

        Assert.Equal(4, MeshGenerator.Vertices.Count);
        Assert.Equal(new Vector3(0, 0, 1.000001f), MeshGenerator.Vertices[0]);
    }

    /// <summary>
    /// AddPoint fills both rings, so a segment can be emitted before a move. Its quads have no
    /// depth but are still written, since it is the length of a side that gets one skipped, not the
    /// length of the sweep.
    /// </summary>
    [Fact]
    public void SegmentWithoutAMoveGivesQuadsWhoseRingsCoincide()
    {
        var brush = Square(true);

        brush.AddMeshSegment();

        var v = MeshGenerator.Vertices;
        Assert.Equal(16, v.Count);
        Assert.Equal(v[0], v[3]);
        Assert.Equal(v[1], v[2]);
    }

    /// <summary>
    /// One point has no second end for a side, even when closed would wrap it to itself, and a cap
    /// needs three points.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    public void TooSmallRingsEmitNoSegment(bool closed, int points)
    {
        var brush = new MeshGeneratorBrush(closed, Vector3.UnitZ);
        for (int i = 0; i < points; i++)
        {
            brush.AddPoint(new(1, 2, 3), Vector2.Zero, Color.White, Vector3.Zero);
        }

        brush.MoveForward(1);
        brush.AddMeshSegment();
        brush.AddBrushClosing();

        Assert.Empty(MeshGenerator.Vertices);
        Assert.Empty(MeshGenerator.Triangles);
    }

    /// <summary>
    /// Five points give 5 - 2 = 3 triangles: (0,1,2), (0,2,3) and (0,3,4), with unshared vertices,
    /// so v[8] is point 4. The back face keeps the vertex order and reverses just the indices.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 1, 2 })]
    [InlineData(false, new[] { 2, 1, 0 })]
    public void ClosingFansTrianglesFromTheFirstPoint(bool front, int[] firstTriangle)
    {
        var brush = new MeshGeneratorBrush(true, Vector3.UnitZ);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            brush.AddPoint(new(MathF.Cos(a), MathF.Sin(a), 0), Vector2.Zero, Color.White, Vector3.Zero);
        }

        brush.AddBrushClosing(front);

        Assert.Equal(9, MeshGenerator.Vertices.Count);
        Assert.Equal(9, MeshGenerator.Triangles.Count);
        var v = MeshGenerator.Vertices;
        Assert.Equal(new[] { brush.Points[0].Position, brush.Points[1].Position, brush.Points[2].Position }, v.Take(3));
        Assert.Equal(firstTriangle, MeshGenerator.Triangles.Take(3));
        Assert.Equal(brush.Points[4].Position, v[8]);
    }

    /// <summary>
    /// About the origin, (1,0,0) turns to (0,0,-1). About a pivot at the point itself the offset is
    /// zero, so the position stays, yet the normal and direction still turn.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, -1f)]
    [InlineData(true, 1f, 0f, 0f)]
    public void RotationTurnsAboutTheOriginOrThePivotAndCarriesNormalsAndDirection(bool aboutPivot, float x, float y, float z)
    {
        var brush = new MeshGeneratorBrush(false, Vector3.UnitX);
        brush.AddPoint(new(1, 0, 0), Vector2.Zero, Color.White, Vector3.UnitX);

        if (aboutPivot)
        {
            brush.Rotate(QuarterTurnY, new Vector3(1, 0, 0));
        }
        else
        {
            brush.Rotate(QuarterTurnY);
        }

        VectorAssert.Near(new Vector3(x, y, z), brush.Points[0].Position);
        VectorAssert.Near(new Vector3(0, 0, -1), brush.Points[0].Normal);
        VectorAssert.Near(new Vector3(0, 0, -1), brush.Direction);
        // Rotation touches the current ring only; the previous one must stay put for the next
        // segment to span the turn.
        Assert.Equal(new Vector3(1, 0, 0), brush.PrevPoints[0].Position);
    }

    [Fact]
    public void EmittingCopiesTheCurrentRingIntoSeparatePreviousRecords()
    {
        var brush = Square(true);
        brush.Move(new Vector3(0, 0, 3));

        brush.AddMeshSegment();

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(brush.Points[i].Position, brush.PrevPoints[i].Position);
        }

        // If the two rings shared records after the emit, this move would drag the previous point
        // to (0, 1, 3).
        brush.Move(Vector3.UnitY);
        Assert.Equal(new Vector3(0, 0, 3), brush.PrevPoints[0].Position);
    }

    [Fact]
    public void TheRingViewsHandOutCopiesThatCannotChangeTheBrush()
    {
        var brush = Square(true);
        var color = brush.Points[0].Color;

        brush.Points[0].Color = Color.Red;
        brush.PrevPoints[0].Position = new Vector3(9, 9, 9);
        // The segment reads the previous ring before replacing it, so an edit that had leaked
        // through would show up among the vertices.
        brush.AddMeshSegment();

        Assert.Equal(color, brush.Points[0].Color);
        Assert.NotEqual(new Vector3(9, 9, 9), brush.PrevPoints[0].Position);
        Assert.DoesNotContain(new Vector3(9, 9, 9), MeshGenerator.Vertices);
    }

    /// <summary>
    /// A direction of length 0.000001 counts as zero instead of being scaled up to +z, so moving by
    /// 5 adds nothing.
    /// </summary>
    [Fact]
    public void ZeroStartingDirectionLeavesTheRingInPlace()
    {
        var brush = new MeshGeneratorBrush(true, new Vector3(0, 0, 0.000001f));
        brush.AddPoint(new(1, 1, 1), Vector2.Zero, Color.White, Vector3.Zero);

        brush.MoveForward(5);

        Assert.Equal(Vector3.Zero, brush.Direction);
        Assert.Equal(new Vector3(1, 1, 1), brush.Points[0].Position);
    }

    // Clockwise seen from behind (looking along +z), the sweep direction.
    private static MeshGeneratorBrush Square(bool closed)
    {
        // Tests depend on this point order, with point 0 at the origin and point 3 at (1, 0, 0).
        var brush = new MeshGeneratorBrush(closed, new Vector3(0, 0, 2));
        brush.AddPoint(new(0, 0, 0), new(0, 0), Color.White, -Vector3.UnitX);
        brush.AddPoint(new(0, 1, 0), new(0, 1), Color.White, -Vector3.UnitX);
        brush.AddPoint(new(1, 1, 0), new(1, 1), Color.White, Vector3.UnitX);
        brush.AddPoint(new(1, 0, 0), new(1, 0), Color.White, Vector3.UnitX);
        return brush;
    }
}
