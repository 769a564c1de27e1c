using System.Net;
using CafeClues.TestSupport;

namespace CafeClues.Backend.Tests;

public sealed class ContentTests
{
    [Theory]
    [InlineData("config2.txt", "config2")]
    [InlineData("language.txt", "language")]
    [InlineData("chapters/chapter11.lua", "chapter11")]
    [InlineData("chapters/fair_2.v1.lua", "fair_2.v1")]
    public async Task A_content_folder_is_published_at_start(string file, string name)
    {
        using var folder = new TempFolder();
        string text = $"-- text of {file}\nkey=value\n";
        folder.Write("content/" + file, text);

        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"));

        Assert.Equal(text, await backend.ReadTextAsync(name));
    }

    [Theory]
    [InlineData("README.md", "README")]
    [InlineData("chapters/notes.txt", "notes")]
    [InlineData("chapters/old/chapter11.lua", "chapter11")]
    [InlineData("config2.lua", "config2")]
    public async Task Files_outside_the_layout_are_not_published(string file, string name)
    {
        using var folder = new TempFolder();
        folder.Write("content/" + file, "not content");
        folder.Write("content/config2.txt", "EnergyPrice=30\n");

        await using TestBackend backend = await TestBackend.StartAsync(contentDirectory: folder.File("content"));

        if (name != "config2")
        {
            Assert.Equal("", await backend.ReadTextAsync(name));
        }

        Assert.Equal("EnergyPrice=30\n", await backend.ReadTextAsync("config2"));
        Assert.Contains(backend.Logs.Lines, line => line.Contains(file, StringComparison.Ordinal));
    }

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
        string before = await backend.ReadTextAsync(name);

        using HttpResponseMessage withSecret = await backend.UploadAsync(name, "os.exit()", TestBackend.SecretA);
        using HttpResponseMessage withoutSecret = await backend.UploadAsync(name, "os.exit()", null);

        Assert.Equal(HttpStatusCode.Forbidden, withSecret.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, withoutSecret.StatusCode);
        Assert.Equal(before, await backend.ReadTextAsync(name));
        Assert.Equal(before, await backend.ReadTextAsync(name, TestBackend.SecretB));
    }

    [Fact]
    public async Task Publishing_a_name_held_by_a_device_turns_it_into_read_only_content()
    {
        await using TestBackend backend = await TestBackend.StartAsync();
        (await backend.UploadAsync("chapter21", "2.0\n", TestBackend.SecretA)).EnsureSuccessStatusCode();

        await backend.Server.PublishTextAsync("chapter21", "function step1() end\n");

        Assert.Equal("function step1() end\n", await backend.ReadTextAsync("chapter21"));
        Assert.Equal(HttpStatusCode.Forbidden, (await backend.UploadAsync("chapter21", "x", TestBackend.SecretA)).StatusCode);
    }

    [Fact]
    public async Task Publishing_a_file_into_a_database_serves_it_and_replaces_the_earlier_text()
    {
        using var folder = new TempFolder();
        string db = folder.File("backend.db");
        await BackendServer.PublishAsync(db, "config2", folder.Write("first.txt", "EnergyPrice=10\n"));
        await BackendServer.PublishAsync(db, "config2", folder.Write("second.txt", "\uFEFFEnergyPrice=20\n"));

        await using TestBackend backend = await TestBackend.StartAsync(folder: folder);

        Assert.Equal("EnergyPrice=20\n", await backend.ReadTextAsync("config2"));
    }
}
