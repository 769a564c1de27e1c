using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeClues.Desktop.Audio;
using CafeClues.Desktop.Diagnostics;
using CafeClues.Desktop.Input;
using CafeClues.Desktop.Platform;
using CafeClues.Desktop.Rendering;
using CafeClues.Desktop.Server;
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game;
using CafeClues.Game.Core;
using Raylib_cs;

namespace CafeClues.Desktop;

/// <summary>One run of the game in a window: the backend, the runtime and the frame loop.</summary>
internal sealed class DesktopSession : IDisposable
{
    public const string WindowTitle = "Café Clues";
    public const int TargetFps = 60;

    /// <summary>The length of a game frame when the clock runs ahead of real time.</summary>
    public const double FixedFrameSeconds = 1.0 / TargetFps;

    /// <summary>
    /// A standing screen is drawn again this often all the same, in case something outside the game (a window
    /// manager without a compositor) spoilt what the window shows.
    /// </summary>
    public const double RefreshSeconds = 1;

    /// <summary>Milliseconds a frame may spend uploading pictures loaded ahead; more while the loading screen covers the game.</summary>
    public const double UploadBudget = 2;

    public const double LoadingUploadBudget = 8;

    /// <summary>The address the game is given while the embedded backend is still starting (see <see cref="HttpService.DeferBaseAddress"/>).</summary>
    internal const string StartingBackendUrl = "http://127.0.0.1:0/brannock/";

    private readonly DesktopOptions _options;
    private readonly PlayScript? _script;
    private readonly DesktopInput _input = new();
    private readonly List<string> _pendingShots = new();
    private readonly object _shotLock = new();
    private Task _shotsWritten = Task.CompletedTask;
    private Task<EmbeddedBackend>? _backendStart;
    private Task<GameRuntime>? _gameStart;
    private EmbeddedBackend? _backend;
    private bool _windowOpen;
    private RaylibAudioDevice? _audio;
    private FontSet? _fonts;
    private DrawListRenderer? _renderer;
    private GameRuntime? _runtime;
    private HttpService? _http;
    private bool _failed;
    private bool _quit;
    private string? _problem;

    private readonly Action<GameRuntime, GameStartOptions> _start;

    /// <summary>The run's wall clock when it follows game time (a speed above 1); null for the system's clock.</summary>
    private readonly ManualClock? _gameClock;

    /// <param name="start">Opens the first scene; the game's own unless a test draws a scene of its own.</param>
    /// <param name="problem">Why the game cannot start, found before the session (the data folder); shown instead of the game.</param>
    public DesktopSession(DesktopOptions options, PlayScript? script, Action<GameRuntime, GameStartOptions>? start = null, string? problem = null)
    {
        _options = options;
        _script = script;
        _start = start ?? GameApp.Start;
        _problem = problem;
        if (options.speed > 1)
        {
            var utc = SystemClock.Instance.UtcNow;
            _gameClock = new ManualClock(utc, TimeZoneInfo.Local.GetUtcOffset(utc));
        }
    }

    /// <summary>Called in a drawn frame once the list is drawn and before it is shown: a test's look at the picture.</summary>
    internal Action<DrawListRenderer, DrawList>? afterDraw { get; init; }

    /// <summary>The content folder the session reads (fonts, pictures, the embedded backend's content); the shipped one by default.</summary>
    internal string contentRoot { get; init; } = Resources.DefaultContentRoot;

    /// <summary>The trusted authorities of --backend-ca, read before the session.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2Collection? backendAuthorities { get; init; }

    public int Run()
    {
        var dataDir = _options.dataDir;
        _startStamp = Stopwatch.GetTimestamp();
        NativeHeap.Configure();
        using (var self = Process.GetCurrentProcess())
        {
            _sinceProcessStart = (SystemClock.Instance.Now - self.StartTime).TotalSeconds;
        }
        if (_options.statsFile != null)
        {
            try
            {
                _stats = FrameStatsWriter.Create(_options.statsFile);
                _memory = new ProcessMemory();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--stats: cannot write {_options.statsFile}: {e.Message}");
                return ExitCodes.Failed;
            }
        }
        Settings? settings = null;
        if (_problem == null)
        {
            try
            {
                // a save flushed to disk can take tens of milliseconds: it is written beside the frame, not in it
                _settingsWriter = new BackgroundSettingsStorage(new FileSettingsStorage(dataDir));
                settings = new Settings(_settingsWriter);
            }
            catch (SettingsUnreadableException e)
            {
                // never started over: an unreadable file may hold the player's progress intact
                _problem = e.IsFolder
                    ? "Café Clues cannot start: " + e.Message + ". The folder is left as it is; move it out of the way and start again."
                    : "Café Clues cannot start: " + e.Message + ". The file is left as it is; check its permissions.";
            }
        }
        if (_problem == null && _options.backendUrl == null)
        {
            // the server starts while the window opens, off this thread: building it takes longer than the window
            var contentDir = Path.Combine(contentRoot, "backend");
            // a clock ahead of real time is the server's too: the times it tells agree with the game's timers
            var serverClock = _gameClock == null ? null : new RunClockTimeProvider(_gameClock);
            _backendStart = Task.Run(() => EmbeddedBackend.StartAsync(dataDir, contentDir, clock: serverClock));
        }
        if (settings != null)
        {
            // the game is set up and its first scene built on a worker while this thread opens the window; none of
            // it draws, and the frames that follow all run on this thread
            _gameStart = Task.Run(() => StartGame(dataDir, settings));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.windowWidth, _options.windowHeight, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Café Clues needs a display: the window could not be created (OpenGL 3.3 unavailable?)");
            return ExitCodes.NoDisplay;
        }
        _windowOpen = true;
        var windowAt = SinceStart();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        _fonts = FontSet.Load(contentRoot);
        _renderer = new DrawListRenderer(_fonts);
        if (_gameStart == null)
        {
            return ShowProblem(_problem ?? "Café Clues cannot start.");
        }

#pragma warning disable RS0030 // before the first frame: the worker that sets the game up beside the opening window
        var runtime = _gameStart.GetAwaiter().GetResult();
#pragma warning restore RS0030
        // made on the worker: from here on this thread's code works with it
        runtime.Enter();
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // window and sound are up: what raylib warns of from here on (a glyph taller than its size) tells a player
        // nothing, and what fails the game reports itself
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Log.Info($"window open {windowAt * 1000:F0} ms and game ready {SinceStart() * 1000:F0} ms after start");
        Loop(runtime);
        if (_problem != null)
        {
            // the embedded server failed while the game started: without it the game would wait behind its
            // loading screen for ever
            FinishShots();
            FlushSettings();
            runtime.Dispose();
            return ShowProblem(_problem);
        }

        FinishShots();
        FlushSettings();
        var textures = _renderer.textures;
        using (var memory = new ProcessMemory())
        {
            memory.Sample();
            Log.Info($"pictures: {textures.loaded} on the graphics card, {textures.bytes / (1024.0 * 1024):F1} MB with their mipmaps; " +
                $"native heap {memory.native / (1024.0 * 1024):F1} MB, {memory.nativeInUse / (1024.0 * 1024):F1} MB of it in use");
        }
        return _failed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    /// <summary>Sound, the HTTP client, device identity, the runtime and the game's first scene: nothing that needs the window.</summary>
    private GameRuntime StartGame(string dataDir, Settings settings)
    {
        _audio = RaylibAudioDevice.TryOpen();
        _http = new HttpService(trustedAuthorities: backendAuthorities);
        string backendUrl;
        if (_options.backendUrl != null)
        {
            backendUrl = _options.backendUrl;
        }
        else
        {
            // the game's first requests wait for the server; its first frame does not
            backendUrl = StartingBackendUrl;
            _http.DeferBaseAddress(StartingBackendUrl, BackendAddress(_backendStart!));
        }
        var runtime = _runtime = new GameRuntime(_gameClock);
        runtime.services.contentRoot = contentRoot;
        runtime.services.audio = _audio != null ? _audio : new SilentAudioDevice();
        runtime.SetScreenSize(_options.windowWidth, _options.windowHeight);
        if (_options.seed is { } seed)
        {
            runtime.services.Seed(seed);
        }
        runtime.settings = settings;
        runtime.http = _http;
        runtime.device = DeviceIdentity.LoadOrCreate(dataDir);
        runtime.dataDir = dataDir;
        Log.Info($"Café Clues {Version()} starting; data in {dataDir}; backend {_options.backendUrl ?? "embedded"}");
        _start(runtime, new GameStartOptions
        {
            backendUrl = backendUrl,
            dataDir = dataDir,
            version = Version(),
            location = _options.location,
            trustedKeys = [.. _options.trustKeyFiles.Select(File.ReadAllText)],
            quit = RequestQuit,
            spreadStoryStart = true,
        });
        return runtime;
    }

    /// <summary>
    /// One frame every 1/60 s: wait for it, take the input, run the game, and draw only when the picture would
    /// change (an animation, a clock, an answer to input), a screenshot is due, or the screen has stood for
    /// <see cref="RefreshSeconds"/>. A screen that stands still costs a game update and a comparison a frame.
    /// </summary>
    private void Loop(GameRuntime runtime)
    {
        var play = _script?.Run(runtime.input, ReferenceToScreen, _pendingShots.Add);
        var hadScript = play != null;
        var everFocused = false;
        var exitAfter = _options.exitAfter;
        // counted from the first frame, as a script's waits are
        var loopStart = Stopwatch.GetTimestamp();
        var pacer = new FramePacer(TargetFps);
        var renderer = _renderer!;
        var refresh = (long)(RefreshSeconds * Stopwatch.Frequency);
        long previous = 0;
        long lastDrawn = 0;
        var record = new FrameRecord();
        long frameIndex = 0;
        // the stretch the player has been kept waiting on a screen where nothing moves, and the longest one yet, in
        // seconds of game time (the time the player would sit through at speed 1)
        double gameSeconds = 0;
        double stillSince = -1;
        double longestStill = 0, longestStillEnd = 0;
        while (true)
        {
            pacer.Wait();
            Raylib.PollInputEvents();
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var elapsed = previous == 0 ? 1.0 / TargetFps : Stopwatch.GetElapsedTime(previous, start).TotalSeconds;

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            runtime.SetScreenSize(width, height);

            var focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            var minimised = Raylib.IsWindowMinimized();
            // a window manager that never gives focus (a virtual display) must not keep the game paused
            var background = minimised || (everFocused && !focused);
            if (background != runtime.applicationPaused)
            {
                runtime.SetApplicationPaused(background);
                // what the window shows next is drawn in full
                renderer.Invalidate();
                if (background)
                {
                    FlushSettings();
                }
            }

            renderer.BeginFrame();
            if (_gameClock == null)
            {
                play = FeedInput(runtime, play, height);
                runtime.Frame(elapsed);
                gameSeconds += elapsed;
            }
            else
            {
                // ahead of real time: game frames of a fixed length, several to a shown frame; one while the game waits
                // on something outside it, which takes the real time it takes whatever the speed
                var steps = WaitsOnOutside(runtime) ? 1 : _options.speed;
                for (var i = 0; i < steps; i++)
                {
                    if (i > 0 && (_quit || _pendingShots.Count > 0 || (_options.exitWhenScriptEnds && hadScript && play == null)))
                    {
                        // a screenshot shows the frame it was asked in, and a run that ends with its script runs
                        // nothing past it
                        break;
                    }
                    // the window's input is read once a shown frame: a key press or a wheel turn counts once, and
                    // what is held stays held through the frames that follow
                    play = i == 0 || play != null ? FeedInput(runtime, play, height) : null;
                    _gameClock.Advance(FixedFrameSeconds);
                    runtime.Frame(FixedFrameSeconds);
                    gameSeconds += FixedFrameSeconds;
                }
            }
            // behind the loading screen (and while it fades) a picture not uploaded yet is left out, not waited for;
            // the first picture of the window is drawn whole
            renderer.textures.waitForPictures = !runtime.loadingScreenShown || lastDrawn == 0;
            _audio?.Update();
            renderer.Pump(runtime.loadingScreenShown ? LoadingUploadBudget : UploadBudget, runtime.drawList);
            if (renderer.textures.TakeSettled())
            {
                // the decoders' buffers are freed: their memory goes back to the system
                NativeHeap.Trim();
            }
            var updated = Stopwatch.GetTimestamp();

            var exiting = Raylib.WindowShouldClose() || _quit || (exitAfter is { } s && Stopwatch.GetElapsedTime(loopStart, start).TotalSeconds >= s) ||
                (_options.exitWhenScriptEnds && hadScript && play == null) || BackendFailed();
            var keyShot = Raylib.IsKeyPressed(KeyboardKey.F12);
            var shotDue = _pendingShots.Count > 0 || keyShot || (exiting && _options.screenshot != null);
            var changed = !minimised && renderer.Changed(runtime.drawList);
            var draw = shotDue || changed || (!minimised && start - lastDrawn >= refresh);
            long submitted = updated, presented = updated;
            if (draw)
            {
                Raylib.BeginDrawing();
                renderer.Draw(runtime.drawList);
                afterDraw?.Invoke(renderer, runtime.drawList);
                submitted = Stopwatch.GetTimestamp();
                renderer.Show();
                TakeShots(exiting, keyShot);
                // the end of raylib's own frame, without its wait (the pacer waits) and its input poll (done above)
                renderer.Present();
                presented = Stopwatch.GetTimestamp();
                lastDrawn = start;
            }

            if (_stats != null)
            {
                record.time = _sinceProcessStart + Stopwatch.GetElapsedTime(_startStamp, start).TotalSeconds;
                record.interval = previous == 0 ? 0 : Stopwatch.GetElapsedTime(previous, start).TotalMilliseconds;
                record.update = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
                record.render = draw ? Stopwatch.GetElapsedTime(updated, submitted).TotalMilliseconds : 0;
                record.text = Milliseconds(renderer.texts.layoutTicks);
                record.textures = Milliseconds(renderer.textures.ticks);
                record.present = draw ? Stopwatch.GetElapsedTime(submitted, presented).TotalMilliseconds : 0;
                record.frame = Stopwatch.GetElapsedTime(start, Stopwatch.GetTimestamp()).TotalMilliseconds;
                record.drawn = draw;
                record.redrawn = draw ? renderer.redrawn : 0;
                record.commands = runtime.drawList.count;
                record.loading = runtime.loadingScreenShown;
                record.allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (_memory != null && frameIndex % MemoryEvery == 0)
                {
                    _memory.Sample();
                    record.resident = _memory.resident;
                    record.managed = _memory.managed;
                    record.native = _memory.native;
                    record.threads = _memory.threads;
                }
                frameIndex++;
                // the loading screen stands still when its picture does; a scene, when nothing the story moves is
                // under way (its idle animations change the picture all the time)
                var story = runtime.services.Single<CafeClues.Game.Story.ScriptParser>();
                var stillScene = story?.KeepsPlayerWaitingOnStillScene() ?? false;
                record.waiting = runtime.loadingScreenShown || (story?.KeepsPlayerWaiting() ?? false);
                var stands = runtime.loadingScreenShown ? !changed : stillScene;
                if (!stands || stillSince < 0)
                {
                    stillSince = gameSeconds;
                }
                record.still = gameSeconds - stillSince;
                record.game = gameSeconds;
                if (record.still > longestStill)
                {
                    longestStill = record.still;
                    longestStillEnd = record.time;
                }
                _stats.Write(record);
            }
            previous = start;
            if (_prejit == null && _gameStart != null)
            {
                // the code the next frames run (the game scene built behind the loading screen, its first updates)
                // is compiled beside them, once the first frame is out of its way
                _prejit = Prejit.Start([typeof(GameApp).Assembly, typeof(GameRuntime).Assembly, typeof(DesktopSession).Assembly, typeof(MoonSharp.Interpreter.Script).Assembly], _stopPrejit.Token);
            }
            if (exiting)
            {
                if (_stats != null)
                {
                    Log.Info($"stats: longest wait on a screen where nothing moved and nothing asked for a tap {longestStill:0.00} s, up to {longestStillEnd:0.0} s");
                }
                break;
            }
        }
    }

    /// <summary>The script's next frame, or the real mouse and keyboard when no script plays; returns the script left.</summary>
    private IEnumerator? FeedInput(GameRuntime runtime, IEnumerator? play, int height)
    {
        if (play != null)
        {
            return Step(play);
        }
        _input.Feed(runtime.input, height);
        return null;
    }

    /// <summary>
    /// Whether the game waits on something that takes real time: its loading screen (the backend starting, the first
    /// answers), a request not answered yet, or pictures still being decoded. A faster clock would only spend game
    /// time on the wait that at real speed it does not.
    /// </summary>
    private bool WaitsOnOutside(GameRuntime runtime) =>
        runtime.loadingScreenShown || (_http?.requestsInFlight ?? 0) > 0 || _renderer!.textures.pending > 0;

    /// <summary>True once, when the embedded server has failed to start: the session then says so instead.</summary>
    private bool BackendFailed()
    {
        if (_problem != null || _backendStart is not { IsFaulted: true } failed)
        {
            return false;
        }
        var e = failed.Exception?.InnerException ?? failed.Exception;
        _problem = "Café Clues cannot start its server: " + e?.Message;
        return true;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private double SinceStart() => _sinceProcessStart + Stopwatch.GetElapsedTime(_startStamp).TotalSeconds;

    /// <summary>The game asked to quit (the player confirmed it): the window closes after this frame.</summary>
    private void RequestQuit() => _quit = true;

    /// <summary>Advances the input script by one frame; null once it is over or has failed.</summary>
    private IEnumerator? Step(IEnumerator play)
    {
        // Only a script error is absorbed here; other exceptions leave the loop and end the run.
        try
        {
            return play.MoveNext() ? play : null;
        }
        catch (PlayScriptException e)
        {
            Console.Error.WriteLine($"play {_options.playFile}: {e.Message}");
            Log.Error($"play {_options.playFile}: {e.Message}; the script stopped");
            _failed = true;
            return null;
        }
    }

    private void TakeShots(bool exiting, bool keyShot)
    {
        for (var i = 0; i < _pendingShots.Count; i++)
        {
            WriteShot(_pendingShots[i]);
        }
        _pendingShots.Clear();
        if (keyShot)
        {
            var name = "cafeclues-" + (_runtime?.clock ?? SystemClock.Instance).Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
            WriteShot(Path.Combine(_options.dataDir, "screenshots", name));
        }
        if (exiting && _options.screenshot != null)
        {
            WriteShot(_options.screenshot);
        }
    }

    /// <summary>Reads the picture now and has it written behind the frames, one file after another.</summary>
    private void WriteShot(string file)
    {
        var written = Screenshot.Take(file);
        lock (_shotLock)
        {
            var before = _shotsWritten;
            _shotsWritten = Task.Run(async () =>
            {
                await before.ConfigureAwait(false);
                Report(file, await written.ConfigureAwait(false));
            });
        }
    }

    private void Report(string file, string? problem)
    {
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            Log.Error(problem);
            _failed = true;
        }
        else
        {
            Log.Info("screenshot written to " + Path.GetFullPath(file));
        }
    }

    /// <summary>Waits until every screenshot taken is on disk.</summary>
    private void FinishShots()
    {
        Task last;
        lock (_shotLock)
        {
            last = _shotsWritten;
        }
#pragma warning disable RS0030 // after the last frame: the pictures taken must be on disk before the process ends
        last.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Screen pixels (y up) of a point in reference canvas units from the top left.</summary>
    private Vector2 ReferenceToScreen(Vector2 reference) =>
        Canvas.ReferenceToScreen(reference, _runtime!.screenWidth, _runtime.screenHeight);

    /// <summary>The embedded backend's address once it listens; a failure is left to <see cref="BackendFailed"/>.</summary>
    private async Task<string> BackendAddress(Task<EmbeddedBackend> start)
    {
        var backend = await start.ConfigureAwait(false);
        Log.Info($"embedded backend ready {SinceStart() * 1000:F0} ms after start");
        return backend.baseUrl;
    }

    /// <summary>Says why the game cannot start, in one line and on the screen, until the player closes it.</summary>
    private int ShowProblem(string problem)
    {
        // one line on standard error, without the log's own copy of it there
        Console.Error.WriteLine(problem);
        var toStandardError = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        Log.Error(problem);
        Log.WriteToStandardError = toStandardError;
        var runtime = _runtime = new GameRuntime(_gameClock);
        runtime.services.contentRoot = contentRoot;
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        NoticeScene.Show(runtime, problem, () => _quit = true);
        Loop(runtime);
        FinishShots();
        return ExitCodes.Failed;
    }

    private BackgroundSettingsStorage? _settingsWriter;
    private FrameStatsWriter? _stats;
    private ProcessMemory? _memory;
    private Task? _prejit;
    private readonly CancellationTokenSource _stopPrejit = new();

    /// <summary>Frames between two readings of the process's memory in the statistics, a second.</summary>
    private const int MemoryEvery = TargetFps;
    private long _startStamp;

    /// <summary>Seconds from the process's start to <see cref="_startStamp"/>.</summary>
    private double _sinceProcessStart;

    private static string Version()
    {
        var v = typeof(DesktopSession).Assembly.GetName().Version;
        return v == null ? "1.0" : v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the settings and waits until they are on disk.</summary>
    private void FlushSettings()
    {
        // Flush passes the settings to the background writer and Drain waits for that writer, so
        // the order cannot be swapped. The wait blocks the calling thread for up to five seconds.
        _runtime?.settings.Flush();
        if (_settingsWriter != null && !_settingsWriter.Drain(TimeSpan.FromSeconds(5)))
        {
            Log.Warn("settings: the write did not finish within 5 seconds");
        }
    }

    public void Dispose()
    {
        _stopPrejit.Cancel();
        if (_gameStart != null)
        {
            // the worker must be done before what it set up is taken down; a failure of it was reported by Run
            // (or does not matter: the window never opened)
            try
            {
#pragma warning disable RS0030 // after the last frame (or a window that never opened)
                _gameStart.Wait();
#pragma warning restore RS0030
            }
            catch (AggregateException)
            {
            }
        }
        FinishShots();
        FlushSettings();
        _stats?.Dispose();
        _memory?.Dispose();
        _settingsWriter?.Dispose();
        _runtime?.Dispose();
        _http?.Dispose();
        if (_runtime != null)
        {
            _runtime.services.audio = new SilentAudioDevice();
        }
        _audio?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
        }
        if (_backend == null && _backendStart != null)
        {
            try
            {
#pragma warning disable RS0030 // after the last frame: the backend is stopped before the process ends
                _backend = _backendStart.GetAwaiter().GetResult();
#pragma warning restore RS0030
            }
            catch (Exception e)
            {
                Log.Warn("embedded backend: " + e.Message);
            }
        }
#pragma warning disable RS0030 // see above
        _backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
