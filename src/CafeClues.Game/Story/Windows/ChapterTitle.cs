using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The chapter-title card: the chapter's number and title over the chapter's cover. A tap (or the back key) closes
/// it; after a moment a pulsing "tap to continue" says so. The callback runs once the card has faded out.
/// </summary>
public sealed class ChapterTitle : TapToContinueCard
{
    public Text? chapterNumber { get; private set; }
    public Text? chapterTitle { get; private set; }

    /// <summary>The current chapter's cover in its frame, shown when the chapter has one.</summary>
    public Image? cover { get; private set; }
    public GameObject? coverFrame { get; private set; }

    public static ChapterTitle? instance => StoryWindows.instance?.chapterTitle;

    /// <summary>Twice the time, but never more than fully opaque: the shade behind keeps its own depth.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    /// <summary>
    /// Shows <paramref name="title"/> as the chapter's number line and <paramref name="header"/> as its title. Each
    /// is a text key, or a text shown as it is when no table holds it. A number line "Chapter N" shows the
    /// current chapter's own number, as the mission list does.
    /// </summary>
    public void Show(string header, string title, Action onDone) => TakeTurn(() => ShowNow(header, title, onDone));

    private void ShowNow(string header, string title, Action onDone)
    {
        board.Sfx("chaptertitle");
        var story = ScriptParser.instance;
        WindowUi.SetText(chapterNumber, StoryUi.ChapterNumberLine(LocalizedString.Localize(title), story?.chapterData));
        WindowUi.SetText(chapterTitle, LocalizedString.Localize(header));
        if (cover != null)
        {
            var picture = story?.chapterData != null ? ChapterArt.Cover(story.GetSeason(), story.GetChapter()) : null;
            cover.sprite = picture;
            coverFrame?.SetActive(picture != null);
        }
        ShowCard(onDone);
    }

    /// <summary>Builds the card, hidden, under <paramref name="parent"/>.</summary>
    public static ChapterTitle Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(ChapterTitle), parent, StoryUi.Cocoa);
        var w = root.AddComponent<ChapterTitle>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Node("frame", root, 0, 0, 1080, 1920);
        w.frame = frame;
        WindowUi.Picture("magnifier", frame, 0, 560, 170, 170, "ui/magnifier");
        WindowUi.Panel("ruleTop", frame, 0, 300, 420, 5, WindowUi.Gold, 2);
        w.chapterNumber = StoryUi.Label("chapterNumber", frame, 0, 370, 900, 90, 60);
        w.chapterNumber.color = WindowUi.Gold;
        w.chapterTitle = StoryUi.Label("chapterTitle", frame, 0, 170, 940, 300, 92);
        w.chapterTitle.color = WindowUi.Paper;
        WindowUi.Panel("ruleBottom", frame, 0, 30, 420, 5, WindowUi.Gold, 2);
        var coverBack = WindowUi.Panel("coverFrame", frame, 0, -300, 900, 460, WindowUi.Gold.WithAlpha(0.6f), 44);
        w.cover = WindowUi.Picture("cover", coverBack.gameObject, 0, 0, 880, 440, "");
        w.coverFrame = coverBack.gameObject;
        w.tapToContinue = StoryUi.Label("tapToContinue", frame, 0, -720, 900, 70, 44, "taptocontinue", bold: false);
        w.tapToContinue.color = WindowUi.Paper;
        w.back = WindowUi.Catcher("back", root);
        return w;
    }
}
