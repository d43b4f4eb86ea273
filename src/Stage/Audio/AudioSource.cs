/*
 * Holds the settings of a sound and forwards playback to whichever backend AudioDevice has at the
 * moment of the call. Play state and position are asked of that backend, not stored here.
 * Disabling or destroying the component stops the sound.
 */
namespace Stage;

/// <summary>Plays one clip at a volume (0 silent, 1 full) and pitch, once or looping.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    public AudioClip? Clip { get; set; }

    public bool PlayOnCreated { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            // Stored before the backend is told, so it reads the new value; 1.5 is kept as 1.
            volume = Math.Clamp(value, 0f, 1f);
            AudioDevice.Backend.Changed(this);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            AudioDevice.Backend.Changed(this);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            AudioDevice.Backend.Changed(this);
        }
    }

    public bool IsPlaying => !IsDestroyed && AudioDevice.Backend.IsPlaying(this);

    public float Time => AudioDevice.Backend.GetTime(this);

    public void Play()
    {
        if (Clip == null || IsDestroyed)
        {
            return;
        }

        // Ends a playback still running, so Play on a playing source starts over.
        AudioDevice.Backend.Stop(this);
        AudioDevice.Backend.Play(this);
    }

    public void Stop() => AudioDevice.Backend.Stop(this);

    protected override void Created()
    {
        if (PlayOnCreated)
        {
            Play();
        }
    }

    protected override void Disabled() => Stop();

    protected override void Destroyed() => Stop();
}
