namespace Stage;

/// <summary>What plays sources: a sound device, or the silent backend that only keeps time.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Playback position in seconds of a playing source, else 0.</summary>
    float GetTime(AudioSource source);

    /// <summary>Volume, pitch or loop of a source changed.</summary>
    void Changed(AudioSource source);

    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}
