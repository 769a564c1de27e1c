using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The small hint at the foot of the location that a tap hurries the scene. It shows while the story's pace says so
/// (the first scene that keeps the player waiting) and takes no taps itself: the tap it asks for goes through to
/// the story.
/// </summary>
public sealed class HurryHint : Component
{
    /// <summary>The pill with the text; shown and hidden with the pace's hint.</summary>
    public GameObject? pill { get; private set; }

    public Text? label { get; private set; }

    protected override void Update()
    {
        var show = services.Get<StoryPace>().hintVisible;
        if (pill != null && pill.activeSelf != show)
        {
            if (show && label != null)
            {
                WindowUi.SetText(label, LocalizedString.Localize(StoryPace.HintKey));
            }
            pill.SetActive(show);
        }
    }

    /// <summary>Builds the hint, hidden, under <paramref name="parent"/>.</summary>
    public static HurryHint Create(GameObject parent)
    {
        var root = WindowUi.Node(nameof(HurryHint), parent, 0, 0, 1080, 1920);
        var h = root.AddComponent<HurryHint>();
        var pill = WindowUi.Panel("pill", root, 0, -780, 640, 96, StoryUi.Cocoa.WithAlpha(0.85f), 48).gameObject;
        h.label = StoryUi.Label("text", pill, 0, 0, 600, 80, 42, StoryPace.HintKey, bold: false);
        h.label.color = WindowUi.Paper;
        h.pill = pill;
        pill.SetActive(false);
        return h;
    }
}
