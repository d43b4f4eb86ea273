/*
 * Keeps one voice per source in a dictionary and drives it through Raylib. Play gets the voice
 * from VoiceOf, which loads the clip on first use, and then starts either its music stream or its
 * sound alias. Update has to run every frame: it feeds the streams, refreshes the playing flags
 * that IsPlaying and GetTime rely on, and drops the voices of destroyed sources. Voice is a
 * struct, so a method that changes one works on a copy and must store it back in the dictionary.
 */
using Raylib_cs;
using Stage;

namespace Desktop;

/// <summary>
/// Plays sources on the sound device: each clip is loaded once, each source plays through its own alias of
/// it (its own voice), and looping sources stream the clip as music so the loop has no gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// The loaded sounds own the sample data that the aliases in the voices share, so they must
    /// outlive them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new();
    private readonly Dictionary<AudioClip, byte[]> wavFiles = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    /// <summary>
    /// A snapshot of the sources, so that Update can write back and remove voices while it walks;
    /// reused to spare an allocation each frame.
    /// </summary>
    private readonly List<AudioSource> keys = new();

    /// <summary>Opens the device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // The library's own warning about a missing device would be a second line saying what the game says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            QuietAlsa.Run(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        // A failed opening shows only here; the null tells the caller to do without a device.
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        // With nothing to play, a voice the source already has is left as it was.
        if (clip == null || clip.Samples.Length == 0)
        {
            return;
        }

        var voice = VoiceOf(source, clip);
        if (source.Loop)
        {
            // The stream is loaded on the voice's first looping play and kept, so later plays only
            // restart it.
            if (!voice.HasMusic)
            {
                var wav = WavOf(clip);
                fixed (byte* data = wav)
                {
                    // Raylib picks the decoder by this extension and reads it as a C string, hence
                    // the closing zero.
                    fixed (byte* type = ".wav\0"u8)
                    {
                        voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
                    }
                }

                voice.HasMusic = true;
            }

            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, source.Volume);
            Raylib.SetMusicPitch(voice.Music, source.Pitch);
            Raylib.PlayMusicStream(voice.Music);
            voice.PlayingMusic = true;
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, source.Volume);
            // The floor keeps the pitch above zero: 0 is played as 0.01.
            Raylib.SetSoundPitch(voice.Sound, Math.Max(0.01f, source.Pitch));
            Raylib.PlaySound(voice.Sound);
            voice.PlayingSound = true;
        }

        voice.Time = 0f;
        voices[source] = voice;
    }

    /// <summary>
    /// The voice stays in the dictionary with its alias and stream loaded, ready for the next Play.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.PlayingMusic)
        {
            Raylib.StopMusicStream(voice.Music);
        }

        if (voice.PlayingSound)
        {
            Raylib.StopSound(voice.Sound);
        }

        voice.PlayingMusic = false;
        voice.PlayingSound = false;
        voices[source] = voice;
    }

    /// <summary>
    /// Reads the flags, not the device, so an effect that has just ended still counts as playing
    /// until the next Update.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && (voice.PlayingMusic || voice.PlayingSound);

    /// <summary>
    /// Music reports its own position; an effect's is the time Update has added up since Play;
    /// anything silent gives 0.
    /// </summary>
    public float GetTime(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            return 0f;
        }

        if (voice.PlayingMusic)
        {
            return Raylib.GetMusicTimePlayed(voice.Music);
        }

        return voice.PlayingSound ? voice.Time : 0f;
    }

    public void Changed(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.PlayingMusic)
        {
            Raylib.SetMusicVolume(voice.Music, source.Volume);
            Raylib.SetMusicPitch(voice.Music, source.Pitch);
            voice.Music.Looping = source.Loop;
            // Looping was set on the copy, so it has to be stored; the effect branch below changes
            // only the device.
            voices[source] = voice;
        }
        else if (voice.PlayingSound)
        {
            Raylib.SetSoundVolume(voice.Sound, source.Volume);
            Raylib.SetSoundPitch(voice.Sound, Math.Max(0.01f, source.Pitch));
        }
    }

    public void Update(float realDeltaTime)
    {
        keys.Clear();
        keys.AddRange(voices.Keys);
        for (int i = 0; i < keys.Count; i++)
        {
            var source = keys[i];
            var voice = voices[source];
            if (voice.PlayingMusic)
            {
                // The stream's buffers are refilled here; without regular calls the music would
                // run dry.
                Raylib.UpdateMusicStream(voice.Music);
                voice.PlayingMusic = Raylib.IsMusicStreamPlaying(voice.Music);
            }
            else if (voice.PlayingSound)
            {
                voice.PlayingSound = Raylib.IsSoundPlaying(voice.Sound);

                // The device does not report the position of effects.
                voice.Time += realDeltaTime * MathF.Abs(source.Pitch);
            }

            // A destroyed source keeps its voice until it falls silent, so a last effect is heard
            // to its end.
            if (source.IsDestroyed && !voice.PlayingMusic && !voice.PlayingSound)
            {
                Release(voice);
                voices.Remove(source);
            }
            else
            {
                voices[source] = voice;
            }
        }
    }

    /// <summary>
    /// The order matters: aliases go before the sounds whose samples they share, and the device
    /// closes last.
    /// </summary>
    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Release(voice);
        }

        voices.Clear();
        foreach (var sound in clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Leaves the dictionary alone, so the caller must remove or replace the entry, or the same
    /// handles would be unloaded twice.
    /// </summary>
    private static void Release(Voice voice)
    {
        if (voice.HasMusic)
        {
            Raylib.UnloadMusicStream(voice.Music);
        }

        Raylib.UnloadSoundAlias(voice.Sound);
    }

    /// <summary>Mono 16-bit PCM in a RIFF container, for the music stream loader.</summary>
    private static byte[] ToWav(AudioClip clip)
    {
        int channels = clip.Channels;
        // Two bytes for each sample of each channel; the header written below takes the other 44.
        int dataBytes = clip.Samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 of header, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(clip.SampleRate);
        // Bytes per second, then bytes per frame: stereo at 44100 Hz gives 176400 and 4.
        w.Write(clip.SampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in clip.Samples)
        {
            // A sample of 1.0 becomes 32767; 1.2 would be 39320 and is clamped to 32767 instead of
            // wrapping round to a negative value.
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue));
        }

        w.Flush();
        return stream.ToArray();
    }

    private byte[] WavOf(AudioClip clip)
    {
        if (!wavFiles.TryGetValue(clip, out var wav))
        {
            wav = ToWav(clip);
            wavFiles.Add(clip, wav);
        }

        return wav;
    }

    /// <summary>
    /// Returns the source's voice if it still holds this clip, otherwise releases the old one and
    /// makes another. The caller must store the result, as the dictionary may still hold the
    /// released voice.
    /// </summary>
    private Voice VoiceOf(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Clip == clip)
        {
            return voice;
        }

        // A failed lookup leaves a default voice with no clip, so this is true only when the
        // source has changed clips.
        if (voice.Clip != null)
        {
            Release(voice);
        }

        if (!clips.TryGetValue(clip, out var sound))
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            clips.Add(clip, sound);
        }

        return new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(sound) };
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Stays set after a stop; it tells Release whether there is a stream to unload.
        /// </summary>
        public bool HasMusic;
        public bool PlayingSound;
        public bool PlayingMusic;
        public float Time;
    }
}
