/*
 * Keeps a dictionary whose keys are the playing sources and whose values are their positions in
 * clip seconds. Play enters a source at 0, Update moves it on, and Stop or the clip's end removes
 * it. Changed has nothing to do because Update reads pitch and loop afresh each frame.
 */
namespace Stage;

/// <summary>Tracks playback by clip length and pitch in real time without making a sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> playing = new();
    private readonly List<AudioSource> finished = new();
    private readonly List<AudioSource> keys = new();

    public void Play(AudioSource source)
    {
        if (source.Clip != null)
        {
            playing[source] = 0;
        }
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public bool IsPlaying(AudioSource source) => playing.ContainsKey(source);

    public float GetTime(AudioSource source) => playing.TryGetValue(source, out var t) ? (float)t : 0f;

    public void Changed(AudioSource source)
    {
    }

    public void Update(float realDeltaTime)
    {
        if (playing.Count == 0)
        {
            return;
        }

        finished.Clear();
        keys.Clear();
        // A copy of the keys, since the loop below writes to the dictionary.
        keys.AddRange(playing.Keys);
        foreach (var source in keys)
        {
            double length = source.Clip?.Length ?? 0f;
            // A negative pitch also moves forward: −2 over 0.1 s adds 0.2 s.
            double t = playing[source] + realDeltaTime * Math.Abs(source.Pitch);
            if (t >= length)
            {
                if (source.Loop && length > 0)
                {
                    // Keeps the overshoot: 2.2 s in a 2 s clip goes on at 0.2 s. An empty clip
                    // cannot wrap and finishes instead.
                    t %= length;
                }
                else
                {
                    finished.Add(source);
                    continue;
                }
            }

            playing[source] = t;
        }

        foreach (var source in finished)
        {
            playing.Remove(source);
        }
    }
}
