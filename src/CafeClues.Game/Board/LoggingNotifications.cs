using System.Globalization;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Board;

/// <summary>Desktops have no notification service: the planned reminders are written to the log.</summary>
public sealed class LoggingNotifications : ILocalNotifications
{
    public void Schedule(DateTime at, string title, string text) =>
        Log.Info("notification at " + at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + ": " + title + " / " + text);
}
