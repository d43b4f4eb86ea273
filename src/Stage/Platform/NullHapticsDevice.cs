namespace Stage;

/// <summary>No haptics on this machine; records the recent patterns for tests.</summary>
public sealed class NullHapticsDevice : IHapticsDevice
{
    /// <summary>Hosts without haptics run this device for hours: only the most recent patterns are kept.</summary>
    public const int Kept = 256;

    /// <summary>The most recent patterns, oldest first.</summary>
    public List<string> Played { get; } = new();

    public void Warning() => Record(nameof(Warning));

    public void Failure() => Record(nameof(Failure));

    public void Success() => Record(nameof(Success));

    public void LightImpact() => Record(nameof(LightImpact));

    public void MediumImpact() => Record(nameof(MediumImpact));

    public void HeavyImpact() => Record(nameof(HeavyImpact));

    public void Selection() => Record(nameof(Selection));

    private void Record(string pattern)
    {
        if (Played.Count == Kept)
        {
            Played.RemoveAt(0);
        }

        Played.Add(pattern);
    }
}
