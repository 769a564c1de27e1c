using CafeClues.Server.Storage;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>The operator's commands, on either store, through the command line as an operator runs them.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OperatorCommandTests(PostgresFixture postgres)
{
    private static async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = await BackendCommandLine.RunAsync(args, output, error, CancellationToken.None);
        return (code, output.ToString(), error.ToString());
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_lost_game_is_exported_imported_onto_the_players_device_and_taken_there_at_its_next_start(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using (IEntryStore store = await db.OpenAsync())
        {
            await store.UploadAsync("old-device", "2.0\nExp=!900\nCoins=!5\n", TestBackend.SecretA);
            await store.UploadAsync("new-device", "2.0\nExp=!3\n", TestBackend.SecretB);
        }

        string file = db.Folder.File("old-device.txt");
        (int code, _, string error) = await RunAsync("export", "--db", db.Address, "old-device", file);
        Assert.True(code == BackendCommandLine.ExitOk, error);
        Assert.Equal("2.0\nExp=!900\nCoins=!5\n", await File.ReadAllTextAsync(file));

        (code, string output, error) = await RunAsync("import", "--db", db.Address, "--force-reload", "new-device", file);
        Assert.True(code == BackendCommandLine.ExitOk, error);
        Assert.Contains("marked ForceReload", output, StringComparison.Ordinal);

        await using IEntryStore after = await db.OpenAsync();
        StoredEntry entry = (await after.GetAsync("new-device"))!;
        Assert.Equal("2.0\nExp=!900\nCoins=!5\nForceReload=!1\n", entry.Data);
        Assert.True(Security.DeviceSecret.Matches(entry.SecretSalt!, entry.SecretHash!, TestBackend.SecretB));
        Assert.Equal("2.0\nExp=!900\nCoins=!5\n", (await after.GetAsync("old-device"))!.Data);
    }

    [Theory]
    [InlineData("2.0\nExp=!5\n", "2.0\nExp=!5\nForceReload=!1\n")]
    [InlineData("2.0\nExp=!5", "2.0\nExp=!5\nForceReload=!1\n")]
    [InlineData("2.0\nForceReload=!1\nExp=!5\n", "2.0\nForceReload=!1\nExp=!5\n")]
    [InlineData("Exp~!5|Coins~!2|", "Exp~!5|Coins~!2|ForceReload~!1|")]
    [InlineData("Exp~!5", "Exp~!5|ForceReload~!1|")]
    [InlineData("ForceReload~!1|Exp~!5|", "ForceReload~!1|Exp~!5|")]
    public void The_mark_is_added_once_in_the_copys_own_form(string copy, string marked)
    {
        Assert.Equal(marked, OperatorCommands.WithForceReload(copy));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Force_reload_marks_a_device_copy_and_refuses_what_is_no_device_copy(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using (IEntryStore store = await db.OpenAsync())
        {
            await store.UploadAsync("device-1", "2.0\nExp=!7\n", TestBackend.SecretA);
            await store.PublishAsync("config2", "EnergyPrice=30\n");
        }

        (int code, string output, string error) = await RunAsync("force-reload", "--db", db.Address, "device-1");
        Assert.True(code == BackendCommandLine.ExitOk, error);
        Assert.Contains("ForceReload", output, StringComparison.Ordinal);
        Assert.Equal(BackendCommandLine.ExitOk, (await RunAsync("force-reload", "--db", db.Address, "device-1")).Code);

        (code, _, error) = await RunAsync("force-reload", "--db", db.Address, "device-2");
        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.Contains("no cloud copy of \"device-2\"", error, StringComparison.Ordinal);

        (code, _, error) = await RunAsync("force-reload", "--db", db.Address, "config2");
        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.Contains("is a content entry", error, StringComparison.Ordinal);

        await using IEntryStore after = await db.OpenAsync();
        Assert.Equal("2.0\nExp=!7\nForceReload=!1\n", (await after.GetAsync("device-1"))!.Data);
        Assert.Equal("EnergyPrice=30\n", (await after.GetAsync("config2"))!.Data);
        Assert.Null(await after.GetAsync("device-2"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Bad_imports_and_exports_are_refused_with_the_reason_and_change_nothing(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using (IEntryStore store = await db.OpenAsync())
        {
            await store.UploadAsync("device-1", "2.0\nExp=!7\n", TestBackend.SecretA);
        }

        string page = db.Folder.Write("page.html", "<html>not a copy</html>");
        string empty = db.Folder.Write("empty.txt", "");
        string good = db.Folder.Write("good.txt", "2.0\nExp=!8\n");
        string taken = db.Folder.Write("taken.txt", "keep me");

        (int Code, string Output, string Error)[] refused =
        [
            await RunAsync("import", "--db", db.Address, "device-1", page),
            await RunAsync("import", "--db", db.Address, "device-1", empty),
            await RunAsync("import", "--db", db.Address, "device-1", db.Folder.File("missing.txt")),
            await RunAsync("import", "--db", db.Address, "device-2", good),
            await RunAsync("export", "--db", db.Address, "device-1", taken),
            await RunAsync("export", "--db", db.Address, "device-2", db.Folder.File("out.txt")),
        ];

        Assert.All(refused, r => Assert.Equal(BackendCommandLine.ExitFailure, r.Code));
        Assert.Contains("not a cloud copy", refused[0].Error, StringComparison.Ordinal);
        Assert.Contains("empty", refused[1].Error, StringComparison.Ordinal);
        Assert.Contains("not found", refused[2].Error, StringComparison.Ordinal);
        Assert.Contains("no cloud copy of \"device-2\"", refused[3].Error, StringComparison.Ordinal);
        Assert.Contains("exists already", refused[4].Error, StringComparison.Ordinal);
        Assert.Equal("keep me", await File.ReadAllTextAsync(taken));
        Assert.False(File.Exists(db.Folder.File("out.txt")));
        await using IEntryStore after = await db.OpenAsync();
        Assert.Equal("2.0\nExp=!7\n", (await after.GetAsync("device-1"))!.Data);
        Assert.Null(await after.GetAsync("device-2"));
        Assert.Equal(BackendCommandLine.ExitUsage, (await RunAsync("import", "--db", db.Address, "device-1")).Code);
        Assert.Equal(BackendCommandLine.ExitUsage, (await RunAsync("export", "--db", db.Address, "bad/name", good)).Code);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Stats_print_the_entries_bytes_and_todays_uploads(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using (IEntryStore store = await db.OpenAsync())
        {
            await store.PublishAsync("config2", "1234");
            await store.UploadAsync("device-1", "12", TestBackend.SecretA);
            await store.UploadAsync("device-1", "123", TestBackend.SecretA);
        }

        (int code, string output, string error) = await RunAsync("stats", "--db", db.Address, "--days", "2");

        Assert.True(code == BackendCommandLine.ExitOk, error);
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("Entries:  2 (1 device saves, 1 content)", lines);
        Assert.Contains("Bytes:    7", lines);
        Assert.Contains($"{today}  2", lines);
        Assert.Equal(6, lines.Length);
    }

    [PostgresFact]
    public async Task A_database_password_is_never_printed()
    {
        string address = await postgres.Server.CreateDatabaseAsync();
        // a port where nothing listens, so that the command fails and says why
        string withPassword = new UriBuilder(address) { UserName = "cafeclues", Password = "hunter2-secret", Port = 1 }.Uri.ToString();

        (int code, string output, string error) = await RunAsync("stats", "--db", withPassword);

        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.DoesNotContain("hunter2", output + error, StringComparison.Ordinal);
        Assert.Equal("postgres://cafeclues:***@127.0.0.1:1/x", PostgresAddress.Mask("postgres://cafeclues:hunter2-secret@127.0.0.1:1/x"));
    }
}
