using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Config;

/// <summary>
/// One headless run of the game with settings in a temporary folder, the real HTTP client and a log capture.
/// Disposing destroys the objects the run created, so that the next run starts with no live backend.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly List<GameObject> _created = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly HttpService _http = new(timeout: TimeSpan.FromSeconds(5));

    /// <param name="tutorialDone">
    /// Whether the player has finished the board tutorial; until then every start wipes the settings, the cached
    /// configuration with them.
    /// </param>
    public GameRun(bool tutorialDone = true)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "cafeclues-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost();
        runtime.settings = new Settings(new FileSettingsStorage(dataDir));
        if (tutorialDone)
        {
            runtime.settings.SetInt("Tutorial", -1);
        }
        runtime.http = _http;
        _sink = (level, line) =>
        {
            lock (logs)
            {
                logs.Add(line);
            }
        };
        Log.AddSink(_sink);
        Backend.ResetConfigValues();
    }

    public HeadlessHost host { get; }

    public GameRuntime runtime => host.runtime;

    public string dataDir { get; }

    public List<string> logs { get; } = new();

    public int LogCount(string text)
    {
        lock (logs)
        {
            return logs.Count(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Creates the backend object and, as its creation does in the game, applies the store's wipe rule.</summary>
    public Backend CreateBackend()
    {
        Backend.InitPlayerStore();
        var go = new GameObject("Backend");
        _created.Add(go);
        var b = go.AddComponent<Backend>();
        Assert.Same(b, Backend.instance);
        return b;
    }

    /// <summary>Runs frames (in real time, for network answers) until the routine has finished.</summary>
    public void RunToEnd(Routine routine, double timeoutSeconds = 20) =>
        Assert.True(host.RunUntil(() => routine.isDone, timeoutSeconds, realTime: true), "the routine did not finish in time");

    /// <summary>A settings object read back from the settings file, as the next start would see it.</summary>
    public Settings ReadSettingsFile() => new(new FileSettingsStorage(dataDir));

    public void Dispose()
    {
        foreach (var go in _created)
        {
            GameObject.Destroy(go);
        }
        host.Frame();
        Log.RemoveSink(_sink);
        host.Dispose();
        _http.Dispose();
        Backend.baseUrl = "";
        Backend.onConfigApplied = null;
        Backend.ResetConfigValues();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // a file still open on a slow machine; the temporary folder is cleaned up by the system
        }
    }
}
