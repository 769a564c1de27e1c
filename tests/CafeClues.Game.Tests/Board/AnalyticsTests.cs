/*
 * Checks what the game's named events lead to: progression messages for analytics, stored
 * counters, the week number of an event, and play time. Tests raise events through the static
 * GameEvents and then read either the recorder or the values kept in Backend. The recorder is put
 * into the rig's hooks before each test.
 */
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board;

public sealed class AnalyticsTests : IDisposable
{
    private readonly BoardRig _rig = new();
    private readonly Recorder _recorder = new();
    public AnalyticsTests() => _rig.services.Get<GameHooks>().analytics = _recorder;

    public void Dispose() => _rig.Dispose();

    private sealed class Recorder : IAnalyticsService
    {
        public readonly List<string> sent = new();

        /// <summary>
        /// Writes a message as one line of text; TrimEnd drops the space left by an empty value, so
        /// a tutorial message reads "Started Tutorial".
        /// </summary>
        public void Progression(ProgressionStatus status, string category, string value) => sent.Add($"{status} {category} {value}".TrimEnd());
    }

    /// <summary>
    /// For the tutorial, -1 starts and -2 completes it, while other steps send nothing. A quest's
    /// parameter is split at semicolons: the first field is the order's number and the second its
    /// state. Both done and order count as completed, waiting does not, and a parameter without the
    /// other fields is ignored.
    /// </summary>
    [Theory]
    [InlineData("tutorial", "-1", "Started Tutorial")]
    [InlineData("tutorial", "-2", "Completed Tutorial")]
    [InlineData("tutorial", "5", "")]
    [InlineData("tutorial", "9", "")]
    [InlineData("levelstart", "1_3", "Started Level 1_3")]
    [InlineData("levelcomplete", "2_1", "Completed Level 2_1")]
    [InlineData("quest", "17;done;hazel;2;optic_3;5", "Completed Order 17")]
    [InlineData("quest", "18;order;hazel;2;optic_3,bag_2;5", "Completed Order 18")]
    [InlineData("quest", "19;waiting;hazel;2;optic_3;5", "")]
    [InlineData("quest", "done", "")]
    [InlineData("gen", "bag", "")]
    [InlineData("item", "optic", "")]
    [InlineData("get_hard", "4", "")]
    [InlineData("whatever", "x", "")]
    public void Events_become_progression_messages_by_the_table(string ev, string param, string expected)
    {
        GameEvents.Event(ev, param, "", "");
        // An empty expectation means that no message may be sent, not that an empty one is.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, _recorder.sent);
    }

    [Fact]
    public void A_finished_video_is_counted_and_resets_the_advert_timer()
    {
        _rig.Build();
        GameEvents.Event("rv_finish", "energy", "", "");
        GameEvents.Event("rv_finish", "bubble", "", "");
        // Both videos go into one counter, whatever they were watched for.
        Assert.Equal(2, Backend.GetInt("rv_finish", 0));
        Assert.True(StoredTime.TryParseStored(Backend.GetString("NextAd", ""), out var next));
        // The next advert may come 90 seconds after now. The times are compared exactly, so no
        // frame is run after the events.
        Assert.Equal(ServerTime.now.AddSeconds(90), next);
    }

    /// <summary>
    /// The cases sit around the turn of a week: for christmas, noon on 29 December is still week 0
    /// and noon on the 30th is week 1. Case in the name does not matter, and a name without an
    /// event date gives 0. Week 0 has an empty suffix, others a space and the number.
    /// </summary>
    [Theory]
    [InlineData(2021, 11, 15, "fair", 2, " 2")]
    [InlineData(2021, 11, 3, "fair", 0, "")]
    [InlineData(2021, 11, 8, "FAIR", 1, " 1")]
    [InlineData(2021, 12, 30, "christmas", 1, " 1")]
    [InlineData(2021, 12, 29, "christmas", 0, "")]
    [InlineData(2026, 1, 1, "rush", 0, "")]
    public void The_event_week_counts_whole_weeks_from_the_event_date(int y, int m, int d, string name, int week, string suffix)
    {
        var at = new DateTime(y, m, d, 12, 0, 0);
        Assert.Equal(week, EventWeek.Week(name, at));
        Assert.Equal(suffix, EventWeek.Suffix(name, at));
    }

    [Fact]
    public void The_first_hard_currency_report_on_an_event_board_remembers_the_week()
    {
        _rig.BuildIdle("Fair", "fair");
        GameEvents.Event("item", "x", "", "");
        // Other events on the same board must not store the week.
        Assert.False(Backend.HasKey("fair_started_at"));
        GameEvents.Event("get_hard", "4", "board", "");
        var week = EventWeek.Week("fair", _rig.host.runtime.clock.Now);
        // The default of -1 tells a missing key from a stored week 0.
        Assert.Equal(week, Backend.GetInt("fair_started_at", -1));
        // A value put in by hand, to show that a later report leaves a week already stored alone.
        Backend.SetInt("fair_started_at", 1);
        GameEvents.Event("spend_hard", "4", "", "");
        Assert.Equal(1, Backend.GetInt("fair_started_at", -1));
    }

    [Fact]
    public void The_main_board_keeps_no_event_week()
    {
        _rig.BuildIdle();
        GameEvents.Event("quest", "1;done;a;1;b;1", "", "");
        Assert.False(Backend.HasKey("fair_started_at"));
        Assert.False(Backend.HasKey("christmas_started_at"));
    }

    [Fact]
    public void Two_minutes_and_five_seconds_of_play_count_two_minutes()
    {
        _rig.Build();
        var before = Backend.GetInt("TimerTotal", 0);
        // 125 seconds hold two whole minutes; the remaining five are not rounded up.
        _rig.host.Advance(125);
        Assert.Equal(before + 2, Backend.GetInt("TimerTotal", 0));
    }

    [Fact]
    public void A_minute_begun_before_closing_is_counted_once_when_the_game_runs_again()
    {
        var now = _rig.host.runtime.clock.Now;
        // The minute began five hours ago, yet only one minute may be counted, not 300, because
        // the game was closed in between.
        Backend.SetString("TimerStart", StoredTime.ToStored(now.AddHours(-5)));
        GameEvents.CountPlayTime(now);
        Assert.Equal(1, Backend.GetInt("TimerTotal", 0));
        // Counting removes the start, and the next call begins a new minute by storing one without
        // adding to the total.
        Assert.False(Backend.HasKey("TimerStart"));
        GameEvents.CountPlayTime(now);
        Assert.Equal(1, Backend.GetInt("TimerTotal", 0));
        Assert.True(Backend.HasKey("TimerStart"));
    }

    [Fact]
    public void No_advert_is_ever_ready_and_a_rewarded_video_fails_at_once()
    {
        Assert.False(AdManager.IsAdReady("rewardedVideo"));
        Assert.False(AdManager.IsAdReady("video"));
        // Null until the callback runs, and null would fail the check below, so the callback must
        // have been called before ShowAd returned.
        bool? result = null;
        AdManager.ShowAd("rewardedVideo", ok => result = ok);
        Assert.False(result);
        // A null callback has to be accepted.
        AdManager.ShowAd("video", null);
    }
}
