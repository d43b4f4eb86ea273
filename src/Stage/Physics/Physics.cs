/*
 * Keeps the process-wide list of enabled box colliders and answers ray casts and overlap tests by
 * walking it. BoxCollider adds and removes itself through Register and Unregister. UpdateContacts
 * compares each pair's overlap with the remembered Touching set, then calls the contact handlers
 * for new pairs. It collects changes before calling any handler, because a handler may enable or
 * disable colliders and so alter the list.
 */
using System.Numerics;

namespace Stage;

/// <summary>Ray casts against box colliders and contact notifications between them.</summary>
public static class Physics
{
    private static readonly List<BoxCollider> Colliders = new();
    /// <summary>
    /// Pairs are ordered: (a, b) means a's owner has a handler and was considered for news of b.
    /// When both owners have handlers, both orders are stored.
    /// </summary>
    private static readonly HashSet<(BoxCollider, BoxCollider)> Touching = new();
    private static readonly List<(BoxCollider, BoxCollider)> Began = new();
    private static readonly List<(BoxCollider, BoxCollider)> Ended = new();
    private static readonly List<IContactHandler> Handlers = new();

    public static IReadOnlyList<BoxCollider> AllColliders => Colliders;

    /// <summary>
    /// The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>
    /// (by default every layer but "Ignore Raycast"). A box the ray starts inside is not hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        // On a miss the hit stays default, with a null collider, so callers check the return value
        // before reading it.
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if ((layerMask & (1 << collider.Owner.Layer)) == 0 || !collider.IsActiveAndEnabled)
            {
                continue;
            }

            var distance = collider.Intersect(ray, maxDistance);
            // The strict comparison keeps the earlier registered collider when two distances are
            // equal.
            if (distance is float d && d < best)
            {
                best = d;
                hit = new RaycastHit(collider, ray.GetPoint(d), d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Do the two boxes overlap (separating-axis test on their world boxes)?</summary>
    public static bool Overlap(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> ca = stackalloc Vector3[8];
        Span<Vector3> cb = stackalloc Vector3[8];
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        // Three local axes of each box plus the nine cross products of one axis from each: 3 + 3 +
        // 9 = 15.
        Span<Vector3> axes = stackalloc Vector3[15];
        var ma = a.Transform.LocalToWorld;
        var mb = b.Transform.LocalToWorld;
        // The matrix rows are the box's local axes in world space. Their length does not matter,
        // since both boxes are projected onto the same axis.
        axes[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        axes[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        axes[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        axes[3] = new Vector3(mb.M11, mb.M12, mb.M13);
        axes[4] = new Vector3(mb.M21, mb.M22, mb.M23);
        axes[5] = new Vector3(mb.M31, mb.M32, mb.M33);
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 3; j < 6; j++)
            {
                axes[n++] = Vector3.Cross(axes[i], axes[j]);
            }
        }

        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            // Parallel axes have a cross product near zero, which gives no usable direction to
            // separate along.
            if (axis.LengthSquared() < 1e-10f)
            {
                continue;
            }

            Project(ca, axis, out float minA, out float maxA);
            Project(cb, axis, out float minB, out float maxB);
            // One axis with a gap proves the boxes apart. Equal ends are no gap, so boxes that
            // just touch count as overlapping.
            if (maxA < minB || maxB < minA)
            {
                return false;
            }
        }

        return true;
    }

    internal static void Register(BoxCollider collider)
    {
        if (!Colliders.Contains(collider))
        {
            Colliders.Add(collider);
        }
    }

    internal static void Unregister(BoxCollider collider)
    {
        Colliders.Remove(collider);
        // Forgetting the pairs means a collider enabled again while still overlapping is reported
        // as a new contact.
        Touching.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    /// <summary>Tells contact handlers about pairs that began touching this frame.</summary>
    internal static void UpdateContacts()
    {
        Began.Clear();
        Ended.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var a = Colliders[i];
            // Only owners with a handler are tested as a, which spares the overlap tests for all
            // others.
            if (!HasHandler(a.Owner))
            {
                continue;
            }

            for (int j = 0; j < Colliders.Count; j++)
            {
                var b = Colliders[j];
                if (i == j || b.Owner == a.Owner)
                {
                    continue;
                }

                bool now = Overlap(a, b);
                bool before = Touching.Contains((a, b));
                if (now && !before)
                {
                    Began.Add((a, b));
                }
                else if (!now && before)
                {
                    Ended.Add((a, b));
                }
            }
        }

        // Ended pairs are dropped without notice, so that a later touch counts as a beginning
        // again.
        foreach (var pair in Ended)
        {
            Touching.Remove(pair);
        }

        foreach (var (a, b) in Began)
        {
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
            {
                // An earlier handler switched one of them off this pass.
                continue;
            }

            // Recorded before the calls, and even if no handler is enabled: a handler enabled
            // later hears nothing of a pair already touching. Pairs skipped above stay unrecorded
            // and can begin on a later pass.
            Touching.Add((a, b));
            Handlers.Clear();
            a.Owner.GetComponents(Handlers);
            foreach (var handler in Handlers)
            {
                if (handler is Component c && c.IsActiveAndEnabled)
                {
                    // Runs through World.Guard with the handler's own component as its subject.
                    World.Guard(c, () => handler.ContactBegan(b.Owner));
                }
            }
        }
    }

    internal static void Reset()
    {
        // Began and Ended need no clearing here, as UpdateContacts empties them before use.
        Colliders.Clear();
        Touching.Clear();
    }

    private static bool HasHandler(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // Disabled handlers count too; whether one is enabled is checked only when the contact
            // is delivered.
            if (components[i] is IContactHandler)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(Span<Vector3> corners, Vector3 axis, out float min, out float max)
    {
        // Starting from the infinities lets the first corner set both ends.
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var c in corners)
        {
            float d = Vector3.Dot(c, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}
