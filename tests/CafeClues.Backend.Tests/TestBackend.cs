/*
 * Runs a backend inside the test process, on a database file in a temp folder, and gives tests a
 * client, request helpers and the captured log. StartAsync sets the database path and the logging,
 * starts the server and only then builds the instance, because the client needs the server's
 * address. The helpers send real HTTP requests, with the secret in the X-Device-Secret header.
 * After RestartAsync, requests must go through the instance it returns, as the old client is
 * disposed of.
 */
using System.Net;
using CafeClues.TestSupport;
using Microsoft.Extensions.Logging;

namespace CafeClues.Server.Tests;

/// <summary>A real backend on 127.0.0.1 with a free port and its own SQLite file, and a client for it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string SecretA = "device-secret-aaaaaaaaaaaaaaaa";
    public const string SecretB = "device-secret-bbbbbbbbbbbbbbbb";

    /// <summary>
    /// True only if StartAsync made the folder itself. A folder handed in belongs to the caller and
    /// is left in place on dispose.
    /// </summary>
    private readonly bool _ownsFolder;

    private TestBackend(BackendServer server, TempFolder folder, bool ownsFolder, CapturedLogs logs)
    {
        Server = server;
        Folder = folder;
        _ownsFolder = ownsFolder;
        Logs = logs;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public BackendServer Server { get; }

    public TempFolder Folder { get; }

    public CapturedLogs Logs { get; }

    public HttpClient Client { get; }

    public string DatabasePath => Folder.File("backend.db");

    public static Task<TestBackend> StartAsync(int rateLimit = 0, string? contentDirectory = null, TempFolder? folder = null) =>
        StartAsync(new BackendOptions { RateLimitPerMinute = rateLimit, ContentDirectory = contentDirectory }, folder);

    public static async Task<TestBackend> StartAsync(BackendOptions options, TempFolder? folder = null)
    {
        TempFolder used = folder ?? new TempFolder();
        var logs = new CapturedLogs();
        // The path and the logging are set on the caller's own options object, so values a test
        // gave for these two are lost.
        options.DatabasePath = used.File("backend.db");
        options.ConfigureLogging = logging =>
        {
            logging.SetMinimumLevel(LogLevel.Debug);
            logging.AddProvider(logs);
        };
        BackendServer server = await BackendServer.StartAsync(options);
        return new TestBackend(server, used, ownsFolder: folder is null, logs);
    }

    /// <summary>Stops this server and starts a new one on the same database file.</summary>
    public async Task<TestBackend> RestartAsync()
    {
        Client.Dispose();
        await Server.StopAsync();
        // The new instance is handed the folder and so does not own it; this one still deletes it
        // if it did before, so it has to be disposed of last. The earlier options are not carried
        // over: the rate limit, for one, is off from here on.
        return await StartAsync(new BackendOptions { RateLimitPerMinute = 0 }, Folder);
    }

    /// <summary>
    /// A client whose every connection comes from another address of 127/8, as requests of many devices do: none of
    /// them is held to the cap on connections per address.
    /// </summary>
    public HttpClient ClientFromManyAddresses()
    {
        int next = 0;
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                // Connections can be opened at the same time, so the counter is raised atomically
                // and each one gets its own number.
                int n = Interlocked.Increment(ref next);
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(10 + (n / 250)), (byte)(1 + (n % 250))]), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    // From here the stream closes the socket; until then a failure has to dispose
                    // of it in the catch below.
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        // The caller disposes of this client; DisposeAsync does not know of it.
        return new HttpClient(handler) { BaseAddress = Server.BaseAddress };
    }

    public Task<HttpResponseMessage> UploadAsync(string name, string data, string? secret) => UploadAsync(Client, name, data, secret);

    public static async Task<HttpResponseMessage> UploadAsync(HttpClient client, string name, string data, string? secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new FormUrlEncodedContent([new("name", name), new("data", data)]),
        };
        if (secret is not null)
        {
            request.Headers.Add("X-Device-Secret", secret);
        }

        return await client.SendAsync(request);
    }

    public async Task<HttpResponseMessage> ReadAsync(string name, string? secret = null)
    {
        // The name goes into the address unescaped, so callers must pass one that needs no
        // escaping.
        using var request = new HttpRequestMessage(HttpMethod.Get, "getScore.php?name=" + name);
        if (secret is not null)
        {
            request.Headers.Add("X-Device-Secret", secret);
        }

        return await Client.SendAsync(request);
    }

    public async Task<string> ReadTextAsync(string name, string? secret = null)
    {
        using HttpResponseMessage response = await ReadAsync(name, secret);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        // The folder goes last, after the server that works on the database file in it has shut
        // down.
        if (_ownsFolder)
        {
            Folder.Dispose();
        }
    }
}
