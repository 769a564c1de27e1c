/*
 * Shows the collectable characters as a grid and leads from an unlocked one to its detail window.
 * Create builds the hidden window once, with an inactive slot as the template for entries. Show
 * keeps the given board in _field, throws away the entries of the last opening, copies the slot
 * for each collectable character and then opens the window. Clicking an unlocked entry closes the
 * list before the detail window is shown. Closing gives the board its bars back, so Show has to
 * come first for that to have an effect.
 */
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Customers;

/// <summary>
/// The list of collectable characters: level, orders left, and a way into each unlocked one's detail window.
/// Fades in and out; closes on the back key.
/// </summary>
public sealed class Characters : GameWindow
{
    public const float FadeSpeed = 4;

    public Button? close { get; internal set; }

    public Button? back { get; internal set; }

    public GameObject? content { get; internal set; }

    /// <summary>
    /// Template of the entries. It hangs inactive under the frame, not under content, so emptying
    /// content leaves it alive for the next copies.
    /// </summary>
    public CharacterSlot? slot { get; internal set; }

    /// <summary>The detail window the entries open.</summary>
    public CustomerInfo? customerInfo { get; internal set; }

    /// <summary>
    /// The board passed to the latest Show. It is null before that, and closing then makes no
    /// sounds and touches no bars.
    /// </summary>
    private ICustomerBoard? _field;

    /// <summary>The list fades at twice a window's speed and does not swell.</summary>
    protected override float speed => FadeSpeed;

    protected override bool scalesFrame => false;

    protected override void Awake()
    {
        close?.onClick.Set(Close);
        back?.onClick.Set(Close);
    }

    public void Show(ICustomerBoard field)
    {
        _field = field;
        field.ShowBars(false);
        field.Sfx("window", 1);
        // The entries are rebuilt on every opening, so levels, orders left and unlocks gained
        // since the last one are read afresh.
        if (content != null)
        {
            foreach (var child in content.children)
            {
                GameObject.Destroy(child);
            }
        }
        // Counts placed entries, not characters: a skipped character does not advance it, so the
        // grid has no gaps.
        var index = 0;
        foreach (var character in field.characters)
        {
            if (!character.collectable || slot == null || content == null)
            {
                continue;
            }
            var entry = GameObject.Instantiate(slot, content);
            entry.gameObject.name = "slot_" + character.name;
            entry.gameObject.SetActive(true);
            entry.transform.localScale = System.Numerics.Vector3.One;
            PlaceEntry(entry, index++);
            // One answer decides three things: picture or question mark, and whether the button
            // gets a handler. A locked entry stays visible but its button does nothing.
            var unlocked = character.Unlocked();
            if (entry.avatar != null)
            {
                entry.avatar.sprite = character.avatar;
                entry.avatar.gameObject.SetActive(unlocked);
            }
            WindowUi.SetText(entry.lvl, (character.GetLvl() + 1).ToString(CultureInfo.InvariantCulture));
            WindowUi.SetText(entry.ordersleft, character.GetRemainingOrders().ToString(CultureInfo.InvariantCulture));
            WindowUi.Show(entry.unknown, !unlocked);
            if (entry.button != null)
            {
                entry.button.onClick.RemoveAllListeners();
                if (unlocked)
                {
                    var shown = character;
                    // The list closes first, which brings the bars back, and then the detail
                    // window opens. The false means that looking a character up grants no card.
                    entry.button.onClick.AddListener(() =>
                    {
                        Close();
                        customerInfo?.Show(shown, false);
                    });
                }
            }
        }
        Open();
    }

    public override void Close()
    {
        base.Close();
        _field?.Sfx("btn", 1);
        _field?.Sfx("window", 1);
        _field?.ShowBars(true);
    }

    /// <summary>The back key closes the list without the button's click.</summary>
    protected override void OnBack()
    {
        // Calls the base directly, since this class's own Close would also play the "btn" sound.
        base.Close();
        _field?.Sfx("window", 1);
        _field?.ShowBars(true);
    }

    /// <summary>
    /// Fills rows of three from the left. The column gives x = -290, 0 or 290, and each row lies
    /// 390 lower, starting at 350. Index 4 is column 1 of row 1, so it lands at (0, -40). With
    /// slots of 260 by 370 this leaves gaps of 30 and 20.
    /// </summary>
    private static void PlaceEntry(CharacterSlot entry, int index)
    {
        const int columns = 3;
        var rt = entry.rectTransform;
        if (rt != null)
        {
            rt.anchoredPosition = new System.Numerics.Vector2(
                (index % columns - 1) * 290,
                -(index / columns) * 390 + 350);
        }
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static Characters Create(GameObject parent, CustomerInfo? customerInfo, Func<string, string> localize)
    {
        var root = WindowUi.Cover("Characters", parent);
        var w = root.AddComponent<Characters>();
        // three rows of three: the whole cast of regulars without scrolling
        var panel = CustomerUi.Panel("frame", root, 0, 0, 960, 1400, WindowUi.Cream, 40);
        w.frame = panel.gameObject;
        w.cg = panel.gameObject.AddComponent<CanvasGroup>();
        var title = CustomerUi.Label("title", w.frame, 0, 598, 800, 100, 64, localize("characters_title"));
        title.bold = true;
        w.close = CustomerUi.Button("close", w.frame, 410, 630, 90, 90, "X", WindowUi.Accent);
        w.back = CustomerUi.Button("back", root, 0, -820, 400, 120, localize("back"), WindowUi.Accent);
        w.content = WindowUi.Node("content", w.frame, 0, -50, 900, 1100);
        // what the numbers of the entries mean, between the title and the first row
        WindowUi.Label("hint", w.frame, 0, 522, 880, 44, 26, "regulars_hint", wrap: true, bold: false);

        var slotImage = CustomerUi.Panel("slot", w.frame, 0, 0, 260, 370, WindowUi.Ink.WithAlpha(0.12f), 24);
        var s = slotImage.gameObject.AddComponent<CharacterSlot>();
        // every number says what it counts: "Level" beside the level, "Orders left" over the orders
        s.avatar = WindowUi.Picture("avatar", s.gameObject, 0, 20, 200, 220, "");
        s.unknown = CustomerUi.Label("unknown", s.gameObject, 0, 20, 200, 220, 160, "?").gameObject;
        WindowUi.Label("lvlCaption", s.gameObject, -30, 155, 160, 44, 28, "customer_level", bold: false);
        s.lvl = CustomerUi.Label("lvl", s.gameObject, 75, 155, 60, 50, 40);
        WindowUi.Label("ordersCaption", s.gameObject, 0, -115, 240, 36, 24, "customer_ordersleft", bold: false);
        s.ordersleft = CustomerUi.Label("ordersleft", s.gameObject, 0, -152, 240, 44, 34);
        s.button = s.gameObject.AddComponent<Button>();
        // The template itself is never shown; Show activates its copies.
        s.gameObject.SetActive(false);
        w.slot = s;
        w.customerInfo = customerInfo;
        w.close.onClick.Set(w.Close);
        w.back.onClick.Set(w.Close);
        return w;
    }
}
