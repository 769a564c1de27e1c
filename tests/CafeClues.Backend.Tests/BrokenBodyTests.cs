using System.Net;
using System.Text;
using CafeClues.Server.Storage;

namespace CafeClues.Server.Tests;

/// <summary>Upload bodies that cannot be read: each is a plain refusal, counted in the log and against the address.</summary>
public sealed class BrokenBodyTests
{
    private const string Boundary = "b0undary";

    private const string CutOffMultipart =
        "--" + Boundary + "\r\nContent-Disposition: form-data; name=\"name\"\r\n\r\ndevice-1\r\n" +
        "--" + Boundary + "\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\n2.0\nExp=!9";

    public static TheoryData<string, string> BrokenBodies => new()
    {
        // the last part never ends: the body stops where a connection or a client gave up
        { "multipart/form-data; boundary=" + Boundary, CutOffMultipart },
        // stops inside a part's headers
        { "multipart/form-data; boundary=" + Boundary, "--" + Boundary + "\r\nContent-Disposition: form-da" },
        // a part whose headers never end
        { "multipart/form-data; boundary=" + Boundary, "--" + Boundary + "\r\n" + new string('h', 20_000) },
        // no boundary to look for
        { "multipart/form-data", CutOffMultipart },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task A_flood_of_broken_bodies_gets_400_then_429_and_leaves_a_short_log(string contentType, string body)
    {
        const int limit = 20;
        const int flood = 150;
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: limit);
        Assert.Equal(UploadOutcome.Bound, await backend.Server.Store.UploadAsync("device-1", "2.0\nExp=!12\n", TestBackend.SecretA));

        var statuses = new List<HttpStatusCode>(flood);
        for (int i = 0; i < flood; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php") { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            request.Headers.Add("X-Device-Secret", TestBackend.SecretA);
            using HttpResponseMessage response = await backend.Client.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        // the allowance of the address is spent on the refusals; the rest is refused before its body is read
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.BadRequest, limit).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, flood - limit)), statuses);
        Assert.Equal("2.0\nExp=!12\n", (await backend.Server.Store.GetAsync("device-1"))!.Data);

        // what the server writes when run: the web stack's warnings and errors, the backend's own information
        string[] lines = [.. backend.Logs.Lines.Where(line =>
            line.StartsWith("Warning ", StringComparison.Ordinal) || line.StartsWith("Error ", StringComparison.Ordinal) ||
            line.StartsWith("Critical ", StringComparison.Ordinal) || line.StartsWith("Information CafeClues.", StringComparison.Ordinal))];
        Assert.DoesNotContain(lines, line => line.Contains("Exception", StringComparison.Ordinal) || line.Contains("   at ", StringComparison.Ordinal));
        Assert.Single(lines, line => line.Contains("Refused 400 /brannock/addScore.php", StringComparison.Ordinal));
        Assert.Single(lines, line => line.Contains("Refused 429 /brannock/addScore.php", StringComparison.Ordinal));
        Assert.InRange(lines.Sum(line => line.Length), 0, 1024);
    }
}
