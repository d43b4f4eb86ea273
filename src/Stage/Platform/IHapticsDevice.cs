/*
 * Lists the haptic effects callers trigger through App.Haptics; no call reports a result.
 */
namespace Stage;

/// <summary>The platform's haptic-feedback facility.</summary>
public interface IHapticsDevice
{
    void Warning();

    void Failure();

    void Success();

    void LightImpact();

    void MediumImpact();

    void HeavyImpact();

    void Selection();
}
