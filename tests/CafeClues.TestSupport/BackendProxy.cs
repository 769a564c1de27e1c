using System.Text;

namespace CafeClues.TestSupport;

/// <summary>
/// A proxy on 127.0.0.1 in front of a backend, as a public server has one: every request is passed on and its
/// answer passed back, unless <see cref="intercept"/> answers it itself (a refusal, an error page). It records
/// what it received, so a test can tell what reached the backend.
/// </summary>
public sealed class BackendProxy : IDisposable
{
    private static readonly string[] PassedHeaders = ["X-Device-Secret", "Content-Type"];

    private readonly LoopbackServer _server;
    private readonly HttpClient _client = new();
    private readonly Uri _backend;
    private readonly List<LoopbackServer.Received> _passed = [];

    /// <param name="backendBaseUrl">The backend's base address, ending in "/brannock/".</param>
    public BackendProxy(string backendBaseUrl)
    {
        _backend = new Uri(backendBaseUrl);
        _server = new LoopbackServer(Handle);
    }

    /// <summary>The proxy's base address for the game, ending in "/brannock/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + _server.Port + _backend.AbsolutePath;

    /// <summary>Answers a request instead of the backend; null passes it on. May be changed while the proxy runs.</summary>
    public volatile Func<LoopbackServer.Received, LoopbackServer.Answer?>? intercept;

    /// <summary>The requests that were passed on to the backend.</summary>
    public IReadOnlyList<LoopbackServer.Received> Passed
    {
        get
        {
            lock (_passed)
            {
                return [.. _passed];
            }
        }
    }

    /// <summary>Every request the proxy received, passed on or not.</summary>
    public IReadOnlyList<LoopbackServer.Received> Received => _server.Requests;

    /// <summary>Whether a request is the cloud check of a device (a read of an entry that is not content).</summary>
    public static bool IsEntryRead(LoopbackServer.Received r, string name) =>
        r.Method == "GET" && r.Path.EndsWith("getScore.php?name=" + name, StringComparison.Ordinal);

    public static bool IsUpload(LoopbackServer.Received r) => r.Method == "POST" && r.Path.EndsWith("addScore.php", StringComparison.Ordinal);

    private LoopbackServer.Answer Handle(LoopbackServer.Received r)
    {
        if (intercept?.Invoke(r) is { } own)
        {
            return own;
        }
        lock (_passed)
        {
            _passed.Add(r);
        }
        using var request = new HttpRequestMessage(new HttpMethod(r.Method), new Uri(_backend, r.Path));
        if (r.Method == "POST")
        {
            request.Content = new StringContent(r.Body, Encoding.UTF8);
            request.Content.Headers.Remove("Content-Type");
        }
        foreach (var name in PassedHeaders)
        {
            if (r.Headers.TryGetValue(name, out var value) && !request.Headers.TryAddWithoutValidation(name, value))
            {
                request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        using var response = _client.Send(request);
        using var body = new MemoryStream();
        response.Content.ReadAsStream().CopyTo(body);
        return new LoopbackServer.Answer((int)response.StatusCode, response.ReasonPhrase ?? "Status", body.ToArray(), []);
    }

    public void Dispose()
    {
        _server.Dispose();
        _client.Dispose();
    }
}
