using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>Grows the level within a radius; drops chunks whose every entry lies beyond it.</summary>
public class RadiusPointValidator : PointValidatorBase
{
    public float m_radius;

    public override bool ShouldConnectPoint(ConnectionPoint p) =>
        Transform.InverseTransformPoint(p.Transform.Position).Length() < m_radius;

    public override bool ShouldRemoveChunk(LevelChunkBase chunk)
    {
        foreach (var entry in chunk.m_entryPoints)
        {
            if (entry.IsAlive() && Transform.InverseTransformPoint(entry.Transform.Position).Length() <= m_radius)
            {
                return false;
            }
        }

        return true;
    }
}
