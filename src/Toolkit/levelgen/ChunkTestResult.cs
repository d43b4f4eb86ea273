namespace QuilloToolkit.LevelGen;

/// <summary>Outcome of testing a candidate chunk against a placed one. <see cref="Connecting"/> is never produced.</summary>
public enum ChunkTestResult
{
    Overlapping = 0,
    Connecting = 1,
    CloseTo = 2,
    Separate = 3,
}
