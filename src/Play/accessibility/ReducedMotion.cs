using Stage;

/// <summary>
/// The reduced-motion setting as the views read it: while on there is no screen shake, no bounce, no confetti
/// and no hopping mascot. Mirrored from storage by <see cref="ReducedMotionSwitch"/>; off in a fresh world. The
/// state is the world's <see cref="AccessibilityState"/> (the game provides its own with each start).
/// </summary>
public static class ReducedMotion
{
    public static bool On => World.Shared<AccessibilityState>().ReducedMotion;

    public static event Action? Changed
    {
        add => World.Shared<AccessibilityState>().MotionChanged += value;
        remove => World.Shared<AccessibilityState>().MotionChanged -= value;
    }

    public static void Set(bool on) => World.Shared<AccessibilityState>().SetReducedMotion(on);
}
