namespace QuilloToolkit.LevelGen;

/// <summary>Outcome of testing one point against a chunk. <see cref="CloseTo"/> is never produced.</summary>
public enum PointTestResult
{
    Inside = 0,
    CanConnect = 1,
    CloseTo = 2,
    Outside = 3,
}
