using System.Numerics;
using Stage;

/// <summary>
/// The accessibility settings one game's views follow, mirrored from storage by the settings' switches, and who
/// listens to them: the interface size, reduced motion and the captions of its sounds. Each world has one: the game
/// provides its own with every start, a scene built alone gets a fresh one; <see cref="InterfaceSize"/>, <see cref="ReducedMotion"/> and
/// <see cref="Captions"/> are the short ways to it.
/// </summary>
public sealed class AccessibilityState
{
    /// <summary>The interface size as a factor of the usual.</summary>
    public float SizeFactor { get; private set; } = 1f;

    public bool ReducedMotion { get; private set; }

    public event Action? SizeChanged;

    public event Action? MotionChanged;

    /// <summary>A caption to show: its text, and the world point or interface object it came from, if any.</summary>
    public event Action<string, Vector3?, SceneObject?>? Said;

    public void SetSize(float factor)
    {
        if (factor != SizeFactor)
        {
            SizeFactor = factor;
            SizeChanged?.Invoke();
        }
    }

    public void SetReducedMotion(bool on)
    {
        if (on != ReducedMotion)
        {
            ReducedMotion = on;
            MotionChanged?.Invoke();
        }
    }

    public void Say(string text, Vector3? world, SceneObject? near) => Said?.Invoke(text, world, near);
}
