/*
 * Checks hooks that hide or destroy their own object while the engine is still going through its
 * components. Recorder logs the hooks it receives, and is added after the component that
 * interferes, so its log shows what later components still get. Awake and OnEnable run inside
 * AddComponent, while Start waits for a frame, which leaves a gap in which an object can be
 * destroyed before it starts.
 */
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Hooks and routines when a hook changes the object it runs on.</summary>
public sealed class HookEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();

        protected internal override void Awake() => calls.Add("awake");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void Start() => calls.Add("start");
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    /// <summary>Hides its own object when shown while the switch is set.</summary>
    private sealed class HideOnEnable : Component
    {
        public bool hide;

        protected internal override void OnEnable()
        {
            if (hide)
            {
                gameObject.SetActive(false);
            }
        }
    }

    private sealed class SelfDestroying : Component
    {
        protected internal override void Awake() => GameObject.Destroy(gameObject);
    }

    [Fact]
    public void An_object_hidden_by_a_hook_while_it_is_shown_leaves_its_later_components_disabled()
    {
        var go = new GameObject("window");
        var hider = go.AddComponent<HideOnEnable>();
        var r = go.AddComponent<Recorder>();
        // Hidden while the switch is still off, then cleared, so the log holds only what the next
        // showing causes.
        go.SetActive(false);
        r.calls.Clear();

        hider.hide = true;
        go.SetActive(true);

        Assert.False(go.activeInHierarchy);
        // no enable on a hidden object, and no disable without an enable before it
        Assert.Empty(r.calls);
        hider.hide = false;
        go.SetActive(true);
        // A single enable and no second awake: the showing that was cut short left nothing behind.
        Assert.Equal(new[] { "enable" }, r.calls);
    }

    [Fact]
    public void An_object_destroyed_in_its_creation_hook_never_starts()
    {
        var go = new GameObject("second");
        // The object asks for its own destruction here, yet it still takes a component and a child
        // below, because Destroy waits for the end of the frame.
        go.AddComponent<SelfDestroying>();
        var r = go.AddComponent<Recorder>();
        var inChild = new GameObject("child", go).AddComponent<Recorder>();
        var other = new GameObject("queued").AddComponent<Recorder>();
        // The same rule for an object destroyed from outside, before its first frame.
        GameObject.Destroy(other.gameObject);

        _host.Step();

        Assert.True(go.destroyed);
        Assert.DoesNotContain("start", r.calls);
        Assert.DoesNotContain("start", inChild.calls);
        Assert.DoesNotContain("start", other.calls);
    }
}
