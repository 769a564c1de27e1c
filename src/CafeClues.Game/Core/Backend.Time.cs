using System.Collections;
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;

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

    private Routine? _timeRoutine;
    private Routine? _firstLoad;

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

    /// <summary>Asks "time.php" until a readable time arrives, pausing briefly after every failure.</summary>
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
            var request = http.Get(url + "time.php");
            yield return request;
            if (timeValid)
            {
                yield break;
            }
            if (request.networkError)
            {
                Log.Warn("Server time request failed: " + request.error);
                yield return Wait.Seconds(TimeRetrySeconds);
                continue;
            }
            if (!TryReadServerTime(request.text, out var seconds))
            {
                Log.Warn("Wrong time format: " + Log.Quote(request.text));
                yield return Wait.Seconds(TimeRetrySeconds);
                continue;
            }
            AcceptServerTime(seconds);
        }
    }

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
