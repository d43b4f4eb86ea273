using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>The source of one registered clip and the volume last asked of it, restored when sound comes back on.</summary>
public sealed class AudioAndVolume
{
    public AudioAndVolume(AudioSource audio) => Audio = audio;

    public AudioSource Audio { get; }

    public float Volume { get; set; }
}
