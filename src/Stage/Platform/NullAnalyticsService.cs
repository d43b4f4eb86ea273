namespace Stage;

/// <summary>Keeps the recent events in memory (tests read them); nothing leaves the process.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    /// <summary>Two events a level add up over a long run: only the most recent are kept.</summary>
    public const int Kept = 256;

    /// <summary>The most recent events, oldest first.</summary>
    public List<(ProgressionStatus Status, string Name, int Score)> Events { get; } = new();

    public void LevelProgression(ProgressionStatus status, string progressionName, int score)
    {
        if (Events.Count == Kept)
        {
            Events.RemoveAt(0);
        }

        Events.Add((status, progressionName, score));
    }
}
