using System.Numerics;
using QuilloPixels.MeshTools;
using Stage;

/// <summary>
/// The board's solid shapes, written into the mesh generator's current mesh. Every face's corners run clockwise
/// seen from outside, so the face normal the renderer derives points out of the shape.
/// </summary>
public static class ArtShapes
{
    /// <summary>A box between two corners; the bottom face is left out unless asked for (it always rests on something).</summary>
    public static void Box(Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        Color32 c = color;
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Sides(min, max, c);
        MeshGenerator.AddQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), c);
        if (bottom)
        {
            MeshGenerator.AddQuad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), c);
        }
    }

    /// <summary>A box standing on (x, y, z) with its footprint centred there.</summary>
    public static void Block(float x, float y, float z, float sizeX, float height, float sizeZ, Color color) =>
        Box(new Vector3(x - sizeX * 0.5f, y, z - sizeZ * 0.5f), new Vector3(x + sizeX * 0.5f, y + height, z + sizeZ * 0.5f), color);

    /// <summary>
    /// A flat panel on top of a box of the given height, framed by a rim on the flagged sides (x−, z+, x+, z−);
    /// the sides of the box are plain. With <paramref name="openSides"/> only the framed sides get a face: the
    /// others meet a slab of the same height, inside which they could never be seen.
    /// </summary>
    public static void FramedSlab(Vector3 min, Vector3 max, Color top, Color rim, float rimWidth, bool left = true, bool far = true, bool right = true, bool near = true, bool openSides = false)
    {
        float x0 = min.X, y1 = max.Y, z0 = min.Z, x1 = max.X, z1 = max.Z;
        MeshGenerator.AddOutlineQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), top, rim, rim, rimWidth, left, far, right, near);
        if (openSides)
        {
            Sides(min, max, rim, left, far, right, near);
        }
        else
        {
            Sides(min, max, rim);
        }
    }

    /// <summary>The upright faces of a box: all four, or those flagged (x−, z+, x+, z−).</summary>
    private static void Sides(Vector3 min, Vector3 max, Color32 c, bool left = true, bool far = true, bool right = true, bool near = true)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        if (near)
        {
            MeshGenerator.AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), c);
        }

        if (far)
        {
            MeshGenerator.AddQuad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), c);
        }

        if (left)
        {
            MeshGenerator.AddQuad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), c);
        }

        if (right)
        {
            MeshGenerator.AddQuad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), c);
        }
    }

    /// <summary>
    /// A tube of <paramref name="sides"/> faces swept from one point to another, capped at either end unless asked
    /// not to be (an end that rests on something or inside something is never seen).
    /// </summary>
    public static void Tube(Vector3 from, Vector3 to, float radius, int sides, Color color, bool capStart = true, bool capEnd = true)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f)
        {
            return;
        }

        var forward = axis / length;
        var helper = MathF.Abs(forward.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, forward));
        var v = Vector3.Cross(forward, u);
        var brush = new MeshGeneratorBrush(true, forward);

        // Square tubes look best turned a quarter face, so their sides line up with the board.
        float turn = sides == 4 ? MathF.PI / 4f : 0f;
        for (int k = 0; k < sides; k++)
        {
            float a = turn - k * MathF.Tau / sides;
            var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
            brush.AddPoint(from + radial * radius, Vector2.Zero, color, radial);
        }

        // The ring runs clockwise seen from ahead, so the fan faces back at the start and is turned at the end.
        if (capStart)
        {
            brush.AddBrushClosing(true);
        }

        brush.MoveForward(length);
        brush.AddMeshSegment();
        if (capEnd)
        {
            brush.AddBrushClosing(false);
        }
    }

    /// <summary>A four-sided pyramid standing on (x, y, z): the crown of a tree, a roof.</summary>
    public static void Pyramid(float x, float y, float z, float size, float height, Color color)
    {
        Color32 c = color;
        float h = size * 0.5f;
        var apex = new Vector3(x, y + height, z);
        var a = new Vector3(x - h, y, z - h);
        var b = new Vector3(x + h, y, z - h);
        var d = new Vector3(x + h, y, z + h);
        var e = new Vector3(x - h, y, z + h);
        MeshGenerator.AddTriangle(a, apex, b, c);
        MeshGenerator.AddTriangle(b, apex, d, c);
        MeshGenerator.AddTriangle(d, apex, e, c);
        MeshGenerator.AddTriangle(e, apex, a, c);
    }

    /// <summary>Builds the current mesh, cut into sub-meshes where the triangle list had reached each boundary.</summary>
    public static Mesh BuildSlotted(string name, IReadOnlyList<int> slotStarts)
    {
        var mesh = MeshGenerator.BuildMesh();
        mesh.Name = name;
        if (slotStarts.Count <= 1)
        {
            return mesh;
        }

        var all = mesh.Triangles;
        var lists = new int[slotStarts.Count][];
        for (int i = 0; i < lists.Length; i++)
        {
            int start = slotStarts[i];
            int end = i + 1 < slotStarts.Count ? slotStarts[i + 1] : all.Length;
            lists[i] = all[start..end];
        }

        mesh.SetSubMeshes(lists);
        return mesh;
    }
}
