/*
 * Builds a fixed screen full of text on a headless host, so that drawing many labels can be
 * measured. The constructor takes the longest texts of the localization table, lays them out as
 * paragraphs and captions, and keeps references only to the counters. Each call of Frame then
 * changes the counter texts and runs one frame, while the other labels keep their text. The
 * instance owns its host, so dispose it when done.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Bench.Render;

/// <summary>
/// A text-heavy window: a title, paragraphs of the game's own longest texts wrapped to the window's width, a
/// column of captions and values at several sizes, and counters that change every frame, over a backdrop.
/// </summary>
public sealed class TextScreen : IDisposable
{
    public const int Paragraphs = 8;
    public const int Captions = 16;
    public const int Counters = 4;

    private readonly Text[] _counters = new Text[Counters];
    /// <summary>
    /// Formatted once in the constructor, so that Frame only picks ready strings and its own number
    /// formatting does not weigh on the measured frame.
    /// </summary>
    private readonly string[] _numbers = new string[1000];
    private int _tick;

    public TextScreen(int width, int height, string contentRoot)
    {
        host = new HeadlessHost(width, height);
        host.runtime.services.contentRoot = contentRoot;
        for (var i = 0; i < _numbers.Length; i++)
        {
            _numbers[i] = i.ToString(CultureInfo.InvariantCulture) + " / 999";
        }
        // Asks for exactly as many texts as the loops below index: the first 8 go to paragraphs,
        // the next 16 to captions.
        var texts = LongestTexts(contentRoot, Paragraphs + Captions);
        var canvas = Canvas.Create("TextScreen");
        var back = GameObject.CreateUI("back", canvas.gameObject);
        back.rectTransform!.Stretch();
        back.AddComponent<Image>().color = Color.FromHex("#f6e7d2");
        var frame = Box(canvas.gameObject, "frame", new Vector2(0, 0), new Vector2(1000, 1800), Color.FromHex("#fffaf2"), 40);
        Label(frame, "title", new Vector2(0, 820), new Vector2(900, 100), "Characters", 64, true);
        for (var p = 0; p < Paragraphs; p++)
        {
            // The step of 150 leaves 10 units between boxes 140 high; the centres run from 680
            // down to -370.
            Label(frame, "paragraph" + p, new Vector2(0, 680 - p * 150), new Vector2(900, 140), texts[p], 28, false);
        }
        for (var c = 0; c < Captions; c++)
        {
            // Even captions go left and odd ones right, and the integer division c / 2 puts each
            // pair on one row: captions 4 and 5 both sit at -640.
            var x = c % 2 == 0 ? -240 : 240;
            var y = -560 - c / 2 * 40;
            var caption = texts[Paragraphs + c];
            // Sizes cycle through 20, 24, 28 and 32, every third caption is bold, and long texts
            // are cut to 30 characters.
            Label(frame, "caption" + c, new Vector2(x, y), new Vector2(440, 40), caption.Length > 30 ? caption[..30] : caption, 20 + c % 4 * 4, c % 3 == 0);
        }
        for (var k = 0; k < Counters; k++)
        {
            _counters[k] = Label(frame, "counter" + k, new Vector2(-300 + k * 200, -880), new Vector2(180, 50), _numbers[0], 34, true);
        }
        // The title plus the three groups, 29 in all; keep it in step with the labels created
        // above.
        textCount = 1 + Paragraphs + Captions + Counters;
        host.Step(2);
    }

    public HeadlessHost host { get; }

    public int textCount { get; }

    /// <summary>Advances the counters (a clock, a score) and runs a frame.</summary>
    public void Frame()
    {
        _tick++;
        for (var k = 0; k < Counters; k++)
        {
            // Counter k advances by k + 1 entries a frame, so all four texts change each time. At
            // tick 334 the third one reaches 1002 and wraps to entry 2.
            _counters[k].text = _numbers[(_tick * (k + 1)) % _numbers.Length];
        }
        host.Frame();
    }

    /// <summary>The English texts of the built-in table, longest first.</summary>
    private static List<string> LongestTexts(string contentRoot, int count)
    {
        var texts = new List<string>();
        foreach (var line in File.ReadLines(Path.Combine(contentRoot, "localization", "table.txt")))
        {
            var parts = line.Split('\t');
            // Only lines with at least three tab-separated fields count, and lines starting with #
            // are skipped.
            if (parts.Length > 2 && !line.StartsWith('#'))
            {
                // The table writes a line break as a backslash and an n; turning it into a real
                // one lets the label break there.
                texts.Add(parts[1].Replace("\\n", "\n", StringComparison.Ordinal));
            }
        }
        texts.Sort((a, b) => b.Length.CompareTo(a.Length));
        // A short table is padded with "Text N", so GetRange cannot run past the end.
        while (texts.Count < count)
        {
            texts.Add("Text " + texts.Count.ToString(CultureInfo.InvariantCulture));
        }
        return texts.GetRange(0, count);
    }

    private static GameObject Box(GameObject parent, string name, Vector2 at, Vector2 size, Color color, float radius)
    {
        var o = GameObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = at;
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return o;
    }

    private static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, bool bold)
    {
        var o = GameObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = at;
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = bold;
        t.alignment = TextAlignment.TopLeft;
        t.color = Color.FromHex("#3b2a20");
        return t;
    }

    public void Dispose() => host.Dispose();
}
