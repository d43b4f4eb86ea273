namespace Stage;

/// <summary>Keeps events in memory (tests read them); nothing leaves the process.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public List<(ProgressionStatus Status, string Name, int Score)> Events { get; } = new();

    public void LevelProgression(ProgressionStatus status, string progressionName, int score) =>
        Events.Add((status, progressionName, score));
}
