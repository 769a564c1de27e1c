using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>
/// One customer of the strip: a character, its ordered items and the visuals that show them. It fades in when it
/// arrives, pulses while every order stands on the board, and fades out when served.
/// </summary>
public sealed class CustomerSlot : Component
{
    public const float BaseWidth = 465;
    public const float OrderWidth = 200;
    public const float Height = 225;
    public const float OrdersHeight = 222;

    public SpriteCharacter? character { get; private set; }

    /// <summary>The ordered item kinds (catalogue templates) in drawing order.</summary>
    public readonly List<Tile> orders = new();

    /// <summary>One visual per possible order; each a button with children "icon" and "check".</summary>
    public Button[] slots { get; internal set; } = [];

    public Button? completeOrder { get; internal set; }

    public bool hide { get; private set; }

    /// <summary>Tapped and on its way out: its orders are no longer evaluated, so it cannot be served twice.</summary>
    public bool serving { get; internal set; }

    public bool happy { get; internal set; }

    public bool animateColor { get; private set; }

    /// <summary>Invoked once when the fade-out reaches zero, then cleared.</summary>
    public Action? evOnHide { get; private set; }

    public Image? portrait { get; internal set; }
    public Text? reward { get; internal set; }
    public GameObject? rewardFrame { get; internal set; }
    public CanvasGroup? slotContainer { get; internal set; }
    public CanvasGroup? ordersFrame { get; internal set; }
    public Image? coinIcon { get; internal set; }
    public GameObject? coinSlot { get; internal set; }
    public Image? xpIcon { get; internal set; }
    public Image? frame { get; internal set; }
    public Image? framegold { get; internal set; }
    public Image? framevip { get; internal set; }
    public Image? orderback { get; internal set; }
    public GameObject? locked { get; internal set; }
    public GameObject? lvlObject { get; internal set; }

    private CustomerOrders? _model;
    private int _rewardShown = int.MinValue;
    private int _shownOrders = -1;

    /// <summary>The orders, their prices and checks as the rules see them; made when the character is set.</summary>
    public CustomerOrders model => _model ?? throw new InvalidOperationException($"{name} has no character yet");

    public bool hasCharacter => _model != null;

    /// <summary>Sets who the customer is; the orders start empty.</summary>
    public void SetCharacter(SpriteCharacter c)
    {
        character = c;
        _model = new CustomerOrders(c, slots.Length);
        orders.Clear();
    }

    protected override void Awake()
    {
        foreach (var s in slots)
        {
            s.gameObject.SetActive(false);
        }
        portrait?.gameObject.SetActive(false);
        xpIcon?.gameObject.SetActive(false);
        completeOrder?.gameObject.SetActive(false);
        if (slotContainer != null)
        {
            slotContainer.alpha = 0;
        }
        if (ordersFrame != null)
        {
            ordersFrame.alpha = 0;
        }
    }

    protected override void Start()
    {
        if (character == null)
        {
            return;
        }
        locked?.SetActive(false);
        portrait?.gameObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        if (character.collectable && portrait != null)
        {
            var b = portrait.GetComponent<Button>() ?? portrait.AddComponent<Button>();
            portrait.raycastTarget = true;
            var board = gameObject.GetComponentInParent<GameField>();
            b.onClick.Set(() => board?.customers.PortraitTapped());
        }
    }

    /// <summary>Draws one more order; <paramref name="forceOrder"/> may be null for a random one.</summary>
    public void Order(GameField gf, Tile? forceOrder)
    {
        hide = false;
        var m = model;
        var before = m.orders.Count;
        var drawn = gf.catalogue.orderDrawer.Draw(m, forceOrder?.name, Backend.GetInt(StoreKeys.PlayerLevel, 0), Backend.GetInt(gf.keys.location, 0),
            Backend.RemoteGetInt(gf.configKeys.customerPriceIncrease, 1), gf.customers.customerRandom);
        if (!drawn || m.orders.Count == before)
        {
            return;
        }
        var tile = gf.FindTile(m.orders[before]);
        if (tile == null)
        {
            // the drawer only offers catalogue items, so this is a catalogue changed under the customer
            m.RemoveOrders();
            orders.Clear();
            return;
        }
        var k = before;
        var visual = slots[k];
        visual.gameObject.SetActive(true);
        var icon = visual.gameObject.FindChild("icon")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.sprite = tile.GetComponent<Image>()?.sprite;
            Tile.FitPicture(icon);
        }
        visual.gameObject.FindChild("check")?.SetActive(false);
        var ordered = tile;
        visual.onClick.Set(() => gf.customers.OrderTapped(ordered));
        orders.Add(tile);
    }

    public int GetReward() => model.GetReward();

    /// <summary>The item has no bubble and one of the orders has its name.</summary>
    public bool CanServe(Tile tile) => _model != null && _model.CanServe(tile.name, tile.HasBubble);

    /// <summary>Checks the first order of the item's name that is not checked yet.</summary>
    public bool Serve(Tile tile)
    {
        if (_model == null || !_model.Serve(tile.name))
        {
            return false;
        }
        ShowChecks();
        return true;
    }

    public void ClearOrders()
    {
        animateColor = false;
        completeOrder?.onClick.RemoveAllListeners();
        SetColor(Color.white);
        _model?.ClearChecks();
        ShowChecks();
    }

    public void RemoveOrders()
    {
        foreach (var s in slots)
        {
            s.gameObject.SetActive(false);
        }
        orders.Clear();
        _model?.RemoveOrders();
        ClearOrders();
    }

    /// <summary>Shows the complete button when every order is checked, and moves behind the collectable customers.</summary>
    public bool CheckOrderComplete(GameField gf)
    {
        completeOrder?.gameObject.SetActive(false);
        if (_model == null || !_model.AllChecked())
        {
            return false;
        }
        animateColor = true;
        if (completeOrder != null)
        {
            completeOrder.gameObject.SetActive(true);
            completeOrder.onClick.Set(() =>
            {
                Happy();
                completeOrder.onClick.RemoveAllListeners();
                gf.customers.CompleteOrder(this);
            });
        }
        gf.customers.MoveFulfilledCustomer(this);
        gf.customers.StartMoveCustomersArea();
        return true;
    }

    public bool OrderCompleted() => animateColor;

    /// <summary>Starts hiding; <paramref name="ev"/> runs once the customer has faded out. The character counts the order.</summary>
    public void CompleteOrder(Action ev)
    {
        Hide(ev);
        character?.CompleteOrder();
    }

    /// <summary>Starts hiding; <paramref name="ev"/> runs once the customer has faded out (a served customer, already counted).</summary>
    public void Hide(Action ev)
    {
        evOnHide = ev;
        hide = true;
    }

    public void Happy() => happy = true;

    private void ShowChecks()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var check = slots[i].gameObject.FindChild("check");
            var on = _model != null && i < _model.orders.Count && _model.IsChecked(i);
            if (check != null && check.activeSelf != on)
            {
                check.SetActive(on);
            }
        }
    }

    private void SetColor(Color c)
    {
        if (frame != null)
        {
            frame.color = c;
        }
        if (framegold != null)
        {
            framegold.color = c;
        }
        if (framevip != null)
        {
            framevip.color = c;
        }
        if (orderback != null)
        {
            orderback.color = c;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var n = orders.Count;
        if (n != _shownOrders)
        {
            _shownOrders = n;
            var w = BaseWidth + OrderWidth * (n - 1);
            if (rectTransform != null)
            {
                rectTransform.sizeDelta = new Vector2(w, Height);
            }
            if (ordersFrame?.rectTransform is { } of)
            {
                of.sizeDelta = new Vector2(OrderWidth * n + 40, OrdersHeight);
            }
        }
        if (portrait != null && character != null)
        {
            var pictures = happy ? character.happy : character.idle;
            var s = pictures.Length > 0 ? pictures[0] : character.avatar;
            if (!ReferenceEquals(portrait.sprite, s))
            {
                portrait.sprite = s;
            }
        }
        var basic = character != null && !character.collectable;
        if (rewardFrame != null && rewardFrame.activeSelf != basic)
        {
            rewardFrame.SetActive(basic);
        }
        Hide(frame?.gameObject);
        Hide(framegold?.gameObject);
        Hide(framevip?.gameObject);
        Hide(lvlObject);
        if (animateColor)
        {
            var a = 0.5f + 0.3f * MathF.Abs(MathF.Sin(2 * Time.time));
            SetColor(new Color(a, 1, a, 1));
        }
        if (_model != null)
        {
            var r = _model.GetReward();
            if (r != _rewardShown && reward != null)
            {
                _rewardShown = r;
                reward.text = "+" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        StepFades(dt, n);
    }

    private void StepFades(float dt, int n)
    {
        if (slotContainer == null || ordersFrame == null)
        {
            return;
        }
        if (!hide)
        {
            slotContainer.alpha = MathF.Min(1, slotContainer.alpha + 2 * dt);
            ordersFrame.alpha = Math.Clamp(ordersFrame.alpha + (n > 0 ? 2 : -2) * dt, 0, 1);
        }
        else
        {
            var collectable = character != null && character.collectable;
            var group = collectable ? ordersFrame : slotContainer;
            if (group.alpha > 0)
            {
                group.alpha = MathF.Max(0, group.alpha - 2 * dt);
                if (group.alpha <= 0)
                {
                    var ev = evOnHide;
                    evOnHide = null;
                    ev?.Invoke();
                }
            }
            else if (evOnHide != null)
            {
                var ev = evOnHide;
                evOnHide = null;
                ev.Invoke();
            }
        }
        var os = ordersFrame.alpha;
        ordersFrame.transform.localScale = new Vector3(os, os, 1);
        var s = 1.1f * slotContainer.alpha;
        transform.localScale = new Vector3(s, s, 1);
    }

    private static void Hide(GameObject? o)
    {
        if (o != null && o.activeSelf)
        {
            o.SetActive(false);
        }
    }
}
