/*
 * Checks the decorative behaviours of the world by stepping simulated time: passers-by, group
 * reveals, pulses, delays, fades, drifting planes, masks, and view and state switches. Each test
 * makes its own HeadlessHost, builds its objects by hand, sets their fields and then calls Frame
 * or Advance, which lets the components act. Several tests run one frame before measuring, so that
 * the components have started. Where frameSeconds is set, it fixes the step, and the time
 * tolerances are about one step wide.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;
using CafeClues.Game.World;
using CafeClues.Game.World.Ambient;

namespace CafeClues.Game.Tests.World;

public sealed class DecorationTests
{
    [Fact]
    public void A_spawner_sends_its_first_passer_by_early_then_one_every_delay()
    {
        using var host = new HeadlessHost();
        host.frameSeconds = 0.02;
        var spawner = new GameObject("street").AddComponent<AmbientObjectSpawner>();
        var template = new GameObject("walker", spawner.gameObject);
        template.transform.localScale = new Vector3(2, 2, 1);
        var walker = template.AddComponent<MoveAmbientObject>();
        // A walk of 30 seconds outlasts the 19-second loop. If a copy left earlier, the child
        // count would drop and a later arrival could be missed.
        walker.time = 30;
        template.SetActive(false);
        spawner.objects = [walker];
        spawner.delayMin = spawner.delayMax = 8;
        var times = new List<double>();
        // The template is already a child of the spawner, so counting starts at 1 and only copies
        // are timed.
        var seen = 1;
        while (Time.timeAsDouble < 19)
        {
            host.Frame();
            if (spawner.gameObject.childCount > seen)
            {
                seen = spawner.gameObject.childCount;
                times.Add(Time.timeAsDouble);
            }
        }
        Assert.Equal(3, times.Count);
        // With a delay of 8 the passers-by come at about 2, 10 and 18 seconds, which is why the
        // loop to 19 sees exactly three.
        Assert.InRange(times[0], 2, 2.05);
        Assert.InRange(times[1] - times[0], 7.98, 8.02);
        Assert.InRange(times[2] - times[1], 7.98, 8.02);
        // Child 0 is the template, so child 1 is the first copy. It must be active although the
        // template is not, and keep the template's scale and plain name.
        var copy = spawner.gameObject.GetChild(1);
        Assert.True(copy.activeSelf);
        Assert.Equal(new Vector3(2, 2, 1), copy.transform.localScale);
        Assert.Equal("walker", copy.name);
    }

    [Fact]
    public void A_passer_by_crosses_flipping_its_pictures_and_goes_when_done()
    {
        using var host = new HeadlessHost();
        var frames = Enumerable.Range(0, 6).Select(i => new Sprite("test/f" + i, 10, 10)).ToArray();
        var o = new GameObject("walker");
        var r = o.AddComponent<SpriteRenderer>();
        var m = o.AddComponent<MoveAmbientObject>();
        m.from = new Vector3(0, 0, 0);
        m.to = new Vector3(10, 5, 0);
        m.time = 10;
        m.fps = 24;
        m.frames = frames;
        m.spriteRenderer = r;
        // A frame of zero length starts the component without moving its clock.
        host.Frame(0.0);
        // The picture is the whole part of t × fps, wrapped at six: 0.02 × 24 = 0.48 gives 0, 0.05
        // × 24 = 1.2 gives 1, and 0.25 × 24 = 6 wraps to 0.
        foreach (var (t, frame) in new[] { (0.02, 0), (0.05, 1), (0.25, 0) })
        {
            // Stepping by the difference from the component's own clock lands on t exactly, with
            // no error summed over frames.
            host.Frame(t - m.t);
            Assert.Same(frames[frame], r.sprite);
        }
        host.Advance(5 - m.t);
        // Ten units across and five up in ten seconds make X equal to t and Y half of it, so the
        // check holds even if the clock isn't exactly at 5.
        Assert.True(Vector3.Distance(new Vector3(m.t, m.t / 2, 0), o.transform.localPosition) < 1e-3f);
        host.Advance(9.99 - m.t);
        Assert.False(o.destroyed);
        host.Advance(0.05);
        Assert.True(o.destroyed);
    }

    [Fact]
    public void Group_objects_are_shown_one_after_another()
    {
        using var host = new HeadlessHost();
        host.frameSeconds = 0.01;
        var g = new GameObject("group").AddComponent<ShowHideGroupObjects>();
        var items = Enumerable.Range(0, 3).Select(i => new GameObject("o" + i)).ToArray();
        g.list = items;
        // Five a second is one every 0.2 seconds, each shown in the middle of its slot: 0.1, 0.3
        // and 0.5.
        g.objectsPerSecond = 5;
        var shownAt = new double[3];
        host.Frame();
        Assert.All(items, o => Assert.False(o.activeSelf));
        while (Time.timeAsDouble < 1)
        {
            host.Frame();
            for (var i = 0; i < 3; i++)
            {
                // Zero stands for not seen yet, so only the first frame in which an item is active
                // is recorded.
                if (items[i].activeSelf && shownAt[i] == 0)
                {
                    shownAt[i] = g.time;
                }
            }
        }
        Assert.InRange(shownAt[0], 0.1, 0.111);
        Assert.InRange(shownAt[1], 0.3, 0.311);
        Assert.InRange(shownAt[2], 0.5, 0.511);
    }

    [Fact]
    public void A_pulse_grows_only_or_both_ways_and_lights_swing_ten_degrees()
    {
        using var host = new HeadlessHost();
        host.frameSeconds = 0.05;
        var grow = new GameObject("grow").AddComponent<ScaleObject>();
        var both = new GameObject("both").AddComponent<ScaleObject>();
        both.negative = true;
        var light = new GameObject("light").AddComponent<Floodlight>();
        var floater = new GameObject("float").AddComponent<FloatObject>();
        floater.transform.localPosition = new Vector3(1, 2, 0);
        // The minima start above and the maxima below the values expected, so the first frame
        // replaces them.
        float gMin = 9, gMax = 0, bMin = 9, bMax = 0, swing = 0, fMin = 99, fMax = -99;
        // 400 frames of 0.05 make 20 seconds, long enough for the extremes to be sampled closely.
        for (var i = 0; i < 400; i++)
        {
            host.Frame();
            gMin = MathF.Min(gMin, grow.transform.localScale.X);
            gMax = MathF.Max(gMax, grow.transform.localScale.X);
            bMin = MathF.Min(bMin, both.transform.localScale.X);
            bMax = MathF.Max(bMax, both.transform.localScale.X);
            // The angle must read as signed: a swing to -10 reported as 350 would break the upper
            // limit of 10.
            swing = MathF.Max(swing, MathF.Abs(light.transform.localEulerAngles.Z));
            fMin = MathF.Min(fMin, floater.transform.localPosition.Y);
            fMax = MathF.Max(fMax, floater.transform.localPosition.Y);
        }
        Assert.InRange(gMin, 1, 1.01);
        Assert.InRange(gMax, 1.095, 1.1);
        Assert.InRange(bMin, 0.9, 0.905);
        Assert.InRange(bMax, 1.095, 1.1);
        Assert.InRange(swing, 9.9f, 10);
        // The float is 10 units either way around the starting height of 2, not around zero, and X
        // stays as it was.
        Assert.InRange(fMin, 2 - 10, 2 - 9.9f);
        Assert.InRange(fMax, 2 + 9.9f, 2 + 10);
        Assert.Equal(1, floater.transform.localPosition.X);
    }

    [Fact]
    public void Late_animations_wait_panels_fade_and_the_variant_follows_the_configuration()
    {
        using var host = new HeadlessHost();
        var late = new GameObject("late");
        var animator = late.AddComponent<Animator>();
        var renderer = late.AddComponent<SpriteRenderer>();
        // The delay is in milliseconds: 500 keeps both components off at 0.4 seconds and has them
        // on by 0.6. They are already off before any frame has run.
        late.AddComponent<DelayAnimation>().delay = 500;
        Assert.False(animator.enabled);
        Assert.False(renderer.enabled);
        host.Advance(0.4);
        Assert.False(renderer.enabled);
        host.Advance(0.2);
        Assert.True(animator.enabled && renderer.enabled);

        var panel = new GameObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        panel.AddComponent<FadeOnPlay>();
        host.Advance(0.25);
        // no board is being played: it fades out
        Assert.InRange(group.alpha, 0.2f, 0.3f);
        host.Advance(1);
        Assert.Equal(0, group.alpha);

        var split = new GameObject("split").AddComponent<SplitChoose>();
        split.a = new GameObject("a");
        split.b = new GameObject("b");
        // The test gives NewLook no value, and in that case a is shown and b hidden.
        split.variable = "NewLook";
        host.Frame();
        Assert.True(split.a.activeSelf);
        Assert.False(split.b.activeSelf);
    }

    [Fact]
    public void A_back_plane_drifts_down_and_left()
    {
        using var host = new HeadlessHost();
        var plane = new GameObject("plane").AddComponent<MoveBackPlane>();
        host.Frame();
        var start = plane.transform.position;
        host.Advance(2);
        // Half a unit a second on each axis makes one unit in two seconds. The start is taken
        // after the first frame so that only the drift is measured.
        Assert.True(Vector3.Distance(start + new Vector3(-1, -1, 0), plane.transform.position) < 0.02f);
    }

    [Fact]
    public void A_reverse_mask_draws_only_outside_the_mask_above_it()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = Canvas.Create("UI");
        var mask = GameObject.CreateUI("mask", canvas.gameObject);
        mask.AddComponent<Mask>();
        mask.AddComponent<Image>().color = Color.white;
        mask.rectTransform!.sizeDelta = new Vector2(200, 200);
        var shade = GameObject.CreateUI("shade", mask);
        shade.rectTransform!.sizeDelta = new Vector2(1000, 1000);
        shade.AddComponent<Image>();
        shade.AddComponent<ReverseMask>();
        host.Frame();
        // Picking by source leaves out what the mask's own image draws. The four commands left are
        // the bands around the hole.
        var cmds = host.runtime.drawList.commands.ToArray().Where(c => c.source == shade).ToList();
        Assert.Equal(4, cmds.Count);
        // the mask's 200 units are 100 pixels in the middle of the screen: the bands leave that square out
        var hole = new Vector2(270, 480);
        Assert.All(cmds, c => Assert.False(c.clip.Contains(hole)));
        // The hole covers 220 to 320 across and 430 to 530 in height, so (270, 400) and (200, 480)
        // lie just outside it on two different sides.
        Assert.Contains(cmds, c => c.clip.Contains(new Vector2(270, 400)));
        Assert.Contains(cmds, c => c.clip.Contains(new Vector2(200, 480)));
    }

    [Fact]
    public void Views_pop_in_and_out_and_states_report_their_changes()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("sign");
        o.transform.localScale = new Vector3(2, 2, 2);
        // The object is off while the view is added, so animate is already set when it is switched
        // on.
        o.SetActive(false);
        var view = o.AddComponent<View>();
        view.animate = true;
        o.SetActive(true);
        host.Frame();
        Assert.NotNull(view.cg);
        Assert.Equal(new Vector3(2, 2, 2), view.defaultScale);
        view.SetActive(false);
        host.Advance(0.5);
        // Hiding takes a second, and the object must stay active until then or the shrinking would
        // not be seen.
        Assert.True(o.activeSelf, "still shrinking");
        host.Advance(0.6);
        Assert.False(o.activeSelf);
        Assert.Equal(0, view.t);
        view.SetActive(true);
        Assert.True(o.activeSelf);
        // Showing switches the object on at once but at scale zero and alpha zero, before any
        // frame, so it can't flash at full size.
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        Assert.Equal(0, view.cg!.alpha);
        host.Advance(1.1);
        Assert.Equal(1, view.t);
        Assert.Equal(1, view.cg.alpha);
        // The view grows back to the scale it had at the start, 2, and not to 1.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), o.transform.localScale) < 1e-4f);

        var plain = new GameObject("plain").AddComponent<View>();
        plain.SetActive(false);
        Assert.False(plain.gameObject.activeSelf);

        var door = new GameObject("door").AddComponent<StateObject>();
        var changes = new List<string>();
        door.CurrentStateChanged += changes.Add;
        // No states are listed yet, so the name matches nothing: no event is raised and the index
        // stays -1.
        door.currentState = "open";
        Assert.Empty(changes);
        Assert.Equal(-1, door.currentIndex);
        door.states = ["shut", "open"];
        door.currentState = "open";
        // Setting the same state again must not report a change, hence two entries for three
        // assignments.
        door.currentState = "open";
        door.currentState = "shut";
        Assert.Equal(["open", "shut"], changes);
        Assert.Equal(0, door.currentIndex);
    }
}
