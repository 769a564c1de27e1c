/*
 * Builds the start-up objects in code: the backend object first, then one canvas each for the
 * loading screen, the windows and the labels. Box and Label make the shared pieces, and Label and
 * the colours also give the notice screen its look. Where a component needs values on waking, its
 * object is kept inactive, the component is added and filled in, and only then is the object
 * activated. Keep that order when adding to the scene.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// The first scene: the backend object, the loading screen, the consent and update windows and the version and
/// device labels. Everything but the backend object and the loading screen goes when the game scene opens.
/// </summary>
public static class StartScene
{
    public const string Name = "start";
    public const int LoadingSortingOrder = 1000;
    /// <summary>
    /// Sorts above the loading screen at 1000 and the labels at 1001, so an open window is not
    /// covered by either.
    /// </summary>
    public const int WindowSortingOrder = 1100;

    /// <summary>Pictures of the loading screen, relative to the content's art folder.</summary>
    public const string LoadingPictures = "loading";

    internal static readonly Color Paper = Color.FromHex("#f6e7d2");
    internal static readonly Color Cocoa = Color.FromHex("#5a3826");
    internal static readonly Color Caramel = Color.FromHex("#8a5a44");

    public static void Build(GameStartOptions options)
    {
        UI.LocalizationLoader.Create();
        var host = new GameObject(nameof(Backend));
        // Inactive while the component is added, so that the backend wakes with its address and
        // version already set.
        host.SetActive(false);
        var backend = host.AddComponent<Backend>();
        backend.url = options.backendUrl;
        backend.version = options.version;
        host.SetActive(true);

        BuildLoading();
        BuildWindows();
        BuildLabels();
    }

    private static void BuildLoading()
    {
        var canvas = Canvas.Create(nameof(Loading), LoadingSortingOrder);
        var root = canvas.gameObject;
        // Loading.Awake chooses a picture from the food list, so the object must stay inactive
        // until that list is full. Woken earlier, it would find no pictures, choose none and leave
        // them all showing.
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var bg = GameObject.CreateUI("background", root);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Paper;

        var title = Label(root, "title", "Café Clues", 120, new Vector2(0, 420), new Vector2(900, 200));
        title.bold = true;

        var loading = root.AddComponent<Loading>();
        loading.canvas = group;
        // The pictures lie on the same spot, and Loading later leaves one active, by minute modulo
        // count: with three pictures at minute 10, 10 % 3 = 1 shows the second.
        foreach (var picture in FindLoadingPictures())
        {
            var go = GameObject.CreateUI("food", root);
            go.rectTransform!.sizeDelta = new Vector2(560, 560);
            go.rectTransform.anchoredPosition = new Vector2(0, 20);
            var img = go.AddComponent<Image>();
            img.sprite = picture;
            img.preserveAspect = true;
            loading.food.Add(go);
        }
        // A missing folder, or one with no loadable picture, ends here with an empty list; the
        // drawn cup then becomes the single entry and is chosen at any minute.
        if (loading.food.Count == 0)
        {
            loading.food.Add(DrawnCup(root));
        }

        var icon = Box(root, "icon", new Vector2(120, 120), new Vector2(0, -480), Caramel, 24);
        // Sits 30 above the icon's centre, so it circles as Loading turns the icon half a turn per
        // second. A radius of half its size makes it round.
        Box(icon, "dot", new Vector2(36, 36), new Vector2(0, 30), Paper, 18);
        loading.icon = icon;

        var notice = Label(root, "notice", "", 36, new Vector2(0, -700), new Vector2(960, 300));
        // Starts hidden to match its empty text; Loading.SetNotice activates it once there is
        // something to say.
        notice.gameObject.SetActive(false);
        loading.notice = notice;
        root.SetActive(true);
    }

    /// <summary>A cup drawn from rectangles, for builds without loading pictures.</summary>
    private static GameObject DrawnCup(GameObject parent)
    {
        var cup = Box(parent, "food", new Vector2(360, 300), new Vector2(0, 20), Caramel, 60);
        // Placed relative to the cup: the handle spans 155 to 265 across while the cup ends at
        // 180, so the two overlap by 25 and look joined.
        Box(cup, "handle", new Vector2(110, 150), new Vector2(210, 20), Caramel, 50);
        Box(cup, "coffee", new Vector2(300, 50), new Vector2(0, 110), Cocoa, 25);
        return cup;
    }

    /// <summary>A rounded, filled rectangle as a child object.</summary>
    private static GameObject Box(GameObject parent, string name, Vector2 size, Vector2 position, Color color, float radius)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = size;
        go.rectTransform.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return go;
    }

    private static List<Sprite> FindLoadingPictures()
    {
        var found = new List<Sprite>();
        var folder = Path.Combine(Resources.contentRoot, "art", LoadingPictures);
        if (!Directory.Exists(folder))
        {
            return found;
        }
        var files = Directory.GetFiles(folder, "*.png");
        // The file system promises no order; sorting by ordinal value gives each picture a fixed
        // index, and so fixed minutes.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var sprite = Resources.LoadSprite(LoadingPictures + "/" + Path.GetFileNameWithoutExtension(file));
            if (sprite != null)
            {
                found.Add(sprite);
            }
        }
        return found;
    }

    private static void BuildWindows()
    {
        var canvas = Canvas.Create("Windows", WindowSortingOrder);
        Window<NewVersion>(canvas.gameObject, nameof(NewVersion), "A new version is ready", ["update"]);
        Window<GDPR>(canvas.gameObject, nameof(GDPR), "Terms and privacy", ["agree", "terms", "policy"]);
    }

    private static void Window<T>(GameObject parent, string name, string heading, string[] buttons) where T : StartWindow, new()
    {
        var go = GameObject.CreateUI(name, parent);
        // NewVersion.Awake calls Prepare, which takes the canvas group from the frame, so the
        // frame must be assigned before the object is activated.
        go.SetActive(false);
        go.rectTransform!.Stretch();
        var shade = go.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.5f);
        var frame = GameObject.CreateUI("window", go);
        frame.rectTransform!.sizeDelta = new Vector2(340, 300);
        frame.AddComponent<CanvasGroup>();
        var body = frame.AddComponent<Image>();
        body.color = Paper;
        body.cornerRadius = 16;
        Label(frame, "header", heading, 24, new Vector2(0, 100), new Vector2(300, 60));
        for (var i = 0; i < buttons.Length; i++)
        {
            // Rows are 56 apart and 44 high, leaving gaps of 12: three buttons sit at 20, -36 and
            // -92. The string is both object name and caption, and NewVersion looks its button up
            // as "update".
            var b = Box(frame, buttons[i], new Vector2(260, 44), new Vector2(0, 20 - i * 56), Caramel, 12);
            b.AddComponent<Button>();
            var caption = Label(b, "text", buttons[i], 22, Vector2.Zero, new Vector2(260, 44));
            caption.color = Paper;
        }
        var window = go.AddComponent<T>();
        window.frame = frame;
        // Wakes the window rather than showing it: Prepare deactivates the object again until Show
        // is called.
        go.SetActive(true);
    }

    private static void BuildLabels()
    {
        // One above the loading screen, so the labels stay readable while it covers the game.
        var canvas = Canvas.Create("Labels", LoadingSortingOrder + 1);
        var version = Label(canvas.gameObject, nameof(VersionID), "", 32, new Vector2(-380, -900), new Vector2(300, 60));
        version.alignment = TextAlignment.Left;
        version.gameObject.AddComponent<VersionID>();
        var device = Label(canvas.gameObject, nameof(DeviceID), "", 32, new Vector2(380, -900), new Vector2(300, 60));
        device.alignment = TextAlignment.Right;
        device.raycastTarget = true;
        device.gameObject.AddComponent<Button>();
        device.gameObject.AddComponent<DeviceID>();
    }

    /// <summary>A text of the first screens' look (also the notice screen's).</summary>
    internal static Text Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = box;
        go.rectTransform.anchoredPosition = position;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Cocoa;
        return t;
    }
}
