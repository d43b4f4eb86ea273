/*
 * Checks an audio backend that gets its device from a callback, which may answer late or give
 * null. The tests play silent two-second sources through it, wait for Opening and call Update
 * before looking at what changed. RecordingBackend plays the device's part and lists the sources
 * it was handed, so the order and number of calls that reach the device can be compared exactly.
 */
using Desktop;
using Stage;
using Xunit;

public sealed class OpeningAudioBackendTests
{
    /// <summary>
    /// Until the device answers nothing reaches it; then the music still playing moves onto it, a one-shot sound
    /// played meanwhile and a loop stopped meanwhile do not, and what plays from then on goes to it.
    /// </summary>
    [Fact]
    public async Task PlaysSilentlyUntilTheDeviceAnswersThenMovesTheMusicOver()
    {
        var answer = new ManualResetEventSlim();
        var device = new RecordingBackend();
        // The callback blocks until the test sets the event, so the test decides when the device
        // answers. It has to run off the calling thread, or the test would hang here.
        var audio = new OpeningAudioBackend(() =>
        {
            answer.Wait();
            return device;
        });
        var music = Source(loop: true);
        var stoppedLoop = Source(loop: true);
        var click = Source(loop: false);

        audio.Play(music);
        audio.Play(stoppedLoop);
        audio.Play(click);
        audio.Stop(stoppedLoop);
        audio.Update(0.1f);
        Assert.True(audio.IsSilent);
        Assert.True(audio.IsPlaying(music));
        Assert.Empty(device.Played);

        answer.Set();
        await audio.Opening;
        audio.Update(0.1f);
        Assert.False(audio.IsSilent);
        // Only 0.2 s of the click's 2 s clip have passed, so it is left out for being a one-shot,
        // not for having run out.
        Assert.Equal(new[] { music }, device.Played);

        audio.Play(click);
        Assert.Equal(new[] { music, click }, device.Played);
        audio.Dispose();
        Assert.True(device.Disposed);
    }

    [Fact]
    public async Task NoDeviceStaysSilentAndKeepsTime()
    {
        var audio = new OpeningAudioBackend(() => null);
        var music = Source(loop: true);
        audio.Play(music);
        await audio.Opening;
        audio.Update(0.25f);
        Assert.True(audio.IsSilent);
        Assert.True(audio.IsPlaying(music));
        // The single Update of 0.25 s is the whole playing time, well short of the 2 s at which
        // the loop would wrap.
        Assert.Equal(0.25f, audio.GetTime(music), 3);
        audio.Dispose();
    }

    private static AudioSource Source(bool loop)
    {
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("clip", 2f);
        source.Loop = loop;
        return source;
    }

    private sealed class RecordingBackend : IAudioBackend, IDisposable
    {
        public List<AudioSource> Played { get; } = new();

        public bool Disposed { get; private set; }

        public void Play(AudioSource source) => Played.Add(source);

        /// <summary>
        /// Removing the source makes Played the list of what sounds now, not a history.
        /// </summary>
        public void Stop(AudioSource source) => Played.Remove(source);

        public bool IsPlaying(AudioSource source) => Played.Contains(source);

        public float GetTime(AudioSource source) => 0f;

        public void Changed(AudioSource source)
        {
        }

        public void Update(float realDeltaTime)
        {
        }

        public void Dispose() => Disposed = true;
    }
}
