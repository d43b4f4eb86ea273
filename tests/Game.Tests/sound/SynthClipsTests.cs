/*
 * Examines the samples of the synthesised clips directly, without playing them: each must be loud
 * enough to hear and stay within full scale, and the music must loop smoothly.
 */
using Stage;

public class SynthClipsTests
{
    public static TheoryData<string> Names() => new()
    {
        SynthClips.Click, SynthClips.TruckEnters, SynthClips.SiteComplete, SynthClips.Win, SynthClips.Lose, SynthClips.Music,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsAudibleAndNeverClips(string name)
    {
        var clip = Find(name);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // Samples beyond 1 in either direction would be cut off on output, so the peak is taken
        // from absolute values.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(clip.Length > 0.02f);
    }

    [Fact]
    public void TheMusicLoopStartsAndEndsAtRestSoItRepeatsWithoutAClick()
    {
        var music = Find(SynthClips.Music);
        Assert.True(music.Length >= 8f, "a loop shorter than a few bars repeats too often");
        // The last sample is followed by the first when looping, so both near zero means no jump
        // between them.
        Assert.InRange(MathF.Abs(music.Samples[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(music.Samples[^1]), 0f, 0.02f);
    }

    private static AudioClip Find(string name)
    {
        foreach (var clip in SynthClips.Effects())
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        // Names not among the effects are looked up in the music loops; none or several matches
        // fail the test.
        return Assert.Single(SynthClips.MusicLoops(), c => c.Name == name);
    }
}
