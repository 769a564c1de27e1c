using CafeClues.Server.Security;
using CafeClues.TestSupport;

namespace CafeClues.Server.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], "Usage:")]
    [InlineData(new[] { "start" }, "unknown command \"start\"")]
    [InlineData(new[] { "serve", "--db", "x.db" }, "--urls is required")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0" }, "--db is required")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db" }, "--db needs a value")]
    [InlineData(new[] { "serve", "--urls", "--db", "x.db" }, "--urls needs a value")]
    [InlineData(new[] { "serve", "--urls", "ftp://host", "--db", "x.db" }, "not an http:// or https:// address")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--port", "1" }, "unknown option --port")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--db", "y.db" }, "--db is given twice")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--rate-limit", "-1" }, "--rate-limit")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--rate-limit", "lots" }, "--rate-limit")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "extra" }, "unexpected argument \"extra\"")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--trusted-proxy", "proxy.example" }, "--trusted-proxy: \"proxy.example\" is not an address")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--trusted-proxy", "10.0.0.0/33" }, "--trusted-proxy")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-connections", "0" }, "--max-connections: \"0\" is not a whole number of 1 or more")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-connections-per-address", "0" }, "--max-connections-per-address: \"0\" is not a whole number of 1 or more")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-requests", "many" }, "--max-requests")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-entries", "-5" }, "--max-entries")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-bytes", "0" }, "--max-bytes: \"0\" is not a number of bytes")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--max-bytes", "9999999999G" }, "--max-bytes")]
    [InlineData(new[] { "serve", "--urls", "https://127.0.0.1:0", "--db", "x.db" }, "https:// addresses in --urls need --cert FILE")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "--db", "x.db", "--cert", "c.pem" }, "--urls has none")]
    [InlineData(new[] { "serve", "--urls", "https://127.0.0.1:0", "--db", "x.db", "--cert-key", "k.pem" }, "--cert-key needs --cert")]
    [InlineData(new[] { "publish", "config2", "file.txt" }, "--db is required")]
    [InlineData(new[] { "publish", "--db", "x.db", "config2" }, "exactly NAME and FILE")]
    [InlineData(new[] { "publish", "--db", "x.db", "a", "b", "c" }, "exactly NAME and FILE")]
    [InlineData(new[] { "publish", "--db", "x.db", "bad/name", "file.txt" }, "not a valid entry name")]
    [InlineData(new[] { "publish", "--db", "x.db", "--sign-key", "chapter11", "file.txt" }, "exactly NAME and FILE")]
    [InlineData(new[] { "keygen" }, "--out is required")]
    [InlineData(new[] { "keygen", "--out", "a", "b" }, "unexpected argument \"b\"")]
    public async Task Bad_command_lines_fail_with_exit_code_2_and_a_clear_message(string[] args, string message)
    {
        (int code, string output, string error) = await RunAsync(args);

        Assert.Equal(BackendCommandLine.ExitUsage, code);
        // Usage text printed because of a mistake belongs on the error stream alone; only a
        // request for help puts it on standard output.
        Assert.Equal("", output);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("publish-missing-file")]
    [InlineData("serve-missing-content")]
    public async Task Commands_that_cannot_do_their_work_fail_with_exit_code_1(string scenario)
    {
        using var folder = new TempFolder();
        string db = folder.File("backend.db");
        // Both command lines are well formed, so what fails is the work itself: a file or a
        // content folder that was never created. The serve case must return by itself, since the
        // helper passes a token that cannot be cancelled; a server that started anyway would leave
        // the test waiting.
        string[] args = scenario == "publish-missing-file"
            ? ["publish", "--db", db, "config2", folder.File("missing.txt")]
            : ["serve", "--urls", "http://127.0.0.1:0", "--db", db, "--content", folder.File("missing")];

        (int code, _, string error) = await RunAsync(args);

        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
        // Both absent paths contain "missing", so one fragment fits either scenario.
        Assert.Contains("missing", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--help" }, "serve --urls URL")]
    [InlineData(new[] { "serve", "--help" }, "--trusted-proxy ADDR")]
    [InlineData(new[] { "serve", "--urls", "http://127.0.0.1:0", "-h" }, "--max-connections N")]
    [InlineData(new[] { "serve", "--help" }, "--max-connections-per-address N")]
    [InlineData(new[] { "publish", "--help" }, "publish --db DB [--sign-key NAME.key] NAME FILE")]
    [InlineData(new[] { "keygen", "--help" }, "keygen --out NAME")]
    public async Task Help_prints_the_usage_and_succeeds(string[] args, string expected)
    {
        (int code, string output, string error) = await RunAsync(args);

        Assert.Equal(BackendCommandLine.ExitOk, code);
        Assert.Equal("", error);
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Publish_stores_a_file_that_a_server_then_serves()
    {
        using var folder = new TempFolder();
        string file = folder.Write("chapter.lua", "function step1() say('hi') end\n");

        (int code, string output, string error) = await RunAsync(["publish", "--db", folder.File("backend.db"), "chapter11", file]);

        Assert.Equal(BackendCommandLine.ExitOk, code);
        Assert.Equal("", error);
        Assert.Contains("chapter11", output, StringComparison.Ordinal);
        // No content folder is given here, so the text read below has to come from the database
        // that the command filled.
        await using TestBackend backend = await TestBackend.StartAsync(folder: folder);
        Assert.Equal("function step1() say('hi') end\n", await backend.ReadTextAsync("chapter11"));
    }

    [Fact]
    public async Task Keygen_writes_a_private_key_for_its_owner_only_and_a_public_key_and_never_overwrites_them()
    {
        using var folder = new TempFolder();
        string name = folder.File("season");

        (int code, string output, string error) = await RunAsync(["keygen", "--out", name]);

        Assert.Equal(BackendCommandLine.ExitOk, code);
        Assert.Equal("", error);
        Assert.Contains("season.pub", output, StringComparison.Ordinal);
        string privatePem = File.ReadAllText(name + ".key");
        string publicPem = File.ReadAllText(name + ".pub");
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", privatePem, StringComparison.Ordinal);
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", publicPem, StringComparison.Ordinal);
        Assert.DoesNotContain("PRIVATE", publicPem, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(name + ".key"));
        }

        (int again, _, string refused) = await RunAsync(["keygen", "--out", name]);
        Assert.Equal(BackendCommandLine.ExitFailure, again);
        Assert.Contains("exists already", refused, StringComparison.Ordinal);
        Assert.Equal(privatePem, File.ReadAllText(name + ".key"));
    }

    [Fact]
    public async Task Publish_with_a_sign_key_stores_the_chapter_under_a_signature_of_its_name_and_text()
    {
        using var folder = new TempFolder();
        string key = folder.File("season");
        await RunAsync(["keygen", "--out", key]);
        const string chapterText = "function PrepareLocation() end\n";
        string file = folder.Write("chapter.lua", chapterText);

        (int code, string output, string error) = await RunAsync(["publish", "--db", folder.File("backend.db"), "--sign-key", key + ".key", "chapter14", file]);

        Assert.Equal(BackendCommandLine.ExitOk, code);
        Assert.Equal("", error);
        Assert.Contains("signed with", output, StringComparison.Ordinal);
        await using TestBackend backend = await TestBackend.StartAsync(folder: folder);
        string stored = await backend.ReadTextAsync("chapter14");
        Assert.StartsWith(ChapterSigner.SignaturePrefix, stored, StringComparison.Ordinal);
        string[] lines = stored.Split('\n', 2);
        Assert.Equal(chapterText, lines[1]);
        using var pub = System.Security.Cryptography.ECDsa.Create();
        pub.ImportFromPem(File.ReadAllText(key + ".pub"));
        byte[] signature = Convert.FromBase64String(lines[0][ChapterSigner.SignaturePrefix.Length..]);
        var format = System.Security.Cryptography.DSASignatureFormat.IeeeP1363FixedFieldConcatenation;
        var sha = System.Security.Cryptography.HashAlgorithmName.SHA256;
        Assert.True(pub.VerifyData(ChapterSigner.SignedBytes("chapter14", chapterText), signature, sha, format));
        // the name is signed with the text: the same text under another name does not verify
        Assert.False(pub.VerifyData(ChapterSigner.SignedBytes("chapter11", chapterText), signature, sha, format));
    }

    [Fact]
    public async Task Publish_refuses_a_sign_key_that_is_not_a_private_key()
    {
        using var folder = new TempFolder();
        string key = folder.File("season");
        await RunAsync(["keygen", "--out", key]);
        string file = folder.Write("chapter.lua", "-- nothing\n");

        (int code, _, string error) = await RunAsync(["publish", "--db", folder.File("backend.db"), "--sign-key", key + ".pub", "chapter14", file]);

        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.Contains("not a P-256 private key", error, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("backend.db")));
    }

    [Fact]
    public void Serve_options_are_read_into_the_server_settings()
    {
        BackendOptions options = BackendCommandLine.ParseServe(
        [
            "serve", "--urls", "https://127.0.0.1:8443;http://[::1]:8080", "--db=data/backend.db", "--content", "content/backend",
            "--rate-limit", "0", "--trusted-proxy", "10.0.0.7, 192.168.0.0/16,::1", "--cert", "server.pem", "--cert-key", "server.key",
            "--max-connections", "200", "--max-requests", "8", "--max-entries", "5000", "--max-bytes", "256M",
            "--max-connections-per-address", "6",
        ]);

        Assert.Equal(["https://127.0.0.1:8443", "http://[::1]:8080"], options.Urls);
        Assert.Equal("data/backend.db", options.DatabasePath);
        Assert.Equal("content/backend", options.ContentDirectory);
        Assert.Equal(0, options.RateLimitPerMinute);
        Assert.Equal(["10.0.0.7/32", "192.168.0.0/16", "::1/128"], options.TrustedProxies.Select(n => n.ToString()));
        Assert.Equal(("server.pem", "server.key"), (options.CertificatePath, options.CertificateKeyPath));
        Assert.Equal((200, 8, 5000L, 256L << 20), (options.MaxConnections, options.MaxRequestsInFlight, options.MaxEntries, options.MaxBytes));
        Assert.Equal(6, options.MaxConnectionsPerAddress);

        BackendOptions defaults = BackendCommandLine.ParseServe(["serve", "--urls", "http://a:1", "--db", "x"]);
        Assert.Equal(BackendOptions.DefaultRateLimit, defaults.RateLimitPerMinute);
        Assert.Empty(defaults.TrustedProxies);
        Assert.Null(defaults.CertificatePath);
        Assert.Equal(
            (BackendOptions.DefaultMaxConnections, BackendOptions.DefaultMaxRequests, BackendOptions.DefaultMaxEntries, BackendOptions.DefaultMaxBytes),
            (defaults.MaxConnections, defaults.MaxRequestsInFlight, defaults.MaxEntries, defaults.MaxBytes));
        Assert.Equal(BackendOptions.DefaultMaxConnectionsPerAddress, defaults.MaxConnectionsPerAddress);
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The writers stand in for the console; their text is taken only after the command has
        // ended, so it is complete.
        int code = await BackendCommandLine.RunAsync(args, output, error, CancellationToken.None);
        return (code, output.ToString(), error.ToString());
    }
}
