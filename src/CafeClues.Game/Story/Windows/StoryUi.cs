using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// What the story windows build differently from the other windows (see <see cref="WindowUi"/>, which builds the
/// rest): their labels and captions wrap, their close button sits where it is put, their bodies are scaled.
/// </summary>
internal static class StoryUi
{
    public static readonly Color Cocoa = Color.FromHex("#3b2619");

    /// <summary>"Chapter " and the chapter's own number, as every window shows it.</summary>
    public static string ChapterNumber(int num) =>
        LocalizedString.Localize("chapternumber") + num.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The number line of a chapter card: the text as given, except that a line of the form "Chapter N" shows
    /// the chapter's own number, so that the card never names another chapter than the mission list does.
    /// </summary>
    public static string ChapterNumberLine(string text, ChapterData? chapter)
    {
        var prefix = LocalizedString.Localize("chapternumber");
        if (chapter == null || prefix.Length == 0 || !text.StartsWith(prefix, StringComparison.Ordinal))
        {
            return text;
        }
        var rest = text.AsSpan(prefix.Length).Trim();
        return rest.Length > 0 && int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)
            ? ChapterNumber(chapter.num)
            : text;
    }

    /// <summary>A wrapping label; a non-empty <paramref name="key"/> is localised when it is built.</summary>
    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string key = "",
        bool bold = true) =>
        WindowUi.Label(name, parent, x, y, w, h, size, key, wrap: true, bold: bold);

    /// <summary>A rounded button with a white, wrapping caption from the text table (none when the key is empty).</summary>
    public static Button TextButton(string name, GameObject parent, float x, float y, float w, float h, string key, Color color,
        float size) =>
        WindowUi.TextButton(name, parent, x, y, w, h, key, color, size, wrap: true);

    /// <summary>The round close button of a panel's top right corner.</summary>
    public static Button CloseButton(GameObject parent, float x, float y, float size)
    {
        var b = TextButton("close", parent, x, y, size, size, "", WindowUi.Accent, 0);
        b.GetComponent<Image>()!.cornerRadius = size / 2;
        Label("x", b.gameObject, 0, 0, size, size, size * 0.55f).text = "X";
        b.gameObject.FindChild("x")!.GetComponent<Text>()!.color = Color.white;
        return b;
    }

    /// <summary>
    /// A body laid out in screen units inside a frame that the window scales by <paramref name="restScale"/> at rest:
    /// the frame carries the animation, the body undoes its resting size.
    /// </summary>
    public static GameObject ScaledBody(GameObject frame, float restScale, float w, float h)
    {
        var body = WindowUi.Node("body", frame, 0, 0, w, h);
        body.transform.localScale = new Vector3(1 / restScale, 1 / restScale, 1);
        return body;
    }

    /// <summary>A plain bar filled to <paramref name="fraction"/> of <paramref name="fullWidth"/> from its left end.</summary>
    public static void SetBar(Image? bar, float fullWidth, float fraction)
    {
        if (bar?.rectTransform is not { } rt)
        {
            return;
        }
        var f = Math.Clamp(fraction, 0, 1);
        bar.fillAmount = f;
        rt.sizeDelta = new Vector2(fullWidth * f, rt.sizeDelta.Y);
        bar.enabled = fullWidth * f > 0.5f;
    }
}
