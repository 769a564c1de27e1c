using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The caption that names where and when a scene takes place ("The Café on Lantern Street", "Morning") across
/// the location. A tap anywhere (or the back key) closes it; after a moment a pulsing "tap to continue" says
/// so. The callback runs once the caption has faded out.
/// </summary>
public sealed class LocationCaption : TapToContinueCard
{
    /// <summary>The first text (the place) and the second (the time of day).</summary>
    public Text? number { get; private set; }
    public Text? title { get; private set; }

    public static LocationCaption? instance => StoryWindows.instance?.locationCaption;

    /// <summary>
    /// Shows <paramref name="number"/> as the caption's first line and <paramref name="title"/> as its second. Each
    /// is a text key, or a text shown as it is when no table holds it.
    /// </summary>
    public void Show(string number, string title, Action? callback) => TakeTurn(() => ShowNow(number, title, callback));

    private void ShowNow(string number, string title, Action? callback)
    {
        board.Sfx("window");
        WindowUi.SetText(this.number, LocalizedString.Localize(number));
        WindowUi.SetText(this.title, LocalizedString.Localize(title));
        ShowCard(callback);
    }

    /// <summary>Starts fading out; the callback runs once the caption has gone.</summary>
    public override void Close()
    {
        if (closeWindow)
        {
            return;
        }
        base.Close();
        board.Sfx("btn");
        board.Sfx("window");
    }

    /// <summary>Builds the caption, hidden, under <paramref name="parent"/>: a dark band across the dimmed location.</summary>
    public static LocationCaption Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(LocationCaption), parent);
        var w = root.AddComponent<LocationCaption>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Node("frame", root, 0, 0, 1080, 1920);
        w.frame = frame;
        var band = WindowUi.Panel("band", frame, 0, 120, 1000, 360, StoryUi.Cocoa.WithAlpha(0.92f), 48).gameObject;
        WindowUi.Panel("ruleTop", band, 0, 150, 360, 5, WindowUi.Gold, 2);
        w.number = StoryUi.Label("number", band, 0, 45, 940, 170, 76);
        w.number.color = WindowUi.Paper;
        w.title = StoryUi.Label("title", band, 0, -95, 900, 80, 54, bold: false);
        w.title.color = WindowUi.Gold;
        WindowUi.Panel("ruleBottom", band, 0, -150, 360, 5, WindowUi.Gold, 2);
        w.tapToContinue = StoryUi.Label("tapToContinue", frame, 0, -720, 900, 70, 44, "taptocontinue", bold: false);
        w.tapToContinue.color = WindowUi.Paper;
        w.back = WindowUi.Catcher("back", root);
        return w;
    }
}
