using Stage;

/// <summary>
/// How fast play runs: 0.5×, 1×, 2× or 3×, or paused, as the player chose it; the running session's speed
/// follows. Only the number of fixed steps per displayed frame changes with it, never what a step does, so a
/// command list plays out the same at any speed.
/// </summary>
public static class GameSpeed
{
    public static readonly double[] Rates = { 0.5, 1.0, 2.0, 3.0 };

    private const int Normal = 1;
    private static int index = Normal;

    public static bool Paused { get; private set; }

    public static double Rate => Rates[index];

    /// <summary>The fixed step's rate: 0 while paused.</summary>
    public static double EffectiveRate => Paused ? 0.0 : Rates[index];

    public static void TogglePause()
    {
        Paused = !Paused;
        Log.Info(Paused ? "Play paused" : "Play resumed");
        Push();
    }

    public static void Faster()
    {
        index = Math.Min(index + 1, Rates.Length - 1);
        Push();
    }

    public static void Slower()
    {
        index = Math.Max(index - 1, 0);
        Push();
    }

    public static void Set(double rate, bool paused = false)
    {
        int found = Array.IndexOf(Rates, rate);
        index = found >= 0 ? found : Normal;
        Paused = paused;
        Push();
    }

    /// <summary>Hands the speed to the running session, whose frame loop steps at it; only when the player changes it.</summary>
    private static void Push()
    {
        var session = GameSession.Current;
        if (session != null)
        {
            session.Speed = EffectiveRate;
        }
    }

    /// <summary>The speed as the HUD writes it, for example "0.5×" or "2×".</summary>
    public static string Label => Rate.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "\u00D7";

    public static void Reset()
    {
        index = Normal;
        Paused = false;
    }
}
