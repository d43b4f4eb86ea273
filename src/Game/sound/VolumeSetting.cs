/*
 * Copies the two stored levels into the audio module once at initialization and again whenever
 * either stored value changes, until destruction removes both subscriptions.
 */
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Follows the stored music and effects levels (whole per cents, 100 until set) into the audio module.</summary>
public sealed class VolumeSetting : Component, AutoInitializableInterface
{
    public const int Full = 100;

    /// <summary>Either level's values, in per cents.</summary>
    public static readonly StoredRange Range = new(0, Full, 10, Full);

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.Storage.AddOnValueChangedAction(StorageIds.MusicVolume, Apply);
        Modules.Storage.AddOnValueChangedAction(StorageIds.EffectsVolume, Apply);
        // Puts the levels already stored into effect without waiting for a change.
        Apply();
    }

    protected override void Destroyed()
    {
        // Without initialization nothing was subscribed, and storage may already be gone when this
        // is destroyed.
        if (initialized && Modules.Storage != null)
        {
            Modules.Storage.RemoveOnValueChangedAction(StorageIds.MusicVolume, Apply);
            Modules.Storage.RemoveOnValueChangedAction(StorageIds.EffectsVolume, Apply);
        }
    }

    private static void Apply()
    {
        var audio = Modules.Audio;
        if (audio == null)
        {
            return;
        }

        // The cast keeps the division fractional: a stored 50 becomes 0.5, where whole-number
        // division would give 0 for anything below 100.
        audio.MusicVolume = Range.Read(StorageIds.MusicVolume) / (float)Full;
        audio.SfxVolume = Range.Read(StorageIds.EffectsVolume) / (float)Full;
    }
}
