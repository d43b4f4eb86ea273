using System.Numerics;
using Stage;

namespace QuilloPixels.MeshTools;

/// <summary>
/// Sweeps a ring of vertices through space: move or rotate the ring, then emit a segment joining the ring as it
/// stood at the last emission to where it is now. Writes into the class-wide lists of <see cref="MeshGenerator"/>.
/// </summary>
public sealed class MeshGeneratorBrush
{
    // The single-precision value nearest 1e-10: current points closer than this make no side.
    private const float CoincidentDistanceSquared = 9.99999944e-11f;

    private readonly List<MeshVertex> m_points = new();
    private readonly List<MeshVertex> m_prevPoints = new();
    private bool m_closed;
    private Vector3 m_currentDirection;

    public MeshGeneratorBrush(bool closed, Vector3 startingDirection)
    {
        m_closed = closed;
        m_currentDirection = MathUtil.SafeNormalize(startingDirection);
    }

    public bool Closed
    {
        get => m_closed;
        set => m_closed = value;
    }

    public Vector3 Direction => m_currentDirection;

    /// <summary>Copies of the current ring's records: the brush owns its records, so changing these changes nothing.</summary>
    public IReadOnlyList<MeshVertex> Points => Copies(m_points);

    /// <summary>Copies of the ring as it stood at the last segment or closing.</summary>
    public IReadOnlyList<MeshVertex> PrevPoints => Copies(m_prevPoints);

    public void AddPoint(Vector3 position, Vector2 uv, Color color, Vector3 normal)
    {
        m_points.Add(new MeshVertex(position, uv, color, normal));
        m_prevPoints.Add(new MeshVertex(position, uv, color, normal));
    }

    public void Move(Vector3 move)
    {
        foreach (var p in m_points)
        {
            p.Position += move;
        }
    }

    public void MoveForward(float distance) => Move(m_currentDirection * distance);

    /// <summary>Turns the ring about the origin of mesh space, not about its own centre.</summary>
    public void Rotate(Quaternion rotation) => Rotate(rotation, Vector3.Zero);

    public void Rotate(Quaternion rotation, Vector3 pivot)
    {
        foreach (var p in m_points)
        {
            p.Position = pivot + Vector3.Transform(p.Position - pivot, rotation);
            p.Normal = Vector3.Transform(p.Normal, rotation);
        }

        m_currentDirection = Vector3.Transform(m_currentDirection, rotation);
    }

    /// <summary>One quad per side of the ring, from the current ring back to the previous one.</summary>
    public void AddMeshSegment()
    {
        int n = m_points.Count;
        int sides = m_closed ? n : n - 1;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % n;
            if (Vector3.DistanceSquared(m_points[i].Position, m_points[j].Position) < CoincidentDistanceSquared)
            {
                continue;
            }

            MeshGenerator.AddVertex(m_points[i]);
            MeshGenerator.AddVertex(m_points[j]);
            MeshGenerator.AddVertex(m_prevPoints[j]);
            MeshGenerator.AddVertex(m_prevPoints[i]);
            MeshGenerator.AddQuad(false);
        }

        SetCurrentToPrev();
    }

    /// <summary>A fan of triangles from the ring's first point across the current ring.</summary>
    public void AddBrushClosing(bool front = true)
    {
        for (int i = 0; i + 2 < m_points.Count; i++)
        {
            MeshGenerator.AddVertex(m_points[0]);
            MeshGenerator.AddVertex(m_points[i + 1]);
            MeshGenerator.AddVertex(m_points[i + 2]);
            MeshGenerator.AddTriangle(!front);
        }

        SetCurrentToPrev();
    }

    private void SetCurrentToPrev()
    {
        for (int i = 0; i < m_points.Count; i++)
        {
            var from = m_points[i];
            var to = m_prevPoints[i];
            to.Position = from.Position;
            to.UV = from.UV;
            to.Color = from.Color;
            to.Normal = from.Normal;
        }
    }

    private static MeshVertex[] Copies(List<MeshVertex> ring)
    {
        var copies = new MeshVertex[ring.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var p = ring[i];
            copies[i] = new MeshVertex(p.Position, p.UV, p.Color, p.Normal);
        }

        return copies;
    }
}
