/// <summary>
/// The reduced-motion setting as the views read it: while on there is no screen shake, no bounce, no confetti
/// and no hopping mascot. Mirrored from storage by <see cref="ReducedMotionSwitch"/>; off in a fresh world. The
/// state is the running game's (<see cref="GravelholdGame.CurrentAccessibility"/>).
/// </summary>
public static class ReducedMotion
{
    public static bool On => GravelholdGame.CurrentAccessibility.ReducedMotion;

    public static event Action? Changed
    {
        add => GravelholdGame.CurrentAccessibility.MotionChanged += value;
        remove => GravelholdGame.CurrentAccessibility.MotionChanged -= value;
    }

    public static void Set(bool on) => GravelholdGame.CurrentAccessibility.SetReducedMotion(on);
}
