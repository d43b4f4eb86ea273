using Stage;

/// <summary>
/// How fast play runs: 0.5×, 1×, 2× or 3×, or paused, as the player chose it; the running session's speed
/// follows. Only the number of fixed steps per displayed frame changes with it, never what a step does, so a
/// command list plays out the same at any speed. The state is the world's <see cref="SpeedState"/> (the game
/// provides its own with each start); this is the short way to it.
/// </summary>
public static class GameSpeed
{
    public static readonly double[] Rates = { 0.5, 1.0, 2.0, 3.0 };

    private static SpeedState State => World.Shared<SpeedState>();

    public static bool Paused => State.Paused;

    public static double Rate => State.Rate;

    /// <summary>The fixed step's rate: 0 while paused.</summary>
    public static double EffectiveRate => State.EffectiveRate;

    public static void TogglePause() => State.TogglePause();

    public static void Faster() => State.Faster();

    public static void Slower() => State.Slower();

    public static void Set(double rate, bool paused = false) => State.Set(rate, paused);

    /// <summary>The speed as the HUD writes it, for example "0.5×" or "2×".</summary>
    public static string Label => Rate.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "\u00D7";
}
