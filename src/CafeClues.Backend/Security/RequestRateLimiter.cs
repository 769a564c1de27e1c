using System.Collections.Concurrent;

namespace CafeClues.Server.Security;

/// <summary>
/// Per-key token buckets: each key may make <c>limit</c> requests at once and regains them at
/// <c>limit</c> per minute. A limit of 0 turns limiting off.
/// </summary>
public sealed class RequestRateLimiter
{
    private const int SweepThreshold = 10_000;

    private readonly int _limit;
    private readonly double _refillPerSecond;
    private readonly TimeProvider _time;
    private readonly ConcurrentDictionary<string, RateBucket> _buckets = new(StringComparer.Ordinal);
    private long _lastSweepTimestamp;

    /// <summary>Creates a limiter allowing <paramref name="requestsPerMinute"/> per key (0 = unlimited).</summary>
    public RequestRateLimiter(int requestsPerMinute, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(requestsPerMinute);
        _limit = requestsPerMinute;
        _refillPerSecond = requestsPerMinute / 60.0;
        _time = time;
        _lastSweepTimestamp = time.GetTimestamp();
    }

    /// <summary>Whether limiting is on.</summary>
    public bool Enabled => _limit > 0;

    /// <summary>Takes one request from the key's allowance; false when it is used up.</summary>
    public bool TryAcquire(string key)
    {
        if (_limit == 0)
        {
            return true;
        }

        long now = _time.GetTimestamp();
        RateBucket bucket = _buckets.GetOrAdd(key, static (_, state) => new RateBucket(state.Limit, state.Now), (Limit: _limit, Now: now));
        bool granted;
        lock (bucket)
        {
            double elapsed = _time.GetElapsedTime(bucket.Timestamp, now).TotalSeconds;
            if (elapsed > 0)
            {
                bucket.Tokens = Math.Min(_limit, bucket.Tokens + (elapsed * _refillPerSecond));
                bucket.Timestamp = now;
            }

            granted = bucket.Tokens >= 1;
            if (granted)
            {
                bucket.Tokens -= 1;
            }
        }

        if (_buckets.Count > SweepThreshold)
        {
            Sweep(now);
        }

        return granted;
    }

    /// <summary>Gives back one request taken from the key's allowance (never past the full allowance).</summary>
    public void Refund(string key)
    {
        if (_limit == 0 || !_buckets.TryGetValue(key, out RateBucket? bucket))
        {
            return;
        }

        lock (bucket)
        {
            bucket.Tokens = Math.Min(_limit, bucket.Tokens + 1);
        }
    }

    private void Sweep(long now)
    {
        long last = Interlocked.Read(ref _lastSweepTimestamp);
        if (_time.GetElapsedTime(last, now) < TimeSpan.FromMinutes(1) ||
            Interlocked.CompareExchange(ref _lastSweepTimestamp, now, last) != last)
        {
            return;
        }

        foreach (KeyValuePair<string, RateBucket> pair in _buckets)
        {
            // A bucket idle for a full minute is full again, and forgetting it changes nothing.
            if (_time.GetElapsedTime(pair.Value.Timestamp, now) >= TimeSpan.FromMinutes(1))
            {
                _buckets.TryRemove(pair);
            }
        }
    }
}
