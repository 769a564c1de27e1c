/*
 * Checks over real HTTP which requests are charged to the client address and which to the device,
 * and when the answer turns to 429. Each test starts its own backend with a small allowance,
 * spends it with an exact number of requests and then looks at the next one, so an extra request
 * before the refusal shifts the count. A device with its right secret has an allowance of its own;
 * wrong secrets and requests that name no device use up the address's. Nothing waits for an
 * allowance to come back.
 */
using System.Net;
using CafeClues.Server.Storage;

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
    public async Task Devices_behind_one_address_each_have_their_own_allowance()
    {
        // As behind a proxy or a shared network: every request below comes from 127.0.0.1.
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 3);
        // The entries are bound in the store directly, because creating them over HTTP is charged
        // to the address: with an allowance of 3, the fourth creation would get 429 before the
        // real check began.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(UploadOutcome.Bound, await backend.Server.Store.UploadAsync($"device-{i}", "2.0\n", TestBackend.SecretA + i));
        }

        // Each device makes exactly its 3 requests, 12 in all from one address that is itself
        // allowed 3, so the loop passes only if they are not charged to the address.
        for (int i = 0; i < 4; i++)
        {
            string secret = TestBackend.SecretA + i;
            Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync($"device-{i}", "2.0\nExp=!1\n", secret)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await backend.ReadAsync($"device-{i}", secret)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync($"device-{i}", "2.0\nExp=!2\n", secret)).StatusCode);
        }

        using HttpResponseMessage fourth = await backend.ReadAsync("device-0", TestBackend.SecretA + 0);
        Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
        Assert.Equal("", await fourth.Content.ReadAsStringAsync());
        // This request names no device and is charged to the address, which must still have room
        // after the twelve device requests and the refused one.
        Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync("time.php")).StatusCode);
    }

    [Fact]
    public async Task New_entries_and_refused_secrets_count_against_the_address()
    {
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 3);

        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-1", "2.0\n", TestBackend.SecretA)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("device-2", "2.0\n", TestBackend.SecretB)).StatusCode);
        // The third charge to the address: two new entries and one wrong secret make up its 3.
        Assert.Equal(HttpStatusCode.Forbidden, (await backend.ReadAsync("device-1", TestBackend.SecretB)).StatusCode);

        // the address has spent its allowance on them; the devices themselves have not
        Assert.Equal(HttpStatusCode.TooManyRequests, (await backend.UploadAsync("device-3", "2.0\n", TestBackend.SecretA + "3")).StatusCode);
        // Once the address is spent, a wrong secret gets 429 where it got 403 before, so the
        // answer no longer tells whether the secret was right.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await backend.ReadAsync("device-1", "guessed-secret-0000000")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await backend.Client.GetAsync("time.php")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await backend.ReadAsync("device-1", TestBackend.SecretA)).StatusCode);
        // Looks in the store itself: the address has no allowance left to ask over HTTP, and the
        // 429 alone would not show that no entry was made.
        Assert.Null(await backend.Server.Store.GetAsync("device-3"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.0/8", true)]
    [InlineData("192.0.2.1", false)]
    public async Task The_forwarded_client_address_counts_only_from_a_trusted_proxy(string? proxy, bool believed)
    {
        var options = new BackendOptions { RateLimitPerMinute = 2 };
        if (proxy is not null)
        {
            options.TrustedProxies = [proxy.Contains('/') ? IPNetwork.Parse(proxy) : new IPNetwork(IPAddress.Parse(proxy), 32)];
        }

        await using TestBackend backend = await TestBackend.StartAsync(options);

        async Task<HttpStatusCode> TimeFor(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "time.php");
            request.Headers.Add("X-Forwarded-For", client);
            using HttpResponseMessage response = await backend.Client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await TimeFor("198.51.100.1"));
        Assert.Equal(HttpStatusCode.OK, await TimeFor("198.51.100.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await TimeFor("198.51.100.1"));
        // a client that puts its own guess first cannot step out of its bucket: the proxy's entry is the last one
        Assert.Equal(HttpStatusCode.TooManyRequests, await TimeFor("203.0.113.9, 198.51.100.1"));
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await TimeFor("198.51.100.2"));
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
        // Port 0 lets the system choose, so the real port is read back from the running server;
        // index 1 relies on the order of Urls. The closing slash matters: without it,
        // "getScore.php" would replace "brannock" instead of being looked up beneath it.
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
        // The device's fifth request: two uploads over IPv4 and two reads over IPv6 have used its
        // 4. The upload that created the entry must therefore count for the device too.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await other.SendAsync(last)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("time.php")).StatusCode);
    }

    [Fact]
    public async Task A_limit_of_zero_turns_limiting_off()
    {
        await using TestBackend backend = await TestBackend.StartAsync(rateLimit: 0);

        // Zero must mean no limit, not an allowance of nothing, under which the first of these
        // requests would already be refused.
        for (int i = 0; i < 150; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.Client.GetAsync("time.php")).StatusCode);
        }
    }
}
