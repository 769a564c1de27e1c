using System.Numerics;
using CafeClues.Engine;
using CafeClues.Desktop.Rendering;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game;
using CafeClues.TestSupport;
using Raylib_cs;
using EngineColor = CafeClues.Engine.Color;
using Image = CafeClues.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The host's drawing and input through a real window in this process: a scene of known shapes, played by a
/// script, photographed at exit and read back pixel by pixel. 540 × 960 is half the reference size, so a
/// reference point (x, y) is the pixel (x / 2, y / 2).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    private static readonly RlColor Background = new(230, 230, 230, 255);
    /// <summary>
    /// Raised by the button's listener in BuildScene and read after the run. xUnit makes a new
    /// instance for each test, so it starts at zero.
    /// </summary>
    private int _clicks;

    [DisplayFact]
    public void Draws_fills_clips_and_wrapped_text_and_taps_reach_buttons()
    {
        using var temp = new TempFolder();
        var content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        var image = Raylib.GenImageColor(64, 64, new RlColor(255, 0, 0, 255));
        Assert.True(Raylib.ExportImage(image, Path.Combine(content, "art", "red.png")));
        Raylib.UnloadImage(image);

        var shot = temp.File("scene.png");
        var options = new DesktopOptions
        {
            dataDir = temp.File("data"),
            backendUrl = "http://127.0.0.1:1/brannock/",
            screenshot = shot,
            speed = GameProcess.Speed,
            exitWhenScriptEnds = true,
            exitAfter = GameProcess.CapSeconds,
        };
        // a frame past the last tap, so that it is answered before the run ends
        var script = PlayScript.Parse("wait 0.2\ntap button\ntap 300 1300\nwait 0.1\n");
        {
            using var session = new DesktopSession(options, script, BuildScene) { contentRoot = content };
            Assert.Equal(0, session.Run());
        }

        Assert.Equal(2, _clicks);
        var png = new PngCheck(shot);
        // horizontal fill of one half: the left half of the picture only
        AssertPixel(png, 150, 200, Red);
        AssertPixel(png, 450, 200, IsBackground);
        // radial fill of a quarter: twelve to three o'clock
        AssertPixel(png, 900, 200, Red);
        AssertPixel(png, 700, 200, IsBackground);
        AssertPixel(png, 900, 400, IsBackground);
        AssertPixel(png, 700, 400, IsBackground);
        // a child larger than its mask shows only inside the mask
        AssertPixel(png, 300, 700, Green);
        AssertPixel(png, 50, 700, IsBackground);
        AssertPixel(png, 300, 550, IsBackground);
        // a pressed-and-released button is back to its own colour
        AssertPixel(png, 300, 1300, c => c.B > 200 && c.R < 50);
        // wrapped text reaches lines below the first one
        Assert.True(DarkPixels(png, 600, 1200, 900, 1250) > 0, "no first line of text");
        Assert.True(DarkPixels(png, 600, 1300, 900, 1500) > 0, "the text did not wrap onto further lines");
        Assert.Equal(0, DarkPixels(png, 920, 1200, 1060, 1600));
        // plain shapes show only their filled part: half a rounded bar from the left, a quarter of a column from
        // the bottom, a quarter of a square from twelve to three o'clock
        AssertPixel(png, 650, 650, Blue);
        AssertPixel(png, 780, 650, Blue);
        AssertPixel(png, 830, 650, IsBackground);
        AssertPixel(png, 950, 650, IsBackground);
        AssertPixel(png, 650, 1060, Green);
        AssertPixel(png, 650, 900, IsBackground);
        AssertPixel(png, 350, 1550, Red);
        AssertPixel(png, 150, 1550, IsBackground);
        AssertPixel(png, 350, 1750, IsBackground);
    }

    private WindowPixels? _window;

    /// <summary>
    /// Frames draw again only where the picture changed: a box that moved and a text that shrank leave nothing behind,
    /// on the window as in its screenshot, and once nothing moves the window is not drawn again (but for its
    /// once-a-second refresh and the last shot). The picture is kept in the back buffer, shown a part at a time.
    /// </summary>
    [DisplayFact]
    public void What_moved_or_changed_leaves_nothing_behind_and_a_still_screen_is_not_drawn_again() => MovingScene();

    /// <summary>The same where the back buffer cannot be shown a part at a time: the picture is kept in a texture.</summary>
    [DisplayFact]
    public void A_picture_kept_in_a_texture_leaves_nothing_behind_either()
    {
        DrawListRenderer.allowSubBufferCopy = false;
        try
        {
            MovingScene();
        }
        finally
        {
            DrawListRenderer.allowSubBufferCopy = true;
        }
    }

    private void MovingScene()
    {
        using var temp = new TempFolder();
        var shot = temp.File("still.png");
        var stats = temp.File("stats.csv");
        var options = new DesktopOptions
        {
            dataDir = temp.File("data"),
            backendUrl = "http://127.0.0.1:1/brannock/",
            screenshot = shot,
            // real time: the moving box is drawn frame after frame as a player sees it
            exitWhenScriptEnds = true,
            exitAfter = GameProcess.CapSeconds,
            statsFile = stats,
        };
        _window = null;
        using (var session = new DesktopSession(options, PlayScript.Parse("wait 2.5\n"), BuildMovingScene))
        {
            Assert.Equal(0, session.Run());
        }

        var png = new PngCheck(shot);
        // along the way the box came, nothing of it stayed
        for (var y = 150; y < 700; y += 10)
        {
            AssertPixel(png, 150, y, IsBackground);
        }
        AssertPixel(png, 150, 750, Blue);
        // and the window shows just what the screenshot does
        Assert.NotNull(_window);
        var differ = 0;
        for (var y = 0; y < png.height; y++)
        {
            for (var x = 0; x < png.width; x++)
            {
                var a = png.At(x, y);
                var b = _window!.At(x, y);
                differ += a.R != b.R || a.G != b.G || a.B != b.B ? 1 : 0;
            }
        }
        Assert.Equal(0, differ);
        // the wide text became a narrow one: its old glyphs are gone
        Assert.Equal(0, DarkPixels(png, 640, 1220, 1000, 1300));
        Assert.True(DarkPixels(png, 560, 1200, 640, 1300) > 0, "the new text is not drawn");

        var lines = File.ReadAllLines(stats);
        var header = lines[0].Split(',');
        int Column(string name) => Array.IndexOf(header, name);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        double Value(string[] row, string name) => double.Parse(row[Column(name)], System.Globalization.CultureInfo.InvariantCulture);
        var start = Value(rows[0], "time_s");
        var moving = rows.Where(r => Value(r, "time_s") - start is > 0.1 and < 0.4).ToList();
        // the last frame writes the exit's screenshot
        var still = rows.SkipLast(1).Where(r => Value(r, "time_s") - start > 1.2).ToList();
        Assert.True(moving.Count > 10 && moving.All(r => Value(r, "drawn") == 1), "the moving box was not drawn every frame");
        Assert.True(moving.Average(r => Value(r, "redrawn")) < 0.2, "a small moving box redrew most of the screen");
        Assert.True(still.Count > 50, $"only {still.Count} frames ran once the scene stood still");
        Assert.InRange(still.Count(r => Value(r, "drawn") == 1), 1, 2);
        Assert.All(still, r => Assert.Equal(0, Value(r, "alloc_bytes")));
    }

    private void BuildMovingScene(GameRuntime runtime, GameStartOptions start)
    {
        runtime.scenes.Register("moving", 0, () =>
        {
            var canvas = Canvas.Create("Moving");
            var bg = GameObject.CreateUI("bg", canvas.gameObject);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = new EngineColor(230 / 255f, 230 / 255f, 230 / 255f);
            var box = Place(GameObject.CreateUI("box", canvas.gameObject), 100, 100, 100, 100);
            box.AddComponent<Image>().color = new EngineColor(0, 0, 1);
            // narrower than its text: the glyphs reach past the box
            var text = Place(GameObject.CreateUI("text", canvas.gameObject), 560, 1200, 200, 100).AddComponent<Text>();
            text.text = "WWWWWWWW";
            text.fontSize = 60;
            text.wrap = false;
            text.alignment = TextAlignment.Left;
            box.AddComponent<Mover>().text = text;
            // what the window shows once everything stands still, read while it is open
            box.AddComponent<Grabber>().grabbed = w => _window = w;
        });
        runtime.scenes.Load(0);
    }

    private sealed class Grabber : Component
    {
        public Action<WindowPixels>? grabbed;
        private float _age;

        protected override void Update()
        {
            _age += Time.deltaTime;
            // after the last change and before the once-a-second refresh would show the whole picture again
            if (_age > 0.8f && grabbed != null)
            {
                grabbed(WindowPixels.Grab());
                grabbed = null;
            }
        }
    }

    /// <summary>Carries its box 600 units down over half a second and then shortens the text.</summary>
    private sealed class Mover : Component
    {
        public Text? text;
        private float _age;

        protected override void Update()
        {
            _age += Time.deltaTime;
            var t = MathF.Min(_age / 0.5f, 1);
            rectTransform!.anchoredPosition = new Vector2(100, -100 - 600 * t);
            if (t >= 1 && text != null)
            {
                text.text = "i";
            }
        }
    }

    private void BuildScene(GameRuntime runtime, GameStartOptions start)
    {
        runtime.scenes.Register("test", 0, () =>
        {
            var canvas = Canvas.Create("Test");
            var bg = GameObject.CreateUI("bg", canvas.gameObject);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = new EngineColor(230 / 255f, 230 / 255f, 230 / 255f);
            bg.GetComponent<Image>()!.raycastTarget = false;

            var red = Resources.LoadSprite("red");
            Assert.NotNull(red);
            var half = Place(GameObject.CreateUI("half", canvas.gameObject), 100, 100, 400, 200).AddComponent<Image>();
            half.sprite = red;
            half.fillAmount = 0.5f;
            var pie = Place(GameObject.CreateUI("pie", canvas.gameObject), 600, 100, 400, 400).AddComponent<Image>();
            pie.sprite = red;
            pie.fillMethod = FillMethod.Radial360;
            pie.fillAmount = 0.25f;

            var mask = Place(GameObject.CreateUI("mask", canvas.gameObject), 100, 600, 400, 200);
            mask.AddComponent<Mask>();
            Place(GameObject.CreateUI("inside", mask), -100, -100, 600, 400).AddComponent<Image>().color = EngineColor.green;

            var button = Place(GameObject.CreateUI("button", canvas.gameObject), 100, 1200, 400, 200);
            button.AddComponent<Image>().color = new EngineColor(0, 0, 1);
            button.AddComponent<Button>().onClick.AddListener(() => _clicks++);

            var bar = Place(GameObject.CreateUI("bar", canvas.gameObject), 600, 600, 400, 100).AddComponent<Image>();
            bar.color = new EngineColor(0, 0, 1);
            bar.cornerRadius = 50;
            bar.fillAmount = 0.5f;
            bar.raycastTarget = false;
            var column = Place(GameObject.CreateUI("column", canvas.gameObject), 600, 800, 100, 300).AddComponent<Image>();
            column.color = EngineColor.green;
            column.fillMethod = FillMethod.Vertical;
            column.fillAmount = 0.25f;
            column.raycastTarget = false;
            var square = Place(GameObject.CreateUI("square", canvas.gameObject), 100, 1500, 300, 300).AddComponent<Image>();
            square.color = EngineColor.red;
            square.fillMethod = FillMethod.Radial360;
            square.fillAmount = 0.25f;
            square.raycastTarget = false;

            var text = Place(GameObject.CreateUI("text", canvas.gameObject), 600, 1200, 300, 400).AddComponent<Text>();
            text.text = "Hello wrapped text goes on";
            text.fontSize = 60;
            text.alignment = TextAlignment.TopLeft;
            text.color = EngineColor.black;
        });
        runtime.scenes.Load(0);
    }

    /// <summary>Places a rectangle by its top-left corner in its parent, in reference units with y down.</summary>
    private static GameObject Place(GameObject o, float x, float y, float w, float h)
    {
        var rt = o.rectTransform!;
        // Anchor and pivot both sit at the top-left corner, and y is negated because UI
        // coordinates grow upwards. The mask's child at (-100, -100) thus gets the anchored
        // position (-100, 100), left of and above its parent's corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return o;
    }

    private static bool Red(RlColor c) => c.R > 200 && c.G < 50 && c.B < 50;

    private static bool Green(RlColor c) => c.G > 200 && c.R < 50 && c.B < 50;

    private static bool Blue(RlColor c) => c.B > 200 && c.R < 50 && c.G < 50;

    /// <summary>
    /// The match is exact, so the 230 / 255f given to the scene must come back from the screenshot
    /// as 230.
    /// </summary>
    private static bool IsBackground(RlColor c) => c.R == Background.R && c.G == Background.G && c.B == Background.B;

    private static void AssertPixel(PngCheck png, int refX, int refY, Func<RlColor, bool> expected)
    {
        var c = png.At(refX / 2, refY / 2);
        Assert.True(expected(c), $"pixel at reference ({refX}, {refY}) is ({c.R}, {c.G}, {c.B})");
    }

    private static int DarkPixels(PngCheck png, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        // Both ranges leave out their end: 600..900 by 1200..1250 reads pixel columns 300 to 449
        // and rows 600 to 624.
        for (var y = y0 / 2; y < y1 / 2; y++)
        {
            for (var x = x0 / 2; x < x1 / 2; x++)
            {
                var c = png.At(x, y);
                if (c.R < 100 && c.G < 100 && c.B < 100)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
