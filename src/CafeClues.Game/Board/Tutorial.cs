using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The tutorial overlay: the screen darkened except for a highlighted area, a sentence and a hand that slides
/// from one end of its gesture to the other. With a tap action the overlay takes every touch and a tap runs the
/// action; without one, touches go through to the board, whose own rules let only the asked move happen.
/// </summary>
public sealed class Tutorial : Component
{
    public const float FadeSpeed = 3;

    /// <summary>The sentence, and the card it stands on.</summary>
    public Text? text { get; private set; }
    public RectTransform? textCard { get; private set; }

    /// <summary>The outline drawn around the highlighted area.</summary>
    public GameObject? frame { get; internal set; }

    /// <summary>The hand picture and its opacity.</summary>
    public RectTransform? hand { get; internal set; }
    public CanvasGroup? handcg { get; private set; }

    /// <summary>The undarkened rectangle; the shades cover the rest of the screen.</summary>
    public RectTransform? visibleArea { get; private set; }
    public RectTransform[] shades { get; private set; } = [];

    /// <summary>The overlay's own button over the whole screen: it catches touches only with a tap action.</summary>
    public Button? btn { get; private set; }

    /// <summary>The whole overlay's opacity.</summary>
    public CanvasGroup? cg { get; internal set; }

    /// <summary>What a tap on the overlay does; null when touches go through.</summary>
    public Action? closeEvent { get; private set; }

    /// <summary>A step's overlay is up; false once closed, even while a closed overlay is still on screen.</summary>
    public bool showing { get; private set; }

    /// <summary>The hand's gesture from <see cref="ha"/> to <see cref="hb"/> (world points), and its progress.</summary>
    public Vector3 ha;
    public Vector3 hb;
    public float t { get; internal set; }

    /// <summary>How many presses the hand makes where its gesture ends: two for a step that takes a double tap.</summary>
    public int taps { get; private set; } = 1;

    /// <summary>The hand's time since its gesture arrived, through the presses and the pause after them.</summary>
    public float pressTime { get; private set; }

    /// <summary>How long one press of the hand takes, the pause after the last one, and how deep a press goes.</summary>
    public const float PressDuration = 0.24f, PressPause = 0.45f, PressDepth = 0.2f;

    /// <summary>What is left of the sentence's shake, the answer to a tap the step does not ask for.</summary>
    public float nudge { get; private set; }

    /// <summary>How long the sentence shakes, and how far and how much larger it gets.</summary>
    public const float NudgeDuration = 0.45f, NudgeDistance = 18, NudgeGrowth = 0.08f;

    private Vector2 _textRest;

    /// <summary>Scratch space for the corners of a rectangle, one per thread (runs step side by side on their own).</summary>
    [ThreadStatic]
    private static Vector3[]? _worldCorners;

    private Image? _blocker;

    public static Tutorial? instance => RunServices.SingleOf<Tutorial>();

    /// <summary>Whether the overlay is on screen (shown, or closed but kept until the next step's overlay).</summary>
    public bool visible => gameObject.activeSelf && cg != null && cg.alpha > 0;

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => services.Release(this);

    /// <summary>Shows the overlay "<paramref name="key"/>" around the world bounds <paramref name="b"/>.</summary>
    public static void Show(string key, Action? ev, Rect b, float sx, float sy, Vector3 ha, Vector3 hb) =>
        instance?.Open(key, ev, b, sx, sy, ha, hb);

    /// <summary>The same with the area given by two of its corners (world points).</summary>
    public static void Show(string key, Action? ev, Vector3 c1, Vector3 c2, float sx, float sy, Vector3 ha, Vector3 hb) =>
        Show(key, ev, new Rect(MathF.Min(c1.X, c2.X), MathF.Min(c1.Y, c2.Y), MathF.Abs(c2.X - c1.X), MathF.Abs(c2.Y - c1.Y)),
            sx, sy, ha, hb);

    /// <summary>Ends the step's overlay; with <paramref name="reset"/> it stays on screen for the next step to take over.</summary>
    public static void Close(bool reset) => instance?.CloseOverlay(reset);

    /// <summary>The box that encloses the four world corners of a rectangle.</summary>
    public static Rect GetRectTransformBounds(RectTransform rt)
    {
        var corners = _worldCorners ??= new Vector3[4];
        rt.GetWorldCorners(corners);
        var minX = corners[0].X;
        var maxX = minX;
        var minY = corners[0].Y;
        var maxY = minY;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X);
            maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The box enclosing two boxes.</summary>
    public static Rect Union(Rect a, Rect b)
    {
        var minX = MathF.Min(a.xMin, b.xMin);
        var minY = MathF.Min(a.yMin, b.yMin);
        return new Rect(minX, minY, MathF.Max(a.xMax, b.xMax) - minX, MathF.Max(a.yMax, b.yMax) - minY);
    }

    /// <summary>Shows this overlay (the static Show of the run's overlay).</summary>
    public void Open(string key, Action? ev, Rect b, float sx, float sy, Vector3 from, Vector3 to, int presses = 1)
    {
        PlaceArea(b, sx, sy);
        if (showing)
        {
            return;
        }
        showing = true;
        closeEvent = ev;
        if (btn != null)
        {
            btn.enabled = true;
            btn.interactable = true;
            btn.onClick.RemoveAllListeners();
            if (ev != null)
            {
                ListenForTap(btn, ev);
            }
        }
        if (_blocker != null)
        {
            _blocker.raycastTarget = ev != null;
        }
        ha = from;
        hb = to;
        t = 0;
        taps = presses;
        pressTime = 0;
        // a shake of the last step's sentence ends with it
        nudge = 0;
        if (textCard != null)
        {
            textCard.localScale = Vector3.One;
        }
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (hand != null)
        {
            hand.gameObject.SetActive(true);
            hand.position = ha;
        }
        if (handcg != null)
        {
            handcg.alpha = 0;
        }
        _key = "";
        Say(key);
    }

    /// <summary>The key of the sentence on screen.</summary>
    private string _key = "";

    /// <summary>
    /// Puts the sentence of <paramref name="key"/> on the overlay in place of the one there. Asked for every frame of
    /// a step: the same key again changes nothing.
    /// </summary>
    public void Say(string key)
    {
        if (ReferenceEquals(key, _key) || key == _key)
        {
            return;
        }
        _key = key;
        if (text != null)
        {
            text.text = LocalizedString.Localize(key);
        }
        PlaceText();
    }

    /// <summary>
    /// The step's tap on the highlighted area. Apart from <see cref="Open"/>, which runs every frame of a step: a
    /// lambda there that captures its parameter would be allocated on every call, also when the overlay is up.
    /// </summary>
    private static void ListenForTap(Button button, Action ev) =>
        button.onClick.AddListener(() =>
        {
            button.interactable = false;
            ev();
        });

    /// <summary>Closes this overlay (the static Close of the run's overlay).</summary>
    public void CloseOverlay(bool reset)
    {
        showing = false;
        if (reset)
        {
            return;
        }
        closeEvent = null;
        if (_blocker != null)
        {
            _blocker.raycastTarget = false;
        }
        hand?.gameObject.SetActive(false);
        if (cg != null)
        {
            cg.alpha = 0;
        }
        gameObject.SetActive(false);
    }

    /// <summary>The area: the bounds' size (made canvas units), times its factor and 1.1, centred on the bounds.</summary>
    private void PlaceArea(Rect b, float sx, float sy)
    {
        if (visibleArea == null)
        {
            return;
        }
        var lo = transform.InverseTransformPoint(new Vector3(b.xMin, b.yMin, 0));
        var hi = transform.InverseTransformPoint(new Vector3(b.xMax, b.yMax, 0));
        var w = MathF.Abs(hi.X - lo.X) * sx * 1.1f;
        var h = MathF.Abs(hi.Y - lo.Y) * sy * 1.1f;
        visibleArea.sizeDelta = new Vector2(w, h);
        visibleArea.anchoredPosition = new Vector2((lo.X + hi.X) / 2, (lo.Y + hi.Y) / 2);
        PlaceShades();
        PlaceText();
    }

    /// <summary>Four shades around the area, and the outline on its edge.</summary>
    private void PlaceShades()
    {
        if (visibleArea == null || shades.Length < 4 || gameObject.rectTransform is not { } root)
        {
            return;
        }
        var full = root.rect;
        var c = visibleArea.anchoredPosition;
        var s = visibleArea.sizeDelta;
        float left = c.X - s.X / 2, right = c.X + s.X / 2, bottom = c.Y - s.Y / 2, top = c.Y + s.Y / 2;
        // big enough for any screen shape the canvas is fitted into
        var far = MathF.Max(full.width, full.height) * 2;
        Place(shades[0], -far, left, -far, far);
        Place(shades[1], right, far, -far, far);
        Place(shades[2], left, right, top, far);
        Place(shades[3], left, right, -far, bottom);
    }

    private static void Place(RectTransform r, float x0, float x1, float y0, float y1)
    {
        r.sizeDelta = new Vector2(MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        r.anchoredPosition = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>Where the sentence stands when the area leaves room there: below the board, over the hidden bottom bar.</summary>
    public const float TextBottom = -790;

    /// <summary>The sentence goes below the board, or above an area that reaches down there.</summary>
    private void PlaceText()
    {
        if (textCard == null || visibleArea == null)
        {
            return;
        }
        var c = visibleArea.anchoredPosition;
        var areaBottom = c.Y - visibleArea.sizeDelta.Y / 2;
        var y = areaBottom > TextBottom + textCard.sizeDelta.Y / 2 + 20
            ? TextBottom
            : c.Y + visibleArea.sizeDelta.Y / 2 + textCard.sizeDelta.Y / 2 + 40;
        _textRest = new Vector2(0, y);
        // a shake places the sentence itself until it has settled
        if (nudge <= 0)
        {
            textCard.anchoredPosition = _textRest;
        }
    }

    /// <summary>
    /// The sentence shakes: a tap went to something the step does not ask for. A shake already running starts
    /// over; a closed overlay does not shake.
    /// </summary>
    public bool Nudge()
    {
        if (!showing)
        {
            return false;
        }
        nudge = NudgeDuration;
        return true;
    }

    /// <summary>The sentence's shake: side to side, a little larger, fading out over its time.</summary>
    private void ShakeText(float dt)
    {
        if (textCard == null || nudge <= 0)
        {
            return;
        }
        nudge = MathF.Max(0, nudge - dt);
        if (nudge <= 0)
        {
            textCard.anchoredPosition = _textRest;
            textCard.localScale = Vector3.One;
            return;
        }
        var left = nudge / NudgeDuration;
        var x = MathF.Sin((1 - left) * MathF.PI * 6) * NudgeDistance * left;
        textCard.anchoredPosition = _textRest + new Vector2(x, 0);
        var grow = 1 + NudgeGrowth * MathF.Sin((1 - left) * MathF.PI);
        textCard.localScale = new Vector3(grow, grow, 1);
    }

    /// <summary>
    /// The hand's size once its gesture has arrived: it presses <see cref="taps"/> times in quick succession, then
    /// rests for <see cref="PressPause"/>. True while the presses and the pause still run.
    /// </summary>
    public static bool Press(float time, int taps, out float scale)
    {
        scale = 1;
        var pressing = taps * PressDuration;
        if (time < pressing)
        {
            var u = time % PressDuration / PressDuration;
            scale = 1 - PressDepth * MathF.Sin(u * MathF.PI);
            return true;
        }
        return time < pressing + PressPause;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (cg != null)
        {
            cg.alpha = MathF.Min(1, cg.alpha + FadeSpeed * dt);
        }
        ShakeText(dt);
        if (handcg == null || hand == null)
        {
            return;
        }
        if (t == 0)
        {
            handcg.alpha = MathF.Min(1, handcg.alpha + FadeSpeed * dt);
        }
        if (handcg.alpha >= 1 && t < 1)
        {
            t = MathF.Min(1, t + dt);
        }
        var scale = 1f;
        if (t >= 1)
        {
            // arrived: the presses, the pause, then the hand fades out and the gesture starts again
            var before = pressTime;
            pressTime += dt;
            if (!Press(before, taps, out scale))
            {
                scale = 1;
                handcg.alpha = MathF.Max(0, handcg.alpha - FadeSpeed * dt);
                if (handcg.alpha <= 0)
                {
                    t = 0;
                    pressTime = 0;
                }
            }
        }
        hand.localScale = new Vector3(scale, scale, 1);
        hand.position = ha + (hb - ha) * t;
    }

    /// <summary>Builds the overlay, hidden, as the last child of <paramref name="root"/> (above the board and the strip).</summary>
    public static Tutorial Create(GameObject root)
    {
        // hidden by its own wake, once it has become the run's overlay
        var go = GameObject.CreateUI("Tutorial", root);
        go.rectTransform!.Stretch();
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.cg = go.AddComponent<CanvasGroup>();
        tutorial.cg.alpha = 0;

        // the button over the whole screen, transparent; it catches touches only while a tap action is set
        var blocker = go.AddComponent<Image>();
        blocker.color = new Color(0, 0, 0, 0);
        blocker.raycastTarget = false;
        tutorial._blocker = blocker;
        tutorial.btn = go.AddComponent<Button>();

        var shade = new Color(0.08f, 0.05f, 0.04f, 0.62f);
        tutorial.shades = new RectTransform[4];
        for (var i = 0; i < 4; i++)
        {
            tutorial.shades[i] = WindowUi.Panel("shade" + i, go, 0, 0, 10, 10, shade, 0).rectTransform!;
        }
        var area = WindowUi.Node("visibleArea", go, 0, 0, 100, 100);
        tutorial.visibleArea = area.rectTransform;
        var frame = WindowUi.Node("frame", area, 0, 0, 100, 100);
        frame.rectTransform!.Stretch();
        var gold = WindowUi.Gold;
        Edge(frame, "top", new Vector2(0, 1), new Vector2(1, 1), gold);
        Edge(frame, "bottom", new Vector2(0, 0), new Vector2(1, 0), gold);
        Edge(frame, "left", new Vector2(0, 0), new Vector2(0, 1), gold);
        Edge(frame, "right", new Vector2(1, 0), new Vector2(1, 1), gold);
        tutorial.frame = frame;

        var card = WindowUi.Panel("textCard", go, 0, 0, 860, 170, WindowUi.Paper, 36);
        tutorial.textCard = card.rectTransform;
        var label = WindowUi.Label("text", card.gameObject, 0, 0, 780, 150, 44, "", wrap: true);
        tutorial.text = label;

        var hand = WindowUi.Picture("hand", go, 0, 0, 150, 150, "ui/hand");
        hand.rectTransform!.pivot = new Vector2(0.42f, 0.92f);
        tutorial.hand = hand.rectTransform;
        tutorial.handcg = hand.gameObject.AddComponent<CanvasGroup>();
        tutorial.handcg.alpha = 0;
        tutorial.handcg.blocksRaycasts = false;
        hand.gameObject.SetActive(false);
        return tutorial;
    }

    private static void Edge(GameObject frame, string name, Vector2 min, Vector2 max, Color color)
    {
        var e = WindowUi.Panel(name, frame, 0, 0, 0, 0, color, 3);
        var r = e.rectTransform!;
        r.anchorMin = min;
        r.anchorMax = max;
        r.sizeDelta = new Vector2(min.X == max.X ? 6 : 12, min.Y == max.Y ? 6 : 12);
        r.anchoredPosition = Vector2.Zero;
    }
}
