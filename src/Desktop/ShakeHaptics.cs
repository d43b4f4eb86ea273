using System.Numerics;
using Stage;

namespace Desktop;

/// <summary>
/// Haptic patterns on a desktop: a short shake of the view, stronger for heavier patterns. The haptic
/// module only calls the device while its switch is on.
/// </summary>
public sealed class ShakeHaptics : IHapticsDevice
{
    private const float Duration = 0.22f;

    private float amplitude;
    private float remaining;
    private float phase;

    /// <summary>Offset in camera space for this frame; decays to zero.</summary>
    public Vector3 Offset { get; private set; }

    public int PatternCount { get; private set; }

    public void Warning() => Shake(0.10f);

    public void Failure() => Shake(0.16f);

    public void Success() => Shake(0.08f);

    public void LightImpact() => Shake(0.03f);

    public void MediumImpact() => Shake(0.06f);

    public void HeavyImpact() => Shake(0.12f);

    public void Selection() => Shake(0.015f);

    public void Update(float realDeltaTime)
    {
        if (remaining <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }

        remaining = MathF.Max(0f, remaining - realDeltaTime);
        phase += realDeltaTime * 55f;
        float k = amplitude * (remaining / Duration);
        Offset = new Vector3(MathF.Sin(phase) * k, MathF.Cos(phase * 1.3f) * k * 0.7f, 0f);
    }

    private void Shake(float strength)
    {
        PatternCount++;
        amplitude = MathF.Max(strength, remaining > 0f ? amplitude * (remaining / Duration) : 0f);
        remaining = Duration;
    }
}
