using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Core;

namespace CafeClues.TestSupport;

/// <summary>
/// One run of the game without a window, set up the way a test needs it: a headless host (manual clock, fake
/// input, a screen size), the repository's content, seeded settings (in memory or in a settings file of a fresh
/// folder), seeded chances, the real HTTP client when asked for, and a capture of the log. It makes the objects a
/// test plays with (a backend object that already holds a server time, a board scene from a catalogue) and
/// destroys everything it made on dispose, so the next rig starts clean; the run's services go with the runtime,
/// so nothing of this run's tuning or state reaches the next.
/// </summary>
public class HeadlessRig : IDisposable
{
    private readonly List<GameObject> _created = new();
    private readonly HttpService? _http;
    private bool _disposed;

    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="tutorialDone">Whether the settings say the board tutorial is complete (the store is kept, not wiped).</param>
    /// <param name="settingsFile">Settings in a settings file of a fresh folder, as the desktop game keeps them.</param>
    /// <param name="http">Give the run the real HTTP client (for a backend on loopback).</param>
    /// <param name="seed">Seed the run's random, so every draw repeats.</param>
    /// <param name="settings">Further settings, written before anything of the game runs.</param>
    public HeadlessRig(int width = 540, int height = 960, bool tutorialDone = true, bool settingsFile = false, bool http = false,
        int? seed = null, IReadOnlyDictionary<string, object>? settings = null)
    {
        log = new LogCapture();
        host = new HeadlessHost(width, height);
        services.contentRoot = Repo.Content;
        if (settingsFile)
        {
            folder = new TempFolder("rig");
            runtime.dataDir = folder.Path;
            runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
        }
        if (http)
        {
            _http = new HttpService(timeout: TimeSpan.FromSeconds(5));
            runtime.http = _http;
        }
        if (seed is { } s)
        {
            services.Seed(s);
        }
        if (tutorialDone)
        {
            runtime.settings.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        }
        if (settings != null)
        {
            Seed(settings);
        }
    }

    public HeadlessHost host { get; }

    public GameRuntime runtime => host.runtime;

    public RunServices services => runtime.services;

    /// <summary>The folder of the settings file, when the rig keeps one.</summary>
    public TempFolder? folder { get; }

    public string? dataDir => folder?.Path;

    public LogCapture log { get; }

    /// <summary>Writes settings as the device would hold them: numbers as integers, anything else as text.</summary>
    public void Seed(IReadOnlyDictionary<string, object> settings)
    {
        foreach (var (key, value) in settings)
        {
            if (value is int i)
            {
                runtime.settings.SetInt(key, i);
            }
            else
            {
                runtime.settings.SetString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
        }
    }

    /// <summary>An object the rig destroys on dispose.</summary>
    public GameObject Track(GameObject go)
    {
        _created.Add(go);
        return go;
    }

    /// <summary>
    /// The backend object with a configuration applied as given (empty when null) and, with
    /// <paramref name="answerServerTime"/>, a server time in hand at once (the run's clock): the board runs from its
    /// first frame.
    /// </summary>
    public Backend CreateBackend(Dictionary<string, string>? config = null, bool answerServerTime = true)
    {
        var go = Track(new GameObject(nameof(Backend)));
        var b = go.AddComponent<Backend>();
        if (config != null || answerServerTime)
        {
            b.remoteConfig = config ?? new Dictionary<string, string>();
        }
        if (answerServerTime)
        {
            // the backend's start asks for the server time; answer it at once with the run's clock
            host.Frame();
            AnswerServerTime(b);
        }
        return b;
    }

    /// <summary>Gives the backend object a valid server time: now on the run's clock.</summary>
    public static void AnswerServerTime(Backend b)
    {
        b.checkTime = false;
        b.serverTime = Clock.UtcNow;
        b.startTime = Clock.UtcNow;
        b.clockNow = b.serverTime;
        b.timeValid = true;
    }

    /// <summary>A board scene built from <paramref name="catalogue"/>; its controller wakes (and lays out its grid) at once.</summary>
    public GameField BuildBoard(CatalogueDefinition catalogue, string boardPrefix = "", string boardConfig = "")
    {
        var gf = GameFieldBuilder.Build(catalogue, boardPrefix, boardConfig);
        Track(gf.gameObject);
        return gf;
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the timeout.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10, bool realTime = false) =>
        host.RunUntil(condition, timeoutSeconds, realTime);

    /// <summary>Runs frames in real time (network answers arrive meanwhile) until the routine has finished.</summary>
    public void RunToEnd(Routine routine, double timeoutSeconds = 20)
    {
        if (!host.RunUntil(() => routine.isDone, timeoutSeconds, realTime: true))
        {
            throw new TimeoutException("the routine did not finish in time");
        }
    }

    /// <summary>The settings as the next start reads them back from the settings file.</summary>
    public Settings ReadSettingsFile() =>
        new(new FileSettingsStorage(folder?.Path ?? throw new InvalidOperationException("this rig keeps its settings in memory")));

    /// <summary>Destroys what the rig made, runs the frame that removes it, and ends the run.</summary>
    public virtual void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var go in _created)
        {
            GameObject.Destroy(go);
        }
        host.Frame();
        host.Dispose();
        _http?.Dispose();
        log.Dispose();
        folder?.Dispose();
        GC.SuppressFinalize(this);
    }
}
