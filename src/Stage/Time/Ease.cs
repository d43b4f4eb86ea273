/*
 * Maps a tween's linear progress to eased progress; every curve runs from 0 to 1.
 */
namespace Stage;

public enum Ease
{
    /// <summary>Quadratic ease-out: quick start, soft landing.</summary>
    Default,
    Linear,
    InCirc,
    OutCirc,
    InOutQuad,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Past 1, the square root in InCirc would get a negative argument and return NaN.
        t = MathUtil.Clamp01(t);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f,
            _ => 1f - (1f - t) * (1f - t),
        };
    }
}
