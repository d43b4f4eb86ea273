using Stage;

namespace Desktop;

/// <summary>
/// Opens the sound device on a worker while the game starts, and plays silently until it answers: opening it
/// takes 50–80 ms (longer when there is no sound card and the library tries every way), which the first frame
/// no longer waits for. Looping sources (the music) playing by then move onto the device; a one-shot sound
/// started before it is lost, as the opening second has none.
/// </summary>
public sealed class OpeningAudioBackend : IAudioBackend, ISilentForNow, IDisposable
{
    private readonly Task<IAudioBackend?> opening;
    private readonly SilentAudioBackend silent = new();
    private readonly HashSet<AudioSource> loops = new();
    private IAudioBackend current;
    private IAudioBackend? device;
    private bool settled;

    public OpeningAudioBackend(Func<IAudioBackend?> open)
    {
        current = silent;
        opening = Task.Run(open);
    }

    public bool IsSilent => device == null;

    /// <summary>The opening under way; it has answered once this completes (the next update moves over).</summary>
    public Task Opening => opening;

    public void Play(AudioSource source)
    {
        if (source.Loop && !settled)
        {
            loops.Add(source);
        }

        current.Play(source);
    }

    public void Stop(AudioSource source)
    {
        loops.Remove(source);
        current.Stop(source);
    }

    public bool IsPlaying(AudioSource source) => current.IsPlaying(source);

    public float GetTime(AudioSource source) => current.GetTime(source);

    public void Changed(AudioSource source)
    {
        if (!source.Loop)
        {
            loops.Remove(source);
        }

        current.Changed(source);
    }

    public void Update(float realDeltaTime)
    {
        if (!settled && opening.IsCompleted)
        {
            Settle();
        }

        current.Update(realDeltaTime);
    }

    /// <summary>Closes the device, once an opening still under way has answered (it is never closed while it opens).</summary>
    public void Dispose()
    {
        if (!settled)
        {
            settled = true;
            opening.Wait();
            device = opening.IsCompletedSuccessfully ? opening.Result : null;
        }

        (device as IDisposable)?.Dispose();
    }

    private void Settle()
    {
        settled = true;
        device = opening.IsCompletedSuccessfully ? opening.Result : null;
        if (device == null)
        {
            Log.Warning("No sound device could be opened; playing silently.");
            return;
        }

        foreach (var source in loops)
        {
            if (silent.IsPlaying(source))
            {
                device.Play(source);
            }
        }

        loops.Clear();
        current = device;
    }
}
