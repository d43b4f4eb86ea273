using Stage;

/// <summary>
/// The game's sounds, synthesized at start-up so the program ships no binary assets: short effects and a
/// gentle music loop whose length is a whole number of bars, so it repeats without a seam.
/// </summary>
public static class SynthClips
{
    public const string Click = "click";
    public const string TruckEnters = "truck_enters";
    public const string SiteComplete = "site_complete";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Fight = "fight";
    public const string Music = "music";

    private const int Rate = 22050;

    // PERF: making them is about 30 ms of arithmetic, so they are made once a process, on a worker that the
    // program starts before it opens its window (Prepare); a scene built later only takes them up.
    private static readonly Lazy<Task<(AudioClip[] Effects, AudioClip[] Music)>> Made = new(() => Task.Run(() => (
        new[] { MakeClick(), MakeTruckEnters(), MakeSiteComplete(), MakeWin(), MakeLose(), MakeFight() },
        new[] { MakeMusic() })));

    /// <summary>Starts making the sounds on a worker, if nothing has yet.</summary>
    public static void Prepare() => _ = Made.Value;

    /// <summary>The effects; clips are shared data, so every scene gets the same ones.</summary>
    public static AudioClip[] Effects() => (AudioClip[])Made.Value.GetAwaiter().GetResult().Effects.Clone();

    public static AudioClip[] MusicLoops() => (AudioClip[])Made.Value.GetAwaiter().GetResult().Music.Clone();

    public static AudioClip MakeClick()
    {
        var s = new float[(int)(0.05f * Rate)];
        var noise = new RandomStream("click", 7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Down to about 0.01 (e^-4.5) when the 0.05 s are over, so the cut at the end is
            // barely a step.
            float env = MathF.Exp(-t * 90f);
            s[i] = 0.45f * env * (MathF.Sin(2 * MathF.PI * 1400f * t) + 0.3f * (noise.Value * 2 - 1));
        }

        return new AudioClip(Click, s, Rate);
    }

    public static AudioClip MakeTruckEnters()
    {
        var s = new float[(int)(0.16f * Rate)];
        Tone(s, 0f, 0.07f, 660f, 0.35f, 40f);
        // Starts at 0.06 s, as the first tone begins its 10 ms release, so the two cross over; it
        // ends with the buffer at 0.16 s.
        Tone(s, 0.06f, 0.10f, 880f, 0.35f, 35f);
        return new AudioClip(TruckEnters, s, Rate);
    }

    public static AudioClip MakeSiteComplete()
    {
        var s = new float[(int)(0.6f * Rate)];
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(s, i * 0.08f, 0.35f, notes[i], 0.28f);
        }

        return new AudioClip(SiteComplete, s, Rate);
    }

    public static AudioClip MakeWin()
    {
        var s = new float[(int)(1.4f * Rate)];
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(s, i * 0.12f, 0.8f, notes[i], 0.25f);
        }

        Bell(s, 0.6f, 0.8f, 783.99f, 0.18f);
        return new AudioClip(Win, s, Rate);
    }

    public static AudioClip MakeLose()
    {
        var s = new float[(int)(1.3f * Rate)];
        float[] notes = { 392.0f, 329.63f, 261.63f, 196.0f };
        for (int i = 0; i < notes.Length; i++)
        {
            Tone(s, i * 0.22f, 0.45f, notes[i], 0.3f, 5f);
            // The same note 0.6% sharp at half volume beats against the first, about 2.4 times a
            // second at 392 Hz.
            Tone(s, i * 0.22f, 0.45f, notes[i] * 1.006f, 0.15f, 5f);
        }

        return new AudioClip(Lose, s, Rate);
    }

    /// <summary>A short knock of noise over a falling tone: two trucks meeting at a door.</summary>
    public static AudioClip MakeFight()
    {
        var s = new float[(int)(0.22f * Rate)];
        var noise = new RandomStream("fight", 11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.4f * MathF.Exp(-t * 28f) * (noise.Value * 2 - 1);
        }

        Tone(s, 0f, 0.2f, 180f, 0.35f, 14f);
        Tone(s, 0.05f, 0.15f, 120f, 0.3f, 16f);
        return new AudioClip(Fight, s, Rate);
    }

    /// <summary>Four bars of I–vi–IV–V, twice: a soft pad, a plucked bass and a quiet arpeggio.</summary>
    public static AudioClip MakeMusic()
    {
        const float beat = 0.5f;
        const int beatsPerBar = 4;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.0f },
            new[] { 220.0f, 261.63f, 329.63f },
            new[] { 174.61f, 220.0f, 261.63f },
            new[] { 196.0f, 246.94f, 293.66f },
        };

        int bars = chords.Length * 2;
        float barLength = beat * beatsPerBar;
        // 8 bars of 2 s give 16 s, or 352,800 samples.
        var s = new float[(int)(bars * barLength * Rate)];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float start = bar * barLength;
            foreach (float f in chord)
            {
                Pad(s, start, barLength, f, 0.05f);
            }

            for (int b = 0; b < beatsPerBar; b++)
            {
                Tone(s, start + b * beat, beat * 0.9f, chord[0] * 0.5f, b % 2 == 0 ? 0.16f : 0.1f, 7f);
                // Sounds between the bass notes. Adding bar shifts the pattern: bar 0 plays chord
                // notes 0, 1, 2, 0 and bar 1 plays 1, 2, 0, 1. The 3 relies on three notes per
                // chord.
                Bell(s, start + b * beat + beat * 0.5f, beat * 0.9f, chord[(b + bar) % 3] * 2f, 0.05f);
            }
        }

        return new AudioClip(Music, s, Rate);
    }

    private static void Tone(float[] s, float start, float length, float frequency, float volume, float decay)
    {
        int from = (int)(start * Rate);
        // Shortens a note that would run past the buffer, as the music's last bell does by 0.2 s.
        // The release below counts back from this shortened end, so that note still fades out
        // before the loop restarts. A start beyond the buffer adds nothing; a negative start is
        // not allowed.
        int count = Math.Min((int)(length * Rate), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.004f);
            float release = MathF.Min(1f, (count - i) / (0.01f * Rate));
            s[from + i] += volume * attack * release * MathF.Exp(-t * decay) * MathF.Sin(2 * MathF.PI * frequency * t);
        }
    }

    private static void Bell(float[] s, float start, float length, float frequency, float volume)
    {
        // The upper partials are quieter and die away sooner, leaving the plain note to ring.
        Tone(s, start, length, frequency, volume, 6f);
        Tone(s, start, length, frequency * 2f, volume * 0.35f, 9f);
        Tone(s, start, length, frequency * 3.01f, volume * 0.12f, 14f);
    }

    private static void Pad(float[] s, float start, float length, float frequency, float volume)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float u = i / (float)count;
            // Half a sine wave: zero at the bar's start, full in the middle and almost zero at its
            // end, so chords change without a click.
            float env = MathF.Sin(MathF.PI * u);
            float vibrato = 1f + 0.002f * MathF.Sin(2 * MathF.PI * 5f * t);
            s[from + i] += volume * env * (MathF.Sin(2 * MathF.PI * frequency * vibrato * t) + 0.3f * MathF.Sin(4 * MathF.PI * frequency * t));
        }
    }
}
