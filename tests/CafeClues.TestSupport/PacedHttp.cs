using System.Diagnostics;
using CafeClues.Engine.Net;

namespace CafeClues.TestSupport;

/// <summary>
/// The real HTTP client, with the answers of a loopback server handed to the frame that sent the request, however
/// busy the machine is: the frame's hand-over waits (in real time) for each request younger than
/// <see cref="AnswerSeconds"/>. The game's clock runs far faster than the network, so without this the frame an
/// answer lands on would depend on how many other tests share the processor. A request older than that (a server
/// that never answers, a timeout under test) is left to arrive whenever it does.
/// </summary>
public sealed class PacedHttp(HttpService inner) : IHttpClient
{
    /// <summary>Real seconds a frame waits for an answer before going on without it.</summary>
    public const double AnswerSeconds = 0.5;

    private readonly List<(HttpRequest request, long sent)> _pending = new();

    public HttpRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null) => Track(inner.Get(url, headers));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Track(inner.PostForm(url, fields, headers));

    public void Pump()
    {
        while (true)
        {
            inner.Pump();
            _pending.RemoveAll(static p => p.request.isDone);
            var young = false;
            foreach (var (_, sent) in _pending)
            {
                young |= Stopwatch.GetElapsedTime(sent).TotalSeconds < AnswerSeconds;
            }
            if (!young)
            {
                return;
            }
#pragma warning disable RS0030 // a test waits for its own loopback server between frames
            Thread.Sleep(0);
#pragma warning restore RS0030
        }
    }

    private HttpRequest Track(HttpRequest request)
    {
        _pending.Add((request, Stopwatch.GetTimestamp()));
        return request;
    }
}
