/*
 * Checks the audio module through the sound sources it builds: their volume, pitch, loop flag,
 * position and whether they play. The constructor registers a storage module and creates a host
 * object; CreateAudio puts an Audio on that host, which keeps one child object per clip under an
 * "sfx" and a "music" group, and Sources finds those children by name. Fades take a first step
 * inside the stop call and then advance with displayed frames, so the fade tests drive World.Step
 * or DisplayedFrame.Run themselves and derive the expected volume from the real time passed.
 */
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class AudioTests : FrameworkFixture
{
    private readonly SceneObject host;

    public AudioTests()
    {
        // Audio keeps its two switches in the registered storage, so this has to come before a
        // test constructs an Audio.
        Modules.Register<StorageInterface>(new Storage());
        host = World.CreateObject("Audio");
    }

    private Audio CreateAudio()
    {
        var audio = new Audio(host);
        // Adding a name twice gives it two voices. "click" and "theme" have two each and "boom"
        // and "menu" one, which the pooling and whole-name tests count on.
        audio.AddSfxClip(AudioClip.Silent("click", 1f), "click");
        audio.AddSfxClip(AudioClip.Silent("click", 1f), "click");
        audio.AddSfxClip(AudioClip.Silent("boom", 1f), "boom");
        audio.AddMusicClip(AudioClip.Silent("theme", 10f), "theme");
        audio.AddMusicClip(AudioClip.Silent("theme", 10f), "theme");
        audio.AddMusicClip(AudioClip.Silent("menu", 10f), "menu");
        return audio;
    }

    /// <summary>
    /// Children come back in the order their clips were added, so index 0 is the first voice of a
    /// name. An unknown group throws here, while an unknown name gives an empty list.
    /// </summary>
    private List<AudioSource> Sources(string group, string name) =>
        host.FindChild(group)!.Children.Where(c => c.Name == name).Select(c => c.GetComponent<AudioSource>()!).ToList();

    [Fact]
    public void FreshInstallWritesBothSwitchesAndBuildsTheGroups()
    {
        var audio = CreateAudio();

        Assert.True(audio.MusicEnabled);
        Assert.True(audio.SfxEnabled);
        Assert.Equal("{\"NoneMusicEnabled\":\"true\",\"NoneSfxEnabled\":\"true\"}", ReadFile("default"));
        Assert.Equal(new[] { "sfx", "music" }, host.Children.Select(c => c.Name));
        Assert.Equal(new[] { "click", "click", "boom" }, host.FindChild("sfx")!.Children.Select(c => c.Name));
        Assert.All(Sources("music", "theme"), s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void SwitchesPersistAcrossARestart()
    {
        var audio = CreateAudio();
        audio.MusicEnabled = false;

        // Clearing drops the old storage from the registry, as a second registration under the
        // same interface would be refused. The new Storage can then know the switch only from what
        // was saved to disk.
        Modules.Clear();
        Modules.Register<StorageInterface>(new Storage());
        var restarted = new Audio(World.CreateObject("Audio 2"));

        Assert.False(restarted.MusicEnabled);
        Assert.True(restarted.SfxEnabled);
    }

    [Fact]
    public void EffectPlaysSilentWhileSwitchedOffAndComesUpWhenSwitchedOn()
    {
        var audio = CreateAudio();
        audio.SfxEnabled = false;

        // The switch mutes the play instead of refusing it: the source runs at volume 0 while the
        // module remembers the requested 0.8 for when effects come back on.
        audio.PlaySfx("boom", 0.8f, 1f, 1f);
        var boom = Sources("sfx", "boom")[0];
        Assert.True(boom.IsPlaying);
        Assert.Equal(0f, boom.Volume);
        Assert.Equal(1f, boom.Pitch);

        audio.SfxEnabled = true;
        Assert.Equal(0.8f, boom.Volume);
    }

    [Fact]
    public void LevelsScaleEveryPlayAndThePlayingSourcesAndZeroIsSilentWithTheSwitchOn()
    {
        var audio = CreateAudio();
        audio.PlayMusic("theme", 0.5f, true, false);
        audio.SfxVolume = 0.5f;
        audio.PlaySfx("boom", 0.8f, 1f, 1f);
        var boom = Sources("sfx", "boom")[0];
        // A source's volume is the requested volume times the level of its group, here 0.8 * 0.5 =
        // 0.4.
        Assert.Equal(0.4f, boom.Volume, 5);

        audio.MusicVolume = 0f;
        Assert.All(Sources("music", "theme"), s => Assert.Equal(0f, s.Volume));
        Assert.True(audio.MusicEnabled);

        // Levels are capped at 1, so 2 reads back as 1 and the themes return to 0.5 * 1 = 0.5.
        // That also shows the requested 0.5 survived the level of 0.
        audio.MusicVolume = 2f;
        Assert.Equal(1f, audio.MusicVolume);
        Assert.All(Sources("music", "theme"), s => Assert.Equal(0.5f, s.Volume));

        // Switching off and on has to restore the scaled 0.4, not the bare 0.8 that was asked for.
        audio.SfxEnabled = false;
        audio.SfxEnabled = true;
        Assert.Equal(0.4f, boom.Volume, 5);
    }

    [Fact]
    public void VoicesOfOneNameArePooledAndABusyPoolDropsThePlay()
    {
        var audio = CreateAudio();
        var clicks = Sources("sfx", "click");

        audio.PlaySfx("click", 0.5f, 0.9f, 1.1f);
        audio.PlaySfx("click", 0.6f, 1f, 1f);
        Assert.All(clicks, c => Assert.True(c.IsPlaying));
        Assert.InRange(clicks[0].Pitch, 0.9f, 1.1f);

        // Both click voices are busy and "unknown" has no voice, so neither call may change
        // anything. Had a busy voice been reused, a volume of 1 would show up below.
        audio.PlaySfx("click", 1f, 1f, 1f);
        audio.PlaySfx("unknown", 1f, 1f, 1f);
        Assert.Equal(new[] { 0.5f, 0.6f }, clicks.Select(c => c.Volume));
    }

    [Fact]
    public void PlayingMusicIsLeftAloneUnlessForcedToRestart()
    {
        var audio = CreateAudio();
        audio.PlayMusic("menu", 0.3f, false, false);
        var menu = Sources("music", "menu")[0];
        // Three frames of 0.5 s bring the track to 1.5 s, so a restart would be visible as a
        // position of 0.
        Steps(3, 0.5f);

        audio.PlayMusic("menu", 0.5f, true, false);
        Assert.Equal(0.3f, menu.Volume);
        Assert.False(menu.Loop);
        Assert.Equal(1.5f, menu.Time, 3);

        audio.PlayMusic("menu", 0.5f, true, true);
        Assert.Equal(0.5f, menu.Volume);
        Assert.True(menu.Loop);
        Assert.Equal(0f, menu.Time);
    }

    [Fact]
    public void MusicSwitchedOffStartsEveryVoiceOfTheNameSilentAndRestoresThem()
    {
        var audio = CreateAudio();
        audio.MusicEnabled = false;

        // Music starts each voice of the name, unlike an effect, which takes one free voice. Both
        // themes therefore play, muted.
        audio.PlayMusic("theme", 0.5f, true, false);
        var themes = Sources("music", "theme");
        Assert.All(themes, t => Assert.True(t.IsPlaying));
        Assert.All(themes, t => Assert.Equal(0f, t.Volume));

        audio.MusicEnabled = true;
        Assert.All(themes, t => Assert.Equal(0.5f, t.Volume));
        // Switching music on restores what was playing and must not start a track nobody asked
        // for.
        Assert.False(Sources("music", "menu")[0].IsPlaying);
    }

    [Fact]
    public void StopMusicFadesLinearlyOverRealTimeThenStops()
    {
        var audio = CreateAudio();
        audio.PlayMusic("menu", 0.8f, true, false);
        var menu = Sources("music", "menu")[0];
        // This sets the last frame time to 0.5 s, a quarter of the 2 s fade, so each fade step
        // takes off 0.8 / 4 = 0.2.
        World.Step(0.5f);
        // With game time stopped, only a fade that counts real time can still move.
        Clock.TimeScale = 0f;

        // The first step runs inside the call, with the frame time of the last frame.
        audio.StopMusic("menu", 2f);
        Assert.Equal(0.6f, menu.Volume, 4);
        World.Step(0.5f);
        Assert.Equal(0.4f, menu.Volume, 4);
        World.Step(0.5f);
        Assert.Equal(0.2f, menu.Volume, 4);
        World.Step(0.5f);
        Assert.Equal(0f, menu.Volume, 4);
        // The frame that reaches volume 0 leaves the source playing; the next one stops it.
        Assert.True(menu.IsPlaying);
        World.Step(0.5f);
        Assert.False(menu.IsPlaying);

        // The finished fade must not leave its zero volume behind for the next play.
        audio.PlayMusic("menu", 0.7f, true, false);
        Assert.Equal(0.7f, menu.Volume);
    }

    [Fact]
    public void AFadeRunsOnInFramesWithoutAStep()
    {
        // Paused: no step runs, only frames without one, and the fade must still run out in their real time.
        var audio = CreateAudio();
        audio.PlayMusic("menu", 0.8f, true, false);
        var menu = Sources("music", "menu")[0];
        World.Step(0.25f);
        // The call itself uses up the 0.25 s of the last frame: 0.8 * 0.75 = 0.6. The 0.5 s frame
        // then gives 0.8 * 0.25 = 0.2, the next reaches 0 and the last one stops the source.
        audio.StopMusic("menu", 1f);
        Assert.Equal(0.6f, menu.Volume, 4);
        DisplayedFrame.Run(0.5f, () => 0);
        Assert.Equal(0.2f, menu.Volume, 4);
        DisplayedFrame.Run(0.25f, () => 0);
        DisplayedFrame.Run(0.25f, () => 0);
        Assert.False(menu.IsPlaying);
    }

    // Each frame is 1/60 s of real time running 0 (paused) to 3 steps (the game at 3x): the fade keeps to real time.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFadeLastsItsRealTimeWhateverTheStepsInAFrame(int stepsPerFrame)
    {
        const float frame = 1f / 60f;
        var audio = CreateAudio();
        audio.PlayMusic("menu", 0.8f, true, false);
        var menu = Sources("music", "menu")[0];
        Func<int> steps = () =>
        {
            for (int i = 0; i < stepsPerFrame; i++)
            {
                World.Step(frame);
            }

            return stepsPerFrame;
        };
        // One frame before the stop call gives the fade's first step a frame time of 1/60 s.
        DisplayedFrame.Run(frame, steps);

        audio.StopMusic("menu", 1f);
        // The step inside the call plus these 29 frames make 30/60 s, half the fade, hence 0.4.
        for (int i = 0; i < 29; i++)
        {
            DisplayedFrame.Run(frame, steps);
        }

        Assert.Equal(0.4f, menu.Volume, 3);
        for (int i = 0; i < 30; i++)
        {
            DisplayedFrame.Run(frame, steps);
        }

        Assert.True(menu.IsPlaying);
        // Sixty frame times added as floats may fall just short of 1 s, so one frame may be needed
        // to reach the end and another to stop.
        DisplayedFrame.Run(frame, steps);
        DisplayedFrame.Run(frame, steps);
        Assert.False(menu.IsPlaying);
    }

    [Fact]
    public void ALongerFadeStartedLaterDoesNotCancelTheFirstWhichStopsTheSource()
    {
        var audio = CreateAudio();
        audio.PlayMusic("menu", 0.8f, true, false);
        audio.PlayMusic("theme", 0.8f, true, false);
        var menu = Sources("music", "menu")[0];
        World.Step(0.25f);
        audio.StopMusic("menu", 1f);
        World.Step(0.25f);
        audio.StopAllMusic(10f);

        // The menu fade stands at 0.5 s of its 1 s. Two steps complete it and the third stops the
        // source, while the themes are only about 1 s into their 10 s fade.
        for (int i = 0; i < 3; i++)
        {
            World.Step(0.25f);
        }

        Assert.False(menu.IsPlaying);
        Assert.All(Sources("music", "theme"), t => Assert.True(t.IsPlaying));
    }

    [Fact]
    public void StopFadesEvenWhenAnotherBehaviourOnTheHostIsDisabled()
    {
        var audio = CreateAudio();
        // A disabled component beside the module must not hold up the fade.
        host.AddComponent<AudioSetup>().IsEnabled = false;
        audio.PlayMusic("menu", 0.8f, true, false);
        var menu = Sources("music", "menu")[0];

        audio.StopMusic("menu", 1f);
        for (int i = 0; i < 3; i++)
        {
            World.Step(0.5f);
        }

        Assert.False(menu.IsPlaying);
    }

    [Fact]
    public void StopAllWithoutFadeStopsEveryPlayingSourceWithinTheCall()
    {
        var audio = CreateAudio();
        audio.PlayMusic("theme", 1f, true, false);
        audio.PlaySfx("boom", 1f, 1f, 1f);

        // No frame runs before the check, so a zero fade has to stop music and effects inside the
        // call itself.
        audio.StopAllSounds(0f);

        Assert.All(host.GetComponentsInChildren<AudioSource>(), s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void WritingASwitchAlwaysRaisesItsEventAndRewritesTheStoredValue()
    {
        var audio = CreateAudio();
        var heard = new List<string>();
        audio.OnMusicEnabledChanged += v => heard.Add("music " + v);
        audio.OnSfxEnabledChanged += v => heard.Add("sfx " + v);
        // With the file gone, its content below can come only from the two writes that follow.
        File.Delete(Path.Combine(DataDir, "default"));

        // Music is already on, so this shows that writing an unchanged value still raises the
        // event and saves.
        audio.MusicEnabled = true;
        audio.SfxEnabled = false;

        Assert.Equal(new[] { "music True", "sfx False" }, heard);
        Assert.Equal("{\"NoneMusicEnabled\":\"true\",\"NoneSfxEnabled\":\"false\"}", ReadFile("default"));
    }

    [Fact]
    public void AudioSetupRegistersItsClipsUnderTheirNames()
    {
        // The scene brings its own storage; the one registered for the other tests would be a second.
        Modules.Clear();
        World.LoadScene("Game", scene =>
        {
            var root = new SceneObject("Boot");
            root.AddComponent<Bootstrap>();
            new SceneObject("Storage", root).AddComponent<StorageSetup>();
            var setup = new SceneObject("Sound", root).AddComponent<AudioSetup>();
            setup.sfxClips = new[] { AudioClip.Silent("tap", 0.2f) };
            setup.musicClips = new[] { AudioClip.Silent("song", 5f) };
            scene.Add(root);
        });

        Modules.Audio.PlayMusic("song", 0.4f, true, false);
        Modules.Audio.PlaySfx("tap", 1f, 1f, 1f);

        // AudioSetup builds its groups under its own object, so the sources are looked up beneath
        // "Sound" rather than the host.
        var sound = World.ActiveScene.Roots[0].FindChild("Sound")!;
        Assert.True(sound.FindChild("music")!.FindChild("song")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(sound.FindChild("sfx")!.FindChild("tap")!.GetComponent<AudioSource>()!.IsPlaying);
    }
}
