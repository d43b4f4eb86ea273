using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>Plays haptic patterns while the user's stored haptics switch is on.</summary>
public sealed class Haptic : HapticInterface
{
    private readonly StorageIds _hapticSettingsId;
    private readonly StorageInterface _storage;
    private bool _enabled;

    public Haptic(StorageIds hapticSettingsId)
    {
        _storage = Modules.Storage;
        _hapticSettingsId = hapticSettingsId;

        // Attaching runs the listener at once, so the module starts with the stored switch.
        _storage.AddOnValueChangedAction(_hapticSettingsId, UpdateHapticEnabled);
    }

    /// <summary>Overrides the stored switch for this run only; the stored value is left as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => SetEnabled(value);
    }

    public void Warning() => InvokeIfEnabled(Pattern.Warning);

    public void Failure() => InvokeIfEnabled(Pattern.Failure);

    public void Success() => InvokeIfEnabled(Pattern.Success);

    public void Light() => InvokeIfEnabled(Pattern.Light);

    public void Medium() => InvokeIfEnabled(Pattern.Medium);

    public void Heavy() => InvokeIfEnabled(Pattern.Heavy);

    public void Selection() => InvokeIfEnabled(Pattern.Selection);

    private void UpdateHapticEnabled() => SetEnabled(_storage.GetValue(_hapticSettingsId, true));

    private void SetEnabled(bool value)
    {
        Log.Info("Haptic.SetEnabled: " + value);
        _enabled = value;
    }

    // PERF: an enum rather than a method group, so a pattern call (one per truck arrival) allocates nothing.
    private void InvokeIfEnabled(Pattern pattern)
    {
        if (!_enabled)
        {
            return;
        }

        var device = App.Haptics;
        switch (pattern)
        {
            case Pattern.Warning:
                device.Warning();
                break;
            case Pattern.Failure:
                device.Failure();
                break;
            case Pattern.Success:
                device.Success();
                break;
            case Pattern.Light:
                device.LightImpact();
                break;
            case Pattern.Medium:
                device.MediumImpact();
                break;
            case Pattern.Heavy:
                device.HeavyImpact();
                break;
            default:
                device.Selection();
                break;
        }
    }

    private enum Pattern
    {
        Warning,
        Failure,
        Success,
        Light,
        Medium,
        Heavy,
        Selection,
    }
}
