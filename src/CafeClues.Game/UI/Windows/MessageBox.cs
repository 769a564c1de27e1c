using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Customers;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The message box: a title, a text and either one centred OK button or OK and Cancel. Both texts are
/// localisation keys. OK runs the action it was shown with and closes, Cancel runs its own and closes; the close
/// button and the back key close it without running either. It holds the board while it is open.
/// </summary>
public sealed class MessageBox : GameWindow
{
    /// <summary>The tint of the OK button beside a Cancel button.</summary>
    public static readonly Color OkTint = new(0.7f, 1, 0.7f, 1);

    /// <summary>The caption of the OK buttons unless a message names another.</summary>
    public const string OkKey = "ok";

    // the OK button beside Cancel is drawn in a light green that the tint deepens
    private static readonly Color OkColor = Color.FromHex("#9ccf8f");

    public Button? close { get; internal set; }
    public Button? back { get; internal set; }
    public Button? ok { get; private set; }
    public Button? cancel { get; private set; }
    public Button? okCenter { get; private set; }
    public Text? text;
    public Text? title { get; private set; }

    /// <summary>Plays a board sound by name ("window", "btn"); silent when the scene has none.</summary>
    public Action<string>? sfx { get; private set; }

    private Color _okColor = Color.white;
    private int _shows;
    private Action? _dismiss;

    /// <summary>The message box of the running scene, or null.</summary>
    public static MessageBox? instance => RunServices.SingleOf<MessageBox>();

    /// <summary>The title key and text key last shown.</summary>
    public string titleKey { get; private set; } = "";

    public string textKey { get; private set; } = "";

    /// <summary>The caption key of the OK buttons last shown ("ok" unless the message named another).</summary>
    public string okKey { get; private set; } = OkKey;

    public override bool holdsBoard => true;

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            Log.Warn("a second message box in the scene is not used");
        }
        if (ok?.targetGraphic is { } g)
        {
            _okColor = g.color;
        }
        close?.onClick.Set(Dismiss);
        back?.onClick.Set(Dismiss);
        // the box starts hidden
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => services.Release(this);

    /// <summary>
    /// Shows a message: <paramref name="title"/> and <paramref name="text"/> are localisation keys.
    /// <paramref name="ev"/> runs when OK is pressed, <paramref name="evCancel"/> when Cancel is;
    /// the box closes after either, unless the action showed a new message in it. Without
    /// <paramref name="showCancel"/> only the centred OK button is shown. <paramref name="okKey"/> captions the
    /// OK buttons ("retry" for an action that tries again). <paramref name="onDismiss"/>, when given, runs when the
    /// box is closed without a button (its cross, the back key), as for a box the game cannot go on without.
    /// </summary>
    public void Show(string title, string text, Action? ev = null, bool showCancel = false, Action? evCancel = null, string okKey = OkKey, Action? onDismiss = null) =>
        TakeTurn(() => ShowNow(title, text, ev, showCancel, evCancel, okKey, onDismiss));

    /// <summary>The box goes before every other window that takes its turn.</summary>
    public override WindowTurn turn => WindowTurn.Message;

    private void ShowNow(string title, string text, Action? ev, bool showCancel, Action? evCancel, string okKey, Action? onDismiss)
    {
        _dismiss = onDismiss;
        sfx?.Invoke("window");
        titleKey = title;
        textKey = text;
        this.okKey = okKey;
        Caption(ok, okKey);
        Caption(okCenter, okKey);
        WindowUi.SetText(this.text, LocalizationLoader.Localize(text));
        WindowUi.SetText(this.title, LocalizationLoader.Localize(title));
        _shows++;
        Open();
        ok?.onClick.Set(() => Answer(ev));
        okCenter?.onClick.Set(() => Answer(ev));
        cancel?.onClick.Set(() => Answer(evCancel));
        WindowUi.Show(ok?.gameObject, showCancel);
        WindowUi.Show(cancel?.gameObject, showCancel);
        WindowUi.Show(okCenter?.gameObject, !showCancel);
        if (ok?.targetGraphic is { } g)
        {
            g.color = _okColor * OkTint;
        }
    }

    private static void Caption(Button? button, string key)
    {
        if (button?.gameObject.FindChild("caption")?.GetComponent<LocalizedString>() is { } caption && caption.key != key)
        {
            caption.UpdateFromKey(key);
        }
    }

    /// <summary>A button's answer: once per showing, then the box closes (unless the action showed another message).</summary>
    private void Answer(Action? action)
    {
        if (closeWindow || !gameObject.activeSelf)
        {
            return;
        }
        var shows = _shows;
        action?.Invoke();
        if (shows == _shows)
        {
            Close();
        }
    }

    public override void Close()
    {
        if (closeWindow)
        {
            return;
        }
        sfx?.Invoke("btn");
        sfx?.Invoke("window");
        base.Close();
    }

    /// <summary>The back key closes without an answer (or with the answer the box cannot go without).</summary>
    protected override void OnBack()
    {
        if (_dismiss != null)
        {
            Answer(_dismiss);
            return;
        }
        sfx?.Invoke("window");
        base.Close();
    }

    /// <summary>The cross: closes without an answer, or with the answer the box cannot go without.</summary>
    private void Dismiss()
    {
        if (_dismiss != null)
        {
            Answer(_dismiss);
            return;
        }
        Close();
    }

    /// <summary>
    /// Builds a hidden message box under <paramref name="parent"/> (a full-screen cover that dims what is behind
    /// it); <paramref name="sfx"/> plays its sounds.
    /// </summary>
    public static MessageBox Create(GameObject parent, Action<string>? sfx)
    {
        var root = WindowUi.Cover(nameof(MessageBox), parent);
        // authored at rest size over the animation's scale (about 2.6 when open): some 940 by 700 on screen
        var frame = CustomerUi.Panel("window", root, 0, 0, 360, 270, WindowUi.Cream, 18).gameObject;
        // a title too long for one line wraps onto a second rather than running off the box
        var titleText = CustomerUi.Label("title", frame, 0, 88, 300, 56, 24);
        titleText.bold = true;
        titleText.wrap = true;
        var body = CustomerUi.Label("text", frame, 0, 10, 316, 96, 16);
        body.wrap = true;
        var okButton = WindowButton("ok", frame, -78, -88, "ok", OkColor);
        var cancelButton = WindowButton("cancel", frame, 78, -88, "cancel", WindowUi.Accent);
        var centre = WindowButton("okCenter", frame, 0, -88, "ok", WindowUi.Accent);
        var closeButton = CustomerUi.Button("close", frame, 160, 115, 32, 32, "X", WindowUi.Accent);
        closeButton.targetGraphic = closeButton.GetComponent<Image>();

        var w = root.AddComponent<MessageBox>();
        w.frame = frame;
        w.cg = root.AddComponent<CanvasGroup>();
        w.title = titleText;
        w.text = body;
        w.ok = okButton;
        w.cancel = cancelButton;
        w.okCenter = centre;
        w.close = closeButton;
        w.sfx = sfx;
        // the box wakes when its parent is shown, claims its place and hides itself
        root.SetActive(true);
        return w;
    }

    private static Button WindowButton(string name, GameObject frame, float x, float y, string captionKey, Color color)
    {
        var b = CustomerUi.Button(name, frame, x, y, 136, 48, captionKey, color);
        b.targetGraphic = b.GetComponent<Image>();
        if (b.gameObject.FindChild("caption")?.GetComponent<Text>() is { } caption)
        {
            LocalizedString.Attach(caption, captionKey);
        }
        return b;
    }
}
