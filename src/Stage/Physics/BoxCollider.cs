/*
 * Gives an object a box that Physics can cast rays at and test for overlap. Enabling the component
 * registers it with Physics and disabling it unregisters it. Centre and size are local, and the
 * transform's matrices are read on each call, so nothing here needs refreshing when the object
 * moves.
 */
using System.Numerics;

namespace Stage;

/// <summary>A box in the object's local frame (centre and size), so it follows rotation and scale.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Ray cast in the box's local frame; distance along the world ray, or null for a miss or a ray starting inside.</summary>
    public float? Intersect(Ray ray, float maxDistance)
    {
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        // Not normalized again: the local direction keeps the inverse scale, so t still measures
        // world distance. With a unit box at scale 2 and a ray from z = -5 along +z, the local
        // origin is -2.5 and the direction 0.5, giving t = 4.
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y && origin.Z >= min.Z && origin.Z <= max.Z)
        {
            return null;
        }

        float tMin = 0f;
        float tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(origin, axis);
            float d = Component(direction, axis);
            float lo = Component(min, axis);
            float hi = Component(max, axis);
            // Parallel to this pair of faces: the ray misses unless it already runs between them,
            // and dividing by d would be meaningless.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // Keeps the stretch of ray inside all slabs so far; once it is empty, the box is
            // missed.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    /// <summary>The eight world corners of the box.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        // The span needs room for eight corners.
        var m = Transform.LocalToWorld;
        var h = Size * 0.5f;
        int i = 0;
        for (int x = -1; x <= 1; x += 2)
        {
            for (int y = -1; y <= 1; y += 2)
            {
                for (int z = -1; z <= 1; z += 2)
                {
                    corners[i++] = Vector3.Transform(Center + new Vector3(h.X * x, h.Y * y, h.Z * z), m);
                }
            }
        }
    }

    protected override void Enabled() => Physics.Register(this);

    protected override void Disabled() => Physics.Unregister(this);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
