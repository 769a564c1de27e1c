using System.Reflection;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Engine;

/// <summary>
/// One run of the game: the object tree, the frame loop, the scenes, time, input and the draw list.
/// A host creates it, feeds input and the elapsed time each frame, and draws <see cref="drawList"/>.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>
    /// Static, so what reflection found for a component type is reused by later runtimes in the
    /// process.
    /// </summary>
    private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> OverrideCache = new();

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    // components registered since the list was last put in order; merged in without sorting the rest
    private readonly List<Component> _newComponents = new();
    private bool _hasDestroyedComponents;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private List<GameObject> _destroyQueue = new();
    private List<GameObject> _destroyBatch = new();
    private List<Component> _componentDestroyQueue = new();
    private List<Component> _componentDestroyBatch = new();
    private readonly List<(GameObject obj, double at)> _timedDestroys = new();
    private readonly List<IFrameHook> _hooks = new();
    private bool _componentsDirty;
    private long _nextId;
    private long _nextOrder;
    private double _fixedAccumulator;
    private bool _inFrame;

    public GameRuntime(IClock? clock = null)
    {
        if (Current != null && !Current._disposed)
        {
            Log.Warn("a new game runtime replaces the one still running");
            Current.Dispose();
        }
        services = new RunServices(clock ?? SystemClock.Instance);
        Routines = new RoutineScheduler(this);
        scenes = new SceneRegistry(this);
        eventSystem = new EventSystem(this);
        drawList = new DrawList();
        worldPass = new World.WorldPass(this);
        _drawBuilder = new DrawListBuilder(this);
        Time.Reset();
        Current = this;
    }

    private bool _disposed;
    private readonly DrawListBuilder _drawBuilder;

    /// <summary>The runtime whose frame is running (one per process at a time).</summary>
    public static GameRuntime? Current { get; private set; }

    /// <summary>The services of this run: settings, HTTP, clock, random, log, and the game's own by type.</summary>
    public RunServices services { get; }

    public IClock clock => services.clock;

    public InputState input { get; } = new();

    public EventSystem eventSystem { get; }

    public SceneRegistry scenes { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    internal List<World.Camera> cameras { get; } = new();

    internal World.WorldPass worldPass { get; }

    /// <summary>What to draw this frame, in order; rebuilt at the end of every frame.</summary>
    public DrawList drawList { get; }

    public int screenWidth { get; private set; } = 540;

    public int screenHeight { get; private set; } = 960;

    /// <summary>Maximum game seconds one frame may cover, so a stall does not run hundreds of fixed steps.</summary>
    public double maxFrameTime { get; set; } = 0.25;

    public bool applicationPaused { get; private set; }

    /// <summary>
    /// Set by the game while a loading screen covers what it shows. The host may spend those frames loading ahead,
    /// and its frame statistics tell them apart from the frames a player watches.
    /// </summary>
    public bool loadingScreenShown { get; set; }

    /// <summary>Exceptions caught in hooks and routines during this run.</summary>
    public int exceptionCount { get; private set; }

    internal List<GameObject> RootList => _roots;

    public IReadOnlyList<GameObject> roots => _roots;

    public int componentCount => _components.Count + _newComponents.Count;

    /// <summary>Whether a frame of this runtime is running (its hooks, routines and frame hooks included).</summary>
    public bool inFrame => _inFrame;

    public void AddFrameHook(IFrameHook hook) => _hooks.Add(hook);

    /// <summary>The persistent settings of this run (<see cref="RunServices.settings"/>).</summary>
    public Settings settings
    {
        get => services.settings;
        set => services.settings = value;
    }

    /// <summary>The HTTP client of this run (<see cref="RunServices.http"/>).</summary>
    public IHttpClient? http
    {
        get => services.http;
        set => services.http = value;
    }

    /// <summary>The device's identity, kept outside the settings (<see cref="RunServices.device"/>).</summary>
    public DeviceIdentity? device
    {
        get => services.device;
        set => services.device = value;
    }

    /// <summary>The folder where the run keeps its files; null for runs that keep nothing.</summary>
    public string? dataDir { get; set; }

    public void SetScreenSize(int width, int height)
    {
        // Each side is at least 1, so a ratio of the two never divides by zero.
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    internal long NextObjectId() => ++_nextId;

    private readonly ChildNameIndex _rootIndex = new(new List<GameObject>());

    internal void AddRoot(GameObject o)
    {
        _roots.Add(o);
        _rootIndex.Add(o, o.name);
    }

    internal void RemoveRoot(GameObject o)
    {
        if (_roots.Remove(o))
        {
            _rootIndex.Remove(o, o.name, _roots);
        }
    }

    internal void RootRenamed(GameObject o, string oldName)
    {
        if (_roots.Contains(o))
        {
            _rootIndex.Remove(o, oldName, _roots);
            _rootIndex.Add(o, o.name);
        }
    }

    /// <summary>The root of the name when exactly one has it; ambiguous when several do.</summary>
    internal GameObject? RootByName(ReadOnlySpan<char> name, out bool ambiguous) => _rootIndex.Find(name, out ambiguous);

    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    internal void Register(Component c)
    {
        c.order = ++_nextOrder;
        var type = c.GetType();
        if (!OverrideCache.TryGetValue(type, out var o))
        {
            o = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.FixedUpdate)),
                Overrides(type, nameof(Component.LateUpdate)));
            OverrideCache[type] = o;
        }
        c.overridesUpdate = o.update || o.lateUpdate;
        c.overridesFixedUpdate = o.fixedUpdate;
        _newComponents.Add(c);
        _componentsDirty = true;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // DeclaringType names the class that supplies the implementation, so an override inherited
        // from an intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Called when an object becomes active or a component is added to an active one. Awake runs
    /// once in a component's life, even if it is disabled, while OnEnable needs it enabled. Start
    /// is queued either way; RunStarts drops a disabled component and the enabled setter queues it
    /// again.
    /// </summary>
    internal void Activate(Component c)
    {
        // an earlier component's hook may have hidden the object during this walk
        if (c.destroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            // Awake may have hidden or destroyed the object; OnEnable then waits for the next
            // activation.
            if (c.destroyed || !c.gameObject.activeInHierarchy)
            {
                return;
            }
        }
        // Awake may have switched enabled off and on, in which case the setter has already called
        // OnEnable; the flag prevents a second call.
        if (c.enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Guard(c, "OnEnable", static x => x.OnEnable());
        }
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// Hiding an object ends the routines of its components. The enabled setter does not come
    /// through here, so disabling a single component does not stop its routines.
    /// </summary>
    internal void Deactivate(Component c)
    {
        // only a component that was told it is enabled is told it is disabled
        if (c.enableCalled)
        {
            c.enableCalled = false;
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
        // After the hook, so that a routine started in OnDisable is stopped as well.
        Routines.StopAll(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.gameObject.activeInHierarchy && !c.gameObject.destroyed)
        {
            Deactivate(c);
        }
        c.destroyed = true;
        Routines.StopAll(c);
        if (c.awoken)
        {
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
        _hasDestroyedComponents = true;
        _componentsDirty = true;
    }

    internal void QueueDestroy(GameObject o, float delay)
    {
        // A delay of zero or less means the end of this frame. Only the object itself is flagged,
        // so a check on a descendant must climb the parents, as PendingDestroy does.
        if (delay > 0)
        {
            _timedDestroys.Add((o, Time.timeAsDouble + delay));
            return;
        }
        o.destroying = true;
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    /// <summary>Runs a hook with the exception trap.</summary>
    internal void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, hook, e);
        }
    }

    internal void ReportException(Component c, string where, Exception e)
    {
        exceptionCount++;
        Log.Error($"{where} of {c.GetType().Name} on {c.gameObject?.path} failed", e);
    }

    /// <summary>Runs one frame covering the given real seconds.</summary>
    public void Frame(double elapsedSeconds)
    {
        // A nested frame would re-sort and walk the lists that the outer one is using.
        if (_inFrame)
        {
            throw new InvalidOperationException("Frame called from inside a frame");
        }
        Current = this;
        _inFrame = true;
        try
        {
            // A negative elapsed time counts as 0, and a stall of 2 seconds counts as 0.25 with
            // the default limit.
            RunFrame(Math.Clamp(elapsedSeconds, 0, maxFrameTime));
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunFrame(double dt)
    {
        Time.frameCount++;
        Time.unscaledDeltaTime = (float)dt;
        input.BeginFrame();

        // fixed steps owed by real time
        _fixedAccumulator += dt;
        var fixedDt = (double)Time.fixedDeltaTime;
        var frameStart = Time.timeAsDouble;
        var steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-9)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.inFixedStep = true;
            Time.deltaTime = (float)fixedDt;
            Time.timeAsDouble = frameStart + steps * fixedDt;
            Time.time = (float)Time.timeAsDouble;
            SortComponents();
            var n = _components.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c.overridesFixedUpdate && c.started && c.isActiveAndEnabled)
                {
                    Guard(c, "FixedUpdate", static x => x.FixedUpdate());
                }
            }
            Routines.RunFixed();
        }
        Time.inFixedStep = false;
        Time.timeAsDouble = frameStart + dt;
        Time.time = (float)Time.timeAsDouble;
        Time.deltaTime = (float)dt;

        RunStarts();
        eventSystem.Process();

        SortComponents();
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.overridesUpdate && c.started && c.isActiveAndEnabled)
            {
                Guard(c, "Update", static x => x.Update());
            }
        }
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.overridesUpdate && c.started && c.isActiveAndEnabled)
            {
                Guard(c, "LateUpdate", static x => x.LateUpdate());
            }
        }

        http?.Pump();
        // by index: a hook may add another (a window opened in its turn makes the run's first store write)
        for (var i = 0; i < _hooks.Count; i++)
        {
            _hooks[i].BeforeRoutines();
        }
        Routines.RunFrame();
        scenes.ProcessPending();
        RunStarts();

        _drawBuilder.Build(drawList);
        ProcessDestroys();
        for (var i = 0; i < _hooks.Count; i++)
        {
            _hooks[i].EndOfFrame();
        }
        if (settings.IsDirty)
        {
            settings.Flush();
        }
    }

    private void RunStarts()
    {
        // Starts can create objects whose starts run in the same pass
        for (var guard = 0; _startQueue.Count > 0 && guard < 16; guard++)
        {
            // Works on a copy because Start hooks may add to the queue. After 16 passes the rest
            // stays queued for the next call, so starts that keep creating objects cannot hang the
            // frame.
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so a component that is skipped now can be queued
                // again later.
                c.startQueued = false;
                // an object destroyed before its first frame (a duplicate removing itself on creation) never starts
                if (c.started || c.destroyed || PendingDestroy(c.gameObject))
                {
                    continue;
                }
                if (!c.isActiveAndEnabled)
                {
                    // starts when it is next enabled
                    continue;
                }
                // Set before the call, so a Start that toggles enabled does not queue itself
                // again.
                c.started = true;
                Guard(c, "Start", static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    /// <summary>
    /// Climbs to the root, because a pending destroy is flagged only on the object it was asked
    /// for.
    /// </summary>
    private static bool PendingDestroy(GameObject o)
    {
        for (var p = o; p != null; p = p.parent)
        {
            if (p.destroying)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A component enabled after its object was activated still needs its start.</summary>
    internal void QueueStart(Component c)
    {
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// Puts the update list in order: destroyed components leave it, and those registered since the last time join
    /// it at their place (after every component of the same execution order, being the newest) — no full sort.
    /// </summary>
    private void SortComponents()
    {
        if (!_componentsDirty)
        {
            return;
        }
        _componentsDirty = false;
        if (_hasDestroyedComponents)
        {
            _hasDestroyedComponents = false;
            _components.RemoveAll(static c => c.destroyed);
        }
        foreach (var c in _newComponents)
        {
            if (c.destroyed)
            {
                continue;
            }
            var eo = c.executionOrder;
            var n = _components.Count;
            if (n == 0 || _components[n - 1].executionOrder <= eo)
            {
                _components.Add(c);
                continue;
            }
            // the first component with a later execution order
            int lo = 0, hi = n;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (_components[mid].executionOrder <= eo)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            _components.Insert(lo, c);
        }
        _newComponents.Clear();
    }

    private void ProcessDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, at) = _timedDestroys[i];
            // An entry whose object is already being destroyed is dropped without queueing it
            // twice.
            if (o.destroying || Time.timeAsDouble >= at)
            {
                _timedDestroys.RemoveAt(i);
                if (!o.destroying)
                {
                    o.destroying = true;
                    _destroyQueue.Add(o);
                }
            }
        }
        // Destroy hooks may queue more work, which further rounds pick up; after 8 rounds the rest
        // waits for the next frame.
        for (var guard = 0; (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && guard < 8; guard++)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // destroy hooks may queue more: work on a swapped list
                (_componentDestroyBatch, _componentDestroyQueue) = (_componentDestroyQueue, _componentDestroyBatch);
                foreach (var c in _componentDestroyBatch)
                {
                    // Runs the hooks before unlinking, so OnDestroy can still reach its object and
                    // the components beside it.
                    DestroyComponent(c);
                    c.gameObject.RemoveComponent(c);
                }
                _componentDestroyBatch.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroyBatch, _destroyQueue) = (_destroyQueue, _destroyBatch);
                foreach (var o in _destroyBatch)
                {
                    // True for an object that was destroyed along with an ancestor earlier in the
                    // batch.
                    if (o.destroyed)
                    {
                        continue;
                    }
                    o.DetachForDestroy();
                    o.MarkDestroyed();
                    Routines.StopAllOf(o);
                }
                _destroyBatch.Clear();
            }
        }
        Routines.Sweep();
    }

    /// <summary>Destroys every root that does not survive scene loads (used by scene loading).</summary>
    internal void DestroySceneRoots()
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.persistent)
            {
                r.DetachForDestroy();
                r.MarkDestroyed();
                Routines.StopAllOf(r);
            }
        }
        _hasDestroyedComponents = true;
        _componentsDirty = true;
    }

    internal void NotifySceneLoaded(string sceneName)
    {
        SortComponents();
        // A hook may create components, so a copy is walked; the destroyed check inside the loop
        // covers those removed by an earlier hook. Components that are awake but disabled or
        // hidden are told too.
        var list = _components.ToArray();
        foreach (var c in list)
        {
            if (!c.destroyed && c.awoken)
            {
                var name = sceneName;
                try
                {
                    c.OnSceneLoaded(name);
                }
                catch (Exception e)
                {
                    ReportException(c, "OnSceneLoaded", e);
                }
            }
        }
    }

    /// <summary>The application goes to the background (true) or returns (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (applicationPaused == paused)
        {
            return;
        }
        applicationPaused = paused;
        var prev = Current;
        Current = this;
        SortComponents();
        foreach (var c in _components.ToArray())
        {
            if (!c.destroyed && c.awoken)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    ReportException(c, "OnApplicationPause", e);
                }
            }
        }
        Current = prev;
        if (paused && settings.IsDirty)
        {
            // the platform may end a backgrounded application without warning
            settings.Flush();
        }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled))
            {
                return t;
            }
        }
        foreach (var c in _newComponents)
        {
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled))
            {
                return t;
            }
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled))
            {
                results.Add(t);
            }
        }
        foreach (var c in _newComponents)
        {
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Clears the routines and gives up Current, but runs no OnDisable or OnDestroy hooks and does
    /// not flush the settings.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Routines.Clear();
        // Current may already belong to another runtime, which must keep it.
        if (Current == this)
        {
            Current = null;
        }
    }
}
