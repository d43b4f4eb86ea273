using Stage;

namespace QuilloToolkit.LevelGen;

/// <summary>Decides where the generator grows the level and which placed chunks it may drop. Distances are taken in this object's space.</summary>
public abstract class PointValidatorBase : Component
{
    public abstract bool ShouldConnectPoint(ConnectionPoint p);

    public abstract bool ShouldRemoveChunk(LevelChunkBase chunk);
}
