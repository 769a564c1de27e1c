namespace CafeClues.Game.Analytics;

/// <summary>The outside analytics service: it records progression events.</summary>
public interface IAnalyticsService
{
    void Progression(ProgressionStatus status, string category, string value);
}
