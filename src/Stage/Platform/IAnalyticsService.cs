namespace Stage;

/// <summary>The publisher analytics service: level-progression events.</summary>
public interface IAnalyticsService
{
    void LevelProgression(ProgressionStatus status, string progressionName, int score);
}
