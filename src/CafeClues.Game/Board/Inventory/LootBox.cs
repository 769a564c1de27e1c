using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// The loot box: a chest to tap open, or a card that shows at once. It reveals the drawn character's card and,
/// for a chest, the two items it put into the inventory; a press at the end opens the character's window. What the
/// loot gives (the card's experience, the items) is credited when the box opens, in the same change of the store
/// as the loot item leaving the board: the box only shows it.
/// </summary>
public sealed class LootBox : Component
{
    /// <summary>How the contents bounce in when the chest is tapped open.</summary>
    internal static readonly PopShape ChestOpenPop = new(0.6f, 0.2f, 2);

    /// <summary>The open loot box, or null.</summary>
    public static LootBox? instance => RunServices.SingleOf<LootBox>();

    /// <summary>The chest's touch area.</summary>
    public GameObject? col { get; internal set; }

    /// <summary>What the box reveals.</summary>
    public GameObject? content { get; internal set; }

    public GameObject? chest { get; internal set; }

    /// <summary>The lid, which flies open.</summary>
    public GameObject? top { get; internal set; }

    /// <summary>Item, character, item.</summary>
    public Image[] loot { get; internal set; } = [];

    public GameObject[] cards { get; internal set; } = [];

    /// <summary>The second set for legendary loot.</summary>
    public Image[] lootp { get; internal set; } = [];

    public GameObject[] cardsp { get; internal set; } = [];

    public GameObject? tap { get; internal set; }
    public Text? customerName;
    public Text? customerNameP;
    public Text? levelupOrders;
    public Text? levelupOrdersP;
    public GameObject? customerNameObj;
    public GameObject? customerNamePObj;
    public float tapScale { get; private set; }
    public float t { get; internal set; }
    public float t1 { get; private set; }

    private SpriteCharacter? _customer;
    private bool _cardLevelled;
    private GameField? _field;
    private bool _withChest;
    private bool _opened;
    private readonly List<GameObject> _hits = new();

    /// <summary>The character the box gives, or null when no character could be drawn.</summary>
    public SpriteCharacter? customer => _customer;

    /// <summary>The two items drawn for a chest, or null.</summary>
    public (Tile first, Tile second)? items { get; private set; }

    // the box opened last is the one shown; an earlier one still closing gives way to it
    protected override void Start() => TakeOver();

    protected override void OnDestroy() => services.Release(this);

    private void TakeOver()
    {
        if (services.Single<LootBox>() is { } other && other != this)
        {
            services.Release(other);
        }
        services.Claim(this);
    }

    /// <summary>Draws the contents of loot item <paramref name="lootItem"/> and lays the box out for them.</summary>
    public void Open(GameField gf, Tile lootItem, bool onlyOneCard, bool legendary)
    {
        TakeOver();
        _field = gf;
        _withChest = !onlyOneCard;
        _opened = false;
        t = 0;
        t1 = 0;
        tapScale = 0;
        _customer = LootDraw.Character(gf.LootCharacters(), lootItem.name, legendary, gf.determinatedDrop, gf.boardDroplist,
            gf.keys.drop, gf.lootRandom);
        if (_customer == null)
        {
            Log.Info($"loot box: no character can be drawn for {lootItem.name}; the box gives no card");
        }
        _cardLevelled = _customer?.AddCard() ?? false;
        items = _withChest ? LootDraw.Items(LootDraw.Eligible(lootItem.container), gf.lootRandom) : null;
        if (_withChest && items == null)
        {
            Log.Info($"loot box: {lootItem.name} holds nothing at this level; the box gives no items");
        }

        SetPicture(loot, 1, _customer?.avatar);
        SetPicture(loot, 0, items?.first.GetComponent<Image>()?.sprite);
        SetPicture(loot, 2, items?.second.GetComponent<Image>()?.sprite);
        var name = _customer == null ? "" : LocalizationLoader.Localize(_customer.name + "_name");
        var more = _customer == null ? "" : "+" + GameField.Decimal(_customer.addOrders);
        SetText(customerName, name);
        SetText(customerNameP, name);
        SetText(levelupOrders, more);
        SetText(levelupOrdersP, more);
        customerNameObj?.SetActive(false);
        customerNamePObj?.SetActive(false);

        if (items is { } drawn)
        {
            gf.AddItem(drawn.first.name, false);
            gf.AddItem(drawn.second.name, false);
        }

        chest?.SetActive(_withChest);
        var hasItems = _withChest && items != null;
        Show(loot, 0, hasItems);
        Show(loot, 2, hasItems);
        Show(cards, 0, hasItems);
        Show(cards, 2, hasItems);
        Show(cards, 1, !legendary && _customer != null);
        if (cardsp.Length == 3 && lootp.Length == 3)
        {
            cardsp[0].SetActive(false);
            cardsp[2].SetActive(false);
            cardsp[1].SetActive(legendary && _customer != null);
            SetPicture(lootp, 1, _customer?.avatar);
        }
        content?.SetActive(false);
        tap?.SetActive(false);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        t += dt;
        var pressed = Input.GetMouseButtonDown(0);
        if (_withChest)
        {
            var shown = content != null && content.activeSelf;
            if (pressed)
            {
                if (shown)
                {
                    Finish();
                    return;
                }
                if (HitsChest())
                {
                    _field?.Sfx("order", 1);
                    content?.SetActive(true);
                    // what the chest held bounces out of it
                    BoardEffects.Pop(content, ChestOpenPop);
                    shown = true;
                    if (!_opened && top != null)
                    {
                        _opened = true;
                        StartRoutine(OpenLid(top));
                    }
                }
            }
            tapScale += 2 * dt;
            if (shown)
            {
                RevealNames(dt);
            }
            if (tap != null)
            {
                if (tapScale < 3 && t > 2 && !shown)
                {
                    var f = tapScale - MathF.Floor(tapScale);
                    tap.SetActive(true);
                    tap.transform.localScale = new Vector3(f, f, 1);
                    if (tap.GetComponent<CanvasGroup>() is { } g)
                    {
                        g.alpha = Math.Clamp(2 * MathF.Sin(MathF.PI * f), 0, 1);
                    }
                }
                else
                {
                    tap.SetActive(false);
                }
            }
            if (tapScale >= 10)
            {
                tapScale = 0;
            }
            return;
        }
        RevealNames(dt);
        tap?.SetActive(false);
        content?.SetActive(true);
        if (pressed && t > 1)
        {
            Finish();
        }
    }

    private void RevealNames(float dt)
    {
        t1 += dt;
        if (t1 > 1 && _customer != null)
        {
            customerNameObj?.SetActive(true);
            customerNamePObj?.SetActive(true);
        }
    }

    /// <summary>Whether the press is on the chest.</summary>
    private bool HitsChest()
    {
        var target = col ?? chest;
        if (target == null)
        {
            return false;
        }
        _hits.Clear();
        gameObject.runtime.eventSystem.RaycastAll(Input.mousePosition, _hits);
        foreach (var h in _hits)
        {
            for (var o = h; o != null; o = o.parent)
            {
                if (o == target)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static IEnumerator OpenLid(GameObject lid)
    {
        // Offsets are measured from this resting position rather than added up, so the lid ends
        // exactly 120 up and turned by 25 degrees after about a third of a second, whatever the
        // frame rate.
        var start = lid.transform.localPosition;
        var a = 0f;
        while (a < 1)
        {
            a = MathF.Min(1, a + 3 * Time.deltaTime);
            lid.transform.localPosition = start + new Vector3(0, 120 * a, 0);
            lid.transform.localEulerAngles = new Vector3(0, 0, 25 * a);
            yield return null;
        }
    }

    /// <summary>Opens the drawn character's window showing its card's experience and removes the box.</summary>
    public void Finish()
    {
        if (_customer != null)
        {
            _field?.ShowCharacterCard(_customer, _cardLevelled);
        }
        services.Release(this);
        gameObject.SetParent(null);
        GameObject.Destroy(gameObject);
    }

    /// <summary>
    /// A null sprite clears the picture left from before; an index past the end is ignored.
    /// </summary>
    private static void SetPicture(Image[] pictures, int i, Engine.Rendering.Sprite? sprite)
    {
        if (i < pictures.Length)
        {
            // the authored box is the largest the picture takes; its shape is kept
            pictures[i].sprite = sprite;
            pictures[i].preserveAspect = true;
        }
    }

    /// <summary>
    /// Takes both objects and components, switching a component's whole object; a null element
    /// matches neither case and is skipped.
    /// </summary>
    private static void Show<T>(T[] items, int i, bool shown) where T : class
    {
        if (i >= items.Length)
        {
            return;
        }
        switch (items[i])
        {
            case GameObject go:
                go.SetActive(shown);
                break;
            case Component c:
                c.gameObject.SetActive(shown);
                break;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
