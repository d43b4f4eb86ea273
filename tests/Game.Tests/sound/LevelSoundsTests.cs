/*
 * Checks which sounds, captions and marks the events on a board bring about. A RecordingAudio is
 * registered as the audio module and notes the name of each effect played, so the tests can check
 * both which sounds came and in what order. Boards are built from text by Fixture, trucks are sent
 * with GoTo, and the World is stepped until the awaited state is reached.
 */
using QuilloToolkit.EasyGame;
using Stage;

public class LevelSoundsTests : GameTestBase
{
    [Fact]
    public void TheHumansTrucksSoundEveryEntryHomeIncludedAndOnlyTheHumansSitesChime()
    {
        // The human's site s completes in one second and its truck drives home; the rival's site r completes too.
        var level = Fixture.Level("""
            map:
            A=s.r=B
            ..===..
            legend:
            A: base player=0 human trucks=2 speed=4
            B: base player=1 computer trucks=1 speed=4 chance=0
            s: site minTrucks=1 buildPoints=1
            r: site minTrucks=1 buildPoints=1
            """);
        var audio = new RecordingAudio();
        // Registered before LevelSounds is created, so that the component finds this recorder as
        // its audio module.
        Modules.Register<AudioInterface>(audio);
        World.CreateObject("Sounds").AddComponent<LevelSounds>();
        Gravelhold.TrucksReturn = true;
        World.Step(0f);

        var human = level.PlayerOf<PlayerHuman>(0).allTrucks;
        human[0].GoTo(level.SiteAt(2, 1));
        human[1].GoTo(level.SiteAt(2, 1));
        level.PlayerOf<Player>(1).allTrucks[0].GoTo(level.SiteAt(4, 1));
        // Runs until both trucks stand idle at home again, for at most 600 frames or 20 seconds of
        // play. The assertions after the loop tell an arrival from a timeout.
        for (int frame = 0; frame < 600 && human.Take(2).Any(t => t.state != TruckState.Idle || t.currentSite != t.homeSite); frame++)
        {
            World.Step(1f / 30f);
        }

        Assert.All(human.Take(2), t => Assert.Same(t.homeSite, t.currentSite));
        // The rival's site must really have completed; otherwise hearing a single chime would not
        // show that its completion stays silent.
        Assert.Equal(1, level.SiteAt(4, 1).completion, 3);
        int chime = audio.Played.IndexOf(SynthClips.SiteComplete);
        Assert.Equal(SynthClips.TruckEnters, audio.Played[0]);
        Assert.Single(audio.Played, SynthClips.SiteComplete);
        // An entry sound after the chime can only be a truck coming home, as the site was entered
        // before it completed.
        Assert.Contains(SynthClips.TruckEnters, audio.Played.Skip(chime + 1));
    }

    /// <summary>
    /// A fight and a take are heard with their captions at the site and drawn at its door in the raider's
    /// colour; the marks go after a moment. A classic level has none.
    /// </summary>
    [Fact]
    public void AFightAndATakeAreHeardCaptionedAndDrawnAtTheDoor()
    {
        var level = Fixture.Level("rules: contest\n" + Fixture.ContestBoard);
        var site = level.SiteAt(3, 2);
        var audio = new RecordingAudio();
        Modules.Register<AudioInterface>(audio);
        var sounds = World.CreateObject("Sounds");
        sounds.AddComponent<LevelSounds>();
        var marks = sounds.AddComponent<FightMarks>();
        var said = new List<(string Text, System.Numerics.Vector3? At)>();
        // Subscribed before the first step, so that no caption of the fight is missed.
        Captions.Said += (text, at, _) => said.Add((text, at));
        World.Step(0.1f);
        Fixture.Hold(site, level.players[1], 1, 0.3f);
        var human = level.PlayerOf<PlayerHuman>(0);

        human.allTrucks[0].GoTo(site);
        StepUntil(() => site.fights == 1);
        // A short step after the fight is counted gives the sounds, captions and marks a turn to
        // react to it.
        World.Step(0.02f);

        Assert.Contains(SynthClips.Fight, audio.Played);
        Assert.Contains((Captions.Fight, (System.Numerics.Vector3?)site.Transform.Position), said);
        var (text, at) = Assert.Single(marks.Showing);
        Assert.Equal(FightMarks.FightWord, text);
        Assert.True(at.Z < site.Transform.Position.Z, "the mark stands at the site's near side");
        // Player 0 is the raider here. Only the red channel is compared, which leaves the mark's
        // opacity free to change.
        Assert.Equal(ContrastPalette.PlayerColor(0).R, marks.GetComponentsInChildren<TextLabel>()[0].Color.R);

        // The truck is sent a second time because the first visit ended in a fight; this one goes
        // on until the site changes owner.
        human.allTrucks[0].GoTo(site);
        StepUntil(() => site.ownerId == 0);
        World.Step(0.02f);
        Assert.Contains((Captions.SiteTaken, (System.Numerics.Vector3?)site.Transform.Position), said);
        Assert.Contains(marks.Showing, m => m.Text == FightMarks.TakenWord);

        StepFor(2f, 0.1f);
        Assert.Empty(marks.Showing);
    }

    /// <summary>
    /// Keeps only the names of effects, in the order played. Music and stop calls do nothing, and
    /// the events drop their subscribers because the recorder never raises them.
    /// </summary>
    private sealed class RecordingAudio : AudioInterface
    {
        public event Action<bool> OnMusicEnabledChanged
        {
            add { }
            remove { }
        }

        public event Action<bool> OnSfxEnabledChanged
        {
            add { }
            remove { }
        }

        public List<string> Played { get; } = new();

        public bool SfxEnabled { get; set; } = true;

        public bool MusicEnabled { get; set; } = true;

        public float SfxVolume { get; set; } = 1f;

        public float MusicVolume { get; set; } = 1f;

        public void PlaySfx(string sfxName, float volume, float minPitch, float maxPitch) => Played.Add(sfxName);

        public void PlayMusic(string musicName, float volume, bool loop, bool forceRestart)
        {
        }

        public void StopMusic(string musicName, float fadeOutDuration)
        {
        }

        public void StopAllSounds(float fadeOutDuration)
        {
        }

        public void StopAllMusic(float fadeOutDuration)
        {
        }

        public void StopAllSfx(float fadeOutDuration)
        {
        }
    }
}
