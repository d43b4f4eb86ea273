using Stage;

namespace Testing;

/// <summary>The progression names a run reports, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Names { get; } = new();

    public void LevelProgression(ProgressionStatus status, string progressionName, int score) => Names.Add(progressionName);
}
