using System.Collections;
using System.Numerics;
using Stage;

namespace QuilloToolkit.Props;

/// <summary>Swells the object's local scale by a curve-shaped offset and lets it settle.</summary>
public class ScaleBounce : Behaviour
{
    /// <summary>Sampled on [0, 1]; a curve starting and ending at 0 returns the object to its size.</summary>
    public Curve m_bounceCurve = new();

    /// <summary>
    /// Starts a bounce: <paramref name="diff"/> is the offset at a curve value of 1, over
    /// <paramref name="duration"/> seconds of game time. Overlapping bounces each write the scale.
    /// </summary>
    public void Bounce(Vector3 diff, float duration) => StartRoutine(BounceRoutine(diff, duration));

    private IEnumerator BounceRoutine(Vector3 diff, float duration)
    {
        float timer = 0f;
        var start = Transform.LocalScale;
        while (timer < duration)
        {
            timer += Clock.DeltaTime;
            float t = Math.Clamp(timer / duration, 0f, 1f);
            Transform.LocalScale = start + diff * m_bounceCurve.Evaluate(t);
            yield return null;
        }

        yield return null;
    }
}
