using System.Diagnostics;
using CafeClues.Engine.Net;

namespace CafeClues.Bot;

/// <summary>
/// The real HTTP client, but every request is answered in the frame that sent it: the frame's hand-over of
/// answers waits (in real time) until the loopback backend has answered every request in flight. The game's
/// clock runs far faster than the network, so without this the frame an answer lands on, and every draw of
/// chance after it, would depend on the machine's speed; with it a seed plays the same game each time.
/// </summary>
public sealed class LockstepHttp(HttpService inner) : IHttpClient
{
    /// <summary>Real seconds an answer may take before the frame goes on without it.</summary>
    public const double AnswerSeconds = 10;

    private readonly List<HttpRequest> _pending = new();

    public HttpRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null) => Track(inner.Get(url, headers));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Track(inner.PostForm(url, fields, headers));

    public void Pump()
    {
        var wall = Stopwatch.StartNew();
        while (true)
        {
            inner.Pump();
            _pending.RemoveAll(static r => r.isDone);
            if (_pending.Count == 0 || wall.Elapsed.TotalSeconds > AnswerSeconds)
            {
                return;
            }
#pragma warning disable RS0030 // the tool waits for its own loopback backend between frames
            Thread.Sleep(0);
#pragma warning restore RS0030
        }
    }

    private HttpRequest Track(HttpRequest request)
    {
        _pending.Add(request);
        return request;
    }
}
