/*
 * Checks how an audio source, its clip and the playback backend work together. xUnit builds a new
 * instance of the class per test, so the constructor gives each one a fresh source with a
 * half-second silent clip. Tests that play then step the world and read the source back; the last
 * one swaps the backend for a recorder that logs calls and plays nothing.
 */
namespace Stage.Tests;

public class AudioTests : StageTest
{
    private readonly AudioSource source;

    public AudioTests()
    {
        source = World.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("beep", 0.5f);
    }

    [Fact]
    public void ClipKnowsItsLengthFromItsSamples()
    {
        // 44100 samples over 2 channels are 22050 per channel, which last 1 s at a rate of 22050.
        // A rate of 0 is rejected.
        var stereo = new AudioClip("s", new float[44100], 22050, 2);
        Assert.Equal(1f, stereo.Length, 5);
        Assert.Equal(0.5f, source.Clip!.Length, 5);
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new float[1], 0));
    }

    /// <summary>
    /// Five frames for a 0.5 s clip fit steps of 0.1 s. Time scale 0 gives the same count because
    /// playback follows real time, and pitch 2 cuts the length to 0.25 s, which the third step
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5)]
    [InlineData(0f, 1f, 5)]
    [InlineData(1f, 2f, 3)]
    public void SilentBackendPlaysForTheClipLengthInRealTime(float timeScale, float pitch, int framesPlaying)
    {
        Clock.TimeScale = timeScale;
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        int frames = StepUntil(() => !source.IsPlaying, maxFrames: 20);
        Assert.Equal(framesPlaying, frames);
    }

    [Fact]
    public void LoopingKeepsPlayingUntilStopped()
    {
        source.Loop = true;
        source.Play();
        Steps(12);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingOrLosingTheClipStops()
    {
        source.Play();
        source.IsEnabled = false;
        Assert.False(source.IsPlaying);

        source.IsEnabled = true;
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeIsClampedAndPlaysRestart()
    {
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);

        source.Play();
        Steps(3);
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void BackendCanBeReplaced()
    {
        var backend = new RecordingBackend();
        AudioDevice.Backend = backend;
        source.Play();
        World.Step(0.25f);
        // The comparison covers the whole sequence: one play request reaches the backend as a stop
        // followed by a play, even though this backend reports nothing playing.
        Assert.Equal(new[] { "stop", "play" }, backend.Calls);
        Assert.Equal(0.25f, backend.LastDelta);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public float LastDelta;

        public void Play(AudioSource source) => Calls.Add("play");

        public void Stop(AudioSource source) => Calls.Add("stop");

        public bool IsPlaying(AudioSource source) => false;

        public float GetTime(AudioSource source) => 0f;

        public void Changed(AudioSource source)
        {
        }

        public void Update(float realDeltaTime) => LastDelta = realDeltaTime;
    }
}
