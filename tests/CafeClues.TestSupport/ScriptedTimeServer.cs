using System.Net;
using System.Text;

namespace CafeClues.TestSupport;

/// <summary>
/// A loopback server whose "time.php" gives the scripted answers in turn (the last one from then on); every other
/// path answers with an empty body and <see cref="otherStatus"/>.
/// </summary>
public sealed class ScriptedTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string[] _answers;
    private readonly Thread _thread;
    private int _timeRequests;

    public ScriptedTimeServer(params string[] answers)
    {
        _answers = answers;
        LoopbackBackend.ClosedPortUrl(out var port);
        BaseUrl = "http://127.0.0.1:" + port + "/brannock/";
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true, Name = "scripted time server" };
        _thread.Start();
    }

    public string BaseUrl { get; }

    /// <summary>The status of every answer but the time's (a refusing backend); 200 unless set.</summary>
    public HttpStatusCode otherStatus { get; init; } = HttpStatusCode.OK;

    public int TimeRequests => Volatile.Read(ref _timeRequests);

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var body = "";
            if (context.Request.Url!.AbsolutePath.EndsWith("/time.php", StringComparison.Ordinal))
            {
                var n = Interlocked.Increment(ref _timeRequests);
                body = _answers[Math.Min(n, _answers.Length) - 1];
            }
            else
            {
                context.Response.StatusCode = (int)otherStatus;
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _thread.Join(2000);
    }
}
