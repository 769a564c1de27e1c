using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Engine.Rendering;
using CafeClues.Game;
using CafeClues.Game.Core;
using CafeClues.Server;

namespace CafeClues.Bot;

/// <summary>
/// The whole game as a player starts it, without a window: a headless host on a manual clock, settings, the
/// device identity and the backend's database in a data folder, the real HTTP client, and the real backend in
/// this process on 127.0.0.1 publishing the shipped backend content. The backend's clock is the game's, so the
/// server time moves as fast as the game does.
/// </summary>
public sealed class BotGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly BackendServer _server;
    private readonly HttpService _http;
    private readonly Action<LogLevel, string> _sink;
    private readonly List<string> _errors = new();

    private BotGame(BackendServer server, HttpService http, HeadlessHost host, string dataDir, Action<LogLevel, string> sink)
    {
        _server = server;
        _http = http;
        this.host = host;
        this.dataDir = dataDir;
        _sink = sink;
    }

    public HeadlessHost host { get; }

    public string dataDir { get; }

    public GameRuntime runtime => host.runtime;

    /// <summary>Errors the game logged, oldest first.</summary>
    public IReadOnlyList<string> errors
    {
        get
        {
            lock (_errors)
            {
                return [.. _errors];
            }
        }
    }

    /// <summary>Game time in minutes since the start.</summary>
    public double minutes => (host.clock.UtcNow - Start).TotalMinutes;

    /// <summary>Starts the backend and the game on a fresh data folder (or the one given), chances seeded.</summary>
    public static BotGame Launch(string dataDir, string contentRoot, int seed, Action<string>? logLine)
    {
        Directory.CreateDirectory(dataDir);
        Log.WriteToStandardError = false;
        var host = new HeadlessHost(540, 960, Start, 1.0 / 30);
        host.runtime.services.contentRoot = contentRoot;
        var clock = new FollowingClock(host.clock);
        var options = new BackendOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(dataDir, "backend.db"),
            RateLimitPerMinute = 0,
            Clock = clock,
            ContentDirectory = Path.Combine(contentRoot, "backend"),
            ConfigureLogging = static _ => { },
        };
#pragma warning disable RS0030 // before the first frame: the game cannot start without its backend
        var server = BackendServer.StartAsync(options).GetAwaiter().GetResult();
#pragma warning restore RS0030
        var errors = new List<string>();
        BotGame? game = null;
        Action<LogLevel, string> sink = (level, message) =>
        {
            logLine?.Invoke(level + " " + message);
            if (level == LogLevel.Error && game != null)
            {
                lock (game._errors)
                {
                    game._errors.Add(message);
                }
            }
        };
        Log.AddSink(sink);
        var http = new HttpService(timeout: TimeSpan.FromSeconds(10));
        var rt = host.runtime;
        rt.dataDir = dataDir;
        rt.settings = new Settings(new FileSettingsStorage(dataDir));
        rt.http = new LockstepHttp(http);
        rt.device = DeviceIdentity.LoadOrCreate(dataDir);
        rt.services.Seed(seed);
        game = new BotGame(server, http, host, dataDir, sink);
        GameApp.Start(rt, new GameStartOptions { backendUrl = server.BaseAddress.AbsoluteUri, dataDir = dataDir, version = "1.0" });
        return game;
    }

    /// <summary>One frame of the given game seconds (the host's frame when null).</summary>
    public void Frame(double? seconds = null) => host.Frame(seconds);

    /// <summary>Frames for the given game seconds.</summary>
    public void Run(double seconds) => host.Advance(seconds);

    /// <summary>
    /// Frames until the condition holds, giving the backend's answers real time to arrive; false when the real
    /// seconds ran out.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double realSeconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }
            host.Frame();
#pragma warning disable RS0030 // the backend answers on its own threads; a frame's worth of real time lets it
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return true;
    }

    /// <summary>Whether the game scene is up and the loading screen has gone.</summary>
    public bool playing => runtime.scenes.activeSceneName == GameScene.Name && Backend.timeRecieved && !Loading.Visible;

    /// <summary>A tap on the middle of an interface object.</summary>
    public void Tap(GameObject target) => host.TapScreen(ObjectLocator.ScreenCenter(target));

    /// <summary>A press, a move and a release between the middles of two objects.</summary>
    public void Drag(GameObject from, GameObject to) =>
        host.DragScreen(ObjectLocator.ScreenCenter(from), ObjectLocator.ScreenCenter(to), 0.3);

    public void DragScreen(Vector2 from, Vector2 to) => host.DragScreen(from, to, 0.3);

    public void Dispose()
    {
        runtime.settings.Flush();
        host.Dispose();
        _http.Dispose();
        Log.RemoveSink(_sink);
#pragma warning disable RS0030 // shutting the tool down
        _server.StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>The backend's clock: the game's manual clock, read from the server's threads.</summary>
    private sealed class FollowingClock(ManualClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(clock.UtcNow, TimeSpan.Zero);
    }
}
