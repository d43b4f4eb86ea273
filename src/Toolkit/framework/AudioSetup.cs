/*
 * Waits for storage to be registered, then builds the audio module on its own object, registers
 * it, and adds the effect and music clips to it under their own clip names.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

public sealed class AudioSetup : ModuleSetupBase
{
    public AudioClip[] sfxClips = Array.Empty<AudioClip>();
    public AudioClip[] musicClips = Array.Empty<AudioClip>();

    public override bool AreAllRequiredModulesReady() => Modules.IsModuleRegistered<StorageInterface>();

    protected override void Initialization()
    {
        var audio = new Audio(Owner);
        Modules.Register<AudioInterface>(audio);
        foreach (var clip in sfxClips)
        {
            audio.AddSfxClip(clip, clip.Name);
        }

        foreach (var clip in musicClips)
        {
            audio.AddMusicClip(clip, clip.Name);
        }
    }
}
