using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Net;

/// <summary>
/// The real HTTP client: one shared <see cref="HttpClient"/> with the platform's standard certificate validation
/// (or, when given, trust in one authority of the backend's own), sending off the frame thread and handing results
/// back in <see cref="Pump"/>. Only https is sent to other hosts; plain http is refused unless the host is a loopback
/// address (127.0.0.0/8, ::1, "localhost"), and the same rule is applied to every redirect hop. A redirect to another
/// host goes there without the caller's headers, which may carry a credential meant for the first host.
/// </summary>
public sealed class HttpService : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Hops 0 to 4 may follow a redirect. A sixth redirect in a row is returned as an ordinary
    /// answer with its 3xx status and an empty error.
    /// </summary>
    private const int MaxRedirects = 5;

    private readonly HttpClient client;
    private readonly TimeSpan timeout;
    private readonly ConcurrentQueue<HttpRequest> completed = new();
    private int disposed;
    private int inFlight;

    /// <param name="handler">The transport; null uses the platform's own. Injected handlers are not disposed here.</param>
    /// <param name="timeout">Limit for a whole exchange, redirects included; default 15 seconds.</param>
    /// <param name="trustedAuthorities">
    /// Certificate authorities that alone are trusted for https (a backend that signs its certificates itself);
    /// null trusts the platform's authorities. Only used with the platform's own transport.
    /// </param>
    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, X509Certificate2Collection? trustedAuthorities = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        if (handler is null)
        {
            // Redirects are followed here rather than by the handler, so that each hop passes the address rule.
            var own = new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                AutomaticDecompression = DecompressionMethods.All,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                ConnectTimeout = this.timeout,
            };
            if (trustedAuthorities is { Count: > 0 })
            {
                // The name on the certificate is still checked; only the roots it may chain to change. An authority of
                // one's own publishes no revocation lists, so none are asked for.
                var policy = new X509ChainPolicy
                {
                    TrustMode = X509ChainTrustMode.CustomRootTrust,
                    RevocationMode = X509RevocationMode.NoCheck,
                };
                policy.CustomTrustStore.AddRange(trustedAuthorities);
                own.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy };
            }

            client = new HttpClient(own, disposeHandler: true);
        }
        else
        {
            client = new HttpClient(handler, disposeHandler: false);
        }

        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>Requests made whose results the game has not been handed yet (a host that runs ahead of real time waits for them).</summary>
    public int requestsInFlight => Volatile.Read(ref inFlight);

    /// <summary>Results that arrived and wait for the next Pump (for tests).</summary>
    internal int WaitingResults => completed.Count;

    public HttpRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(HttpMethod.Get, url, null, headers);

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        // Start reads null fields as "no body", so a null is rejected here instead of sending an
        // empty POST.
        ArgumentNullException.ThrowIfNull(fields);
        return Start(HttpMethod.Post, url, fields, headers);
    }

    public void Pump()
    {
        while (completed.TryDequeue(out var request))
        {
            Interlocked.Decrement(ref inFlight);
            request.Publish();
        }
    }

    public void Dispose()
    {
        // The exchange lets only the first call dispose the client, even when two threads race.
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// Null when the address may be requested; otherwise why not. https goes anywhere; plain http only to a
    /// loopback host, so that nothing travels in clear over a network.
    /// </summary>
    internal static string? CheckAddress(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return "Refused: only https (or http to this machine) is allowed, not " + uri.Scheme;
        }

        return IsLoopbackHost(uri) ? null : "Refused: plain http is only allowed to this machine (loopback); use https for " + uri.Host;
    }

    private static bool IsLoopbackHost(Uri uri)
    {
        if (uri.HostNameType == UriHostNameType.Dns)
        {
            return string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);
        }

        return (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            && IPAddress.TryParse(uri.IdnHost, out var address)
            && IPAddress.IsLoopback(address);
    }

    /// <summary>
    /// Lets requests go out before the server's address is known (a server that starts beside the game and is
    /// given a free port): a request under <paramref name="provisional"/> waits for <paramref name="actual"/> and is
    /// sent under the address it gives instead. A failed <paramref name="actual"/> leaves the provisional address.
    /// </summary>
    public void DeferBaseAddress(string provisional, Task<string> actual)
    {
        ArgumentNullException.ThrowIfNull(provisional);
        ArgumentNullException.ThrowIfNull(actual);
        deferredBase = (provisional, actual);
    }

    private (string provisional, Task<string> actual)? deferredBase;

    private HttpRequest Start(HttpMethod method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpRequest(url);
        Interlocked.Increment(ref inFlight);
        // Copies taken now, on the caller's thread, so later changes by the caller do not reach the worker.
        KeyValuePair<string, string>[]? fieldCopy = fields is null ? null : [.. fields];
        KeyValuePair<string, string>[] headerCopy = headers is null ? [] : [.. headers];
        if (deferredBase is { } deferred && url.StartsWith(deferred.provisional, StringComparison.Ordinal))
        {
            _ = SendWhenKnownAsync(request, method, url[deferred.provisional.Length..], deferred, fieldCopy, headerCopy);
            return request;
        }
        Send(request, method, url, fieldCopy, headerCopy);
        return request;
    }

    /// <summary>Waits, off the frame, for the real address; the provisional one stays when none comes.</summary>
    private async Task SendWhenKnownAsync(HttpRequest request, HttpMethod method, string rest, (string provisional, Task<string> actual) deferred,
        KeyValuePair<string, string>[]? fields, KeyValuePair<string, string>[] headers)
    {
        string baseUrl;
        try
        {
            baseUrl = await deferred.actual.ConfigureAwait(false);
        }
        catch (Exception)
        {
            baseUrl = deferred.provisional;
        }
        Send(request, method, baseUrl + rest, fields, headers);
    }

    private void Send(HttpRequest request, HttpMethod method, string url, KeyValuePair<string, string>[]? fields, KeyValuePair<string, string>[] headers)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Finish(request, "Invalid URL: " + url, refused: true);
            return;
        }

        string? refusal = CheckAddress(uri);
        if (refusal is not null)
        {
            Log.Warn("http: " + refusal);
            Finish(request, refusal, refused: true);
            return;
        }

        if (Volatile.Read(ref disposed) != 0)
        {
            Finish(request, "HTTP client is shut down");
            return;
        }

        _ = Task.Run(() => RunAsync(request, method, uri, fields, headers));
    }

    private void Finish(HttpRequest request, string networkErrorText, bool refused = false)
    {
        request.SetNetworkError(networkErrorText, refused);
        completed.Enqueue(request);
    }

    private async Task RunAsync(HttpRequest request, HttpMethod method, Uri uri, KeyValuePair<string, string>[]? fields, KeyValuePair<string, string>[] headers)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.CancellationToken);
        limit.CancelAfter(timeout);
        var origin = uri;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = BuildMessage(method, uri, fields, headers);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                var location = response.Headers.Location;
                if (IsRedirect(status) && location is not null && hop < MaxRedirects)
                {
                    uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    string? refusal = CheckAddress(uri);
                    if (refusal is not null)
                    {
                        Log.Warn("http: redirect from " + request.url + " " + refusal);
                        request.SetNetworkError(refusal, refusedByClient: true);
                        break;
                    }

                    if (status is 301 or 302 or 303 && method == HttpMethod.Post)
                    {
                        method = HttpMethod.Get;
                        fields = null;
                    }

                    if (headers.Length > 0 && !SameOrigin(origin, uri))
                    {
                        Log.Info("http: " + request.url + " redirects to another host; its own headers are not sent there");
                        headers = [];
                    }

                    continue;
                }

                byte[] body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
                string errorText = status >= 400 ? "HTTP " + status.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase : string.Empty;
                request.SetAnswer(status, DecodeUtf8(body), errorText);
                break;
            }
        }
        catch (OperationCanceledException) when (request.CancellationToken.IsCancellationRequested)
        {
            // Aborted: the result is ignored.
        }
        catch (OperationCanceledException)
        {
            request.SetNetworkError("Request timed out after " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            request.SetNetworkError(Describe(e));
        }
        catch (Exception e) when (e is IOException or AuthenticationException or InvalidOperationException or FormatException or ArgumentException or ObjectDisposedException)
        {
            request.SetNetworkError(e.Message);
        }
        catch (Exception e)
        {
            Log.Error("http: unexpected failure for " + request.url, e);
            request.SetNetworkError(e.Message);
        }

        completed.Enqueue(request);
    }

    private static HttpRequestMessage BuildMessage(HttpMethod method, Uri uri, KeyValuePair<string, string>[]? fields, KeyValuePair<string, string>[] headers)
    {
        var message = new HttpRequestMessage(method, uri);
        if (fields is not null)
        {
            message.Content = new FormUrlEncodedContent(fields);
        }

        foreach (var header in headers)
        {
            // Content headers such as Content-Type are rejected by the message's own collection
            // and go to the body's instead. Without a body they throw, which RunAsync turns into a
            // network error.
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value)
                && (message.Content is null || !message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value)))
            {
                throw new ArgumentException("Header not allowed: " + header.Key);
            }
        }

        return message;
    }

    /// <summary>
    /// Other 3xx statuses, such as 304, are delivered as answers.
    /// </summary>
    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    private static string DecodeUtf8(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        // GetString would keep a leading byte order mark as an invisible first character, so it is
        // cut off. Invalid bytes do not throw but become replacement characters.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private static string Describe(HttpRequestException e)
    {
        var text = new StringBuilder(e.Message);
        // The outer message is often general and the cause sits deeper, so the whole chain is
        // joined, as in "outer (inner) (innermost)".
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text.Append(" (").Append(inner.Message).Append(')');
        }

        return text.ToString();
    }
}
