using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Runs the audio module's fade-outs in real time: once a displayed frame, by the frame's real length, whether
/// the frame runs one step, several (a faster game) or none (paused), so neither game-time scaling nor a pause
/// changes how long a fade lasts. Several fades of one source may run at once; the first to finish stops it.
/// </summary>
public sealed class AudioFadeHost : Behaviour, ITicking, IInterfaceTicking
{
    private readonly List<Fade> fades = new();

    /// <summary>Starts a fade of <paramref name="source"/> to silence; its first step runs inside this call.</summary>
    public void FadeOut(AudioSource source, float duration)
    {
        var fade = new Fade(source, source.Volume, duration, DisplayedFrame.Number);
        if (!Advance(fade, (float)DisplayedFrame.RealSeconds))
        {
            fades.Add(fade);
        }
    }

    /// <summary>The first step of a frame runs the fades on by the whole frame's real time; later steps leave them.</summary>
    public void Tick()
    {
        if (DisplayedFrame.Steps == 1)
        {
            AdvanceAll((float)DisplayedFrame.RealSeconds);
        }
    }

    /// <summary>A frame that stands still runs the fades on by its own real time; a stepped one did in its first step.</summary>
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
            // A fade's first step ran in the call that started it, so its frame is spent.
            if (fades[i].StartFrame != DisplayedFrame.Number && Advance(fades[i], dt))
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

    private sealed class Fade(AudioSource source, float startVolume, float duration, int startFrame)
    {
        public AudioSource Source { get; } = source;

        public float StartVolume { get; } = startVolume;

        public float Duration { get; } = duration;

        public int StartFrame { get; } = startFrame;

        public float Timer { get; set; }
    }
}
