using Stage;

/// <summary>
/// How fast one game plays: one of <see cref="GameSpeed.Rates"/>, or paused. The game object owns one and hands
/// each change to its session through <see cref="Changed"/>; <see cref="GameSpeed"/> is how the rest reads it.
/// </summary>
public sealed class SpeedState
{
    private const int Normal = 1;
    private int index = Normal;

    /// <summary>Told the step rate (0 while paused) when the player changes the speed; the owner's session follows it.</summary>
    public Action<double>? Changed { get; init; }

    public bool Paused { get; private set; }

    public double Rate => GameSpeed.Rates[index];

    /// <summary>The fixed step's rate: 0 while paused.</summary>
    public double EffectiveRate => Paused ? 0.0 : Rate;

    public void TogglePause()
    {
        Paused = !Paused;
        Log.Info(Paused ? "Play paused" : "Play resumed");
        Push();
    }

    public void Faster()
    {
        index = Math.Min(index + 1, GameSpeed.Rates.Length - 1);
        Push();
    }

    public void Slower()
    {
        index = Math.Max(index - 1, 0);
        Push();
    }

    public void Set(double rate, bool paused = false)
    {
        int found = Array.IndexOf(GameSpeed.Rates, rate);
        index = found >= 0 ? found : Normal;
        Paused = paused;
        Push();
    }

    private void Push() => Changed?.Invoke(EffectiveRate);
}
