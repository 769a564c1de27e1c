using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Analytics;

/// <summary>
/// The one entry for analytics reports. It decides which reports reach the analytics service, keeps the
/// count of rewarded videos and the event week of event boards, and counts minutes of play while it runs.
/// </summary>
public sealed class GameEvents : Component
{
    /// <summary>Where progression events go: the analytics service of the run this code runs in (<see cref="GameHooks.analytics"/>).</summary>
    public static IAnalyticsService service => GameHooks.current.analytics;

    private float _sinceCheck;

    public static void Event(string ev, string param, string param2, string param3)
    {
        switch (ev)
        {
            case "gen":
            case "meta":
                return;
            case "tutorial":
                if (param == "-1")
                {
                    service.Progression(ProgressionStatus.Started, "Tutorial", "");
                }
                else if (param == "-2")
                {
                    service.Progression(ProgressionStatus.Completed, "Tutorial", "");
                }
                break;
            case "levelstart":
                service.Progression(ProgressionStatus.Started, "Level", param);
                break;
            case "levelcomplete":
                service.Progression(ProgressionStatus.Completed, "Level", param);
                break;
            case "quest":
                var parts = param.Split(';');
                if (parts.Length >= 2 && (parts[1] == "done" || parts[1] == "order"))
                {
                    service.Progression(ProgressionStatus.Completed, "Order", parts[0]);
                }
                break;
            case "rv_finish":
                Backend.SetInt(StoreKeys.RvFinish, Backend.GetInt(StoreKeys.RvFinish, 0) + 1);
                GameField.instance?.RvFinish();
                break;
        }
        if (ev is "get_hard" or "spend_hard" or "quest" or "rv_finish")
        {
            MarkEventWeek();
        }
    }

    /// <summary>The first report on an event board remembers the event's week.</summary>
    private static void MarkEventWeek()
    {
        var prefix = GameField.instance?.boardPrefix.ToLowerInvariant() ?? "";
        if (prefix is not ("fair" or "christmas"))
        {
            return;
        }
        var key = StoreKeys.EventStartedAt(prefix);
        if (!Backend.HasKey(key))
        {
            Backend.SetInt(key, EventWeek.Week(prefix, LocalNow()));
        }
    }

    private static DateTime LocalNow() => Clock.Now;

    protected override void Update()
    {
        _sinceCheck += Time.deltaTime;
        if (_sinceCheck < 1)
        {
            return;
        }
        _sinceCheck = 0;
        CountPlayTime(LocalNow());
    }

    /// <summary>Counts one minute of play once a minute has passed since "TimerStart".</summary>
    public static void CountPlayTime(DateTime now)
    {
        DateTime start;
        if (!Backend.HasKey(StoreKeys.TimerStart) || !StoredTime.TryParseStored(Backend.GetString(StoreKeys.TimerStart, ""), out start))
        {
            start = now;
            Backend.SetString(StoreKeys.TimerStart, StoredTime.ToStored(now));
        }
        if ((now - start).TotalMinutes >= 1)
        {
            Backend.DeleteKey(StoreKeys.TimerStart);
            Backend.SetInt(StoreKeys.TimerTotal, Backend.GetInt(StoreKeys.TimerTotal, 0) + 1);
        }
    }
}
