using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Runs the audio module's fade-outs in real time: in the world's steps and in the frames without one
/// (paused), so a fade started at a pause still runs out.
/// </summary>
public sealed class AudioFadeHost : Behaviour, ITicking, IInterfaceTicking
{
    private readonly List<Fade> fades = new();

    /// <summary>Starts a fade of <paramref name="source"/> to silence; its first step runs inside this call.</summary>
    public void FadeOut(AudioSource source, float duration)
    {
        fades.RemoveAll(f => f.Source == source);
        var fade = new Fade(source, source.Volume, duration);
        fades.Add(fade);
        if (Advance(fade, Clock.RealDeltaTime))
        {
            fades.Remove(fade);
        }
    }

    public void Tick() => AdvanceAll(Clock.RealDeltaTime);

    /// <summary>A frame that stands still runs the fades on by its own real time; a stepped one did in its steps.</summary>
    public void InterfaceTick()
    {
        if (DisplayedFrame.Steps == 0)
        {
            AdvanceAll((float)DisplayedFrame.RealSeconds);
        }
    }

    private void AdvanceAll(float dt)
    {
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            if (Advance(fades[i], dt))
            {
                fades.RemoveAt(i);
            }
        }
    }

    protected override void Disabled()
    {
        // A fade that cannot run on must still stop its sound.
        foreach (var fade in fades)
        {
            fade.Source.Stop();
        }

        fades.Clear();
    }

    /// <summary>One frame of a fade; true once it has stopped the sound.</summary>
    private static bool Advance(Fade fade, float dt)
    {
        if (fade.Timer >= fade.Duration || !fade.Source.IsPlaying)
        {
            fade.Source.Stop();
            return true;
        }

        fade.Timer += dt;
        fade.Source.Volume = fade.StartVolume * (1f - Math.Min(fade.Timer / fade.Duration, 1f));
        return false;
    }

    private sealed class Fade(AudioSource source, float startVolume, float duration)
    {
        public AudioSource Source { get; } = source;

        public float StartVolume { get; } = startVolume;

        public float Duration { get; } = duration;

        public float Timer { get; set; }
    }
}
