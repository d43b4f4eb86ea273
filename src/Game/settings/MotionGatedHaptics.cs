using Stage;

/// <summary>The host's haptics device, silent while reduced motion is on: on a desktop every pattern is a shake of the view.</summary>
public sealed class MotionGatedHaptics : IHapticsDevice
{
    public MotionGatedHaptics(IHapticsDevice device)
    {
        Device = device;
    }

    public IHapticsDevice Device { get; }

    public void Warning() => Pass(Device.Warning);

    public void Failure() => Pass(Device.Failure);

    public void Success() => Pass(Device.Success);

    public void LightImpact() => Pass(Device.LightImpact);

    public void MediumImpact() => Pass(Device.MediumImpact);

    public void HeavyImpact() => Pass(Device.HeavyImpact);

    public void Selection() => Pass(Device.Selection);

    private static void Pass(Action pattern)
    {
        if (!ReducedMotion.On)
        {
            pattern();
        }
    }
}
