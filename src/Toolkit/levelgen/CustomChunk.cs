using System.Numerics;
using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>A chunk whose designer adds free entry, exit and two-way points one by one; new points start at the origin.</summary>
public class CustomChunk : LevelChunkBase
{
    public List<ConnectionPoint> Points = new();

    public void AddEntryPoint() => AddPoint(ConnectionPointType.Entry, m_entryPoints);

    public void AddExitPoint() => AddPoint(ConnectionPointType.Exit, m_exitPoints);

    public void AddTwoWayPoint() => AddTwoWayPoint(Points);

    /// <summary>The other half of a two-way point and its holder object stay.</summary>
    public void RemovePoint(ConnectionPoint p)
    {
        if (p.Type == ConnectionPointType.Exit)
        {
            m_exitPoints.Remove(p);
        }
        else
        {
            m_entryPoints.Remove(p);
        }

        Points.Remove(p);
        World.DestroyImmediate(p.Owner);
    }

    private void AddPoint(ConnectionPointType type, List<ConnectionPoint> list)
    {
        var point = ConnectionPoint.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, type, Transform);
        point.Chunk = this;
        Points.Add(point);
        list.Add(point);
    }
}
