using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>Grows the level where the player can see it, within a distance; drops chunks left behind.</summary>
public class PlayerViewPointValidator : PointValidatorBase
{
    public float m_maxDistance;

    public float m_behindDistance;

    public Camera? m_playerCamera;

    /// <summary>In viewport units, so the level is ready just before it scrolls into view.</summary>
    public float m_viewportMargin;

    public override bool ShouldConnectPoint(ConnectionPoint p)
    {
        var camera = m_playerCamera;
        if (!camera.IsAlive())
        {
            return false;
        }

        var world = p.Transform.Position;
        var v = camera.WorldToViewportPoint(world);
        float margin = m_viewportMargin;
        return v.X > -margin && v.X < 1f + margin && v.Y > -margin && v.Y < 1f + margin && v.Z > 0f
            && Transform.InverseTransformPoint(world).Length() < m_maxDistance;
    }

    public override bool ShouldRemoveChunk(LevelChunkBase chunk) =>
        Transform.InverseTransformPoint(chunk.Transform.Position).Z < -m_behindDistance;
}
