namespace CafeClues.Game.Analytics;

/// <summary>Whole weeks since an event's reference date; the weekly events are told apart by it.</summary>
public static class EventWeek
{
    private static readonly DateTime FairStart = new(2021, 11, 1);
    private static readonly DateTime ChristmasStart = new(2021, 12, 23);

    /// <summary>The week of <paramref name="eventName"/> at <paramref name="now"/>; 0 for other names.</summary>
    public static int Week(string eventName, DateTime now)
    {
        var lower = eventName.ToLowerInvariant();
        var start = lower switch
        {
            "fair" => FairStart,
            "christmas" => ChristmasStart,
            _ => (DateTime?)null,
        };
        if (start == null)
        {
            return 0;
        }
        var days = (now - DateTime.SpecifyKind(start.Value, now.Kind)).TotalDays;
        return (int)Math.Truncate(days / 7);
    }

    /// <summary>" " and the week when it is above 0, else nothing.</summary>
    public static string Suffix(string eventName, DateTime now)
    {
        var w = Week(eventName, now);
        return w > 0 ? " " + w.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
