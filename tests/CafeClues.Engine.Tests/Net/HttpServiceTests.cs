/*
 * Exercises `HttpService`, whose calls return a request object at once and complete it later, when
 * the caller runs `Pump`. Most tests start a `LoopbackServer` with a function that picks the
 * answer, send a request, pump until it is done, and then look at both the request and what the
 * server received. Tests of which addresses are allowed use `CountingHandler` as the transport
 * instead, so nothing leaves the process. Failures do not throw: they show up as `networkError`,
 * with `refused` marking those the client decided on by itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CafeClues.Engine.Net;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so requests and deferred addresses
    /// do not carry over between tests.
    /// </summary>
    private readonly HttpService http = new();

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Pumps on the test's own thread, since a result is handed over only there. The time limit
    /// turns a request that never completes into a failed test instead of a hang.
    /// </summary>
    private static void PumpUntilDone(IHttpClient client, HttpRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "request did not finish: " + request.url);
            Thread.Sleep(2);
            client.Pump();
        }
    }

    /// <summary>
    /// Unlike `PumpUntilDone` this never pumps, so a test can see results that have arrived but are
    /// not yet handed over.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "condition not reached");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_get_is_answered_with_status_and_text_and_sends_the_headers()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "Exp=250\nCafé ☕"));

        var request = http.Get(server.BaseUrl + "brannock/config2", [new("X-Client", "cafe")]);
        PumpUntilDone(http, request);

        Assert.False(request.networkError);
        Assert.Equal(200, request.statusCode);
        Assert.Equal("Exp=250\nCafé ☕", request.text);
        Assert.Equal("", request.error);
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/brannock/config2", received.Path);
        Assert.Equal("cafe", received.Headers["X-Client"]);
    }

    [Fact]
    public void A_form_post_sends_url_encoded_fields_of_any_size()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "saved"));
        // 23 characters repeated 10,000 times make 230,000 before encoding, so a size limit on the
        // form would show.
        string bigData = string.Concat(Enumerable.Repeat("Board~a_1,b_2|Exp~!250|", 10_000));

        var request = http.PostForm(server.BaseUrl + "addScore.php", [new("name", "device 1&2=3"), new("data", bigData)]);
        PumpUntilDone(http, request);

        Assert.Equal("saved", request.text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"], StringComparison.Ordinal);
        // Splits before decoding: an "&" or "=" inside a value is still percent-encoded at this
        // point, so only real separators cut. Decoding first would tear "device 1&2=3" apart.
        var fields = received.Body.Split('&').Select(pair => pair.Split('=')).ToDictionary(p => p[0], p => WebUtility.UrlDecode(p[1]));
        Assert.Equal("device 1&2=3", fields["name"]);
        Assert.Equal(bigData, fields["data"]);
    }

    /// <summary>
    /// A status such as 500 is still an answer: `networkError` stays false and the body is kept.
    /// Only from 400 up does `error` start with "HTTP" and the code, so for 204 the last assertion
    /// expects that it does not.
    /// </summary>
    [Theory]
    [InlineData(500, "Internal Server Error body")]
    [InlineData(404, "<html>not found</html>")]
    [InlineData(204, "")]
    public void Any_status_is_an_answer_whose_body_is_the_text(int status, string body)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(status, body));

        var request = http.Get(server.BaseUrl + "time.php");
        PumpUntilDone(http, request);

        Assert.False(request.networkError);
        Assert.Equal(status, request.statusCode);
        Assert.Equal(body, request.text);
        Assert.Equal(status >= 400, request.error.StartsWith("HTTP " + status, StringComparison.Ordinal));
    }

    [Fact]
    public void A_result_is_handed_over_only_inside_pump_on_the_calling_thread()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "1700000000"));
        var request = http.Get(server.BaseUrl + "time.php");

        // Waits for the answer to arrive without pumping; the request must still look unfinished
        // and empty until `Pump` runs.
        WaitFor(() => http.WaitingResults > 0);
        Assert.False(request.isDone);
        Assert.Equal("", request.text);

        http.Pump();

        Assert.True(request.isDone);
        Assert.Equal("1700000000", request.text);
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        // Port 0 lets the system pick a free port; once the listener is stopped, nothing answers
        // there and the connection fails.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = http.Get("http://127.0.0.1:" + port + "/config2");
        PumpUntilDone(http, request);

        Assert.True(request.networkError);
        Assert.Equal(0, request.statusCode);
        Assert.Equal("", request.text);
        Assert.NotEqual("", request.error);
    }

    [Fact]
    public void A_name_that_does_not_resolve_is_a_network_error()
    {
        // The ".invalid" ending is reserved and never resolves. The address is https because plain
        // http to another machine would be refused before any look-up. The longer limit leaves
        // room for a slow resolver.
        var request = http.Get("https://no-such-host.invalid/brannock/config2");
        PumpUntilDone(http, request, 20);

        Assert.True(request.networkError);
        Assert.NotEqual("", request.error);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_network_error()
    {
        // A null answer leaves the request hanging, so only the client's own 300 ms timeout can
        // end it, well inside the ten seconds of `PumpUntilDone`.
        using var server = new LoopbackServer(_ => null);
        using var quick = new HttpService(timeout: TimeSpan.FromMilliseconds(300));

        var request = quick.Get(server.BaseUrl + "time.php");
        PumpUntilDone(quick, request);

        Assert.True(request.networkError);
        Assert.Contains("timed out", request.error, StringComparison.Ordinal);
        Assert.False(request.refused);
    }

    /// <summary>
    /// Some names only look local, with "localhost" or a loopback number as the start of a longer
    /// host name, so a check on the beginning of the text would let them through. Other schemes and
    /// text that is no URL are turned down too.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/brannock/config2")]
    [InlineData("http://10.0.0.1/brannock/")]
    [InlineData("http://[2001:db8::1]/")]
    [InlineData("http://localhost.example.com/")]
    [InlineData("http://127.0.0.1.nip.io/")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not a url")]
    public void Plain_http_to_another_machine_is_refused_without_sending(string url)
    {
        var transport = new CountingHandler();
        using var client = new HttpService(transport);

        var request = client.Get(url);
        var post = client.PostForm(url, [new("name", "x")]);
        // Even a refusal decided on the spot is not visible until `Pump`, so callers see one order
        // of events for all outcomes; a single pump then finishes both requests.
        Assert.False(request.isDone);
        client.Pump();

        Assert.True(request.isDone && post.isDone);
        Assert.True(request.networkError);
        Assert.True(post.networkError);
        Assert.True(request.error.StartsWith("Refused", StringComparison.Ordinal) || request.error.StartsWith("Invalid URL", StringComparison.Ordinal), request.error);
        // a refusal is the client's own: asking again cannot help, unlike a failure on the way
        Assert.True(request.refused && post.refused);
        Assert.Equal(0, transport.Sent);
    }

    /// <summary>
    /// Loopback covers the whole 127 range, the IPv6 form and "localhost" in any letter case, with
    /// or without a port. https may go to any host.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/brannock/config2")]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("http://127.1.2.3/")]
    [InlineData("http://localhost/")]
    [InlineData("http://LOCALHOST:5000/x")]
    [InlineData("http://[::1]:5000/")]
    public void Https_anywhere_and_plain_http_to_loopback_are_sent(string url)
    {
        var transport = new CountingHandler();
        using var client = new HttpService(transport);

        var request = client.Get(url);
        PumpUntilDone(client, request);

        Assert.False(request.networkError, request.error);
        Assert.False(request.refused);
        Assert.Equal(1, transport.Sent);
        Assert.Equal("counted", request.text);
    }

    [Fact]
    public void Redirects_are_followed_only_to_allowed_addresses()
    {
        // The three redirects differ in what they test: 302 moves a GET, 307 must repeat the
        // method and the body, and the last leads to plain http on another machine. Other paths
        // echo what arrived, so the text shows how the request was sent on.
        using var server = new LoopbackServer(received => received.Path switch
        {
            "/old" => LoopbackServer.Answer.Text(302, "", new KeyValuePair<string, string>("Location", "/new")),
            "/keep-post" => LoopbackServer.Answer.Text(307, "", new KeyValuePair<string, string>("Location", "/posted")),
            "/away" => LoopbackServer.Answer.Text(302, "", new KeyValuePair<string, string>("Location", "http://example.com/steal")),
            _ => LoopbackServer.Answer.Text(200, received.Method + " " + received.Path + " " + received.Body),
        });

        var moved = http.Get(server.BaseUrl + "old");
        var kept = http.PostForm(server.BaseUrl + "keep-post", [new("name", "n")]);
        var away = http.Get(server.BaseUrl + "away");
        PumpUntilDone(http, moved);
        PumpUntilDone(http, kept);
        PumpUntilDone(http, away);

        // The trailing space is part of the echo: method, path and then an empty body.
        Assert.Equal("GET /new ", moved.text);
        Assert.Equal("POST /posted name=n", kept.text);
        Assert.True(away.networkError);
        Assert.StartsWith("Refused: plain http", away.error, StringComparison.Ordinal);
        // The rule for addresses applies to each redirect target as well, so this counts as the
        // client's refusal although the first request was sent.
        Assert.True(away.refused);
        Assert.False(moved.refused || kept.refused);
        Assert.DoesNotContain(server.Requests, received => received.Path == "/steal");
    }

    [Fact]
    public void A_redirect_to_another_host_drops_the_callers_headers_and_one_to_the_same_host_keeps_them()
    {
        // Both servers are on loopback, so the redirect itself is allowed and only the treatment
        // of the header is tested. Each echoes the header it received, or "none" when it is
        // missing.
        using var other = new LoopbackServer(received => LoopbackServer.Answer.Text(200, received.Headers.GetValueOrDefault("X-Device-Secret", "none")));
        using var server = new LoopbackServer(received => received.Path switch
        {
            "/away" => LoopbackServer.Answer.Text(307, "", new KeyValuePair<string, string>("Location", other.BaseUrl + "getScore.php")),
            "/here" => LoopbackServer.Answer.Text(302, "", new KeyValuePair<string, string>("Location", "/own")),
            _ => LoopbackServer.Answer.Text(200, received.Headers.GetValueOrDefault("X-Device-Secret", "none")),
        });
        KeyValuePair<string, string>[] secret = [new("X-Device-Secret", "secret-of-this-device")];

        var away = http.Get(server.BaseUrl + "away", secret);
        var here = http.Get(server.BaseUrl + "here", secret);
        PumpUntilDone(http, away);
        PumpUntilDone(http, here);

        Assert.Equal("none", away.text);
        // Looks at what the other server really received, not only at the text it sent back.
        Assert.DoesNotContain(other.Requests, received => received.Headers.ContainsKey("X-Device-Secret"));
        Assert.Equal("secret-of-this-device", here.text);
    }

    [Fact]
    public void A_request_is_in_flight_from_the_call_until_pump_hands_it_over_whether_answered_refused_or_aborted()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "ok"));
        Assert.Equal(0, http.requestsInFlight);
        http.Get(server.BaseUrl + "a");
        http.Get("http://192.0.2.1/brannock/refused");
        // An aborted request is done for its caller at once, yet it keeps its place in the count
        // until the next pump, like the answered and the refused one.
        http.PostForm(server.BaseUrl + "b", [new("name", "x")]).Abort();
        Assert.Equal(3, http.requestsInFlight);

        // arrived but not handed over: the game has not seen them yet
        WaitFor(() => http.WaitingResults == 3);
        Assert.Equal(3, http.requestsInFlight);

        // One call hands over everything that is waiting, so the count drops from 3 to 0.
        http.Pump();
        Assert.Equal(0, http.requestsInFlight);
    }

    [Fact]
    public void An_aborted_request_is_done_at_once_and_its_result_ignored()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "late"));
        var request = http.Get(server.BaseUrl + "slow");

        request.Abort();
        Assert.True(request.isDone);
        Assert.True(request.isAborted);

        // Gives the late answer time to arrive, so that the pump has a result to ignore; the text
        // must stay empty and the error must remain that of the abort.
        Thread.Sleep(200);
        http.Pump();
        Assert.True(request.networkError);
        Assert.Equal("", request.text);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void A_body_starting_with_a_byte_order_mark_reads_without_it()
    {
        // The first three bytes are the UTF-8 byte order mark; left in, it would be an invisible
        // character before "return" and the comparison would fail.
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200, "OK", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("return 1")], []));

        var request = http.Get(server.BaseUrl + "chapter");
        PumpUntilDone(http, request);

        Assert.Equal("return 1", request.text);
    }

    /// <summary>
    /// Stands in for the network: it counts each send and answers 200 at once. The count goes
    /// through `Interlocked` and `Volatile` because sending may happen on another thread than the
    /// one that reads it.
    /// </summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        private int sent;

        public int Sent => Volatile.Read(ref sent);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref sent);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("counted") });
        }
    }
    [Fact]
    public void Requests_under_a_provisional_address_wait_for_the_real_one_and_go_there()
    {
        using var server = new LoopbackServer(r => LoopbackServer.Answer.Text(200, "answer to " + r.Path));
        // Lets the test choose the moment at which the real address becomes known.
        var address = new TaskCompletionSource<string>();
        http.DeferBaseAddress("http://127.0.0.1:0/brannock/", address.Task);

        var early = http.Get("http://127.0.0.1:0/brannock/time.php");
        var post = http.PostForm("http://127.0.0.1:0/brannock/addScore.php", [new("name", "d")]);
        // Lies outside the provisional address, so it must not wait with the other two.
        var other = http.Get(server.BaseUrl + "elsewhere");
        PumpUntilDone(http, other);
        // The pause and the extra pump give a request that was wrongly sent early the time to show
        // up before the server's list is checked.
        Thread.Sleep(50);
        http.Pump();
        Assert.False(early.isDone);
        Assert.Single(server.Requests);

        // The real base replaces the provisional one and the rest of the path stays, so "time.php"
        // is asked for under the server's own "/brannock/".
        address.SetResult(server.BaseUrl + "brannock/");
        PumpUntilDone(http, early);
        PumpUntilDone(http, post);
        Assert.Equal("answer to /brannock/time.php", early.text);
        Assert.Equal("answer to /brannock/addScore.php", post.text);
        // a request made once the address is known goes there at once
        var late = http.Get("http://127.0.0.1:0/brannock/getScore.php?name=x");
        PumpUntilDone(http, late);
        Assert.Equal(200, late.statusCode);
    }

    [Fact]
    public void Without_a_real_address_the_provisional_one_fails_as_a_network_error()
    {
        // The task has already failed, so a request that waits for the address must end with an
        // error instead of waiting for ever.
        http.DeferBaseAddress("http://127.0.0.1:0/brannock/", Task.FromException<string>(new InvalidOperationException("no server")));
        var request = http.Get("http://127.0.0.1:0/brannock/time.php");
        PumpUntilDone(http, request);
        Assert.True(request.networkError);
    }
}
