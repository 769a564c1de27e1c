namespace CafeClues.Game.Analytics;

/// <summary>The kinds of progression event the analytics service records.</summary>
public enum ProgressionStatus
{
    Started = 0,
    Completed = 1,
}
