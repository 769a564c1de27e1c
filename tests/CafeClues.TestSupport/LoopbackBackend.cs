using System.Net;
using System.Net.Sockets;
using CafeClues.Engine.Persistence;
using CafeClues.Server;

namespace CafeClues.TestSupport;

/// <summary>The real backend in this process on 127.0.0.1, with its own SQLite file and no rate limit.</summary>
public sealed class LoopbackBackend : IAsyncDisposable
{
    private readonly TempFolder _folder;
    private readonly BackendServer _server;

    private LoopbackBackend(BackendServer server, TempFolder folder)
    {
        _server = server;
        _folder = folder;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public string BaseUrl => _server.BaseAddress.ToString();

    public Uri BaseAddress => _server.BaseAddress;

    public int Port => _server.BaseAddress.Port;

    public HttpClient Client { get; }

    /// <param name="clock">What "time.php" reports; the system clock when null.</param>
    /// <param name="port">The port to listen on; a free one when 0.</param>
    /// <param name="content">A content folder published at start ("config2.txt", "language.txt", chapters).</param>
    public static async Task<LoopbackBackend> StartAsync(TimeProvider? clock = null, int port = 0, string? content = null)
    {
        var folder = new TempFolder("backend");
        var options = new BackendOptions
        {
            Urls = ["http://127.0.0.1:" + port],
            DatabasePath = folder.File("backend.db"),
            RateLimitPerMinute = 0,
            Clock = clock ?? TimeProvider.System,
            ContentDirectory = content,
            ConfigureLogging = static _ => { },
        };
        var server = await BackendServer.StartAsync(options);
        return new LoopbackBackend(server, folder);
    }

    /// <summary>The base URL of a port on which nothing listens.</summary>
    public static string ClosedPortUrl(out int port)
    {
        // tests run side by side: a port is handed to one of them only, never to a second while the first may use it
        do
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        while (!HandedOut.TryAdd(port, true));
        return "http://127.0.0.1:" + port + "/brannock/";
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, bool> HandedOut = new();

    /// <summary>Publishes a content entry, as the operator does.</summary>
    public Task PublishAsync(string name, string text) => _server.PublishTextAsync(name, text);

    /// <summary>The same, under the server's own name for it.</summary>
    public Task PublishTextAsync(string name, string text) => _server.PublishTextAsync(name, text);

    public async Task<HttpResponseMessage> UploadAsync(string name, string data, string? secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new FormUrlEncodedContent([new("name", name), new("data", data)]),
        };
        if (secret is not null)
        {
            request.Headers.Add("X-Device-Secret", secret);
        }
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// Puts a cloud copy on the backend for the device of a data folder that has not started the game yet (its
    /// identity is made there), as another installation of the device left it.
    /// </summary>
    public async Task<DeviceIdentity> SeedCopyAsync(string dataDir, string copy)
    {
        var device = DeviceIdentity.LoadOrCreate(dataDir);
        using var response = await UploadAsync(device.DeviceId, copy, device.DeviceSecret);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException("the backend refused the seeded copy: " + response.StatusCode);
        }
        return device;
    }

    public async Task<(HttpStatusCode status, string body)> ReadAsync(string name, string? secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "getScore.php?name=" + name);
        if (secret is not null)
        {
            request.Headers.Add("X-Device-Secret", secret);
        }
        using var response = await Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _server.StopAsync();
        _folder.Dispose();
    }
}
