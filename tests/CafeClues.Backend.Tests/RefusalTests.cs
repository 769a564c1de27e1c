/*
 * Sends malformed, oversized and wrongly signed requests to a live backend and checks the status
 * it answers, what the store holds afterwards and what reaches the log. Each test starts its own
 * backend on a new database with rate limiting off, so no count of requests gets in the way of the
 * rule under test. Uploads go to addScore.php and reads to getScore.php. Where the upload helper
 * of TestBackend would always build a well-formed form, the request is put together by hand.
 */
using System.Net;
using System.Text;

namespace CafeClues.Server.Tests;

public sealed class RefusalTests
{
    /// <summary>
    /// Each row breaks the name rule in one way: nothing at all, 129 characters, or a character
    /// other than ASCII letters, digits, '_', '.' and '-'. The last row ends in a letter that is
    /// not ASCII, which a check with char.IsLetter would let through.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "",
        new string('a', 129),
        "has space",
        "slash/name",
        "semi;colon",
        "quote'name",
        "percent%41",
        "caf\u00e9",
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task Bad_names_are_refused_with_400(string name)
    {
        // Both requests escape the name, so the server sees it exactly as in the row. "percent%41"
        // travels as "percent%2541"; decoding it twice would give "percentA", which the rule
        // accepts.
        await using TestBackend backend = await TestBackend.StartAsync();

        using HttpResponseMessage read = await backend.Client.GetAsync("getScore.php?name=" + Uri.EscapeDataString(name));
        using HttpResponseMessage upload = await backend.UploadAsync(name, "2.0\n", TestBackend.SecretA);

        Assert.Equal(HttpStatusCode.BadRequest, read.StatusCode);
        Assert.Equal("", await read.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("A-Za-z0-9_.-")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456X")]
    public async Task Names_at_the_edges_of_the_rule_are_accepted(string name)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync(name, "2.0\n", TestBackend.SecretA)).StatusCode);
        Assert.Equal("2.0\n", await backend.ReadTextAsync(name, TestBackend.SecretA));
    }

    [Theory]
    [InlineData("name=device-1", HttpStatusCode.BadRequest)]
    [InlineData("data=2.0", HttpStatusCode.BadRequest)]
    [InlineData("name=device-1&name=device-2&data=x", HttpStatusCode.BadRequest)]
    [InlineData("name=device-1&data=x&data=y", HttpStatusCode.BadRequest)]
    public async Task Uploads_without_exactly_one_name_and_data_are_refused(string form, HttpStatusCode expected)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        // The form is sent as raw text because UploadAsync always writes exactly one name and one
        // data field, and these rows need a missing or doubled one.
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        request.Headers.Add("X-Device-Secret", TestBackend.SecretA);
        using HttpResponseMessage response = await backend.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // ReadTextAsync demands a 200, so this also holds the server to answering a read of a name
        // without an entry as a success, not as a 404.
        Assert.Equal("", await backend.ReadTextAsync("device-1"));
    }

    [Fact]
    public async Task An_upload_that_is_not_a_form_is_refused()
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        // The text is a well-formed form, but StringContent labels it text/plain by default, so
        // the content type is the only thing wrong with the request.
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php") { Content = new StringContent("name=device-1&data=x") };
        request.Headers.Add("X-Device-Secret", TestBackend.SecretA);

        Assert.Equal(HttpStatusCode.BadRequest, (await backend.Client.SendAsync(request)).StatusCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Bodies_over_one_mebibyte_are_refused_with_413(bool chunked)
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        (await backend.UploadAsync("device-1", "2.0\nExp=!1\n", TestBackend.SecretA)).EnsureSuccessStatusCode();
        // The 19 characters before the data count as well: 19 + 1,048,577 makes 1,048,596 bytes,
        // 20 over the mebibyte.
        byte[] body = Encoding.ASCII.GetBytes("name=device-1&data=" + new string('x', (1024 * 1024) + 1));

        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php");
        request.Content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        request.Content.Headers.ContentType = new("application/x-www-form-urlencoded");
        // With chunked set, HttpClient sends no Content-Length, so the server finds out the size
        // only while reading. Without it, the length is declared up front. Both ways must end in
        // 413.
        request.Headers.TransferEncodingChunked = chunked;
        request.Headers.Add("X-Device-Secret", TestBackend.SecretA);
        using HttpResponseMessage response = await backend.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("2.0\nExp=!1\n", await backend.ReadTextAsync("device-1", TestBackend.SecretA));
    }

    [Fact]
    public async Task A_body_of_exactly_one_mebibyte_is_accepted()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        string prefix = "name=device-1&data=";
        // The limit covers the whole body, field names included: 1,048,576 - 19 leaves 1,048,557
        // characters of data. None of them needs escaping, so characters and bytes are the same
        // number.
        string data = new string('y', (1024 * 1024) - prefix.Length);

        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new StringContent(prefix + data, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        request.Headers.Add("X-Device-Secret", TestBackend.SecretA);
        using HttpResponseMessage response = await backend.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await backend.ReadTextAsync("device-1", TestBackend.SecretA));
    }

    [Fact]
    public async Task Refusals_never_log_secrets_or_data()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        const string data = "2.0\nPrivateNote=very-private-save-text\n";

        // These calls take different ways through the server, some accepted and some refused.
        // Their statuses are not checked, since only the lines they log matter here.
        await backend.UploadAsync("device-1", data, TestBackend.SecretA);
        await backend.UploadAsync("device-1", data, TestBackend.SecretB);
        await backend.UploadAsync("bad name", data, TestBackend.SecretB);
        await backend.UploadAsync("device-2", data, "short-secret");
        await backend.ReadAsync("device-1", TestBackend.SecretB);
        await backend.Server.PublishTextAsync("config2", "Secret=content-text-value\n");
        await backend.UploadAsync("config2", data, TestBackend.SecretA);

        // Without this the loop below would pass on an empty log. TestBackend captures from Debug
        // level up, so detailed lines are searched as well.
        Assert.NotEmpty(backend.Logs.Lines);
        foreach (string line in backend.Logs.Lines)
        {
            // SecretA and SecretB both start with this text, so one check covers the two, even if
            // a line held only the beginning of a secret.
            Assert.DoesNotContain("device-secret-", line, StringComparison.Ordinal);
            Assert.DoesNotContain("short-secret", line, StringComparison.Ordinal);
            Assert.DoesNotContain("very-private-save-text", line, StringComparison.Ordinal);
            Assert.DoesNotContain("content-text-value", line, StringComparison.Ordinal);
        }
    }
}
