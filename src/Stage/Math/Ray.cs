/*
 * Pairs an origin with a direction normalized on construction, so a distance along it is in world
 * units. With a zero direction, GetPoint stays at Origin.
 */
using System.Numerics;

namespace Stage;

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathUtil.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length (or zero for a degenerate ray).</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} → {Direction})";
}
