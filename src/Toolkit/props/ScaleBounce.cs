using System.Collections;
using System.Numerics;
using Stage;

namespace QuilloToolkit.Props;

/// <summary>Swells the object's local scale by a curve-shaped offset and lets it settle.</summary>
public class ScaleBounce : Behaviour
{
    /// <summary>Sampled on [0, 1]; a curve starting and ending at 0 returns the object to its size.</summary>
    public Curve m_bounceCurve = new();

    private Vector3 rest;
    private Vector3 end;
    private Routine? running;

    /// <summary>
    /// Starts a bounce: <paramref name="diff"/> is the offset at a curve value of 1, over
    /// <paramref name="duration"/> seconds of game time. A bounce started while one runs starts again from the
    /// size the object rests at, so bounces never pile up; one cut off by disabling ends where it would have.
    /// </summary>
    public void Bounce(Vector3 diff, float duration)
    {
        if (running != null)
        {
            StopRoutine(running);
            running = null;
            Transform.LocalScale = rest;
        }

        rest = Transform.LocalScale;
        end = rest + diff * m_bounceCurve.Evaluate(1f);
        running = StartRoutine(BounceRoutine(diff, duration));
        if (!running.IsRunning)
        {
            running = null;
        }
    }

    protected override void Disabled()
    {
        if (running != null)
        {
            running = null;
            Transform.LocalScale = end;
        }
    }

    private IEnumerator BounceRoutine(Vector3 diff, float duration)
    {
        float timer = 0f;
        var start = rest;
        while (timer < duration)
        {
            timer += Clock.DeltaTime;
            float t = Math.Clamp(timer / duration, 0f, 1f);
            Transform.LocalScale = start + diff * m_bounceCurve.Evaluate(t);
            yield return null;
        }

        running = null;
    }
}
