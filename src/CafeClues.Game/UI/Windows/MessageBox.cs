using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Customers;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The game's message box: a title, a text and an ok button, above everything but the loading screen. It lives
/// for the whole run; ok runs the action given with the message and closes the box. A message shown while another
/// is up takes its place (the first one's action is not run).
/// </summary>
public sealed class MessageBox : GameWindow, IMessageBox
{
    /// <summary>Above the board and the story's windows, below the loading screen.</summary>
    public const int SortingOrder = 900;

    public Text? title;
    public Text? text;
    public Button? ok;

    private Action? _onOk;

    public override bool holdsBoard => true;

    /// <summary>The back key does nothing: the message waits for its button.</summary>
    protected override bool closesOnEscape => false;

    public static MessageBox? instance => RunServices.SingleOf<MessageBox>();

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            GameObject.Destroy(gameObject.parent ?? gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject.parent ?? gameObject);
    }

    protected override void OnDestroy() => services.Release(this);

    public void Show(string titleKey, string textKey, Action onOk)
    {
        CustomerUi.SetText(title, LocalizedString.Localize(titleKey));
        CustomerUi.SetText(text, LocalizedString.Localize(textKey));
        _onOk = onOk;
        Open();
    }

    private void Ok()
    {
        if (closeWindow)
        {
            return;
        }
        var action = _onOk;
        _onOk = null;
        Close();
        action?.Invoke();
    }

    /// <summary>Builds the box on a canvas of its own; with one up already that one is given back.</summary>
    public static MessageBox Build()
    {
        if (instance is { } live)
        {
            return live;
        }
        var canvas = Canvas.Create(nameof(MessageBox), SortingOrder);
        var root = CustomerUi.Cover("box", canvas.gameObject);
        root.SetActive(false);
        var frame = CustomerUi.Panel("window", root, 0, 0, 800, 620, CustomerUi.Paper).gameObject;
        var w = root.AddComponent<MessageBox>();
        w.frame = frame;
        w.cg = root.AddComponent<CanvasGroup>();
        w.title = CustomerUi.Label("title", frame, 0, 200, 720, 110, 56);
        w.title.bold = true;
        w.text = CustomerUi.Label("text", frame, 0, 20, 700, 240, 40);
        w.ok = CustomerUi.Button("btn", frame, 0, -210, 360, 120, "OK", CustomerUi.Accent);
        w.ok.onClick.Set(w.Ok);
        return w;
    }
}
