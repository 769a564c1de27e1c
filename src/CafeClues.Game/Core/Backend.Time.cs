using System.Collections;
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;

namespace CafeClues.Game.Core;

/// <summary>The server clock: every timer of the game measures against it, and nothing timed runs without it.</summary>
public sealed partial class Backend
{
    public const string GameStartKey = StoreKeys.GameStart;

    /// <summary>Pause before a failed or unreadable time request is sent again, so an offline game stays calm.</summary>
    public const float TimeRetrySeconds = 1f;

    // The server times taken: from 1970 until the year 3000, so that every timer can add its days, weeks or years
    // to the clock and still have a date (the dates end with the year 9999). Anything else is a bad answer.
    private const long MinUnixSeconds = 0;
    private const long MaxUnixSeconds = 32_503_680_000 - 1;

    /// <summary>Seconds a time request may wait for its answer before the loading screen says that none has come.</summary>
    public const float SlowAnswerSeconds = 5f;

    private Routine? _timeRoutine;
    private Routine? _firstLoad;
    private HttpRequest? _timeRequest;

    /// <summary>What keeps the server time away, for the loading screen to say; <see cref="TimeTrouble.None"/> once it arrived.</summary>
    public TimeTrouble timeTrouble;

    /// <summary>The client's own words for the last failure (a refusal, a network error); empty otherwise.</summary>
    public string timeTroubleDetail { get; private set; } = "";

    /// <summary>Time requests sent since a server time last arrived.</summary>
    public int timeAttempts { get; private set; }

    /// <summary>Seconds the time request in flight has waited for its answer; 0 when none is in flight.</summary>
    public float timeRequestWaited { get; private set; }

    /// <summary>A valid server time is in hand.</summary>
    public bool timeValid;

    /// <summary>The last server time (UTC).</summary>
    public DateTime serverTime;

    /// <summary>The device clock (UTC) when <see cref="serverTime"/> arrived.</summary>
    public DateTime startTime;

    /// <summary>The server time advanced by the device time elapsed since it arrived.</summary>
    public DateTime clockNow;

    /// <summary>Whether a valid server time is in hand; false without a backend object.</summary>
    public static bool timeRecieved => instance?.timeValid ?? false;

    /// <summary>The game's clock; the device's local time without a backend object.</summary>
    public static DateTime currentTime => instance?.clockNow ?? Clock.Now;

    public static DateTime UnixTimeStampToDateTime(double seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>
    /// Asks "time.php" until a readable time arrives, pausing briefly after every failure. An address the HTTP client
    /// refuses to send to (plain http to another machine) is refused again at every try, so it is not asked again:
    /// the loading screen says why the game cannot go on.
    /// </summary>
    public IEnumerator GetServerTime()
    {
        timeValid = false;
        while (!timeValid)
        {
            var http = services.http;
            if (http == null)
            {
                Log.Warn("Server time: no HTTP client");
                yield return Wait.Seconds(TimeRetrySeconds);
                continue;
            }
            var request = _timeRequest = http.Get(url + "time.php");
            timeRequestWaited = 0;
            timeAttempts++;
            yield return request;
            _timeRequest = null;
            timeRequestWaited = 0;
            if (timeValid)
            {
                yield break;
            }
            if (request.refused)
            {
                timeTrouble = TimeTrouble.Refused;
                timeTroubleDetail = request.error;
                Log.Error("Server time: the backend address " + url + " is refused, not asking again: " + request.error);
                yield break;
            }
            if (request.networkError)
            {
                timeTrouble = TimeTrouble.Unreachable;
                timeTroubleDetail = request.error;
                Log.Warn("Server time request failed: " + request.error);
                yield return Wait.Seconds(TimeRetrySeconds);
                continue;
            }
            if (!TryReadServerTime(request.text, out var seconds))
            {
                timeTrouble = TimeTrouble.BadAnswer;
                timeTroubleDetail = "";
                Log.Warn("Wrong time format: " + Log.Quote(request.text));
                yield return Wait.Seconds(TimeRetrySeconds);
                continue;
            }
            AcceptServerTime(seconds);
        }
    }

    /// <summary>Longest part of a failure's own words shown on the loading screen.</summary>
    private const int MaxNoticeDetail = 160;

    private TimeTrouble _noticeTrouble;
    private int _noticeAttempts;
    private string _noticeText = "";

    /// <summary>
    /// The loading screen's words for what keeps the server time away, with the address it is asked at; empty
    /// while nothing is wrong. Built again only when the trouble or the number of tries changes, so a frame that
    /// waits allocates nothing.
    /// </summary>
    public string LoadingNotice()
    {
        var trouble = CurrentTimeTrouble;
        var attempts = trouble is TimeTrouble.Unreachable or TimeTrouble.BadAnswer ? timeAttempts : 0;
        if (trouble == _noticeTrouble && attempts == _noticeAttempts)
        {
            return _noticeText;
        }
        _noticeTrouble = trouble;
        _noticeAttempts = attempts;
        var address = url + "time.php";
        _noticeText = trouble switch
        {
            TimeTrouble.Refused => Localize(LoadingKeys.Refused) + "\n" + address,
            TimeTrouble.Unreachable => Localize(LoadingKeys.Unreachable) + "\n" + address + "\n" + Shorten(timeTroubleDetail) + "\n"
                + Localize(LoadingKeys.Attempt) + " " + attempts.ToString(CultureInfo.InvariantCulture),
            TimeTrouble.NoAnswer => Localize(LoadingKeys.NoAnswer) + "\n" + address,
            TimeTrouble.BadAnswer => Localize(LoadingKeys.BadAnswer) + "\n" + address + "\n"
                + Localize(LoadingKeys.Attempt) + " " + attempts.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
        return _noticeText;
    }

    private static string Localize(string key) => UI.LocalizationLoader.Localize(key);

    private static string Shorten(string detail) =>
        detail.Length <= MaxNoticeDetail ? detail : detail[..(MaxNoticeDetail - 3)] + "...";

    /// <summary>Counts the wait of the time request in flight (from the frame step).</summary>
    private void StepTimeRequestWait(float dt)
    {
        if (_timeRequest is { isDone: false })
        {
            timeRequestWaited += dt;
        }
    }

    /// <summary>
    /// What stops the game at the loading screen now: the last failure, or an answer that has not come for
    /// <see cref="SlowAnswerSeconds"/>; <see cref="TimeTrouble.None"/> while nothing is wrong (yet).
    /// </summary>
    public TimeTrouble CurrentTimeTrouble =>
        timeValid ? TimeTrouble.None
        : timeRequestWaited > SlowAnswerSeconds ? TimeTrouble.NoAnswer
        : timeTrouble;

    /// <summary>
    /// The Unix seconds on the first non-empty line of a "time.php" answer, white space around it (a "\r" of CRLF
    /// line ends, spaces) trimmed. Read as a 64-bit number, so that times after January 2038 still read; times before
    /// 1970 or from the year 3000 on do not.
    /// </summary>
    public static bool TryReadServerTime(string body, out long seconds)
    {
        seconds = 0;
        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0
            && long.TryParse(lines[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds)
            && seconds >= MinUnixSeconds && seconds <= MaxUnixSeconds;
    }

    private void AcceptServerTime(long seconds)
    {
        serverTime = UnixTimeStampToDateTime(seconds);
        timeValid = true;
        timeTrouble = TimeTrouble.None;
        timeTroubleDetail = "";
        timeAttempts = 0;
        Log.Info("Server time " + serverTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        startTime = Clock.UtcNow;
        AdvanceClock();
        if (!HasKey(GameStartKey))
        {
            SetString(GameStartKey, StoredTime.ToStored(clockNow));
        }
        if (startScene && (_firstLoad == null || _firstLoad.isDone))
        {
            _firstLoad = StartRoutine(WaitForGDPRAndUpdate());
        }
    }

    /// <summary>
    /// Moves the clock on by the device time elapsed since the server time arrived. Measured on the device's UTC
    /// clock, so a daylight-saving change does not move the game's clock.
    /// </summary>
    private void AdvanceClock() => clockNow = serverTime + (Clock.UtcNow - startTime);
}

/// <summary>Why no server time has come, as the loading screen tells it.</summary>
public enum TimeTrouble
{
    /// <summary>Nothing wrong: the time is in hand, or its first request is still on its way.</summary>
    None,

    /// <summary>The HTTP client will not send to the backend's address (plain http to another machine); not retried.</summary>
    Refused,

    /// <summary>The last request failed on the way (no connection, a timeout); retried.</summary>
    Unreachable,

    /// <summary>The request in flight has waited longer than <see cref="Backend.SlowAnswerSeconds"/>.</summary>
    NoAnswer,

    /// <summary>The backend answered with something that is not a time; retried.</summary>
    BadAnswer,
}
