using QuilloToolkit.EasyGame;

/// <summary>
/// The values a stored whole-number setting may take: min to max in steps, and the value before one is chosen.
/// The settings window and the part that plays the setting both read it through here, so a value edited by
/// hand out of range is shown as it is played.
/// </summary>
public readonly record struct StoredRange(int Min, int Max, int Step, int Default)
{
    /// <summary>The nearest value the setting can take: clamped to its ends, then onto its steps.</summary>
    public int Fit(int value)
    {
        int clamped = Math.Clamp(value, Min, Max);
        int steps = (int)Math.Round((clamped - Min) / (double)Step, MidpointRounding.AwayFromZero);
        return Math.Min(Min + (steps * Step), Max);
    }

    /// <summary>The stored value as it plays; the default without a store.</summary>
    public int Read(StorageIds id) => Fit(Modules.Storage?.GetValue(id, Default) ?? Default);
}
