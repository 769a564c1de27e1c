/*
 * Checks how configuration text turns into the tuning values that the game reads through static
 * members of Backend. Some tests hand the text straight to ApplyServedConfig. Others run
 * LoadConfig as a routine against a loopback backend, a port where nothing listens, or a small
 * server with one fixed answer. The values, the listener and BackendRun.current are static, so a
 * test opens its own GameRun and disposes it at the end. Cached text, base address and application
 * version are set before CreateBackend, so that they are in place when the backend starts.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using CafeClues.Game.Core;
using CafeClues.Server;
using CafeClues.TestSupport;
using Microsoft.Extensions.Logging;

namespace CafeClues.Game.Tests.Config;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// A row holds a name that is both the static property and the configuration key, then the
    /// built-in value, then a configured value. The last two must differ, or the test could pass
    /// without the configuration being read: EnergyPrice goes from 25 to 31.
    /// </summary>
    public static TheoryData<string, object, object> TuningFields => new()
    {
        { "DisableDeveloperMode", false, true },
        { "CheckTimeOnPause", false, true },
        { "EnergyPrice", 25, 31 },
        { "EnergyPriceIncrease", 5, 6 },
        { "EnergyPriceMax", 65, 70 },
        { "AdOrder", 2, 3 },
        { "AdDelayDay1", 90, 91 },
        { "AdDelayDay2", 60, 61 },
        { "AdDelayDay3", 45, 46 },
        { "ReviewOrder", 10, 11 },
        { "DisableGeneratorSell", true, false },
        { "ShopEnergyItemPrice", 20, 21 },
        { "ShopItemPrice", 5, 6 },
        { "ShopItemCount", 5, 7 },
        { "ShopEnergyItemCount", 5, 8 },
        { "DuplicaterGeneratorPrice", 20, 22 },
        { "DuplicaterItemPrice", 5, 9 },
        { "UnlockCellPrice", 25, 26 },
        { "BubbleAd", 120, 121 },
        { "BubbleAdLvl", 2, 4 },
        { "BubbleAdCardChance", 50, 40 },
        { "ChestPrice", 25, 27 },
        { "CollectableLevelupFactor", 100, 110 },
        { "LegendaryLevelupFactor", 100, 120 },
        { "DisableVibrateOnMergeAndroid", false, true },
        { "DisableVibrateOnSpawnAndroid", false, true },
    };

    /// <summary>The static the rules name, which reads the run's tuning values.</summary>
    private static object Field(string name) =>
        typeof(Backend).GetProperty(name)?.GetValue(null) ?? throw new InvalidOperationException("no static property " + name);

    /// <summary>
    /// Writes a value as configuration text. bool.ToString() would give "True", so booleans are
    /// spelled out in lower case; 31 simply becomes "31".
    /// </summary>
    private static string Text(object value) => value is bool b ? (b ? "true" : "false") : value.ToString()!;

    [Theory]
    [MemberData(nameof(TuningFields))]
    public void Each_tuning_field_starts_at_its_default_follows_the_configuration_and_sticks(string name, object defaultValue, object configured)
    {
        using var run = new GameRun();
        var backend = run.CreateBackend();
        Assert.Equal(defaultValue, Field(name));

        // The text is one line such as "EnergyPrice=31", so the changed value can only come from
        // this key.
        backend.ApplyServedConfig(200, name + "=" + Text(configured));
        Assert.Equal(configured, Field(name));

        // a later configuration without the key keeps the value, it does not go back to the default
        backend.ApplyServedConfig(200, "SomethingElse=1");
        Assert.Equal(configured, Field(name));
        // Guards the table against a lost row. Adding or removing a tuning field means changing
        // this number too.
        Assert.Equal(26, TuningFields.Count());
    }

    [Fact]
    public void A_new_run_starts_from_the_built_in_tuning_without_a_reset()
    {
        // The first run has to be disposed before the next one opens, because both use the same
        // static values. The second run creates no backend, so the 25 and 120 read below come from
        // opening the run itself and not from a configuration.
        using (var first = new GameRun())
        {
            first.CreateBackend().ApplyServedConfig(200, "EnergyPrice=31\nBubbleAd=7");
            Assert.Equal(31, Backend.EnergyPrice);
        }
        using var next = new GameRun();
        Assert.Equal(25, Backend.EnergyPrice);
        Assert.Equal(120, Backend.BubbleAd);
        Assert.Null(Backend.onConfigApplied);
    }

    [Fact]
    public void Getters_answer_defaults_without_a_backend_and_the_configuration_with_one()
    {
        using var run = new GameRun();
        // With no backend, and then with a backend that has no configuration yet, the getter
        // returns the fallback it was passed.
        Assert.Equal(7, Backend.RemoteGetInt("MaxCustomers", 7));
        var backend = run.CreateBackend();
        Assert.Equal(7, Backend.RemoteGetInt("MaxCustomers", 7));
        // Mixes both line ends and an upper-case boolean. "Empty=" followed by \r\n must count as
        // having no value, so its getter returns the fallback "d" and not a stray carriage return.
        backend.ApplyServedConfig(200, "MaxCustomers=5\nTip=hello\nFlag=TRUE\nEmpty=\r\n");
        Assert.Equal(5, Backend.RemoteGetInt("MaxCustomers", 7));
        Assert.Equal("hello", Backend.RemoteGetString("Tip", ""));
        Assert.True(Backend.RemoteGetBool("Flag", false));
        Assert.Equal("d", Backend.RemoteGetString("Empty", "d"));
        // The key exists, but "hello" is no number, so the integer getter returns its fallback.
        Assert.Equal(3, Backend.RemoteGetInt("Tip", 3));
    }

    [Fact]
    public void Applying_a_configuration_tells_the_board_when_one_is_listening()
    {
        using var run = new GameRun();
        var backend = run.CreateBackend();
        // Applied with no listener set, which must work as well.
        backend.ApplyServedConfig(200, "EnergyPrice=30");
        var calls = 0;
        Backend.onConfigApplied = () => calls++;
        backend.ApplyServedConfig(200, "EnergyPrice=31");
        // Empty text is not applied as a configuration and does not reach the listener, so the
        // count stays at 1 after two calls.
        backend.ApplyServedConfig(200, "");
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task The_cached_configuration_applies_at_start_and_a_served_one_replaces_it()
    {
        await using var server = await StartBackend();
        // The spaces around the first equals sign are deliberate: key and value have to be trimmed
        // for EnergyPrice to read as 40.
        const string served = "EnergyPrice = 40\nUnlockCellPrice=7\n";
        await server.PublishTextAsync("config2", served);

        using var run = new GameRun();
        // ChestPrice is only in the cached text and EnergyPrice is in both, which shows below what
        // a served configuration replaces and what it leaves.
        run.runtime.settings.SetString(Backend.LastLoadedConfigKey, "EnergyPrice=30\nChestPrice=99");
        BackendRun.current.baseUrl = server.BaseAddress.ToString();
        var backend = run.CreateBackend();
        var routine = backend.StartRoutine(backend.LoadConfig());

        // the cached text is in force before the answer arrives
        Assert.Equal(30, Backend.EnergyPrice);
        Assert.Equal(99, Backend.ChestPrice);
        Assert.False(routine.isDone);

        run.RunToEnd(routine);
        Assert.Equal(40, Backend.EnergyPrice);
        Assert.Equal(7, Backend.UnlockCellPrice);
        // The served text has no ChestPrice, so the static keeps the 99 it took from the cached
        // text.
        Assert.Equal(99, Backend.ChestPrice);
        Assert.Equal(99, Backend.RemoteGetInt("ChestPrice", 99));
        Assert.Equal(1, run.LogCount("Remote config loaded."));

        // kept in the settings file for the next start
        run.host.Frame();
        // The text is kept exactly as served, with its inner spaces and final line end, and not
        // rebuilt from the parsed pairs.
        Assert.Equal(served, run.ReadSettingsFile().GetString(Backend.LastLoadedConfigKey, ""));
        // The configuration belongs in the settings but not in the player store, whose entries go
        // into the cloud copy. A missing store and a store without the key both give null here,
        // since FirstOrDefault then returns an empty pair.
        Assert.Null(Backend.playerStore?.FirstOrDefault(e => e.Key == Backend.LastLoadedConfigKey).Key);
    }

    [Fact]
    public void A_failed_download_is_tried_three_times_and_leaves_the_cached_configuration()
    {
        using var run = new GameRun();
        run.runtime.settings.SetString(Backend.LastLoadedConfigKey, "EnergyPrice=30");
        // Nothing listens on this port, so the connection itself fails and no HTTP answer arrives.
        // That is the case that is retried, with one log line for each of the three attempts.
        BackendRun.current.baseUrl = "http://127.0.0.1:" + ClosedPort() + "/brannock/";
        var backend = run.CreateBackend();
        var routine = backend.StartRoutine(backend.LoadConfig());
        run.RunToEnd(routine);

        Assert.Equal(3, run.LogCount("Remote config request failed"));
        Assert.Equal(0, run.LogCount("Remote config loaded."));
        Assert.Equal(30, Backend.EnergyPrice);
        Assert.Equal("EnergyPrice=30", run.runtime.settings.GetString(Backend.LastLoadedConfigKey, ""));
    }

    /// <summary>
    /// Covers answers that arrive but hold no settings. The 502 page contains "charset=utf-8",
    /// which could pass for a key and a value, so the status has to be checked before the body is
    /// parsed. The message is logged once, unlike the three lines of a failed connection.
    /// </summary>
    [Theory]
    [InlineData(200, "", "No config file")]
    [InlineData(200, ";; only a comment\n", "No config file")]
    [InlineData(502, "<html>\n<meta charset=utf-8>\n<body>Bad gateway</body>\n</html>", "HTTP 502")]
    public async Task An_answer_that_is_no_configuration_keeps_the_cached_one(int status, string body, string logged)
    {
        using var answer = new OneAnswerServer(status, body);
        using var run = new GameRun();
        run.runtime.settings.SetString(Backend.LastLoadedConfigKey, "EnergyPrice=30");
        BackendRun.current.baseUrl = answer.url;
        var backend = run.CreateBackend();
        var routine = backend.StartRoutine(backend.LoadConfig());
        run.RunToEnd(routine);
        // Waits for the server's task, so that an error in it fails the test and its request count
        // is final before it is read.
        await answer.served;

        Assert.Equal(1, answer.requests);
        Assert.Equal(0, run.LogCount("Remote config loaded."));
        Assert.Equal(1, run.LogCount(logged));
        Assert.Equal(30, Backend.EnergyPrice);
        // With 0 as fallback, a result of 30 shows that the parsed cached configuration is still
        // in use, not just the static value.
        Assert.Equal(30, Backend.RemoteGetInt("EnergyPrice", 0));
        Assert.Equal("EnergyPrice=30", run.runtime.settings.GetString(Backend.LastLoadedConfigKey, ""));
    }

    [Fact]
    public void Version_lines_developer_section_and_groups_read_against_this_player()
    {
        using var run = new GameRun();
        BackendRun.current.applicationVersion = "2.1";
        {
            var backend = run.CreateBackend();
            Backend.SetString("Price", "B");
            // A prefix limits a line to one version or one test group. With version 2.1 and group
            // B, AdOrder becomes 4 and EnergyPrice 20, while ReviewOrder stays at 10 and
            // ChestPrice at 25. What follows the "#" line counts only in developer mode, so
            // BubbleAd stays at 120 at first.
            const string text = "2.1:AdOrder=4\n2.0:ReviewOrder=3\nPrice,B:EnergyPrice=20\nPrice,A:ChestPrice=1\n#\nBubbleAd=5";
            backend.ApplyServedConfig(200, text);
            Assert.Equal((4, 10, 20, 25, 120), (Backend.AdOrder, Backend.ReviewOrder, Backend.EnergyPrice, Backend.ChestPrice, Backend.BubbleAd));

            // The mode is looked up when a configuration is applied, so the same text now gives
            // BubbleAd 5. The single log line belongs to this second pass.
            Backend.SetInt(Backend.DeveloperModeKey, 1);
            backend.ApplyServedConfig(200, text);
            Assert.Equal(5, Backend.BubbleAd);
            Assert.Equal(1, run.LogCount("Loading developer settings"));
        }
    }

    [Fact]
    public void AB_tests_give_a_lasting_group_and_its_lines_apply_at_once()
    {
        using var run = new GameRun();
        var backend = run.CreateBackend();
        // The empty name between the commas must do no harm to the tests on either side. No group
        // is stored yet, so neither prefixed line applies and the price stays at 25.
        backend.ApplyServedConfig(200, "ABTests=Price,,Other\nPrice,A:EnergyPrice=20\nPrice,B:EnergyPrice=30");
        Assert.Equal(25, Backend.EnergyPrice);

        // Either group may come out, so the checks below follow the one that was stored. The price
        // changes without another ApplyServedConfig call here, to 20 for A or 30 for B.
        Backend.InitABTests();
        var group = Backend.GetString("Price", "");
        Assert.Contains(group, new[] { "A", "B" });
        Assert.Contains(Backend.GetString("Other", ""), new[] { "A", "B" });
        Assert.Equal(group == "A" ? 20 : 30, Backend.EnergyPrice);
        Assert.Contains(Backend.playerStore!, e => e.Key == "Price" && e.Value == group);
        Assert.Equal(1, run.LogCount("Starting AB test: Price, player group: " + group));

        // A second call must find the stored group and keep it, or a player would move between
        // prices.
        Backend.InitABTests();
        Assert.Equal(group, Backend.GetString("Price", ""));
        Assert.Equal(1, run.LogCount("Existing AB test: Price, player group: " + group));
    }

    [Fact]
    public async Task The_shipped_configuration_publishes_and_reads_as_the_game_expects()
    {
        var content = Path.Combine(Engine.Rendering.Resources.contentRoot, "backend");
        await using var server = await StartBackend(content);
        using var run = new GameRun();
        BackendRun.current.baseUrl = server.BaseAddress.ToString();
        var backend = run.CreateBackend();
        run.RunToEnd(backend.StartRoutine(backend.LoadConfig()));

        Assert.True(Backend.DisableDeveloperMode);
        // The fallbacks here and in the next lines differ from the expected values, so a key
        // missing from the shipped configuration fails the test.
        Assert.True(Backend.RemoteGetBool("CheckCloudSave", false));
        Assert.Equal(250, Backend.RemoteGetInt("fairRewardPriceIncrease", 0));
        Assert.False(Backend.RemoteGetBool("ShowInactiveEventButton", true));
        Assert.DoesNotContain(backend.remoteConfig!.Keys, k => k.Contains(';', StringComparison.Ordinal));
        // The test does not call InitABTests, so loading the configuration must have assigned the
        // group. Group B pays 20, while A stays at 25.
        var group = Backend.GetString("EnergyPriceTest", "");
        Assert.Contains(group, new[] { "A", "B" });
        Assert.Equal(group == "B" ? 20 : 25, Backend.EnergyPrice);
    }

    private static Task<LoopbackBackend> StartBackend(string? content = null) => LoopbackBackend.StartAsync(content: content);

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is stopped before returning, so a
    /// caller can either connect to it and be refused or bind it itself.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A loopback server that gives every request the same status and body (for answers our backend never gives).</summary>
    private sealed class OneAnswerServer : IDisposable
    {
        private readonly HttpListener _listener = new();

        public OneAnswerServer(int status, string body)
        {
            // HttpListener accepts only prefixes that end in a slash. It is started before the
            // task, so the address takes connections as soon as the constructor returns.
            var port = ClosedPort();
            url = "http://127.0.0.1:" + port + "/brannock/";
            _listener.Prefixes.Add(url);
            _listener.Start();
            // Takes one request, answers it and ends, so a test can await the task to know that
            // the answer was sent.
            served = Task.Run(async () =>
            {
                var ctx = await _listener.GetContextAsync();
                requests++;
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.StatusCode = status;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            });
        }

        public string url { get; }

        public int requests { get; private set; }

        public Task served { get; }

        /// <summary>
        /// Closing also ends an accept that is still waiting, so the task does not stay open when
        /// no request came.
        /// </summary>
        public void Dispose() => _listener.Close();
    }
}
