/*
 * Times a run of frames as one block over a synthetic interface screen and checks both speed and
 * allocation against a target. Run parses the frame count, creates the headless host, has
 * BuildScene fill a canvas with panels, and steps through the warm-up before taking its readings.
 * Child and Label are the helpers that place and style the parts of a panel, while Turn keeps a
 * spinner rotating so that consecutive frames differ. The verdict is printed but doesn't affect
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;

namespace CafeClues.Bench.Frame;

/// <summary>
/// A steady frame of an interface-heavy screen, headless: update plus draw list for about 500 interface
/// objects (panels of images, texts and buttons under canvas groups, some of them turning), timed and with
/// the bytes it allocates counted.
/// </summary>
public static class FrameBench
{
    public const int Panels = 50;
    public const int WarmupFrames = 600;
    public const double TargetMilliseconds = 0.5;

    public static int Run(string[] args, TextWriter output)
    {
        var frames = 5000;
        for (var i = 0; i < args.Length; i++)
        {
            // All conditions must hold together, so "--frames" without a positive whole number is
            // reported through the else branch and returns 2. NumberStyles.None accepts digits
            // without sign or spaces.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"frame: unknown argument \"{args[i]}\" (expected --frames N)");
                return 2;
            }
        }

        using var host = new HeadlessHost(1080, 1920);
        var objects = BuildScene();
        // Frames run here are not measured; they let JIT compilation and first-use allocations
        // happen before the counters are read.
        host.Step(WarmupFrames);

        // Collects, runs pending finalizers and collects again, so leftovers of the set-up are
        // less likely to cause a collection in the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Read after the forced collections, which would otherwise be counted as caused by the
        // frames.
        var gcBefore = GC.CollectionCount(0);
        // Counts allocations of this thread alone; work done on another thread would not appear.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // The timestamp is the last reading before the loop and the first after it, so the other
        // counters are not timed.
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;

        // A mean over the whole run: 2,000 ms for 5,000 frames is 0.4 ms. Single slow frames are
        // not visible in it.
        var ms = elapsed.TotalMilliseconds / frames;
        var perFrame = (double)bytes / frames;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "frame: {0} interface objects, {1} draw commands, {2} frames", objects, host.runtime.drawList.count, frames));
        output.WriteLine(string.Format(inv, "frame: {0:F4} ms/frame, {1:F1} bytes/frame ({2} bytes in all, {3} gen-0 collections)", ms, perFrame, bytes, gcs));
        // The total is tested, not the rounded figure per frame. One allocation of 24 bytes in
        // 5,000 frames prints as 0.0 bytes/frame yet misses the target.
        var met = bytes == 0 && ms < TargetMilliseconds;
        output.WriteLine(string.Format(inv, "frame: target 0 bytes and under {0} ms: {1}", TargetMilliseconds, met ? "met" : "missed"));
        return 0;
    }

    /// <summary>Fifty panels of ten objects: a group, a backdrop, an icon, a badge, a title, a count, a button and its label, a bar, a spinner.</summary>
    private static int BuildScene()
    {
        var canvas = Canvas.Create("Bench");
        var count = 1;
        var bg = GameObject.CreateUI("background", canvas.gameObject);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Color.FromHex("#f6e7d2");
        count++;
        for (var p = 0; p < Panels; p++)
        {
            // Lays the panels out in 5 columns and 10 rows. Panel 7 is column 2, row 1, so its
            // position is (0, 660).
            var col = p % 5;
            var row = p / 5;
            var panel = GameObject.CreateUI("panel" + p, canvas.gameObject);
            var rt = panel.rectTransform!;
            rt.sizeDelta = new Vector2(200, 180);
            rt.anchoredPosition = new Vector2(-430 + col * 215, 850 - row * 190);
            var group = panel.AddComponent<CanvasGroup>();
            // Every third panel is translucent, so the frame covers group alpha below 1 as well as
            // fully opaque groups.
            group.alpha = p % 3 == 0 ? 0.8f : 1f;
            var back = panel.AddComponent<Image>();
            back.color = Color.FromHex("#fffaf2");
            back.cornerRadius = 16;
            count++;

            Child(panel, "icon", new Vector2(0, 30), new Vector2(90, 90)).AddComponent<Image>().color = Color.FromHex("#c98b5e");
            var badge = Child(panel, "badge", new Vector2(70, 60), new Vector2(40, 40)).AddComponent<Image>();
            badge.color = Color.FromHex("#d9534f");
            badge.cornerRadius = 20;
            Label(Child(panel, "title", new Vector2(0, 75), new Vector2(190, 30)), "Croissant " + p, 24);
            Label(Child(panel, "count", new Vector2(70, 60), new Vector2(40, 40)), (p % 9 + 1).ToString(CultureInfo.InvariantCulture), 22);
            var button = Child(panel, "button", new Vector2(0, -55), new Vector2(160, 44));
            button.AddComponent<Image>().color = Color.FromHex("#8a5a44");
            // The listener is static and captures nothing; it does no work when called.
            button.AddComponent<Button>().onClick.AddListener(static () => { });
            Label(Child(button, "label", Vector2.Zero, new Vector2(150, 40)), "Serve", 26);
            var bar = Child(panel, "bar", new Vector2(0, -85), new Vector2(180, 10)).AddComponent<Image>();
            bar.color = Color.FromHex("#6fbf73");
            // Fill runs from 0 to 0.9 and repeats every ten panels, so the bars differ and panel 0
            // has an empty one.
            bar.fillAmount = (p % 10) / 10f;
            var spin = Child(panel, "spinner", new Vector2(-75, 60), new Vector2(30, 30));
            spin.AddComponent<Image>().color = Color.FromHex("#5a3826");
            spin.AddComponent<Turn>();
            count += 9;
        }
        return count;
    }

    /// <summary>
    /// CreateUI's result is expected to carry a rect transform, which is why it is dereferenced
    /// without a check.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = GameObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = position;
        return o;
    }

    private static void Label(GameObject o, string text, float size)
    {
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.FromHex("#3b2a20");
    }

    /// <summary>Something that moves every frame, as a screen always has.</summary>
    private sealed class Turn : Component
    {
        /// <summary>
        /// Scaling by deltaTime makes the speed 90 degrees per second at any frame rate: a frame of
        /// 1/60 s turns it by 1.5 degrees.
        /// </summary>
        protected override void Update() =>
            transform.localEulerAngles = new Vector3(0, 0, transform.localEulerAngles.Z - 90 * Time.deltaTime);
    }
}
