using Stage;

/// <summary>
/// Everything a host hands the game at its start: the window's real sound, shake and analytics, or the silent
/// ones a headless run and the tests use. Nothing else differs between hosts.
/// </summary>
/// <param name="Audio">Where sound plays.</param>
/// <param name="Haptics">What shakes on feedback.</param>
/// <param name="Analytics">Where level starts and ends are reported, made for the run's data directory.</param>
/// <param name="LogSinks">Sinks replacing the console's; none keeps the console sink.</param>
/// <param name="Clock">The wall clock (saved replays are named by it); none keeps the usual one.</param>
/// <param name="ProofRunner">Starts a proof of a level text under its file name apart from the game; none, and the editor cannot prove.</param>
public sealed record HostBackends(
    IAudioBackend Audio,
    IHapticsDevice Haptics,
    Func<string, IAnalyticsService> Analytics,
    IReadOnlyList<ILogSink> LogSinks,
    Func<DateTime>? Clock = null,
    Func<string, string, ProofJob>? ProofRunner = null)
{
    /// <summary>No sound, no shake, no analytics, the console's log: what tests and tools run with.</summary>
    public static HostBackends Silent { get; } = new(new SilentAudioBackend(), new NullHapticsDevice(), _ => new NullAnalyticsService(), Array.Empty<ILogSink>());

    /// <summary>Puts the backends in place; the world must be fresh, as its first use resets the audio device.</summary>
    internal void Install(string dataDirectory)
    {
        AudioDevice.Backend = Audio;
        App.Haptics = Haptics;
        App.Analytics = Analytics(dataDirectory);
        if (Clock != null)
        {
            App.Now = Clock;
        }

        if (LogSinks.Count > 0)
        {
            ConsoleLogSink.Muted = true;
            foreach (var sink in LogSinks)
            {
                Log.RemoveSink(sink);
                Log.AddSink(sink);
            }
        }
    }
}
