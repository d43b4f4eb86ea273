/*
 * Evaluates a colour from two independent key lists, one for colour and one for alpha. Evaluate
 * clamps the time and runs Sample once per list. Sample has SortIfNeeded order the list in place
 * first, so reading a gradient can reorder its public key lists. An empty list gives white or
 * alpha 1, and a time outside the keys takes the nearest end key.
 */
namespace Stage;

/// <summary>Colour over 0..1 from colour keys and alpha keys, blended linearly; time is clamped.</summary>
public sealed class Gradient : Asset
{
    public List<(float Time, Color Color)> ColorKeys { get; } = new();

    public List<(float Time, float Alpha)> AlphaKeys { get; } = new();

    /// <summary>With Fixed, each key's colour holds until the next key.</summary>
    public bool Fixed { get; set; }

    public static Gradient Of(params Color[] colors)
    {
        var g = new Gradient();
        for (int i = 0; i < colors.Length; i++)
        {
            // Spreads the colours evenly: three land at 0, 0.5 and 1. A single colour sits at 0,
            // which avoids dividing by zero.
            float t = colors.Length == 1 ? 0f : (float)i / (colors.Length - 1);
            g.ColorKeys.Add((t, colors[i]));
            g.AlphaKeys.Add((t, colors[i].A));
        }

        return g;
    }

    public Color Evaluate(float time)
    {
        time = MathUtil.Clamp01(time);
        var c = Sample(ColorKeys, time, Color.White, Color.Lerp);
        float a = Sample(AlphaKeys, time, 1f, MathUtil.Lerp);
        // The alpha stored in the colour keys is overwritten here; only AlphaKeys decide it.
        return c with { A = a };
    }

    private T Sample<T>(List<(float Time, T Value)> keys, float time, T fallback, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0)
        {
            return fallback;
        }

        SortIfNeeded(keys);
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                if (Fixed)
                {
                    return time < t1 ? v0 : v1;
                }

                // With keys at 0.5 and 1, time 0.75 gives a factor of 0.5.
                return lerp(v0, v1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].Value;
    }

    // Keys may be added in any order; sorting in place once keeps evaluation free of allocations.
    private static void SortIfNeeded<T>(List<(float Time, T Value)> keys)
    {
        for (int i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                // OrderBy is stable, so keys with equal times keep the order they were added in.
                var sorted = keys.OrderBy(k => k.Time).ToList();
                keys.Clear();
                keys.AddRange(sorted);
                return;
            }
        }
    }
}
