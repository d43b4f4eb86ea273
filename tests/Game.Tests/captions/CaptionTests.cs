using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

public class CaptionTests : GameTestBase
{
    private const float Step = 1f / 60f;

    [Fact]
    public void WithNoSoundDeviceEverySoundShowsItsCaptionInTheLineAndBesideItsCause()
    {
        Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
        var level = LoadMainScene(0);
        var view = World.FindFirst<CaptionView>()!;
        Assert.True(Captions.Enabled);
        Assert.Equal(string.Empty, view.LineText);

        // The first site the human's trucks reach is claimed: its caption stands over it.
        var site = level.sites.Where(s => !s.playerBase).OrderBy(s => Vector3.Distance(s.Transform.Position, level.players[0].homeSite.Transform.Position)).First();
        Fixture.Tap(site);
        StepUntil(() => view.LineText.Contains(Captions.SiteClaimed));
        var marker = ActiveMarker(Captions.SiteClaimed);
        var over = Camera.Main!.WorldToScreenPoint(site.Transform.Position);
        var rect = marker.GetScreenRect();
        Assert.InRange(over.X, rect.X, rect.X + rect.Width);
        Assert.InRange(rect.Y - over.Y, 0f, 160f);

        Modules.EventsSystem.InvokeEvent(EventsIds.Win);
        World.Step(Step);
        Assert.Contains(Captions.Win, view.LineText);

        // A caption lasts a few seconds of play, then leaves the line.
        StepFor(CaptionView.Lifetime + 0.1f, Step);
        Assert.DoesNotContain(Captions.Win, view.LineText);
    }

    [Fact]
    public void SwitchedOffNoCaptionShowsAndTheSwitchStoresNothingUntilPressed()
    {
        LoadMainScene(0);
        var view = World.FindFirst<CaptionView>()!;
        var captionsSwitch = World.FindObject("CaptionsSwitch")!;
        Assert.True(captionsSwitch.FindChild("On")!.ActiveSelf);
        Assert.Equal(-1, Modules.Storage.GetValue(StorageIds.Captions, -1));

        captionsSwitch.GetComponent<UIButton>()!.OnClick.Invoke();
        Assert.False(Modules.Storage.GetValue(StorageIds.Captions, true));
        Assert.True(captionsSwitch.FindChild("Off")!.ActiveSelf);
        Modules.EventsSystem.InvokeEvent(EventsIds.Loose);
        World.Step(Step);
        Assert.Equal(string.Empty, view.LineText);
    }

    [Fact]
    public void CaptionsAreOffByDefaultWhenASoundDeviceIsOpen()
    {
        AudioDevice.Backend = new OpenDevice();
        LoadMainScene(0);
        Assert.False(Captions.Enabled);
        Assert.True(World.FindObject("CaptionsSwitch")!.FindChild("Off")!.ActiveSelf);
    }

    private static UIRect ActiveMarker(string text)
    {
        foreach (var label in World.FindAll<TextLabel>())
        {
            if (label.Owner.Name.StartsWith("CaptionMarker", StringComparison.Ordinal) && label.Text == text)
            {
                return label.Owner.GetComponent<UIRect>()!;
            }
        }

        throw new InvalidOperationException("no caption " + text + " beside its cause");
    }

    /// <summary>Stands for a sound device that opened: not the silent backend.</summary>
    private sealed class OpenDevice : IAudioBackend
    {
        public void Play(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public bool IsPlaying(AudioSource source) => false;

        public float GetTime(AudioSource source) => 0f;

        public void Changed(AudioSource source)
        {
        }

        public void Update(float realDeltaTime)
        {
        }
    }
}
