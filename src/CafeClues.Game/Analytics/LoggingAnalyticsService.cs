using CafeClues.Engine.Logging;

namespace CafeClues.Game.Analytics;

/// <summary>Without an analytics account the progression events go to the log.</summary>
public sealed class LoggingAnalyticsService : IAnalyticsService
{
    public void Progression(ProgressionStatus status, string category, string value) =>
        Log.Info($"analytics: {status} {category} {value}");
}
