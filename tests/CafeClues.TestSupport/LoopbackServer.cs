/*
 * Listens on a loopback port picked by the system, reads one request from each connection and lets
 * the supplied handler decide the reply. The constructor starts both the listener and AcceptLoop,
 * which gives each connection its own Serve task, so the handler may run on several threads at
 * once. Serve parses the request, records it, calls the handler, then either writes the answer and
 * closes or parks the connection. Dispose ends the loop and closes the parked connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CafeClues.TestSupport;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 (one request per connection) that records what it received and answers
/// through a handler. A null answer from the handler keeps the connection open without replying.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Received, Answer?> handler;
    private readonly List<Received> received = [];
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Connections whose handler answered null, kept so that Dispose can close them; Serve tasks
    /// share the list, so it is its own lock.
    /// </summary>
    private readonly List<TcpClient> held = [];

    public LoopbackServer(Func<Received, Answer?> handler)
    {
        this.handler = handler;
        listener.Start();
        // Port 0 asked the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    private int answersSent;

    /// <summary>
    /// Rises only after the answer is flushed, so a client may have read its answer just before the
    /// count includes it; null answers and failed writes do not count.
    /// </summary>
    public int AnswersSent => Volatile.Read(ref answersSent);

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (received)
            {
                // A copy, so a caller can enumerate it while Serve tasks go on adding.
                return [.. received];
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener surfaces here as an exception,
                // which ends the loop.
                return;
            }

            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            lock (received)
            {
                // Recorded before the handler runs, so a request that is never answered still
                // shows in Requests.
                received.Add(request);
            }

            var answer = handler(request);
            if (answer is null)
            {
                lock (held)
                {
                    held.Add(client);
                }

                return;
            }

            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(answer.Reason).Append("\r\n");
            // Counts bytes, not characters: a body of "é" is announced as 2.
            head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
            head.Append("Content-Type: text/plain; charset=utf-8\r\n");
            head.Append("Connection: close\r\n");
            foreach (var header in answer.Headers)
            {
                head.Append(header.Key).Append(": ").Append(header.Value).Append("\r\n");
            }

            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            await stream.WriteAsync(answer.Body);
            await stream.FlushAsync();
            Interlocked.Increment(ref answersSent);
            client.Dispose();
        }
        catch (Exception)
        {
            // A broken request, an early close or a throwing handler ends as a closed connection;
            // the exception goes no further.
            client.Dispose();
        }
    }

    private static async Task<Received> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly after the blank line, which leaves the body in the
        // stream for ReadExactlyAsync.
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("closed before the headers ended");
            }

            buffer.Add(one[0]);
            int n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
            {
                break;
            }
        }

        string[] lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }

        byte[] body = [];
        if (headers.TryGetValue("Content-Length", out var lengthText))
        {
            body = new byte[int.Parse(lengthText)];
            await stream.ReadExactlyAsync(body);
        }

        return new Received(start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    public sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    public sealed record Answer(int Status, string Reason, byte[] Body, IReadOnlyList<KeyValuePair<string, string>> Headers)
    {
        public static Answer Text(int status, string body, params KeyValuePair<string, string>[] headers) =>
            new(status, status == 200 ? "OK" : "Status", Encoding.UTF8.GetBytes(body), headers);
    }
}
