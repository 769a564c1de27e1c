using System.Net;

namespace CafeClues.Server.Tests;

public sealed class RateLimitTests
{
    [Theory]
    [InlineData("time.php")]
    [InlineData("getScore.php?name=config2")]
    public async Task An_address_gets_429_after_its_allowance(string path)
    {
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 5);

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync(path)).StatusCode);
        }

        using HttpResponseMessage refused = await backend.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
    }

    [Fact]
    public async Task The_allowance_is_shared_by_every_endpoint_of_an_address()
    {
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 3);

        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-1", "2.0\n", TestBackend.SecretA)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.ReadAsync("device-1", TestBackend.SecretA)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync("time.php")).StatusCode);

        Assert.Equal(HttpStatusCode.TooManyRequests, (await backend.UploadAsync("device-1", "2.0\nExp=!9\n", TestBackend.SecretA)).StatusCode);
        using HttpResponseMessage read = await backend.ReadAsync("device-1", TestBackend.SecretA);
        Assert.Equal(HttpStatusCode.TooManyRequests, read.StatusCode);
        Assert.Equal("", await read.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.TooManyRequests, (await backend.Client.GetAsync("time.php")).StatusCode);
    }

    [Fact]
    public async Task A_device_gets_429_after_its_allowance_from_any_address()
    {
        // Two listening addresses stand for two client addresses of the same device.
        await using TestBackend backend = await TestBackend.StartAsync(new BackendOptions
        {
            Urls = ["http://127.0.0.1:0", "http://[::1]:0"],
            RateLimitPerMinute = 4,
        });
        Uri ipv6 = new(backend.Server.Addresses[1].TrimEnd('/') + "/brannock/");
        using var other = new HttpClient { BaseAddress = ipv6 };

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-1", "2.0\n", TestBackend.SecretA)).StatusCode);
        }

        for (int i = 0; i < 2; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "getScore.php?name=device-1");
            request.Headers.Add("X-Device-Secret", TestBackend.SecretA);
            Assert.Equal(HttpStatusCode.OK, (await other.SendAsync(request)).StatusCode);
        }

        using var last = new HttpRequestMessage(HttpMethod.Get, "getScore.php?name=device-1");
        last.Headers.Add("X-Device-Secret", TestBackend.SecretA);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await other.SendAsync(last)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("time.php")).StatusCode);
    }

    [Fact]
    public async Task A_limit_of_zero_turns_limiting_off()
    {
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 0);

        for (int i = 0; i < 150; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync("time.php")).StatusCode);
        }
    }
}
