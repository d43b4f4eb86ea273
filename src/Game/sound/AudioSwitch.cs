using QuilloToolkit.EasyGame;

/// <summary>
/// A settings switch for music or sound effects: a click flips the audio module's switch (which stores
/// it), and the children named "On" and "Off" show the current state.
/// </summary>
public sealed class AudioSwitch : OnOffSwitch, InitializableInterface
{
    public enum Channel
    {
        Music,
        Effects,
    }

    public Channel channel;

    protected override bool IsOn => channel == Channel.Music ? Modules.Audio.MusicEnabled : Modules.Audio.SfxEnabled;

    protected override void Listen(bool on)
    {
        var audio = Modules.Audio;
        if (audio == null)
        {
            return;
        }

        if (on && channel == Channel.Music)
        {
            audio.OnMusicEnabledChanged += Changed;
        }
        else if (on)
        {
            audio.OnSfxEnabledChanged += Changed;
        }
        else
        {
            audio.OnMusicEnabledChanged -= Changed;
            audio.OnSfxEnabledChanged -= Changed;
        }
    }

    protected override void Flip()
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

    private void Changed(bool on) => Show();
}
