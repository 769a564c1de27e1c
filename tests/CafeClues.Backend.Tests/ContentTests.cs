/*
 * Checks how files in a content folder become named entries that clients read, and which files or
 * names are turned away. Publishing happens while the backend starts, so a test writes its files
 * first, then starts the backend and reads the entries back. A stray file is only logged, but one
 * that cannot be published makes the start throw. The remaining tests cover the border between
 * content and device saves: clients cannot write content names, and publishing does not overwrite
 * a save.
 */
using System.Net;
using CafeClues.Server.Storage;
using CafeClues.TestSupport;
using Microsoft.Data.Sqlite;

namespace CafeClues.Server.Tests;

public sealed class ContentTests
{
    /// <summary>
    /// The entry name is the file name without its folder and its last extension only, so
    /// "chapters/fair_2.v1.lua" gives "fair_2.v1" and keeps the inner dot.
    /// </summary>
    [Theory]
    [InlineData("config2.txt", "config2")]
    [InlineData("language.txt", "language")]
    [InlineData("chapters/chapter11.lua", "chapter11")]
    [InlineData("chapters/fair_2.v1.lua", "fair_2.v1")]
    public async Task A_content_folder_is_published_at_start(string file, string name)
    {
        using var folder = new TempFolder();
        // The text carries the file's own path, so equality below ties the entry to this very file
        // and shows that line ends survive unchanged.
        string text = $"-- text of {file}\nkey=value\n";
        folder.Write("content/" + file, text);

        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"));

        Assert.Equal(text, await backend.ReadTextAsync(name));
    }

    /// <summary>
    /// The cases miss the layout in different ways: an unknown top-level file, a wrong extension
    /// under chapters, a chapter one folder too deep, and a known name with the wrong extension.
    /// </summary>
    [Theory]
    [InlineData("README.md", "README")]
    [InlineData("chapters/notes.txt", "notes")]
    [InlineData("chapters/old/chapter11.lua", "chapter11")]
    [InlineData("config2.lua", "config2")]
    public async Task Files_outside_the_layout_are_not_published(string file, string name)
    {
        using var folder = new TempFolder();
        folder.Write("content/" + file, "not content");
        // A valid file beside the stray one shows that the start carries on and still publishes
        // the rest.
        folder.Write("content/config2.txt", "EnergyPrice=30\n");

        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"));

        // In the "config2" case the entry does exist, from config2.txt, so the name cannot be
        // expected to read as empty. The next assertion covers that case, since "not content" from
        // config2.lua would show there.
        if (name != "config2")
        {
            Assert.Equal("", await backend.ReadTextAsync(name));
        }

        Assert.Equal("EnergyPrice=30\n", await backend.ReadTextAsync("config2"));
        // Skipping must leave a trace: some log line has to contain the path with forward slashes,
        // as in "chapters/notes.txt".
        Assert.Contains(backend.Logs.Lines, line => line.Contains(file, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case collides with config2.txt, as both files yield "config2". The others yield
    /// names that are refused: one with a space, and one with nothing left once ".lua" is removed.
    /// </summary>
    [Theory]
    [InlineData("chapters/config2.lua", "both be published")]
    [InlineData("chapters/bad name.lua", "not a valid entry name")]
    [InlineData("chapters/.lua", "not a valid entry name")]
    public async Task A_content_folder_that_cannot_be_published_stops_the_start(string file, string message)
    {
        using var folder = new TempFolder();
        folder.Write("content/config2.txt", "EnergyPrice=30\n");
        folder.Write("content/" + file, "x");

        InvalidDataException error = await Assert.ThrowsAsync<InvalidDataException>(
            () => TestBackend.StartAsync(contentDirectory: folder.File("content"), folder: folder));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_content_file_that_is_not_utf8_stops_the_start()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("content"));
        // The bytes 0xff and 0xfe occur in no valid UTF-8 text. They are written raw because a
        // text write would encode its characters into valid UTF-8.
        File.WriteAllBytes(folder.File("content/language.txt"), [0x6b, 0x3d, 0xff, 0xfe, 0x0a]);

        InvalidDataException error = await Assert.ThrowsAsync<InvalidDataException>(
            () => TestBackend.StartAsync(contentDirectory: folder.File("content"), folder: folder));

        Assert.Contains("UTF-8", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("config2")]
    [InlineData("language")]
    [InlineData("chapter11")]
    public async Task Content_entries_are_read_only_to_clients(string name)
    {
        using var folder = new TempFolder();
        folder.Write("content/config2.txt", "EnergyPrice=30\n");
        folder.Write("content/language.txt", "hello=Hello\n");
        folder.Write("content/chapters/chapter11.lua", "function step1() end\n");
        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"));
        // Taken before the uploads, so the comparison below needs no expected text for each name.
        string before = await backend.ReadTextAsync(name);

        using HttpResponseMessage withSecret = await backend.UploadAsync(name, "os.exit()", TestBackend.SecretA);
        using HttpResponseMessage withoutSecret = await backend.UploadAsync(name, "os.exit()", null);

        // The answer is the same with and without a secret, so holding a well-formed secret gives
        // no right to write content.
        Assert.Equal(HttpStatusCode.Forbidden, withSecret.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, withoutSecret.StatusCode);
        Assert.Equal(before, await backend.ReadTextAsync(name));
        // A read that sends a device's secret gets the same text as one without, because content
        // is not bound to a device.
        Assert.Equal(before, await backend.ReadTextAsync(name, TestBackend.SecretB));
    }

    /// <summary>
    /// No content folder is given here, so the names are refused by their form and not because an
    /// entry exists. "Chapter99" shows that a capital letter does not get round the rule.
    /// </summary>
    [Theory]
    [InlineData("config2")]
    [InlineData("language")]
    [InlineData("chapter11")]
    [InlineData("Chapter99")]
    public async Task Content_names_cannot_be_claimed_before_they_are_published(string name)
    {
        await using TestBackend backend = await TestBackend.StartAsync();

        using HttpResponseMessage upload = await backend.UploadAsync(name, "EnergyPrice=1\n", TestBackend.SecretA);

        Assert.Equal(HttpStatusCode.Forbidden, upload.StatusCode);
        Assert.Null(await backend.Server.Store.GetAsync(name));
        // The store is asked directly as well: it enforces the rule itself, so a caller that does
        // not come through HTTP is also refused and leaves no entry.
        Assert.Equal(UploadOutcome.ContentReadOnly, await backend.Server.Store.UploadAsync(name, "x", TestBackend.SecretA));
        Assert.Null(await backend.Server.Store.GetAsync(name));
    }

    [Fact]
    public async Task Publishing_over_a_devices_save_is_refused_and_the_save_stays()
    {
        using var folder = new TempFolder();
        string file = folder.Write("story.lua", "function step1() end\n");
        // The block disposes the backend before the command line below opens the same backend.db,
        // so the second refusal comes from the stored entry and not from a running server.
        await using (TestBackend backend = await TestBackend.StartAsync(folder: folder))
        {
            (await backend.UploadAsync("story21", "2.0\nExp=!5\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

            InvalidOperationException refused = await Assert.ThrowsAsync<InvalidOperationException>(
                () => backend.Server.PublishTextAsync("story21", "function step1() end\n"));

            Assert.Contains("\"story21\" is a device's saved game", refused.Message, StringComparison.Ordinal);
            Assert.Equal("2.0\nExp=!5\n", await backend.ReadTextAsync("story21", TestBackend.SecretA));
            // The device can still upload with its secret, so the refused publish left the binding
            // intact as well as the text.
            Assert.Equal(HttpStatusCode.OK, (await backend.UploadAsync("story21", "2.0\nExp=!6\n", TestBackend.SecretA)).StatusCode);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = await BackendCommandLine.RunAsync(["publish", "--db", folder.File("backend.db"), "story21", file], output, error, CancellationToken.None);

        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.StartsWith("error: \"story21\" is a device's saved game", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_content_name_claimed_by_a_device_in_an_older_database_is_taken_back_by_publishing()
    {
        using var folder = new TempFolder();
        // Opening the store creates the entries table, which the raw INSERT below needs.
        await using (SqliteEntryStore old = SqliteEntryStore.Open(folder.File("backend.db")))
        {
            // what an older backend let a device do
            using var connection = new SqliteConnection($"Data Source={folder.File("backend.db")};Pooling=False");
            connection.Open();
            using SqliteCommand insert = connection.CreateCommand();
            // Plain SQL is used because UploadAsync refuses this name. The statement lists no
            // columns, so its values must follow the table's column count and order; a schema
            // change has to be repeated here.
            insert.CommandText = "INSERT INTO entries VALUES ('config2', 'EnergyPrice=1', 0, x'00', x'00', 0);";
            insert.ExecuteNonQuery();
        }

        folder.Write("content/config2.txt", "EnergyPrice=30\n");
        // Passing the same folder makes the backend open the database prepared above.
        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"), folder: folder);

        Assert.Equal("EnergyPrice=30\n", await backend.ReadTextAsync("config2"));
        Assert.Contains(backend.Logs.Lines, line => line.Contains("config2 replaced a device's claim", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Publishing_a_file_into_a_database_serves_it_and_replaces_the_earlier_text()
    {
        using var folder = new TempFolder();
        string db = folder.File("backend.db");
        await BackendServer.PublishAsync(db, "config2", folder.Write("first.txt", "EnergyPrice=10\n"));
        // The second file starts with a byte order mark. The text read back must lack it, or the
        // first key would begin with an invisible character.
        await BackendServer.PublishAsync(db, "config2", folder.Write("second.txt", "\uFEFFEnergyPrice=20\n"));

        await using TestBackend backend = await TestBackend.StartAsync(folder: folder);

        Assert.Equal("EnergyPrice=20\n", await backend.ReadTextAsync("config2"));
    }
}
