/*
 * Runs one theory against a live backend on each store kind: a save is stored, a second upload
 * with a NUL in its text is refused over HTTP, and the first save must still be there. The rows
 * come from the two store attributes, so the PostgreSQL one is skipped where no server is
 * available.
 */
using System.Net;
using CafeClues.Server.Storage;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>The endpoints over either store, where the store could make a difference.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreEndpointTests(PostgresFixture postgres)
{
    [Theory, SqliteStore, PostgresStore]
    public async Task A_text_holding_a_nul_is_refused_and_the_earlier_save_stays(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using BackendServer server = await BackendServer.StartAsync(new BackendOptions
        {
            DatabasePath = db.Address,
            RateLimitPerMinute = 0,
            ConfigureLogging = _ => { },
        });
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        (await TestBackend.UploadAsync(client, "device-1", "2.0\nExp=!4\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

        using HttpResponseMessage refused = await TestBackend.UploadAsync(client, "device-1", "2.0\nExp=!5\0\n", TestBackend.SecretA);

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // Read from the store itself, because a 400 alone would not show that the refused text was
        // never written over the first save.
        Assert.Equal("2.0\nExp=!4\n", (await server.Store.GetAsync("device-1"))!.Data);
        if (kind == StoreKind.Postgres)
        {
            // what PostgreSQL text cannot hold is refused by name, not as a failed statement
            await Assert.ThrowsAsync<ArgumentException>(() => server.Store.PublishAsync("news", "a\0b"));
        }
    }
}
