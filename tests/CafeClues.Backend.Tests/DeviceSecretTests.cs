/*
 * Checks that a device name belongs to the secret of its first upload, and that later reads and
 * uploads need that same secret. The tests work at three levels: the salted hash functions alone,
 * the store under concurrent uploads, and a running backend asked over HTTP. Tests of a refusal
 * also look at what is stored afterwards, because a refusal must neither change a save nor bind
 * the name.
 */
using System.Net;
using CafeClues.Server.Storage;
using CafeClues.TestSupport;

namespace CafeClues.Server.Tests;

public sealed class DeviceSecretTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(256)]
    [InlineData(400)]
    [InlineData(5000)]
    public void A_secret_matches_its_own_hash_alone_whatever_its_length_or_characters(int length)
    {
        // A read's header may hold any text: long ones and ones outside ASCII must be checked as exactly as short ones.
        foreach (string secret in new[] { new string('s', length), new string('é', length) })
        {
            // The near misses differ by one character at the end, so a check that cut off long
            // secrets would fail here. At length 1 the shortened secret is empty and must not
            // match either. The last check keeps the secret and changes only the salt, which shows
            // that the salt enters the hash.
            byte[] salt = Security.DeviceSecret.NewSalt();
            byte[] hash = Security.DeviceSecret.Hash(salt, secret);
            Assert.True(Security.DeviceSecret.Matches(salt, hash, secret));
            Assert.False(Security.DeviceSecret.Matches(salt, hash, secret + "!"));
            Assert.False(Security.DeviceSecret.Matches(salt, hash, secret[..^1]));
            Assert.False(Security.DeviceSecret.Matches(Security.DeviceSecret.NewSalt(), hash, secret));
        }
    }

    [Theory]
    [InlineData(TestBackend.SecretA, HttpStatusCode.OK)]
    [InlineData(TestBackend.SecretB, HttpStatusCode.Forbidden)]
    [InlineData(null, HttpStatusCode.Forbidden)]
    [InlineData(TestBackend.SecretA + "x", HttpStatusCode.Forbidden)]
    [InlineData("device-secret-aaaaaaaaaaaaaaa", HttpStatusCode.Forbidden)]
    public async Task After_the_first_upload_only_its_secret_may_upload_or_read(string? secret, HttpStatusCode expected)
    {
        // The first upload binds "device-1" to SecretA; the read and the second upload then use
        // the secret under test. The read comes first, so it sees the bound save and not the
        // second text.
        await using TestBackend backend = await TestBackend.StartAsync();
        (await backend.UploadAsync("device-1", "2.0\nExp=!5\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

        using HttpResponseMessage read = await backend.ReadAsync("device-1", secret);
        using HttpResponseMessage upload = await backend.UploadAsync("device-1", "2.0\nExp=!0\n", secret);

        Assert.Equal(expected, read.StatusCode);
        Assert.Equal(expected, upload.StatusCode);
        if (expected != HttpStatusCode.OK)
        {
            // The game reads every body as entry text: a refusal must not look like a save.
            Assert.Equal("", await read.Content.ReadAsStringAsync());
            // The refused upload carried "Exp=!0"; the owner still reading "Exp=!5" shows that it
            // was not stored.
            Assert.Equal("2.0\nExp=!5\n", await backend.ReadTextAsync("device-1", TestBackend.SecretA));
        }
    }

    [Fact]
    public async Task Two_devices_each_keep_their_own_save()
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        (await backend.UploadAsync("device-a", "2.0\nExp=!1\n", TestBackend.SecretA)).EnsureSuccessStatusCode();
        (await backend.UploadAsync("device-b", "2.0\nExp=!2\n", TestBackend.SecretB)).EnsureSuccessStatusCode();

        Assert.Equal("2.0\nExp=!1\n", await backend.ReadTextAsync("device-a", TestBackend.SecretA));
        Assert.Equal("2.0\nExp=!2\n", await backend.ReadTextAsync("device-b", TestBackend.SecretB));
        Assert.Equal(HttpStatusCode.Forbidden, (await backend.ReadAsync("device-a", TestBackend.SecretB)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await backend.UploadAsync("device-b", "stolen", TestBackend.SecretA)).StatusCode);
        Assert.Equal("2.0\nExp=!2\n", await backend.ReadTextAsync("device-b", TestBackend.SecretB));
    }

    /// <summary>
    /// A missing secret is answered with 403, while one that is present but malformed, too short or
    /// holding a space, gets 400.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Forbidden)]
    [InlineData("short", HttpStatusCode.BadRequest)]
    [InlineData("has a space in it 1234567890", HttpStatusCode.BadRequest)]
    public async Task A_first_upload_without_a_usable_secret_binds_nothing(string? secret, HttpStatusCode expected)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        using HttpResponseMessage refused = await backend.UploadAsync("device-1", "2.0\n", secret);

        // The following upload with SecretA succeeds only if the refused one left the name
        // unbound.
        Assert.Equal(expected, refused.StatusCode);
        (await backend.UploadAsync("device-1", "2.0\nExp=!3\n", TestBackend.SecretA)).EnsureSuccessStatusCode();
        Assert.Equal("2.0\nExp=!3\n", await backend.ReadTextAsync("device-1", TestBackend.SecretA));
    }

    /// <summary>
    /// Goes straight to the store, so the uploads compete there without HTTP in between. Exactly
    /// one may bind the name; the other 19 must see a mismatch, not an error or a second binding.
    /// </summary>
    [Fact]
    public async Task Racing_first_uploads_with_different_secrets_bind_exactly_one()
    {
        using var folder = new TempFolder();
        await using SqliteEntryStore store = SqliteEntryStore.Open(folder.File("race.db"));

        var uploads = new List<Task<UploadOutcome>>();
        for (int i = 0; i < 20; i++)
        {
            // Each upload has its own secret, such as "secret-number-00000007", and a text that
            // names its index.
            uploads.Add(store.UploadAsync("device-1", "from " + i, "secret-number-" + i.ToString("D8")));
        }

        UploadOutcome[] outcomes = await Task.WhenAll(uploads);

        // WhenAll keeps the order of the tasks, so the index of the outcome is the number in the
        // text: if index 7 was bound, the entry must read "from 7".
        int winner = Array.IndexOf(outcomes, UploadOutcome.Bound);
        Assert.Single(outcomes, o => o == UploadOutcome.Bound);
        Assert.Equal(19, outcomes.Count(o => o == UploadOutcome.SecretMismatch));
        StoredEntry? entry = await store.GetAsync("device-1");
        Assert.Equal("from " + winner, entry?.Data);
    }

    [Fact]
    public async Task The_database_holds_no_secret_in_clear()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        (await backend.UploadAsync("device-1", "2.0\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

        StoredEntry? entry = await backend.Server.Store.GetAsync("device-1");
        // Stopped before the files are read, so that the server is no longer writing to them.
        await backend.Server.StopAsync();

        Assert.NotNull(entry?.SecretSalt);
        Assert.Equal(32, entry.SecretHash?.Length);
        byte[] file = File.ReadAllBytes(backend.DatabasePath);
        // In write-ahead mode SQLite may hold committed data in the "-wal" file, so a search of
        // the main file alone could miss the secret. A clean close can remove that file, hence the
        // check that it exists.
        byte[] wal = File.Exists(backend.DatabasePath + "-wal") ? File.ReadAllBytes(backend.DatabasePath + "-wal") : [];
        byte[] secret = System.Text.Encoding.UTF8.GetBytes(TestBackend.SecretA);
        Assert.Equal(-1, file.AsSpan().IndexOf(secret));
        Assert.Equal(-1, wal.AsSpan().IndexOf(secret));
    }
}
