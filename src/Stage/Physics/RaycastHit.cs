/*
 * Describes one ray hit, with the point in world space.
 */
using System.Numerics;

namespace Stage;

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
