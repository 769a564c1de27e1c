using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;

namespace CafeClues.Engine;

/// <summary>
/// The services of one run, in one place: the settings, the HTTP client, the clock, the random numbers, the log,
/// the game's own services by type (tuning, the story and board seams) and the run's single objects (the board
/// controller, the backend object, the loading screen...). The runtime owns it; a new runtime starts with a fresh
/// one, so nothing of an earlier run is left behind and no "is this still the live one" check is needed elsewhere.
/// Code that is handed the registry (or reaches it through <c>gameObject.runtime.services</c>) asks it; the
/// static <c>instance</c> look-ups that the game's rules name go through <see cref="Current"/>, the run this code
/// runs in (see <see cref="GameRuntime.Current"/>).
/// </summary>
public sealed class RunServices
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly HashSet<Type> _claimed = new();
    // the run's single objects by kind: the look-ups the frame makes often (the board, the backend object)
    private readonly Dictionary<Type, Component> _singles = new();

    public RunServices(IClock clock)
    {
        this.clock = clock;
#pragma warning disable RS0030 // the registry makes the run's one generator; everything else draws from it
        random = new Random();
#pragma warning restore RS0030
    }

    /// <summary>The services of the runtime this code runs in (<see cref="GameRuntime.Current"/>), or null.</summary>
    public static RunServices? Current => GameRuntime.Current?.services;

    /// <summary>The device's clock in the game, a manual one in tests.</summary>
    public IClock clock { get; }

    /// <summary>The persistent settings of this run; flushed at the end of every frame in which they changed.</summary>
    public Settings settings { get; set; } = new(new MemorySettingsStorage());

    /// <summary>The HTTP client; its answers are handed to the frame before routines resume.</summary>
    public IHttpClient? http { get; set; }

    /// <summary>The device's identity, kept outside the settings; null when the host gave the run none.</summary>
    public DeviceIdentity? device { get; set; }

    /// <summary>Every chance of the run (draws, rolls, sways) comes from here.</summary>
    public Random random { get; private set; }

    public ILog log { get; set; } = EngineLog.Instance;

    /// <summary>Where the run's sounds play; the host sets it, silent by default.</summary>
    public IAudioDevice audio { get; set; } = new SilentAudioDevice();

    /// <summary>The content folder the run reads (pictures, texts, locations); the host or a test may point it elsewhere.</summary>
    public string contentRoot { get; set; } = Rendering.Resources.DefaultContentRoot;

    /// <summary>Makes the run's chances repeatable: the same seed gives the same draws.</summary>
    public void Seed(int seed)
    {
#pragma warning disable RS0030 // see the constructor
        random = new Random(seed);
#pragma warning restore RS0030
    }

    /// <summary>The run's service of that type, made on first use (the game's tuning values, run state).</summary>
    public T Get<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service registered under that type (often an interface), or null.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers (or, with null, removes) the service of that type.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service == null)
        {
            _services.Remove(typeof(T));
        }
        else
        {
            _services[typeof(T)] = service;
        }
    }

    /// <summary>The run's live single object of that kind, or null (none made yet, or it was destroyed).</summary>
    public T? Single<T>() where T : Component =>
        _singles.TryGetValue(typeof(T), out var c) && !c.destroyed ? (T)c : null;

    /// <summary>Whether an object of that kind has claimed its place during this run, even one since destroyed.</summary>
    public bool Claimed<T>() where T : Component => _claimed.Contains(typeof(T));

    /// <summary>
    /// Makes <paramref name="component"/> the run's single object of its kind. False, changing nothing, when
    /// another live one holds the place (the newcomer is a duplicate and removes itself).
    /// </summary>
    public bool Claim<T>(T component) where T : Component
    {
        var live = Single<T>();
        if (live != null && live != component)
        {
            return false;
        }
        _singles[typeof(T)] = component;
        _claimed.Add(typeof(T));
        return true;
    }

    /// <summary>Gives up the place when <paramref name="component"/> holds it (called when it is destroyed).</summary>
    public void Release<T>(T component) where T : Component
    {
        if (_singles.TryGetValue(typeof(T), out var c) && c == component)
        {
            _singles.Remove(typeof(T));
        }
    }

    /// <summary>The live single object of that kind in the running runtime, for the game's static look-ups.</summary>
    public static T? SingleOf<T>() where T : Component => Current?.Single<T>();
}
