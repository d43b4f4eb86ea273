namespace Stage;

/// <summary>No haptics on this machine; records the last pattern for tests.</summary>
public sealed class NullHapticsDevice : IHapticsDevice
{
    public List<string> Played { get; } = new();

    public void Warning() => Played.Add(nameof(Warning));

    public void Failure() => Played.Add(nameof(Failure));

    public void Success() => Played.Add(nameof(Success));

    public void LightImpact() => Played.Add(nameof(LightImpact));

    public void MediumImpact() => Played.Add(nameof(MediumImpact));

    public void HeavyImpact() => Played.Add(nameof(HeavyImpact));

    public void Selection() => Played.Add(nameof(Selection));
}
