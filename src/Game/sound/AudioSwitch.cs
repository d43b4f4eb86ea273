using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// A settings switch for music or sound effects: a click flips the audio module's switch (which stores
/// it), and the children named "On" and "Off" show the current state.
/// </summary>
public sealed class AudioSwitch : Component, InitializableInterface
{
    public enum Channel
    {
        Music,
        Effects,
    }

    public Channel channel;

    [NotStored]
    private bool initialized;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        GetComponent<UIButton>()?.OnClick.AddListener(Flip);
        var audio = Modules.Audio;
        if (channel == Channel.Music)
        {
            audio.OnMusicEnabledChanged += Show;
        }
        else
        {
            audio.OnSfxEnabledChanged += Show;
        }

        Show(IsOn(audio));
    }

    protected override void Destroyed()
    {
        var audio = Modules.Audio;
        if (initialized && audio != null)
        {
            audio.OnMusicEnabledChanged -= Show;
            audio.OnSfxEnabledChanged -= Show;
        }
    }

    private bool IsOn(AudioInterface audio) => channel == Channel.Music ? audio.MusicEnabled : audio.SfxEnabled;

    private void Flip()
    {
        var audio = Modules.Audio;
        if (channel == Channel.Music)
        {
            audio.MusicEnabled = !audio.MusicEnabled;
        }
        else
        {
            audio.SfxEnabled = !audio.SfxEnabled;
        }
    }

    private void Show(bool on)
    {
        Owner.FindChild("On")?.SetActive(on);
        Owner.FindChild("Off")?.SetActive(!on);
    }
}
