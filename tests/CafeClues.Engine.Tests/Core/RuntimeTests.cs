/*
 * Exercises the core of the runtime from outside: hook order, destruction, fixed steps, routines,
 * copying, searching, scenes, taps and canvas layout. Tests build objects, move the game clock
 * through the headless host and then look at what small recording components or counters saw.
 * Nothing advances between calls unless the host is stepped, so checks made before a Step show
 * what happens inside a call, and those after it what the frame does. A new host for each test
 * keeps objects and time apart.
 */
using System.Collections;
using System.Numerics;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.Tests.Core;

public sealed class RuntimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Hooks that come once per change are logged in order, while the per-frame ones are only
        /// counted, so the list stays short enough to compare whole.
        /// </summary>
        public readonly List<string> calls = new();
        public int updates;
        public int fixedUpdates;

        protected internal override void Awake() => calls.Add("awake");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void Start() => calls.Add("start");
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedUpdates++;
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Holds one reference of each kind that copying must treat in its own way: a child, a
    /// component on that child, an object outside the copied tree, and a list.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? child;
        public Recorder? inner;
        public GameObject? outside;
        public List<GameObject> list = new();
    }

    [Fact]
    public void Hooks_run_in_order_and_start_waits_for_the_next_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "awake", "enable" }, r.calls);
        _host.Step();
        Assert.Equal(new[] { "awake", "enable", "start" }, r.calls);
        // Start and the first Update come in the same frame.
        Assert.Equal(1, r.updates);
        go.SetActive(false);
        _host.Step();
        Assert.Equal(1, r.updates);
        GameObject.Destroy(go);
        Assert.False(go.destroyed);
        _host.Step();
        Assert.True(go.destroyed);
        // Only one disable: the object was already hidden when it was destroyed, so the hook is
        // not run again.
        Assert.Equal(new[] { "awake", "enable", "start", "disable", "destroy" }, r.calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_or_after_a_delay()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        GameObject.Destroy(a);
        GameObject.Destroy(b, 0.5f);
        Assert.NotNull(GameObject.FindPath("b"));
        _host.Step();
        Assert.True(a.destroyed);
        Assert.False(b.destroyed);
        // The delay counts on the game clock. One frame, half a second and one more frame pass the
        // 0.5 s mark.
        _host.Advance(0.5);
        _host.Step();
        Assert.True(b.destroyed);
        Assert.Null(GameObject.FindPath("b"));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        _host.Step(3);
        Assert.Equal(3, r.updates);
        // The component that throws is not switched off, so three frames give three exceptions.
        Assert.Equal(3, _host.runtime.exceptionCount);
    }

    /// <summary>
    /// Each case lasts one second, such as 200 frames of 0.005 s, and 50 steps make a step 0.02 s.
    /// Frames of 1/30 s must sometimes run two steps and frames of 0.005 s often none. One step
    /// fewer is allowed because the summed frame times can end just short of the last one.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 50)]
    [InlineData(1.0 / 30, 30, 50)]
    [InlineData(0.005, 200, 50)]
    public void Fixed_steps_follow_real_time(double frame, int frames, int expectedSteps)
    {
        _host.frameSeconds = frame;
        var r = new GameObject("a").AddComponent<Recorder>();
        _host.Step(frames);
        Assert.InRange(r.fixedUpdates, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Routine_first_step_runs_inside_the_call()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("first");
            yield return null;
            log.Add("second");
            yield return Wait.Seconds(1);
            log.Add("third");
            yield return Wait.FixedStep;
            log.Add("fourth");
        }
        var routine = r.StartRoutine(Body());
        Assert.Equal(new[] { "first" }, log);
        _host.Step();
        Assert.Equal(new[] { "first", "second" }, log);
        // The wait began in the first frame, at about 0.017 s, so it is due near 1.017 s and 0.9 s
        // more is not enough.
        _host.Advance(0.9);
        Assert.Equal(2, log.Count);
        Assert.True(_host.RunUntil(() => log.Count == 3, 0.2));
        Assert.InRange(Time.timeAsDouble, 1.0, 1.05);
        // A fixed step of 0.02 s is longer than a frame of 1/60 s, so one frame may pass without
        // any. Two frames are sure to contain one.
        _host.Step(2);
        Assert.Equal(4, log.Count);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void Routines_end_with_their_object_and_can_be_stopped()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var count = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
        var r1 = a.StartRoutine(Loop());
        _host.Step(2);
        // One count inside StartRoutine and one for each of the two frames.
        Assert.Equal(3, count);
        a.StopRoutine(r1);
        _host.Step(2);
        Assert.Equal(3, count);
        a.StartRoutine(Loop());
        a.gameObject.SetActive(false);
        _host.Step(2);
        // The new routine counted once inside the call, and hiding the object ended it before any
        // frame.
        Assert.Equal(4, count);
        a.gameObject.SetActive(true);
        a.StartRoutine(Loop());
        GameObject.Destroy(a.gameObject);
        _host.Step(3);
        // The last start makes 5. Destroy waits for the end of the frame, so one more resume makes
        // 6. Had showing the object revived the earlier routine, the count would be higher.
        Assert.Equal(6, count);
    }

    [Fact]
    public void Routine_waits_for_condition_and_nested_routine()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.Until(() => flag);
            log.Add("inner");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer");
        }
        a.StartRoutine(Outer());
        _host.Step(3);
        Assert.Empty(log);
        flag = true;
        _host.Step();
        // The end of the inner routine resumes the outer one in the same frame, so nesting costs
        // no extra frame.
        Assert.Equal(new[] { "inner", "outer" }, log);
    }

    [Fact]
    public void Clone_keeps_names_and_points_references_at_the_copies()
    {
        var outside = new GameObject("outside");
        var t = new GameObject("template");
        // Hidden before any component is added, so no hook runs on the template and its call lists
        // are empty when copied.
        t.SetActive(false);
        var child = new GameObject("child", t);
        var inner = child.AddComponent<Recorder>();
        var h = t.AddComponent<Holder>();
        h.child = child;
        h.inner = inner;
        h.outside = outside;
        h.list.Add(child);

        var parent = new GameObject("parent");
        var copy = GameObject.Instantiate(t, parent);
        Assert.Equal("template", copy.name);
        // The copy is hidden like its template, which is why its hooks wait until it is shown
        // below.
        Assert.False(copy.activeSelf);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(child, ch.child);
        Assert.Same(copy.Find("child"), ch.child);
        Assert.Same(copy.Find("child")!.GetComponent<Recorder>(), ch.inner);
        Assert.Same(outside, ch.outside);
        Assert.NotSame(h.list, ch.list);
        // The list is a new one, and the child inside it is replaced by the copy's child. A
        // reference leading out of the tree, like outside, is kept as it is.
        Assert.Same(ch.child, ch.list[0]);
        Assert.Empty(ch.inner!.calls);
        copy.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, ch.inner.calls);
        Assert.Empty(inner.calls);
    }

    [Fact]
    public void Find_by_path_and_type_includes_inactive_objects()
    {
        var root = new GameObject("GameField");
        var a = new GameObject("a", root);
        a.SetActive(false);
        // Active itself but hidden through its parent, so searches by type skip it unless told to
        // include inactive objects. Paths find it either way.
        var r = new GameObject("deep", a).AddComponent<Recorder>();
        Assert.Same(a, GameObject.FindPath("GameField/a"));
        Assert.Same(r.gameObject, GameObject.FindPath("GameField/a/deep"));
        Assert.Null(GameObject.FindPath("GameField/b"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        Assert.Same(r, GameObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Scene_load_replaces_scene_roots_and_keeps_persistent_ones()
    {
        var loaded = new List<string>();
        SceneManager.Register("first", 0, () => new GameObject("first-root"));
        SceneManager.Register("game", 1, () => new GameObject("game-root"));
        SceneManager.LoadScene(0);
        // Made while the first scene is active, so without DontDestroyOnLoad it would go with that
        // scene.
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var load = SceneManager.LoadSceneAsync("game");
        // The load is only requested here: the swap happens in the next frame.
        Assert.False(load.isDone);
        _host.Step();
        Assert.True(load.isDone);
        Assert.Equal("game", SceneManager.activeSceneName);
        Assert.Null(GameObject.FindPath("first-root"));
        Assert.NotNull(GameObject.FindPath("game-root"));
        Assert.NotNull(GameObject.FindPath("keeper"));
    }

    [Fact]
    public void Hit_test_routes_to_the_topmost_object_and_clicks_buttons()
    {
        var canvas = Canvas.Create("UI");
        var back = GameObject.CreateUI("back", canvas.gameObject);
        back.rectTransform!.sizeDelta = new Vector2(400, 400);
        back.AddComponent<Image>();
        var backClicks = 0;
        back.AddComponent<Button>().onClick.AddListener(() => backClicks++);
        var front = GameObject.CreateUI("front", canvas.gameObject);
        front.rectTransform!.sizeDelta = new Vector2(200, 200);
        front.AddComponent<Image>();
        var frontClicks = 0;
        var frontButton = front.AddComponent<Button>();
        frontButton.onClick.AddListener(() => frontClicks++);
        _host.Step();

        _host.Tap("front");
        Assert.Equal((1, 0), (frontClicks, backClicks));
        // The front button reaches 100 from the centre and the back one 200, so a point 150 to the
        // right misses the front and hits the back.
        _host.TapScreen(_host.ReferenceToScreen(540 + 150, 960));
        Assert.Equal((1, 1), (frontClicks, backClicks));

        frontButton.interactable = false;
        _host.Tap("front");
        // A button that cannot be used still takes the tap, so it does not fall through to the one
        // behind.
        Assert.Equal((1, 1), (frontClicks, backClicks));

        // Only now is the front left out of the hit test, and the same tap reaches the back
        // button.
        front.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _host.Step();
        _host.Tap("front");
        Assert.Equal((1, 2), (frontClicks, backClicks));
    }

    [Fact]
    public void A_tap_on_a_button_that_cannot_be_used_is_refused_and_a_held_group_answers_nothing()
    {
        var canvas = Canvas.Create("UI");
        var panel = GameObject.CreateUI("panel", canvas.gameObject);
        panel.rectTransform!.sizeDelta = new Vector2(400, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var go = GameObject.CreateUI("button", panel);
        go.rectTransform!.sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var (clicks, refusals) = (0, 0);
        b.onClick.AddListener(() => clicks++);
        b.onRefused.AddListener(() => refusals++);
        _host.Step();

        _host.Tap("button");
        Assert.Equal((1, 0), (clicks, refusals));
        b.interactable = false;
        _host.Tap("button");
        Assert.Equal((1, 1), (clicks, refusals));
        // a copy keeps both answers
        var copy = GameObject.Instantiate(go, panel);
        // Renamed so that Tap can tell it from the button it was copied from.
        copy.name = "copy";
        _host.Step();
        _host.Tap("copy");
        Assert.Equal((1, 2), (clicks, refusals));
        // The copy lies at the same place as the button and would take the taps that follow.
        GameObject.Destroy(copy);
        _host.Step();
        // a window holding its buttons while it closes is not a refusal to tell about
        group.interactable = false;
        _host.Tap("button");
        Assert.Equal((1, 2), (clicks, refusals));
        // With the button usable again, the group alone holds it back: neither a click nor a
        // refusal is told.
        b.interactable = true;
        _host.Tap("button");
        Assert.Equal((1, 2), (clicks, refusals));
    }

    [Fact]
    public void Canvas_letterboxes_and_rect_corners_are_screen_pixels()
    {
        _host.runtime.SetScreenSize(1080, 1080);
        var canvas = Canvas.Create("UI");
        var box = GameObject.CreateUI("box", canvas.gameObject);
        var rt = box.rectTransform!;
        // Both anchors on one corner mean no stretching, so sizeDelta is the box's full size.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(1080, 192);
        box.AddComponent<Image>();
        _host.Step();
        // The 1080 by 1920 layout is fitted by height into 1080, giving 0.5625. The canvas is then
        // 607.5 wide with bars of 236.25 on each side.
        var s = 1080f / 1920;
        var r = rt.GetScreenRect();
        Assert.Equal((1080 - 1080 * s) / 2, r.x, 2);
        // Screen rects measure y upwards from the bottom, so a box 108 high at the top has its
        // lower edge at 972.
        Assert.Equal(1080 - 192 * s, r.y, 2);
        Assert.Equal(1080 * s, r.width, 2);
        var cmd = _host.runtime.drawList.commands[0];
        // Draw commands measure y downwards from the top, so the same box starts at 0.
        Assert.Equal(0, cmd.y, 2);
        Assert.Equal(192 * s, cmd.height, 2);
    }
}
