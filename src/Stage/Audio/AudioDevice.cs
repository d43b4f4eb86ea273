namespace Stage;

/// <summary>The audio backend every <see cref="AudioSource"/> plays through; silent until a backend installs a device.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    internal static void Update(float realDeltaTime) => Backend.Update(realDeltaTime);

    internal static void Reset() => Backend = new SilentAudioBackend();
}
