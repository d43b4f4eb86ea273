using System.Numerics;
using Stage;

namespace QuilloPixels.MeshTools;

/// <summary>One vertex record; brushes keep these in lists and change the fields in place.</summary>
public sealed class MeshVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 UV;
    public Vector3 Normal;

    public MeshVertex(Vector3 position, Vector2 uv, Color color, Vector3 normal)
    {
        Position = position;
        UV = uv;
        Color = color;
        Normal = normal;
    }
}
