/*
 * Evaluates a value over time from a key list that callers can edit directly. Each evaluation
 * therefore restores time order first, then clamps to the end keys or blends the two keys around
 * the time. No keys gives 0.
 */
namespace Stage;

public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A value over time through keys with Hermite tangents; time is clamped to the first and last keys.</summary>
public sealed class Curve : Asset
{
    public Curve(params CurveKey[] keys)
    {
        Keys = keys.OrderBy(k => k.Time).ToList();
    }

    public List<CurveKey> Keys { get; }

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // A slope equal to the chord makes the Hermite blend a straight line; 0 avoids dividing by
        // an empty span.
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return 0f;
        }

        SortIfNeeded();

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        if (time >= Keys[^1].Time)
        {
            return Keys[^1].Value;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            // Where two inner keys share a time, that exact time gives the earlier key's value and
            // later times blend from the later key, so the curve jumps.
            if (time > b.Time)
            {
                continue;
            }

            var a = Keys[i - 1];
            float dt = b.Time - a.Time;
            if (dt <= 0f)
            {
                return b.Value;
            }

            // Tangents are value per unit of time, hence the dt factors below. EaseInOut(0, 0, 2,
            // 10) at 0.5: t = 0.25, h01 = 0.15625, result 1.5625.
            float t = (time - a.Time) / dt;
            float t2 = t * t;
            float t3 = t2 * t;
            float h00 = 2 * t3 - 3 * t2 + 1;
            float h10 = t3 - 2 * t2 + t;
            float h01 = -2 * t3 + 3 * t2;
            float h11 = t3 - t2;
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }

        return Keys[^1].Value;
    }

    // Keys may be added to the list in any order later; a check per evaluation keeps evaluation allocation-free.
    private void SortIfNeeded()
    {
        for (int i = 1; i < Keys.Count; i++)
        {
            if (Keys[i].Time < Keys[i - 1].Time)
            {
                // OrderBy is stable, so keys with equal times keep their list order.
                var sorted = Keys.OrderBy(k => k.Time).ToList();
                Keys.Clear();
                Keys.AddRange(sorted);
                return;
            }
        }
    }
}
