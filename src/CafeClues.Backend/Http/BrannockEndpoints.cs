using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using CafeClues.Server.Security;
using CafeClues.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;

namespace CafeClues.Server.Http;

/// <summary>
/// The game's endpoints under "/brannock/". The game reads every answer body as entry text
/// whatever the status, so refusals of "getScore.php" answer with an empty body and give the
/// reason only in the "X-Refusal-Reason" header; other refusals also carry it as the body.
/// </summary>
internal sealed class BrannockEndpoints
{
    /// <summary>Path under which the endpoints are served.</summary>
    public const string BasePath = "/brannock";

    /// <summary>Response header naming why a request was refused.</summary>
    public const string RefusalHeader = "X-Refusal-Reason";

    private const string TextPlain = "text/plain; charset=utf-8";

    private readonly IEntryStore _store;
    private readonly RequestRateLimiter _limiter;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly string _retryAfter;
    private readonly CountedLog _counted;
    private readonly TimeSpan _bodyTimeout;

    public BrannockEndpoints(IEntryStore store, RequestRateLimiter limiter, TimeProvider clock, ILogger log, CountedLog counted, int rateLimitPerMinute, TimeSpan bodyTimeout)
    {
        _bodyTimeout = bodyTimeout;
        _store = store;
        _limiter = limiter;
        _clock = clock;
        _log = log;
        _counted = counted;
        int seconds = rateLimitPerMinute > 0 ? Math.Max(1, (int)Math.Ceiling(60.0 / rateLimitPerMinute)) : 1;
        _retryAfter = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a request path is the entry read, whose refusals must have an empty body.</summary>
    public static bool IsEntryRead(PathString path) =>
        path.Value is { } p && p.EndsWith("/getScore.php", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Has to run before the application starts listening. Each handler takes the HttpContext and
    /// writes its own response, so nothing is serialized from a return value.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(BasePath);
        group.MapGet("/health", Health);
        group.MapGet("/time.php", Time);
        group.MapGet("/getScore.php", GetScore);
        group.MapPost("/addScore.php", AddScore);
    }

    /// <summary>
    /// Uses neither the limiter nor the store, so frequent probes are not refused, and "ok" says
    /// only that the web server answers.
    /// </summary>
    private static Task Health(HttpContext context)
    {
        context.Response.ContentType = TextPlain;
        return context.Response.WriteAsync("ok");
    }

    /// <summary>
    /// The bucket of a request that no device secret vouches for: its client address (the one a trusted proxy
    /// forwarded, else the one that connected).
    /// </summary>
    private static string AddressKey(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "a:unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        return "a:" + address;
    }

    /// <summary>
    /// The bucket of a device, used once its secret has been checked against its entry (or binds a new one): the
    /// same for every address the device connects from and for all its requests.
    /// </summary>
    private static string DeviceKey(string secret)
    {
        // The secret itself is not kept in memory as a key; a short digest separates devices enough.
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(secret), digest);
        return "d:" + Convert.ToHexString(digest[..12]);
    }

    /// <summary>
    /// Gives null for a missing value and also for a repeated one, so "?name=a&amp;name=b" is
    /// refused rather than one being picked. A value that is present but empty comes back as "",
    /// not null.
    /// </summary>
    private static string? SingleValue(StringValues values) => values.Count == 1 ? values[0] : null;

    private Task Time(HttpContext context)
    {
        if (_limiter.Enabled && !_limiter.TryAcquire(AddressKey(context)))
        {
            return TooMany(context, emptyBody: false);
        }

        long seconds = _clock.GetUtcNow().ToUnixTimeSeconds();
        context.Response.ContentType = TextPlain;
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync(seconds.ToString(CultureInfo.InvariantCulture) + "\n");
    }

    private async Task GetScore(HttpContext context)
    {
        string? name = SingleValue(context.Request.Query["name"]);
        if (!EntryName.IsValid(name))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "invalid name", name, emptyBody: true);
            return;
        }

        StoredEntry? entry;
        try
        {
            entry = await _store.GetAsync(name!, context.RequestAborted);
        }
        catch (DbException ex)
        {
            await Unavailable(context, ex, emptyBody: true);
            return;
        }

        if (entry is not null && !entry.IsContent)
        {
            string? secret = SingleValue(context.Request.Headers[DeviceSecret.HeaderName]);
            bool matches = secret is not null && entry.SecretSalt is not null && entry.SecretHash is not null
                && DeviceSecret.Matches(entry.SecretSalt, entry.SecretHash, secret);

            // A device reading its own save counts against itself; anyone else against their address.
            if (_limiter.Enabled && !_limiter.TryAcquire(matches ? DeviceKey(secret!) : AddressKey(context)))
            {
                await TooMany(context, emptyBody: true);
                return;
            }

            if (!matches)
            {
                string reason = secret is null ? "device secret missing" : "device secret does not match";
                await Refuse(context, StatusCodes.Status403Forbidden, reason, name, emptyBody: true);
                return;
            }
        }
        else if (_limiter.Enabled && !_limiter.TryAcquire(AddressKey(context)))
        {
            await TooMany(context, emptyBody: true);
            return;
        }

        context.Response.ContentType = TextPlain;
        context.Response.Headers.CacheControl = "no-store";
        if (entry is not null && entry.Data.Length > 0)
        {
            await context.Response.WriteAsync(entry.Data, context.RequestAborted);
        }
    }

    private async Task AddScore(HttpContext context)
    {
        string? secret = SingleValue(context.Request.Headers[DeviceSecret.HeaderName]);

        // The address pays before the body is read, so that bodies which cannot be read (or refusals of any kind) are
        // held to its allowance. Only a device whose secret matches its own entry gets the charge back below: its
        // uploads count against the device, wherever it connects from.
        string? addressKey = _limiter.Enabled ? AddressKey(context) : null;
        if (addressKey is not null && !_limiter.TryAcquire(addressKey))
        {
            await TooMany(context, emptyBody: false);
            return;
        }

        if (context.Request.ContentLength > BackendOptions.MaxBodyBytes)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "body larger than 1 MiB", null, emptyBody: false);
            return;
        }

        if (!context.Request.HasFormContentType)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "expected form fields name and data", null, emptyBody: false);
            return;
        }

        IFormCollection form;
        using (var bodyTime = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted))
        {
            // A body trickled in slowly would hold one of the few request slots for minutes.
            bodyTime.CancelAfter(_bodyTimeout);
            try
            {
                form = await context.Request.ReadFormAsync(bodyTime.Token);
            }
            catch (BadHttpRequestException ex)
            {
                string reason = ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? "body larger than 1 MiB" : "unreadable form";
                await Refuse(context, ex.StatusCode, reason, null, emptyBody: false);
                return;
            }
            catch (InvalidDataException)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, "unreadable form", null, emptyBody: false);
                return;
            }
            catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
            {
                await Refuse(context, StatusCodes.Status408RequestTimeout, "body too slow", null, emptyBody: false);
                return;
            }
            catch (IOException)
            {
                // A multipart body that ends before its parts do (cut off by the client or on the way): a bad request,
                // not a fault of the server. When the client has gone there is no one to answer; it is still counted.
                await Refuse(context, StatusCodes.Status400BadRequest, "unreadable form", null, emptyBody: false);
                return;
            }
        }

        string? name = SingleValue(form["name"]);
        string? data = SingleValue(form["data"]);
        if (!EntryName.IsValid(name))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "invalid name", name, emptyBody: false);
            return;
        }

        if (data is null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "missing data", name, emptyBody: false);
            return;
        }

        if (secret is null)
        {
            await Refuse(context, StatusCodes.Status403Forbidden, "device secret missing", name, emptyBody: false);
            return;
        }

        if (!DeviceSecret.IsWellFormed(secret))
        {
            await Refuse(
                context,
                StatusCodes.Status400BadRequest,
                $"device secret must be {DeviceSecret.MinLength} to {DeviceSecret.MaxLength} visible ASCII characters",
                name,
                emptyBody: false);
            return;
        }

        if (EntryName.IsContentName(name!))
        {
            await Refuse(context, StatusCodes.Status403Forbidden, "content entries are read-only", name, emptyBody: false);
            return;
        }

        if (_limiter.Enabled && !_limiter.TryAcquire(DeviceKey(secret)))
        {
            await TooMany(context, emptyBody: false);
            return;
        }

        // The secret is checked by the store in the same step that writes, so nothing is read first and two
        // instances writing for one device cannot race. Once the store says the secret matched the device's own
        // entry, the address gets its charge back: the upload counts against the device alone. A new entry (or a
        // refusal) keeps the address's charge too, so that one address cannot mint devices without end.
        UploadOutcome outcome;
        try
        {
            outcome = await _store.UploadAsync(name!, data, secret, CancellationToken.None);
        }
        catch (DbException ex)
        {
            await Unavailable(context, ex, emptyBody: false);
            return;
        }

        if (outcome == UploadOutcome.Stored && addressKey is not null)
        {
            _limiter.Refund(addressKey);
        }

        switch (outcome)
        {
            case UploadOutcome.ContentReadOnly:
                await Refuse(context, StatusCodes.Status403Forbidden, "content entries are read-only", name, emptyBody: false);
                return;
            case UploadOutcome.SecretMismatch:
                await Refuse(context, StatusCodes.Status403Forbidden, "device secret does not match", name, emptyBody: false);
                return;
            case UploadOutcome.StorageFull:
                _counted.Write(LogLevel.Warning, "storage full", "Storage full (--max-entries or --max-bytes reached): a new entry was refused with 507");
                await Write(context, StatusCodes.Status507InsufficientStorage, "storage full", emptyBody: false);
                return;
            case UploadOutcome.Bound:
                _log.LogInformation("Bound a device secret to entry {Name}", name);
                break;
        }

        context.Response.ContentType = TextPlain;
        await context.Response.WriteAsync("ok", CancellationToken.None);
    }

    /// <summary>
    /// The database failed the request (it is restarting, unreachable or overloaded): nothing of it was written, and
    /// the client is told to come back, as for a busy server.
    /// </summary>
    private Task Unavailable(HttpContext context, DbException ex, bool emptyBody)
    {
        context.Response.Headers.RetryAfter = "5";
        string path = context.Request.Path.Value ?? "";
        _counted.Write(LogLevel.Warning, "storage unavailable", $"Refused 503 {path}: the database failed ({ex.GetType().Name}: {ex.Message})");
        return Write(context, StatusCodes.Status503ServiceUnavailable, "storage unavailable", emptyBody);
    }

    private Task TooMany(HttpContext context, bool emptyBody)
    {
        context.Response.Headers.RetryAfter = _retryAfter;
        string path = context.Request.Path.Value ?? "";
        _counted.Write(LogLevel.Information, "429 " + path, $"Refused 429 {path}: rate limit reached");
        return Write(context, StatusCodes.Status429TooManyRequests, "too many requests", emptyBody);
    }

    private Task Refuse(HttpContext context, int status, string reason, string? name, bool emptyBody)
    {
        // Only the path, the (validated or shortened) name and the reason are logged: never data or secrets.
        string shown = name is null ? "-" : EntryName.IsValid(name) ? name : "(invalid name)";
        string path = context.Request.Path.Value ?? "";
        _counted.Write(
            LogLevel.Information,
            status.ToString(CultureInfo.InvariantCulture) + " " + path + " " + reason,
            $"Refused {status} {path} for {shown}: {reason}");
        return Write(context, status, reason, emptyBody);
    }

    /// <summary>
    /// Must run before anything else is written to the response. The reason becomes a header value,
    /// so it has to stay plain ASCII without line breaks; the newline is added to the body only.
    /// </summary>
    private static Task Write(HttpContext context, int status, string reason, bool emptyBody)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = TextPlain;
        context.Response.Headers[RefusalHeader] = reason;
        return emptyBody ? Task.CompletedTask : context.Response.WriteAsync(reason + "\n");
    }
}
