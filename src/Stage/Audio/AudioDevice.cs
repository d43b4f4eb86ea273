namespace Stage;

/// <summary>The audio backend every <see cref="AudioSource"/> plays through; silent until a backend installs a device.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Whether nothing is heard: the silent backend, or one whose device has not opened (or never will).</summary>
    public static bool IsSilent => Backend is SilentAudioBackend or ISilentForNow { IsSilent: true };

    internal static void Update(float realDeltaTime) => Backend.Update(realDeltaTime);

    internal static void Reset() => Backend = new SilentAudioBackend();
}
