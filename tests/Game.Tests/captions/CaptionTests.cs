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

    /// <summary>
    /// A click on the title's Play button: its caption leaves with the title instead of standing over the start
    /// countdown, the line keeps it, and it times out in real time although the countdown holds play.
    /// </summary>
    [Fact]
    public void AClickCaptionGoesWithItsScreenAndTimesOutWhilePlayIsHeld()
    {
        using var game = StartOnTheTitle();
        game.Countdown = true;
        var title = World.FindFirst<TitleScreen>()!;
        game.Frame(Frame);
        game.Frame(Frame);
        Assert.True(title.title.ActiveSelf);
        var view = World.FindFirst<CaptionView>()!;

        ClickFrames(game, World.FindObject("ContinueButton")!.GetComponent<UIRect>()!.GetScreenRect().Center);
        Assert.False(title.title.ActiveSelf);
        Assert.True(World.FindFirst<StartCountdown>()!.Running);
        Assert.Contains(Captions.Click, view.LineText);
        Assert.DoesNotContain(World.FindAll<TextLabel>(), l => l.Owner.Name.StartsWith("CaptionMarker", StringComparison.Ordinal) && l.Owner.ActiveInHierarchy);

        // Paused too, with no step at all, the line clears after its lifetime.
        GameSpeed.TogglePause();
        for (int f = 0; f < (int)((CaptionView.Lifetime + 0.1f) * 60); f++)
        {
            Assert.Equal(0, game.Frame(Frame));
        }

        Assert.Equal(string.Empty, view.LineText);
    }

    /// <summary>
    /// At the largest size the settings window opened from the title fills the screen: the caption beside the
    /// title's Settings button does not stand over it, and the line leaves the window's Close button clear.
    /// </summary>
    [Fact]
    public void CaptionsLeaveAWindowOpenedOverTheirCauseAndItsButtonsClear()
    {
        using var game = StartOnTheTitle();
        Modules.Storage.SetValue(StorageIds.InterfaceSize, InterfaceSize.Largest);
        game.Frame(Frame);
        game.Frame(Frame);
        var view = World.FindFirst<CaptionView>()!;

        ClickFrames(game, World.FindObject("TitleSettingsButton")!.GetComponent<UIRect>()!.GetScreenRect().Center);
        var close = World.FindAll<UIButton>().Single(b => b.Owner.Name == "CloseButton" && b.Owner.ActiveInHierarchy).Owner;
        Assert.Contains(Captions.Click, view.LineText);
        Assert.DoesNotContain(World.FindAll<TextLabel>(), l => l.Owner.Name.StartsWith("CaptionMarker", StringComparison.Ordinal) && l.Owner.ActiveInHierarchy);
        var line = World.FindObject("CaptionLine")!.GetComponent<UIRect>()!.GetScreenRect();
        Assert.Equal(0f, BoardObstacles.Overlap(line, close.GetComponent<UIRect>()!.GetScreenRect()));
    }

    private const double Frame = 1.0 / 60.0;

    /// <summary>A press and a release one frame apart, as a hand makes them.</summary>
    private static void ClickFrames(GravelholdGame game, Vector2 at)
    {
        Pointer.MoveTo(at);
        game.Frame(Frame);
        Pointer.Press();
        game.Frame(Frame);
        Pointer.Release();
        game.Frame(Frame);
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
