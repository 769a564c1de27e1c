using System.Net;
using System.Text;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Core;

/// <summary>What the log says when the backend answers, but refuses.</summary>
[Collection(GameHostCollection.Name)]
public sealed class RefusedAnswerTests
{
    [Fact]
    public void A_refused_cloud_check_and_a_refused_language_fetch_are_logged_as_refusals()
    {
        using var server = new RefusingServer(HttpStatusCode.TooManyRequests);
        using var game = new GameTestHost(server.BaseUrl);

        Assert.True(game.RunUntil(() => game.backend.gameLoaded && game.CountMessages("Entry language") > 0));

        Assert.Contains("Cloud check refused: HTTP 429 Too Many Requests", game.Messages());
        Assert.Equal(0, game.CountMessages("No cloud saved games"));
        Assert.Contains("Entry language refused: HTTP 429 Too Many Requests", game.Messages());
        Assert.Equal(0, game.CountMessages("Remote config loaded."));
    }

    [Fact]
    public void A_language_fetch_that_does_not_reach_the_backend_is_logged()
    {
        using var game = new GameTestHost(TestBackendServer.ClosedPortUrl(out _));

        Assert.True(game.RunUntil(() => game.CountMessages("Language text could not be fetched") == 1));

        Assert.Equal(1, game.CountMessages("Entry language request failed: "));
    }

    /// <summary>Answers "time.php" with a time and every entry with one refusal status and an empty body.</summary>
    private sealed class RefusingServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Thread _thread;
        private readonly HttpStatusCode _status;

        public RefusingServer(HttpStatusCode status)
        {
            _status = status;
            TestBackendServer.ClosedPortUrl(out var port);
            BaseUrl = "http://127.0.0.1:" + port + "/brannock/";
            _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            _listener.Start();
            _thread = new Thread(Serve) { IsBackground = true, Name = "refusing server" };
            _thread.Start();
        }

        public string BaseUrl { get; }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            _thread.Join(2000);
        }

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
                var time = context.Request.Url!.AbsolutePath.EndsWith("/time.php", StringComparison.Ordinal);
                context.Response.StatusCode = time ? 200 : (int)_status;
                var bytes = Encoding.UTF8.GetBytes(time ? "1700000000\n" : "");
                context.Response.ContentLength64 = bytes.Length;
                context.Response.OutputStream.Write(bytes);
                context.Response.Close();
            }
        }
    }
}
