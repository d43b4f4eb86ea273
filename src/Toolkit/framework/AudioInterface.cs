namespace QuilloToolkit.EasyGame;

public interface AudioInterface
{
    bool SfxEnabled { get; set; }

    bool MusicEnabled { get; set; }

    /// <summary>Effects level, 0 to 1, over each play's own volume; not stored here.</summary>
    float SfxVolume { get; set; }

    /// <summary>Music level, 0 to 1, over each play's own volume; not stored here.</summary>
    float MusicVolume { get; set; }

    void PlaySfx(string sfxName, float volume, float minPitch, float maxPitch);

    void PlayMusic(string musicName, float volume, bool loop, bool forceRestart);

    void StopMusic(string musicName, float fadeOutDuration);

    void StopAllSounds(float fadeOutDuration);

    void StopAllMusic(float fadeOutDuration);

    void StopAllSfx(float fadeOutDuration);

    event Action<bool> OnMusicEnabledChanged;

    event Action<bool> OnSfxEnabledChanged;
}
