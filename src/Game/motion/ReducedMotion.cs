/// <summary>
/// The reduced-motion setting as the views read it: while on there is no screen shake, no bounce, no confetti
/// and no hopping mascot. Mirrored from storage by <see cref="ReducedMotionSwitch"/>; off in a fresh world.
/// </summary>
public static class ReducedMotion
{
    public static bool On { get; private set; }

    public static event Action? Changed;

    /// <summary>Off, and nobody listening: the views of a thrown-away world are gone.</summary>
    public static void Reset()
    {
        On = false;
        Changed = null;
    }

    public static void Set(bool on)
    {
        if (on == On)
        {
            return;
        }

        On = on;
        Changed?.Invoke();
    }
}
