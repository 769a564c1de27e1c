/*
 * Keeps the registered scene builders and carries out loads, at most one of them pending. Load
 * builds at once outside a frame; inside one, and for LoadAsync, the scene goes through Queue and
 * waits for ProcessPending. Both ways end in LoadNow, which destroys the old roots, records the
 * new scene, runs its builder and notifies the runtime.
 */
using CafeClues.Engine.Logging;

namespace CafeClues.Engine;

/// <summary>Scene builders by name and build index, and the loads in progress.</summary>
public sealed class SceneRegistry
{
    private readonly GameRuntime _runtime;
    private readonly List<(string name, int index, Action build)> _scenes = new();
    private SceneLoad? _pending;
    private (string name, int index, Action build) _pendingScene;

    internal SceneRegistry(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The name of the scene built last; empty before the first load.</summary>
    public string activeSceneName { get; private set; } = "";

    public int activeSceneIndex { get; private set; } = -1;

    public bool loading => _pending != null;

    public void Register(string name, int buildIndex, Action build)
    {
        // A name and an index each stay unique: registering "shop" at 1 removes both an older
        // "shop" at 2 and a "menu" at 1.
        _scenes.RemoveAll(s => s.name == name || s.index == buildIndex);
        _scenes.Add((name, buildIndex, build));
    }

    public bool Has(string name) => _scenes.Exists(s => s.name == name);

    /// <summary>
    /// Find returns a default tuple when nothing matches, and its name is null.
    /// </summary>
    public string? NameOf(int buildIndex) => _scenes.Find(s => s.index == buildIndex).name;

    /// <summary>Builds the scene at once: roots that do not survive loads are destroyed first.</summary>
    /// <remarks>Asked for inside a frame, the load happens at the end of that frame.</remarks>
    public void Load(string name) => LoadOrQueue(Lookup(name));

    public void Load(int buildIndex) => LoadOrQueue(Lookup(buildIndex));

    private void LoadOrQueue((string name, int index, Action build) scene)
    {
        // Waiting until the frame ends keeps the scene's objects from being destroyed while the
        // frame's code is still working on them.
        if (_runtime.inFrame)
        {
            Queue(scene);
        }
        else
        {
            LoadNow(scene);
        }
    }

    /// <summary>Starts a load that completes at the end of the current frame.</summary>
    public SceneLoad LoadAsync(string name) => Queue(Lookup(name));

    public SceneLoad LoadAsync(int buildIndex) => Queue(Lookup(buildIndex));

    private (string name, int index, Action build) Lookup(string name)
    {
        foreach (var s in _scenes)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
    }

    private (string name, int index, Action build) Lookup(int index)
    {
        foreach (var s in _scenes)
        {
            if (s.index == index)
            {
                return s;
            }
        }
        throw new ArgumentException($"no scene has build index {index}", nameof(index));
    }

    private SceneLoad Queue((string name, int index, Action build) scene)
    {
        if (_pending != null)
        {
            Log.Warn($"scene load of {_pending.sceneName} replaced by {scene.name}");
            // The replaced load is marked done although its scene is never built; otherwise a
            // routine waiting for it would wait forever.
            _pending.isDone = true;
        }
        _pending = new SceneLoad(scene.name);
        _pendingScene = scene;
        return _pending;
    }

    internal void ProcessPending()
    {
        if (_pending == null)
        {
            return;
        }
        var load = _pending;
        // Cleared before building, so that a load queued by the builder itself stays pending for
        // the next call instead of being wiped out.
        _pending = null;
        LoadNow(_pendingScene);
        load.isDone = true;
    }

    private void LoadNow((string name, int index, Action build) scene)
    {
        _runtime.DestroySceneRoots();
        // Set before the builder runs, so code in it already sees the new scene as active.
        activeSceneName = scene.name;
        activeSceneIndex = scene.index;
        try
        {
            scene.build();
        }
        catch (Exception e)
        {
            // A failed build is logged and not passed on; the scene stays active with whatever was
            // built, and the notification below still goes out.
            Log.Error($"building scene {scene.name} failed", e);
        }
        _runtime.NotifySceneLoaded(scene.name);
    }
}
