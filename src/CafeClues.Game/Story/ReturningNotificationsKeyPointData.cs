namespace CafeClues.Game.Story;

/// <summary>Reminder texts offered once the mission index has reached a dependency.</summary>
public sealed class ReturningNotificationsKeyPointData
{
    public ushort dependency { get; set; }

    public ReturningNotificationData[]? notifications { get; set; }
}
