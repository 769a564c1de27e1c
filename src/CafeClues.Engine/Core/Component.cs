using System.Collections;
using CafeClues.Engine.UI;

namespace CafeClues.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks are called by the runtime; every call is guarded so
/// that an exception is logged with the object's path and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public RectTransform? rectTransform => gameObject.transform as RectTransform;

    /// <summary>The services of the run this component belongs to: settings, HTTP, clock, random, log, the game's own.</summary>
    public RunServices services => gameObject.runtime.services;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>Update order: lower values run first; equal values run in creation order.</summary>
    public virtual int executionOrder => 0;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awoken && !destroyed)
            {
                if (value)
                {
                    if (!enableCalled)
                    {
                        enableCalled = true;
                        gameObject.runtime.Guard(this, "OnEnable", static c => c.OnEnable());
                    }
                    gameObject.runtime.QueueStart(this);
                }
                else if (enableCalled)
                {
                    enableCalled = false;
                    gameObject.runtime.Guard(this, "OnDisable", static c => c.OnDisable());
                }
            }
        }
    }

    /// <summary>Enabled on an active object that has not been destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    public bool destroyed { get; internal set; }

    internal bool awoken;
    // OnEnable ran and no OnDisable since: keeps the two paired when hooks hide or show objects mid-walk
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;
    internal long order;
    internal bool overridesUpdate;
    internal bool overridesFixedUpdate;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the application goes to the background and false when it returns.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called on every live component after a scene has been loaded.</summary>
    protected internal virtual void OnSceneLoaded(string sceneName)
    {
    }

    /// <summary>Called on a fresh copy after cloning, with the template it was copied from.</summary>
    protected internal virtual void OnCloned(Component template)
    {
    }

    /// <summary>Starts an iterator routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            gameObject.runtime.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => gameObject.runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public override string ToString() => $"{gameObject?.path}({GetType().Name})";
}
