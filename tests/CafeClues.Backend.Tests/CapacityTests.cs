using CafeClues.TestSupport;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CafeClues.Server.Tests;

/// <summary>The caps that keep one server standing: stored entries and bytes, open connections, requests at once.</summary>
public sealed class CapacityTests
{
    [Fact]
    public async Task A_new_entry_past_the_entry_cap_gets_507_while_existing_ones_still_update()
    {
        using var folder = new TempFolder();
        var options = new BackendOptions { RateLimitPerMinute = 0, MaxEntries = 3 };
        await using (TestBackend backend = await TestBackend.StartAsync(options, folder))
        {
            await backend.Server.PublishTextAsync("config2", "EnergyPrice=30\n");
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync($"device-{i}", "2.0\n", TestBackend.SecretA + i)).StatusCode);
            }

            using HttpResponseMessage full = await backend.UploadAsync("device-9", "2.0\n", TestBackend.SecretB);
            Assert.Equal(HttpStatusCode.InsufficientStorage, full.StatusCode);
            Assert.Equal("storage full\n", await full.Content.ReadAsStringAsync());
            Assert.Null(await backend.Server.Store.GetAsync("device-9"));

            string grown = "2.0\n" + new string('x', 10_000);
            Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-0", grown, TestBackend.SecretA + 0)).StatusCode);
            Assert.Equal(grown, await backend.ReadTextAsync("device-0", TestBackend.SecretA + 0));
            await backend.Server.PublishTextAsync("language", "hello=Hello\n");
            Assert.Single(backend.Logs.Lines, line => line.Contains("Storage full", StringComparison.Ordinal));
        }

        // the totals are those of the file, after a restart too
        await using TestBackend again = await TestBackend.StartAsync(new BackendOptions { RateLimitPerMinute = 0, MaxEntries = 4 }, folder);
        Assert.Equal(4, again.Server.Store.EntryCount);
        Assert.Equal(HttpStatusCode.InsufficientStorage, (await again.UploadAsync("device-9", "2.0\n", TestBackend.SecretB)).StatusCode);
    }

    [Fact]
    public async Task A_new_entry_past_the_byte_cap_gets_507_while_existing_ones_may_grow()
    {
        await using TestBackend backend = await TestBackend.StartAsync(new BackendOptions { RateLimitPerMinute = 0, MaxBytes = 100 });

        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-1", new string('a', 60), TestBackend.SecretA)).StatusCode);
        Assert.Equal(HttpStatusCode.InsufficientStorage, (await backend.UploadAsync("device-2", new string('b', 41), TestBackend.SecretB)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-2", new string('b', 40), TestBackend.SecretB)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-1", "é" + new string('a', 500), TestBackend.SecretA)).StatusCode);
        Assert.Equal(542, backend.Server.Store.ByteCount);
        Assert.Equal(HttpStatusCode.InsufficientStorage, (await backend.UploadAsync("device-3", "", TestBackend.SecretA + "3")).StatusCode);
    }

    [Fact]
    public async Task Connections_past_the_cap_are_closed_and_the_server_answers_again_once_they_go()
    {
        await using TestBackend backend = await TestBackend.StartAsync(new BackendOptions { RateLimitPerMinute = 0, MaxConnections = 4 });
        var idle = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, backend.Server.BaseAddress.Port);
                idle.Add(client);
            }

            // give the server a moment to count them as open
            await Task.Delay(200);
            for (int i = 0; i < 10; i++)
            {
                using var fresh = new HttpClient { BaseAddress = backend.Server.BaseAddress };
                await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetAsync("time.php"));
            }

            // ten refused connections, one line
            Assert.DoesNotContain(backend.Logs.Lines, line => line.Contains("rejected because", StringComparison.Ordinal));
            Assert.Single(backend.Logs.Lines, line => line.Contains("Connections past 4", StringComparison.Ordinal));
        }
        finally
        {
            foreach (TcpClient client in idle)
            {
                client.Dispose();
            }
        }

        using var later = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        Assert.True(await AnswersAgain(later));
    }

    [Fact]
    public async Task Requests_past_the_cap_wait_their_turn_and_then_get_503()
    {
        var options = new BackendOptions
        {
            RateLimitPerMinute = 0,
            MaxRequestsInFlight = 1,
            RequestQueueTimeout = TimeSpan.FromMilliseconds(300),
        };
        await using TestBackend backend = await TestBackend.StartAsync(options);
        using TcpClient stalled = await StartSlowUpload(backend.Server.BaseAddress.Port);
        await Task.Delay(200);

        using HttpResponseMessage time = await backend.Client.GetAsync("time.php");
        using HttpResponseMessage entry = await backend.Client.GetAsync("getScore.php?name=config2");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, time.StatusCode);
        Assert.NotNull(time.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, entry.StatusCode);
        Assert.Equal("", await entry.Content.ReadAsStringAsync());
        Assert.Equal(2, backend.Server.BusyRefusals);
        Assert.Single(backend.Logs.Lines, line => line.Contains("Busy", StringComparison.Ordinal));

        stalled.Dispose();
        Assert.True(await AnswersAgain(backend.Client));
    }

    [Fact]
    public async Task An_upload_whose_body_trickles_in_is_cut_off_and_frees_its_slot()
    {
        var options = new BackendOptions
        {
            RateLimitPerMinute = 0,
            MaxRequestsInFlight = 1,
            UploadBodyTimeout = TimeSpan.FromMilliseconds(500),
        };
        await using TestBackend backend = await TestBackend.StartAsync(options);
        using TcpClient stalled = await StartSlowUpload(backend.Server.BaseAddress.Port);
        var started = System.Diagnostics.Stopwatch.StartNew();

        // the server ends the exchange (a 408 or a reset) instead of waiting for the rest of the body
        var buffer = new byte[1024];
        NetworkStream stream = stalled.GetStream();
        var answer = new StringBuilder();
        int read;
        while ((read = await ReadOrReset(stream, buffer)) > 0)
        {
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        Assert.InRange(started.Elapsed.TotalSeconds, 0.3, 5);
        Assert.True(answer.Length == 0 || answer.ToString().StartsWith("HTTP/1.1 408", StringComparison.Ordinal), answer.ToString());
        Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync("time.php")).StatusCode);
    }

    /// <summary>Whether "time.php" is answered 200 within a second; a freed slot or connection may lag a moment.</summary>
    private static async Task<bool> AnswersAgain(HttpClient client)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            await Task.Delay(20);
            try
            {
                using HttpResponseMessage response = await client.GetAsync("time.php");
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
                // a connection past the cap, closed as soon as it opened
            }
        }

        return false;
    }

    private static async Task<int> ReadOrReset(NetworkStream stream, byte[] buffer)
    {
        try
        {
            return await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>An upload that announces a body and sends only its first bytes, holding its request open.</summary>
    private static async Task<TcpClient> StartSlowUpload(int port)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        string head = "POST /brannock/addScore.php HTTP/1.1\r\nHost: 127.0.0.1\r\n" +
                      $"X-Device-Secret: {TestBackend.SecretA}\r\n" +
                      "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 1000\r\n\r\nname=dev";
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
        return client;
    }
}
