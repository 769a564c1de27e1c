using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeClues.Desktop.Audio;
using CafeClues.Desktop.Input;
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
using Raylib_cs;

namespace CafeClues.Desktop;

/// <summary>One run of the game in a window: the backend, the runtime and the frame loop.</summary>
internal sealed class DesktopSession : IDisposable
{
    public const string WindowTitle = "Café Clues";
    public const int TargetFps = 60;

    /// <summary>Where the game talks to when the embedded backend cannot start: a closed loopback port, so requests fail fast.</summary>
    internal const string OfflineBackendUrl = "http://127.0.0.1:1/brannock/";

    private readonly DesktopOptions _options;
    private readonly PlayScript? _script;
    private readonly DesktopInput _input = new();
    private readonly List<string> _pendingShots = new();
    private Task<EmbeddedBackend>? _backendStart;
    private EmbeddedBackend? _backend;
    private bool _windowOpen;
    private RaylibAudioDevice? _audio;
    private FontSet? _fonts;
    private DrawListRenderer? _renderer;
    private GameRuntime? _runtime;
    private HttpService? _http;
    private bool _failed;

    private readonly Action<GameRuntime, GameStartOptions> _start;

    /// <param name="start">Opens the first scene; the game's own unless a test draws a scene of its own.</param>
    public DesktopSession(DesktopOptions options, PlayScript? script, Action<GameRuntime, GameStartOptions>? start = null)
    {
        _options = options;
        _script = script;
        _start = start ?? GameApp.Start;
    }

    public int Run()
    {
        var dataDir = _options.dataDir;
        _startStamp = Stopwatch.GetTimestamp();
        _startOffset = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (_options.statsFile != null)
        {
            _stats = Diagnostics.FrameStatsWriter.Create(_options.statsFile);
        }
        if (_options.backendUrl == null)
        {
            // the server starts while the window opens
            _backendStart = EmbeddedBackend.StartAsync(dataDir, Path.Combine(Resources.contentRoot, "backend"));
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
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(TargetFps);

        _audio = RaylibAudioDevice.TryOpen();
        AudioSource.device = _audio != null ? _audio : new SilentAudioDevice();
        _fonts = FontSet.Load();
        _renderer = new DrawListRenderer(_fonts);

        var backendUrl = _options.backendUrl ?? WaitForBackend();

        _http = new HttpService();
        var runtime = _runtime = new GameRuntime();
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // a save flushed to disk can take tens of milliseconds: it is written beside the frame, not in it
        _settingsWriter = new BackgroundSettingsStorage(new FileSettingsStorage(dataDir));
        runtime.settings = new Settings(_settingsWriter);
        runtime.http = _http;
        runtime.device = DeviceIdentity.LoadOrCreate(dataDir);
        runtime.dataDir = dataDir;
        Log.Info($"Café Clues {Version()} starting; data in {dataDir}; backend {backendUrl}");
        _start(runtime, new GameStartOptions { backendUrl = backendUrl, dataDir = dataDir, version = Version() });

        Loop(runtime);

        FlushSettings();
        return _failed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    private void Loop(GameRuntime runtime)
    {
        var play = _script?.Run(runtime.input, ReferenceToScreen, _pendingShots.Add);
        var everFocused = false;
        var clock = Stopwatch.StartNew();
        var exitAfter = _options.exitAfter;
        while (true)
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            runtime.SetScreenSize(width, height);

            var focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            // a window manager that never gives focus (a virtual display) must not keep the game paused
            var background = Raylib.IsWindowMinimized() || (everFocused && !focused);
            if (background != runtime.applicationPaused)
            {
                runtime.SetApplicationPaused(background);
                if (background)
                {
                    FlushSettings();
                }
            }

            var t0 = Stopwatch.GetTimestamp();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            if (play != null)
            {
                play = Step(play);
            }
            else
            {
                _input.Feed(runtime.input, height);
            }

            runtime.Frame(Raylib.GetFrameTime());
            _audio?.Update();
            var t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            _renderer!.Draw(runtime.drawList);
            var t2 = Stopwatch.GetTimestamp();
            var exiting = Raylib.WindowShouldClose() || (exitAfter is { } s && clock.Elapsed.TotalSeconds >= s);
            TakeShots(exiting);
            var t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();
            if (_stats != null)
            {
                var rec = new Diagnostics.FrameRecord
                {
                    time = _startOffset + Stopwatch.GetElapsedTime(_startStamp, t0).TotalSeconds,
                    interval = _lastStart == 0 ? 0 : Stopwatch.GetElapsedTime(_lastStart, t0).TotalMilliseconds,
                    update = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
                    render = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                    present = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds,
                    frame = Stopwatch.GetElapsedTime(t0, t4).TotalMilliseconds,
                    drawn = true,
                    commands = runtime.drawList.count,
                    allocated = GC.GetAllocatedBytesForCurrentThread() - a0,
                };
                _stats.Write(rec);
            }
            _lastStart = t0;
            if (exiting)
            {
                break;
            }
        }
    }

    /// <summary>Advances the input script by one frame; null once it is over or has failed.</summary>
    private IEnumerator? Step(IEnumerator play)
    {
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

    private void TakeShots(bool exiting)
    {
        for (var i = 0; i < _pendingShots.Count; i++)
        {
            WriteShot(_pendingShots[i]);
        }
        _pendingShots.Clear();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var name = "cafeclues-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
            WriteShot(Path.Combine(_options.dataDir, "screenshots", name));
        }
        if (exiting && _options.screenshot != null)
        {
            WriteShot(_options.screenshot);
        }
    }

    private void WriteShot(string file)
    {
        var problem = Screenshot.Write(file);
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

    /// <summary>Screen pixels (y up) of a point in reference canvas units from the top left.</summary>
    private Vector2 ReferenceToScreen(Vector2 reference) =>
        Canvas.ReferenceToScreen(reference, _runtime!.screenWidth, _runtime.screenHeight);

    private string WaitForBackend()
    {
        try
        {
            _backend = _backendStart!.GetAwaiter().GetResult();
            return _backend.baseUrl;
        }
        catch (Exception e)
        {
            Log.Error($"the embedded backend did not start ({e.Message}); playing offline");
            return OfflineBackendUrl;
        }
    }

    private BackgroundSettingsStorage? _settingsWriter;
    private Diagnostics.FrameStatsWriter? _stats;
    private long _startStamp;
    private double _startOffset;
    private long _lastStart;

    private static string Version()
    {
        var v = typeof(DesktopSession).Assembly.GetName().Version;
        return v == null ? "1.0" : v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the settings and waits until they are on disk.</summary>
    private void FlushSettings()
    {
        _runtime?.settings.Flush();
        if (_settingsWriter != null && !_settingsWriter.Drain(TimeSpan.FromSeconds(5)))
        {
            Log.Warn("settings: the write did not finish within 5 seconds");
        }
    }

    public void Dispose()
    {
        FlushSettings();
        _stats?.Dispose();
        _settingsWriter?.Dispose();
        _runtime?.Dispose();
        _http?.Dispose();
        AudioSource.device = new SilentAudioDevice();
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
                _backend = _backendStart.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Warn("embedded backend: " + e.Message);
            }
        }
        _backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
