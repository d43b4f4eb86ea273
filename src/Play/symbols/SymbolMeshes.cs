using System.Numerics;
using Stage;

/// <summary>Flat player shapes lying in the x–z plane (about one unit across, facing up) and a bar for drawn routes.</summary>
public static class SymbolMeshes
{
    private static readonly Mesh?[] Shapes = new Mesh?[4];
    private static readonly Mesh?[] Outlines = new Mesh?[4];
    private static Mesh? bar;

    public static Mesh For(PlayerSymbols.Shape shape) => Shapes[(int)shape] ??= Build(shape, 0.5f, "Symbol " + shape);

    /// <summary>The same shape a little larger, to lay beneath it as a dark rim.</summary>
    public static Mesh OutlineFor(PlayerSymbols.Shape shape) => Outlines[(int)shape] ??= Build(shape, 0.74f, "Symbol Rim " + shape);

    /// <summary>A box from −0.5 to 0.5 across and along, 0 to 1 high.</summary>
    public static Mesh Bar => bar ??= BuildBar();

    private static Mesh Build(PlayerSymbols.Shape shape, float radius, string name)
    {
        var outline = shape switch
        {
            PlayerSymbols.Shape.Circle => Polygon(32, radius, 0f),
            PlayerSymbols.Shape.Triangle => Polygon(3, radius * 1.15f, MathF.PI / 2f, -radius * 0.2f),
            PlayerSymbols.Shape.Square => Polygon(4, radius * 1.25f, MathF.PI / 4f),
            _ => Polygon(4, radius * 1.2f, 0f),
        };

        var vertices = new Vector3[outline.Length + 1];
        var triangles = new int[outline.Length * 3];
        for (int i = 0; i < outline.Length; i++)
        {
            vertices[i + 1] = outline[i];

            // Clockwise seen from above, the side that faces the camera.
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + ((i + 1) % outline.Length);
            triangles[i * 3 + 2] = 1 + i;
        }

        return Finish(name, vertices, triangles);
    }

    /// <summary>Corners on a circle, the first at <paramref name="start"/> radians from +z toward +x ("up" on screen is +z).</summary>
    private static Vector3[] Polygon(int corners, float radius, float start, float shiftZ = 0f)
    {
        var points = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = start + i * MathF.Tau / corners;
            points[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius + shiftZ);
        }

        return points;
    }

    private static Mesh BuildBar()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int n = v.Count;
            v.Add(a);
            v.Add(b);
            v.Add(c);
            v.Add(d);
            t.AddRange(new[] { n, n + 1, n + 2, n, n + 2, n + 3 });
        }

        const float h = 0.5f;
        Face(new(-h, 1, -h), new(-h, 1, h), new(h, 1, h), new(h, 1, -h));
        Face(new(-h, 0, -h), new(-h, 1, -h), new(h, 1, -h), new(h, 0, -h));
        Face(new(h, 0, h), new(h, 1, h), new(-h, 1, h), new(-h, 0, h));
        Face(new(-h, 0, h), new(-h, 1, h), new(-h, 1, -h), new(-h, 0, -h));
        Face(new(h, 0, -h), new(h, 1, -h), new(h, 1, h), new(h, 0, h));
        return Finish("Route Bar", v.ToArray(), t.ToArray());
    }

    private static Mesh Finish(string name, Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices,
            Triangles = triangles,
        };
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.White);
        mesh.Colors = colors;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
