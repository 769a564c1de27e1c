using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace CafeClues.Server.Tests;

/// <summary>
/// One client address holding many connections open: past its cap they are closed at once, and other clients are
/// still answered. Every address of 127/8 is loopback, so 127.0.0.2 and 127.0.0.3 stand for other machines.
/// </summary>
public sealed class ConnectionsPerAddressTests(ITestOutputHelper output)
{
    private static readonly IPAddress Crowd = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Other = IPAddress.Parse("127.0.0.3");

    [Fact]
    public async Task An_address_holding_600_idle_connections_keeps_no_one_else_out()
    {
        const int held = 600;
        var options = new BackendOptions { RateLimitPerMinute = 0 };
        await using TestBackend backend = await TestBackend.StartAsync(options);
        int cap = options.MaxConnectionsPerAddress;
        var sockets = new List<Socket>(held);
        try
        {
            var closed = new List<Task>(held);
            var opening = Stopwatch.StartNew();
            for (int i = 0; i < held; i++)
            {
                Socket socket = Unconnected(Crowd);
                sockets.Add(socket);
                try
                {
                    await Connect(socket, backend.Server.BaseAddress.Port);
                    closed.Add(ClosedByServer(socket));
                }
                catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // closed by the server before the connect had even returned here
                    closed.Add(Task.CompletedTask);
                }
            }

            output.WriteLine($"{held} connections from {Crowd} opened in {opening.ElapsedMilliseconds} ms");

            // Past the overall cap the server would close connections in any case; once it has, it has taken in as
            // many of the crowd's connections as it ever will.
            await WhenClosed(closed, held - options.MaxConnections);

            var answered = Stopwatch.StartNew();
            using var client = new HttpClient { BaseAddress = backend.Server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
            HttpStatusCode? status = null;
            try
            {
                using HttpResponseMessage response = await client.GetAsync("time.php");
                status = response.StatusCode;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                output.WriteLine("request from 127.0.0.1 failed: " + ex.Message);
            }

            answered.Stop();
            output.WriteLine($"127.0.0.1 answered {status?.ToString() ?? "not at all"} in {answered.ElapsedMilliseconds} ms");
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.InRange(answered.Elapsed.TotalSeconds, 0, 1);

            // every connection of the crowd past its cap was closed, and counted in one line
            await WhenClosed(closed, held - cap);
            Assert.Equal(held - cap, closed.Count(t => t.IsCompleted));
            Assert.Equal(held - cap, backend.Server.AddressConnectionRefusals);
            Assert.Single(backend.Logs.Lines, line => line.Contains($"Connections past {cap} from one address", StringComparison.Ordinal));
            output.WriteLine($"{backend.Server.AddressConnectionRefusals} of the crowd's connections closed at once; {cap} held");
        }
        finally
        {
            foreach (Socket socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public async Task The_cap_counts_connecting_peers_and_a_trusted_proxy_is_held_only_to_the_overall_cap(bool trusted, int expectedClosed)
    {
        const int cap = 2;
        const int opened = 5;
        var options = new BackendOptions { RateLimitPerMinute = 0, MaxConnectionsPerAddress = cap };
        if (trusted)
        {
            options.TrustedProxies = [new IPNetwork(Crowd, 32)];
        }

        await using TestBackend backend = await TestBackend.StartAsync(options);
        int port = backend.Server.BaseAddress.Port;
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < opened; i++)
            {
                sockets.Add(await ConnectFrom(Crowd, port));
            }

            // each connection asks for the time; those past the cap are closed without an answer
            int answered = 0;
            foreach (Socket socket in sockets)
            {
                if (await AskTime(socket))
                {
                    answered++;
                }
            }

            Assert.Equal(opened - expectedClosed, answered);
            Assert.Equal(expectedClosed, backend.Server.AddressConnectionRefusals);

            // another address has its own allowance whatever the first one holds
            using Socket other = await ConnectFrom(Other, port);
            Assert.True(await AskTime(other));
        }
        finally
        {
            foreach (Socket socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    private static Socket Unconnected(IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        return socket;
    }

    private static async Task Connect(Socket socket, int port)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
    }

    private static async Task<Socket> ConnectFrom(IPAddress from, int port)
    {
        Socket socket = Unconnected(from);
        try
        {
            await Connect(socket, port);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return socket;
    }

    /// <summary>Completes when the server ends the connection (an orderly close or a reset).</summary>
    private static async Task ClosedByServer(Socket socket)
    {
        var buffer = new byte[64];
        try
        {
            while (await socket.ReceiveAsync(buffer) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Waits (10 seconds at most) until at least <paramref name="count"/> of the connections have been closed.</summary>
    private static async Task WhenClosed(List<Task> closed, int count)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var pending = new List<Task>(closed);
        int done = closed.Count(t => t.IsCompleted);
        pending.RemoveAll(t => t.IsCompleted);
        while (done < count)
        {
            Task first = await Task.WhenAny(pending).WaitAsync(timeout.Token);
            pending.Remove(first);
            done++;
        }
    }

    /// <summary>Sends "time.php" on the connection; whether a 200 came back before the server closed it.</summary>
    private static async Task<bool> AskTime(Socket socket)
    {
        byte[] request = Encoding.ASCII.GetBytes("GET /brannock/time.php HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await socket.SendAsync(request, timeout.Token);
            var buffer = new byte[512];
            int read = await socket.ReceiveAsync(buffer, timeout.Token);
            return read > 0 && Encoding.ASCII.GetString(buffer, 0, read).StartsWith("HTTP/1.1 200", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
