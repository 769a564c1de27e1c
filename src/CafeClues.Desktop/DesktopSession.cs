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
using CafeClues.Game.Core;
using Raylib_cs;

namespace CafeClues.Desktop;

/// <summary>One run of the game in a window: the backend, the runtime and the frame loop.</summary>
internal sealed class DesktopSession : IDisposable
{
    public const string WindowTitle = "Café Clues";
    public const int TargetFps = 60;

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
    private bool _quit;
    private string? _problem;

    private readonly Action<GameRuntime, GameStartOptions> _start;

    /// <param name="start">Opens the first scene; the game's own unless a test draws a scene of its own.</param>
    /// <param name="problem">Why the game cannot start, found before the session (the data folder); shown instead of the game.</param>
    public DesktopSession(DesktopOptions options, PlayScript? script, Action<GameRuntime, GameStartOptions>? start = null, string? problem = null)
    {
        _options = options;
        _script = script;
        _start = start ?? GameApp.Start;
        _problem = problem;
    }

    /// <summary>The trusted authorities of --backend-ca, read before the session.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2Collection? backendAuthorities { get; init; }

    public int Run()
    {
        var dataDir = _options.dataDir;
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
                _problem = "Café Clues cannot start: " + e.Message + ". The file is left as it is; check its permissions.";
            }
        }
        if (_problem == null && _options.backendUrl == null)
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

        var backendUrl = _problem == null ? _options.backendUrl ?? WaitForBackend() : null;
        if (backendUrl == null || settings == null)
        {
            return ShowProblem(_problem ?? "Café Clues cannot start.");
        }

        _http = new HttpService(trustedAuthorities: backendAuthorities);
        var runtime = _runtime = new GameRuntime();
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.settings = settings;
        runtime.http = _http;
        runtime.device = DeviceIdentity.LoadOrCreate(dataDir);
        runtime.dataDir = dataDir;
        Log.Info($"Café Clues {Version()} starting; data in {dataDir}; backend {backendUrl}");
        _start(runtime, new GameStartOptions
        {
            backendUrl = backendUrl,
            dataDir = dataDir,
            version = Version(),
            location = _options.location,
            trustedKeys = [.. _options.trustKeyFiles.Select(File.ReadAllText)],
            quit = RequestQuit,
        });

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

            Raylib.BeginDrawing();
            _renderer!.Draw(runtime.drawList);
            var exiting = Raylib.WindowShouldClose() || _quit || (exitAfter is { } s && clock.Elapsed.TotalSeconds >= s);
            TakeShots(exiting);
            Raylib.EndDrawing();
            if (exiting)
            {
                break;
            }
        }
    }

    /// <summary>The game asked to quit (the player confirmed it): the window closes after this frame.</summary>
    private void RequestQuit() => _quit = true;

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
            var name = "cafeclues-" + (_runtime?.clock ?? SystemClock.Instance).Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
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

    /// <summary>The embedded backend's address; null when it did not start (the reason is then the session's problem).</summary>
    private string? WaitForBackend()
    {
        try
        {
#pragma warning disable RS0030 // before the first frame: the game cannot start without knowing where its backend is
            _backend = _backendStart!.GetAwaiter().GetResult();
#pragma warning restore RS0030
            return _backend.baseUrl;
        }
        catch (Exception e)
        {
            // without its server the game would wait behind its loading screen for ever
            _problem = "Café Clues cannot start its server: " + e.Message;
            return null;
        }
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
        var runtime = _runtime = new GameRuntime();
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        NoticeScene.Show(runtime, problem, () => _quit = true);
        Loop(runtime);
        return ExitCodes.Failed;
    }

    private BackgroundSettingsStorage? _settingsWriter;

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
