using QuilloToolkit.LevelGen;

/// <summary>The runtime generator, stepped by the board builder within one call instead of once per frame.</summary>
public sealed class BoardGrower : BasicRuntimeLevelGenerator
{
    /// <summary>One pass over the open exits; false once a pass placed nothing.</summary>
    public bool Grow()
    {
        int before = UsedChunks.Count;
        Tick();
        return UsedChunks.Count > before;
    }
}
