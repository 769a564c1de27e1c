using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>
/// The object that lives for the whole run: the player store and its upload timer, the cloud copy, the server
/// clock, the configuration and the scene flow.
/// </summary>
public sealed partial class Backend : Component
{
    /// <summary>The live backend object, or null before the first scene built it.</summary>
    public static Backend? instance { get; private set; }

    /// <summary>Seconds until the requested upload; 0 when idle.</summary>
    public float saveTimer;

    public override int executionOrder => -1000;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.destroyed)
        {
            GameObject.Destroy(gameObject);
            enabled = false;
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        StepSaveTimer(Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
