using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Sound module: one source per registered clip, in an effects group and a music group, played by name.
/// The music and effects switches persist in storage and silence or restore the playing sources at once.
/// </summary>
public sealed class Audio : AudioInterface
{
    /// <summary>The object the music sources play under, for whoever looks for them by name.</summary>
    public const string MusicParentName = "music";

    public const string AudioMusicSettingSaveId = "MusicEnabled";
    public const string AudioSfxSettingsSaveId = "SfxEnabled";

    public readonly StorageIds audioStorageId = StorageIds.None;

    private readonly List<AudioAndVolume> _sfx = new();
    private readonly List<AudioAndVolume> _music = new();
    private readonly StorageInterface _storage;
    private readonly SceneObject _audioParent;
    private SceneObject _sfxParent = null!;
    private SceneObject _musicParent = null!;
    private bool _sfxEnabled = true;
    private bool _musicEnabled = true;
    private float _sfxVolume = 1f;
    private float _musicVolume = 1f;

    public Audio(SceneObject audioParent)
    {
        _storage = Modules.Storage;
        _audioParent = audioParent;
        Initialize();
    }

    public event Action<bool>? OnMusicEnabledChanged;

    public event Action<bool>? OnSfxEnabledChanged;

    public bool SfxEnabled
    {
        get => _sfxEnabled;
        set => SetSfxEnabled(value);
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set => SetMusicEnabled(value);
    }

    /// <summary>A level for every effect, 0 to 1, over the volume each play asks for; 0 is silent while the switch stays on.</summary>
    public float SfxVolume
    {
        get => _sfxVolume;
        set
        {
            _sfxVolume = Math.Clamp(value, 0f, 1f);
            SetGroupVolume(_sfx, _sfxEnabled, _sfxVolume);
        }
    }

    /// <summary>A level for all music, 0 to 1, as <see cref="SfxVolume"/> is for effects.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            SetGroupVolume(_music, _musicEnabled, _musicVolume);
        }
    }

    public void AddSfxClip(AudioClip clip, string id) => _sfx.Add(CreateSource(_sfxParent, clip, id));

    public void AddMusicClip(AudioClip clip, string id) => _music.Add(CreateSource(_musicParent, clip, id));

    public void PlaySfx(string sfxName, float volume, float minPitch, float maxPitch)
    {
        // Pitch is a looks draw: playing a sound must not move the gameplay stream.
        float pitch = Rng.Looks.Range(minPitch, maxPitch);
        foreach (var entry in _sfx)
        {
            var source = entry.Audio;
            if (source.Name != sfxName || source.IsPlaying)
            {
                continue;
            }

            entry.Volume = volume;
            source.Volume = _sfxEnabled ? volume * _sfxVolume : 0f;
            source.Pitch = pitch;
            source.Play();
            return;
        }
    }

    public void PlayMusic(string musicName, float volume, bool loop, bool forceRestart)
    {
        foreach (var entry in _music)
        {
            var source = entry.Audio;
            if (source.Name != musicName)
            {
                continue;
            }

            if (source.IsPlaying)
            {
                if (!forceRestart)
                {
                    continue;
                }

                source.Stop();
            }

            entry.Volume = volume;
            source.Volume = _musicEnabled ? volume * _musicVolume : 0f;
            source.Loop = loop;
            source.Play();
        }
    }

    public void StopMusic(string musicName, float fadeOutDuration)
    {
        foreach (var entry in _music)
        {
            if (entry.Audio.Name == musicName && entry.Audio.IsPlaying)
            {
                FadeOut(entry.Audio, fadeOutDuration);
            }
        }
    }

    public void StopAllSounds(float fadeOutDuration)
    {
        StopAllMusic(fadeOutDuration);
        StopAllSfx(fadeOutDuration);
    }

    public void StopAllMusic(float fadeOutDuration) => FadeOutPlaying(_music, fadeOutDuration);

    public void StopAllSfx(float fadeOutDuration) => FadeOutPlaying(_sfx, fadeOutDuration);

    private static AudioAndVolume CreateSource(SceneObject parent, AudioClip clip, string id)
    {
        var holder = new SceneObject(id, parent);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.Clip = clip;
        return new AudioAndVolume(source);
    }

    private static void SetGroupVolume(List<AudioAndVolume> group, bool enabled, float level)
    {
        foreach (var entry in group)
        {
            if (entry.Audio.IsPlaying)
            {
                entry.Audio.Volume = enabled ? entry.Volume * level : 0f;
            }
        }
    }

    private void Initialize()
    {
        _sfxParent = new SceneObject("sfx", _audioParent);
        _musicParent = new SceneObject(MusicParentName, _audioParent);
        SetMusicEnabled(_storage.GetValue(audioStorageId, AudioMusicSettingSaveId, true));
        SetSfxEnabled(_storage.GetValue(audioStorageId, AudioSfxSettingsSaveId, true));
    }

    private void SetMusicEnabled(bool value)
    {
        _musicEnabled = value;
        _storage.SetValue(audioStorageId, AudioMusicSettingSaveId, value);
        OnMusicEnabledChanged?.Invoke(value);
        SetGroupVolume(_music, value, _musicVolume);
    }

    private void SetSfxEnabled(bool value)
    {
        _sfxEnabled = value;
        _storage.SetValue(audioStorageId, AudioSfxSettingsSaveId, value);
        OnSfxEnabledChanged?.Invoke(value);
        SetGroupVolume(_sfx, value, _sfxVolume);
    }

    private void FadeOutPlaying(List<AudioAndVolume> group, float fadeOutDuration)
    {
        foreach (var entry in group)
        {
            if (entry.Audio.IsPlaying)
            {
                FadeOut(entry.Audio, fadeOutDuration);
            }
        }
    }

    private void FadeOut(AudioSource source, float fadeOutDuration)
    {
        // A host of our own: another behaviour on the object may be disabled, and then runs no routine.
        var runner = _audioParent.GetComponent<AudioFadeHost>() ?? _audioParent.AddComponent<AudioFadeHost>();
        runner.IsEnabled = true;
        if (!runner.IsActiveAndEnabled)
        {
            // An inactive host object can run no fade; a stop must still stop.
            source.Stop();
            return;
        }

        runner.FadeOut(source, fadeOutDuration);
    }
}
