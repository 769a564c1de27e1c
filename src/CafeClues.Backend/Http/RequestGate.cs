using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CafeClues.Server.Http;

/// <summary>
/// Caps the requests served at once. Others wait for a turn, each for a few seconds at most and no more of them than
/// there may be connections; beyond that a request is answered 503 at once, so that a flood queues neither without
/// end nor in memory.
/// </summary>
internal sealed class RequestGate : IDisposable
{
    private readonly TimeSpan _queueTimeout;
    private readonly ConcurrencyLimiter _limiter;
    private readonly CountedLog _log;
    private readonly string _busyLine;
    private long _refused;

    public RequestGate(int maxInFlight, int maxWaiting, TimeSpan queueTimeout, CountedLog log)
    {
        _log = log;
        _busyLine = $"Busy: {maxInFlight} requests were being served (--max-requests) and the wait was too long; answered 503";
        _queueTimeout = queueTimeout;
        _limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = maxInFlight,
            QueueLimit = maxWaiting,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>Requests answered 503 so far.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        // A free slot is taken at once; only a request that has to wait pays for the timer of its wait.
        RateLimitLease lease = _limiter.AttemptAcquire(1);
        if (!lease.IsAcquired)
        {
            lease.Dispose();
            lease = await WaitForSlot(context);
        }

        await Serve(context, next, lease);
    }

    private async Task<RateLimitLease> WaitForSlot(HttpContext context)
    {
        RateLimitLease lease;
        using (var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted))
        {
            wait.CancelAfter(_queueTimeout);
            try
            {
                lease = await _limiter.AcquireAsync(1, wait.Token);
            }
            catch (OperationCanceledException)
            {
                lease = FailedLease.Instance;
            }
        }

        return lease;
    }

    private async Task Serve(HttpContext context, RequestDelegate next, RateLimitLease lease)
    {
        using (lease)
        {
            if (!lease.IsAcquired)
            {
                if (!context.RequestAborted.IsCancellationRequested)
                {
                    Interlocked.Increment(ref _refused);
                    _log.Write(LogLevel.Warning, "busy", _busyLine);
                    context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    context.Response.Headers.RetryAfter = "1";
                    context.Response.Headers[BrannockEndpoints.RefusalHeader] = "server busy";
                    context.Response.ContentType = "text/plain; charset=utf-8";
                    if (!BrannockEndpoints.IsEntryRead(context.Request.Path))
                    {
                        // an entry's answer is read as the entry whatever its status: it stays empty
                        await context.Response.WriteAsync("server busy\n");
                    }
                }

                return;
            }

            await next(context);
        }
    }

    public void Dispose() => _limiter.Dispose();

    private sealed class FailedLease : RateLimitLease
    {
        public static readonly FailedLease Instance = new();

        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
