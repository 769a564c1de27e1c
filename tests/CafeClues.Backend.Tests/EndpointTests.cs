/*
 * Drives a running backend over HTTP and checks what a client sees: saves that are uploaded and
 * read back, the time and health replies, survival of a restart, and a burst of parallel uploads.
 * Each test starts its own TestBackend and disposes it at the end, talking to it through the
 * helper's upload and read calls or through its HTTP client. A save is tied to the secret of its
 * first upload, so later reads and uploads of a device pass that same secret.
 */
using System.Globalization;
using System.Net;

namespace CafeClues.Server.Tests;

public sealed class EndpointTests
{
    /// <summary>
    /// Letters outside ASCII, quotes and characters with a meaning in URLs and forms (&amp; + % # ;
    /// =) come back changed if either side encodes or decodes once too often. The empty text and
    /// the 600,000 characters test both ends of the size range.
    /// </summary>
    public static TheoryData<string> SaveTexts => new()
    {
        "2.0\nExp=!12\nCoins=!3\n",
        "2.0\nchapter11_state_0=entity=move=125,-40\nName=Zoë & \"café\" +%20 ? # ;\n",
        "",
        new string('x', 600_000),
    };

    [Theory]
    [MemberData(nameof(SaveTexts))]
    public async Task An_upload_reads_back_unchanged_as_utf8_text(string data)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        using HttpResponseMessage upload = await backend.UploadAsync("device-1", data, TestBackend.SecretA);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);

        using HttpResponseMessage read = await backend.ReadAsync("device-1", TestBackend.SecretA);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        // A missing header gives null through the ?. and fails the comparison instead of throwing.
        Assert.Equal("text/plain", read.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", read.Content.Headers.ContentType?.CharSet);
        Assert.Equal(data, await read.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_second_upload_replaces_the_first()
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        (await backend.UploadAsync("device-1", "2.0\nExp=!1\n", TestBackend.SecretA)).EnsureSuccessStatusCode();
        (await backend.UploadAsync("device-1", "2.0\nExp=!2\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

        // Comparing the whole text catches a save that was appended or merged as well as a first
        // one that was kept.
        Assert.Equal("2.0\nExp=!2\n", await backend.ReadTextAsync("device-1", TestBackend.SecretA));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(TestBackend.SecretA)]
    public async Task An_unknown_name_reads_as_empty_text(string? secret)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        using HttpResponseMessage read = await backend.ReadAsync("nobody-here", secret);

        // A name without an entry is answered with 200 and an empty body, not 404, whether or not
        // a secret is sent.
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        Assert.Equal("", await read.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Time_answers_the_current_unix_seconds_on_the_first_line()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        // The clock is read on both sides of the request, so the check still holds when a second
        // ticks over during the call.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        using HttpResponseMessage response = await backend.Client.GetAsync("time.php");
        string body = await response.Content.ReadAsStringAsync();

        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Empty entries are dropped, so index 0 is the first line that has text.
        string firstLine = body.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // long.Parse would let a sign or surrounding white space through, such as a trailing
        // carriage return; the pattern admits digits alone.
        Assert.Matches("^[0-9]+$", firstLine);
        long seconds = long.Parse(firstLine, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, before, after);
    }

    [Fact]
    public async Task Time_after_2038_is_written_as_a_full_64_bit_number()
    {
        // This moment is 2,222,164,800 in Unix seconds, above int.MaxValue (2,147,483,647), so a
        // 32-bit value on the way would overflow.
        var later = new DateTimeOffset(2040, 6, 1, 12, 0, 0, TimeSpan.Zero);
        await using TestBackend backend = await TestBackend.StartAsync(new BackendOptions { Clock = new FixedClock(later) });

        string body = await backend.Client.GetStringAsync("time.php");

        long seconds = long.Parse(body.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        Assert.True(seconds > int.MaxValue);
        Assert.Equal(later.ToUnixTimeSeconds(), seconds);
    }

    [Fact]
    public async Task Health_answers_ok()
    {
        // With a limit of 1, the second and third request would fail if health counted against the
        // rate limit.
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 1);

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("ok", await backend.Client.GetStringAsync("health"));
        }
    }

    [Fact]
    public async Task Saves_and_content_survive_reopening_the_database()
    {
        await using TestBackend first = await TestBackend.StartAsync();
        (await first.UploadAsync("device-1", "2.0\nExp=!7\n", TestBackend.SecretA)).EnsureSuccessStatusCode();
        // Content is published through the server object, not by an upload, and is read back below
        // without a secret.
        await first.Server.PublishTextAsync("config2", "EnergyPrice=30\n");

        await using TestBackend second = await first.RestartAsync();

        Assert.Equal("2.0\nExp=!7\n", await second.ReadTextAsync("device-1", TestBackend.SecretA));
        Assert.Equal("EnergyPrice=30\n", await second.ReadTextAsync("config2"));
        using HttpResponseMessage stranger = await second.UploadAsync("device-1", "2.0\n", TestBackend.SecretB);
        // The binding has to survive too: had only the text been kept, SecretB would pass as a
        // first secret and get 200.
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);
    }

    [Fact]
    public async Task Many_concurrent_uploads_are_each_acknowledged_and_stored()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        using HttpClient devices = backend.ClientFromManyAddresses();

        var uploads = new List<Task<HttpResponseMessage>>();
        for (int i = 0; i < 200; i++)
        {
            // Each device gets a secret of its own, SecretA followed by its number, and the read
            // below has to build it the same way.
            uploads.Add(TestBackend.UploadAsync(devices, $"device-{i}", $"2.0\nExp=!{i}\n", TestBackend.SecretA + i));
        }

        foreach (HttpResponseMessage response in await Task.WhenAll(uploads))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // Steps of 37 sample devices 0, 37, 74, 111, 148 and 185, whose texts all differ, so a
        // save stored under the wrong name shows.
        for (int i = 0; i < 200; i += 37)
        {
            Assert.Equal($"2.0\nExp=!{i}\n", await backend.ReadTextAsync($"device-{i}", TestBackend.SecretA + i));
        }
    }
}
