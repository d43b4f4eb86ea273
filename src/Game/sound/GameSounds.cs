using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Targets for the scene's event bridges: plays an effect by name, starts the music loop.</summary>
public sealed class GameSounds : Component
{
    public float effectsVolume = 0.8f;
    public float musicVolume = 0.35f;

    public void PlaySfx(string clipName)
    {
        Modules.Audio?.PlaySfx(clipName, effectsVolume, 0.97f, 1.03f);
        Captions.Say(Captions.For(clipName));
    }

    /// <summary>Leaves a playing loop alone, so every level start may call it.</summary>
    public void StartMusic() => Modules.Audio?.PlayMusic(SynthClips.Music, musicVolume, true, false);
}
