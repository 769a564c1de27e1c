using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Game;
using CafeClues.Game.Core;

namespace CafeClues.TestSupport;

/// <summary>
/// The game as a player starts it, without a window: a headless runtime with a manual clock, settings in a data
/// folder, the real HTTP client, a device identity, and <see cref="GameApp.Start"/> pointed at a backend. The
/// network is real, so waits are measured in real seconds while frames keep running.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder? _ownFolder;
    private readonly LogCapture _log;
    private HttpService _http;
    private readonly IReadOnlyList<string> _trustedKeys;

    /// <param name="backendUrl">The backend's base address.</param>
    /// <param name="dataDir">The data folder; a fresh one (removed on dispose) when null.</param>
    /// <param name="beforeStart">Runs after the runtime is set up and before the game starts (to seed settings, register scenes).</param>
    /// <param name="newPlayer">
    /// Start as a new player, with the board tutorial ahead; otherwise a data folder without a tutorial step is
    /// seeded as one whose tutorial is complete.
    /// </param>
    /// <param name="trustedKeys">Public keys (PEM) whose signed chapters the game runs, as --trust-key gives them.</param>
    /// <param name="httpTimeout">How long a request may wait for its answer (real time); 5 seconds unless given.</param>
    public GameTestHost(string backendUrl, string? dataDir = null, Action<GameTestHost>? beforeStart = null, bool newPlayer = false,
        IReadOnlyList<string>? trustedKeys = null, TimeSpan? httpTimeout = null)
    {
        this.newPlayer = newPlayer;
        _trustedKeys = trustedKeys ?? [];
        if (dataDir == null)
        {
            _ownFolder = new TempFolder("game");
            dataDir = _ownFolder.Path;
        }
        this.dataDir = dataDir;
        this.backendUrl = backendUrl;
        Log.WriteToStandardError = false;
        _log = new LogCapture();
        _http = new HttpService(timeout: httpTimeout ?? TimeSpan.FromSeconds(5));
        host = Boot(beforeStart);
    }

    public HeadlessHost host { get; private set; }

    /// <summary>The game starts as a new player would: nothing says the board tutorial is complete.</summary>
    public bool newPlayer { get; }

    public string dataDir { get; }

    public string backendUrl { get; }

    public GameRuntime runtime => host.runtime;

    public Backend backend => Backend.instance ?? throw new InvalidOperationException("no backend object");

    public DeviceIdentity device => runtime.device!;

    public string activeScene => runtime.scenes.activeSceneName;

    public double gameTime => runtime.time.timeAsDouble;

    /// <summary>Runs before every frame that <see cref="RunUntil"/> and <see cref="RunGameSeconds"/> run, for every run.</summary>
    public Action? beforeFrame;

    /// <summary>Runs frames until the condition holds; false when it did not within the real seconds given.</summary>
    public bool RunUntil(Func<bool> condition, double realTimeoutSeconds = 10) =>
        host.RunUntil(() =>
        {
            beforeFrame?.Invoke();
            return condition();
        }, realTimeoutSeconds, realTime: true);

    /// <summary>Runs frames for the given game seconds, a little real time per frame so answers can arrive.</summary>
    public void RunGameSeconds(double seconds)
    {
        var end = runtime.time.timeAsDouble + seconds;
        while (runtime.time.timeAsDouble < end)
        {
            beforeFrame?.Invoke();
            host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until the game scene is open and the loading screen has gone.</summary>
    public void RunUntilPlaying(double realTimeoutSeconds = 10)
    {
        if (!RunUntil(() => activeScene == GameScene.Name && Backend.timeRecieved && !Loading.Visible, realTimeoutSeconds))
        {
            throw new TimeoutException("the game scene did not open; log: " + string.Join(" | ", Messages()));
        }
    }

    /// <summary>Ends this run of the application (settings written as on quit) and starts a new one on the same data folder.</summary>
    public void Restart(Action<GameTestHost>? beforeStart = null)
    {
        runtime.settings.Flush();
        host.Dispose();
        host = Boot(beforeStart);
    }

    public List<string> Messages(LogLevel? level = null) => _log.Messages(level);

    public int CountMessages(string startingWith) => _log.CountStartingWith(startingWith);

    private HeadlessHost Boot(Action<GameTestHost>? beforeStart)
    {
        host = new HeadlessHost(utcStart: DefaultStart);
        var rt = host.runtime;
        _log.Attach(rt);
        rt.dataDir = dataDir;
        rt.settings = new Settings(new FileSettingsStorage(dataDir));
        rt.http = new PacedHttp(_http);
        rt.device = DeviceIdentity.LoadOrCreate(dataDir);
        if (!newPlayer && !rt.settings.HasKey("Tutorial"))
        {
            rt.settings.SetInt("Tutorial", -1);
        }
        beforeStart?.Invoke(this);
        GameApp.Start(rt, new GameStartOptions { backendUrl = backendUrl, dataDir = dataDir, version = "1.4", trustedKeys = _trustedKeys });
        return host;
    }

    public void Dispose()
    {
        host.Dispose();
        _http.Dispose();
        _log.Dispose();
        _ownFolder?.Dispose();
    }
}
