namespace CafeClues.Game.Board;

/// <summary>The platform's local notification service, as the board plans its reminders.</summary>
public interface ILocalNotifications
{
    /// <summary>Asks for a notification at <paramref name="at"/> (server time, UTC) with localised texts.</summary>
    void Schedule(DateTime at, string title, string text);
}
