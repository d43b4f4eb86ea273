using QuilloToolkit.EasyGame;
using Stage;

/// <summary>Plays the click effect when the button on the same object is clicked.</summary>
public sealed class ButtonClickSound : Component
{
    protected override void Created() => GetComponent<UIButton>()?.OnClick.AddListener(Play);

    private void Play()
    {
        Modules.Audio?.PlaySfx(SynthClips.Click, 0.6f, 0.95f, 1.05f);
        Captions.Say(Captions.Click, near: Owner);
    }
}
