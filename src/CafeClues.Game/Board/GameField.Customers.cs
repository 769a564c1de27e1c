using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The customer strip of the board: refilling it, evaluating its orders against the board, serving customers
/// and paying them, and the saved strip. Customers stand in <see cref="customersArea"/> from position 1 on;
/// position 0 is a fixed element of the strip.
/// </summary>
public sealed partial class GameField : ICustomerBoard, IRefillStrip
{
    public const float CustomerSpacing = 30;

    /// <summary>All character definitions of the board, in their fixed order.</summary>
    public List<SpriteCharacter> characters = new();

    /// <summary>The strip container; its children in order are the strip from left to right.</summary>
    public GameObject? customersArea;

    /// <summary>Template of a customer.</summary>
    public CustomerSlot? customerSlot;

    /// <summary>Authored cap on the number of customers; used only when at least 1.</summary>
    public int limitCustomers;

    /// <summary>The exclamation pop-ups shown when a customer is served.</summary>
    public GameObject[] vowels = [];

    /// <summary>Template of the check mark put on board items that an order wants.</summary>
    public GameObject? checkmark;

    /// <summary>Seconds of strip auto-scroll left.</summary>
    public float moveCustomersArea;

    /// <summary>The list of collectable characters and the detail window of one.</summary>
    public Characters? charactersWindow;
    public CustomerInfo? customerInfo;

    /// <summary>Draws customers and orders: the run's random unless a test gives its own.</summary>
    public Random customerRandom
    {
        get => _customerRandom ?? services.random;
        set => _customerRandom = value;
    }

    private Random? _customerRandom;

    private readonly List<CustomerSlot> _customerList = new();
    private bool _customersStarted;
    private int _flyingSeen;
    private int _stripWidth = -1;

    string ICustomerBoard.boardPrefix => boardPrefix;

    string ICustomerBoard.boardConfig => boardConfig;

    IReadOnlyList<SpriteCharacter> ICustomerBoard.characters => characters;

    public bool HasItem(string itemName) => FindTile(itemName) != null;

    public Sprite? ItemPicture(string itemName) => FindTile(itemName)?.GetComponent<Image>()?.sprite;

    // the inventory queue is the inventory's: until it is merged in, a grant is only logged
    void ICustomerBoard.AddItem(string itemName, bool primary) => AddItem(itemName, primary);

    public void ShowBars(bool shown)
    {
        topUI?.gameObject.SetActive(shown);
        bottomUI?.gameObject.SetActive(shown);
    }

    string ICustomerBoard.Localize(string key) => LocalizationLoader.Localize(key);

    void ICustomerBoard.Event(string ev, string param, string param2, string param3) => GameEvents.Event(ev, param, param2, param3);

    /// <summary>Makes this board the one characters and their windows see; called when the strip wakes.</summary>
    internal void AttachCustomers()
    {
        if (instance == this)
        {
            CustomerHost.board = this;
        }
    }

    internal void DetachCustomers()
    {
        if (ReferenceEquals(CustomerHost.board, this))
        {
            CustomerHost.board = null;
        }
    }

    /// <summary>The strip's part of the board frame; nothing happens until the board runs on server time.</summary>
    internal void StepCustomers()
    {
        if (!_started || !ServerTime.received || instance != this)
        {
            return;
        }
        if (!_customersStarted)
        {
            _customersStarted = true;
            StartCustomers();
        }
        // an item that lands in its cell changes what the board can serve
        if (_flying.Count < _flyingSeen)
        {
            updateOrders = true;
        }
        _flyingSeen = _flying.Count;
        UpdateCustomersArea();
        MoveCustomersArea();
    }

    private void StartCustomers()
    {
        AttachCustomers();
        collectables?.onClick.Set(() =>
        {
            Sfx("btn", 1);
            ShowCharacters();
        });
        if (boardRecordLoaded)
        {
            RestoreCustomers();
        }
        // the story host starts chapters; until it exists the board's first frame stands in for that start,
        // and a strip without customers leaves the board record as it was
        UpdateCustomers();
        ClearInfo();
        updateTutorial = true;
        if (((IRefillStrip)this).count > 0)
        {
            updateOrders = true;
        }
    }

    /// <summary>Opens the list of collectable characters.</summary>
    public void ShowCharacters()
    {
        if (charactersWindow == null)
        {
            Log.Info("the characters window is not part of this board");
            return;
        }
        charactersWindow.Show(this);
    }

    /// <summary>Opens a character's detail window; a card found in loot passes <paramref name="addExp"/> true.</summary>
    public void ShowCustomerInfo(SpriteCharacter character, bool addExp)
    {
        if (customerInfo == null)
        {
            Log.Info($"the detail window is not part of this board; {character.name} not shown");
            return;
        }
        customerInfo.Show(character, addExp);
    }

    /// <summary>Start of a chapter: refresh the inventory, refill the strip, clear the item panel and re-evaluate the orders.</summary>
    public void InitCustomers()
    {
        UpdateInventory();
        UpdateCustomers();
        ClearInfo();
        updateOrders = true;
        updateTutorial = true;
    }

    /// <summary>Refills the strip up to the customer limit; a waiting collectable character always gets a place.</summary>
    public void UpdateCustomers()
    {
        if (customersArea == null || customerSlot == null)
        {
            return;
        }
        var refill = NewRefill();
        var indexKey = keys.basicCustomer;
        var result = refill.Run(this, CustomerLimit.Read(boardPrefix, limitCustomers), BasicCustomerScript.Read(boardPrefix),
            Backend.GetInt(indexKey, 0));
        if (result.ScriptIndexChanged)
        {
            Backend.SetInt(indexKey, result.ScriptIndex);
        }
        var orderId = Backend.GetInt(keys.orderId, 0);
        foreach (var added in result.Added)
        {
            GameEvents.Event("quest", CustomerPayment.QuestText(orderId, "order", added), "", "");
        }
        UpdateCustomersArea();
        if (result.Added.Count > 0)
        {
            SaveCustomers();
        }
    }

    public void NextOrder()
    {
        UpdateCustomers();
        updateOrders = true;
    }

    public void SetUpdateOrders() => updateOrders = true;

    public void CheckOrders() => updateOrders = true;

    /// <summary>Re-evaluates every order against the board, puts the check marks, then saves the board.</summary>
    public void UpdateOrders()
    {
        UpdateHints(1);
        UpdateBoardCheckmarsk();
        CollectCustomers(_customerList);
        foreach (var slot in _customerList)
        {
            if (slot.serving)
            {
                continue;
            }
            slot.ClearOrders();
            foreach (var c in field)
            {
                var t = c.item;
                if (t != null && slot.CanServe(t))
                {
                    slot.Serve(t);
                }
            }
            slot.CheckOrderComplete(this);
        }
        Save();
    }

    /// <summary>Marks every board item that some customer could take.</summary>
    public void UpdateBoardCheckmarsk()
    {
        CollectCustomers(_customerList);
        foreach (var c in field)
        {
            var t = c.item;
            if (t == null)
            {
                continue;
            }
            var wanted = false;
            if (!t.HasBubble)
            {
                foreach (var slot in _customerList)
                {
                    if (!slot.serving && slot.CanServe(t))
                    {
                        wanted = true;
                        break;
                    }
                }
            }
            if (wanted && t.checkmark == null && checkmark != null)
            {
                t.checkmark = Decoration(checkmark, t.gameObject, true);
            }
            else if (!wanted && t.checkmark != null)
            {
                t.checkmark.SetParent(null);
                GameObject.Destroy(t.checkmark);
                t.checkmark = null;
            }
        }
    }

    /// <summary>Serves a customer: the ordered items fly into it, then it pays and leaves.</summary>
    public void CompleteOrder(CustomerSlot slot)
    {
        var items = new List<Tile>();
        var board = new List<BoardItem>();
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null)
            {
                items.Add(t);
                board.Add(new BoardItem(t.name, t.HasBubble));
            }
        }
        var picks = OrderEvaluation.PickServed(slot.model, board, customerRandom);
        foreach (var p in picks)
        {
            if (p < 0)
            {
                // another customer took an item first: nothing is taken and the orders are checked again
                slot.happy = false;
                updateOrders = true;
                return;
            }
        }
        slot.serving = true;
        Wow();
        if (TutorialStep.current == TutorialStep.FirstServe)
        {
            TutorialStep.Set(TutorialStep.Served);
            Show(shop, true);
            Show(map, true);
            storage?.SetActive(true);
            topUI?.gameObject.SetActive(true);
        }
        slot.completeOrder?.gameObject.SetActive(false);
        for (var i = 0; i < picks.Length; i++)
        {
            var item = items[picks[i]];
            item.gameObject.SetParent(gameObject, true);
            item.enabled = false;
            selection?.SetActive(false);
            ClearInfo();
            Vibrate(true);
            Sfx("order", 1);
            var index = i;
            var target = i < slot.slots.Length ? slot.slots[i].transform.position : slot.transform.position;
            var move = item.GetComponent<TileMove>() ?? item.AddComponent<TileMove>();
            move.Move(target, () => OrderArrived(slot, item, index), 0.1f);
        }
    }

    private void OrderArrived(CustomerSlot slot, Tile item, int index)
    {
        item.gameObject.SetParent(null);
        GameObject.Destroy(item.gameObject);
        if (index != 0 || slot.gameObject.destroying || slot.character == null)
        {
            return;
        }
        Vibrate(false);
        var currency = slot.character.currency;
        if (slot.xpIcon != null && currency == "star")
        {
            var star = GameObject.Instantiate(slot.xpIcon.gameObject, gameObject);
            var iconScale = slot.xpIcon.transform.localScale;
            star.transform.localScale = iconScale;
            star.transform.position = slot.portrait != null ? slot.portrait.transform.position : slot.transform.position;
            star.SetActive(true);
            slot.portrait?.gameObject.SetActive(false);
            var move = star.AddComponent<TileMove>();
            move.minScale = 2 * iconScale.X;
            move.Move(TopBarTarget(coins), () =>
            {
                GameObject.Destroy(star);
                CustomerPayment.CreditStar(boardPrefix);
                OpenMissionList();
            }, 2);
        }
        GameObject? coin = null;
        if (slot.coinIcon != null)
        {
            var own = slot.coinIcon.gameObject;
            coin = GameObject.Instantiate(own, own.parent);
            coin.transform.localScale = own.transform.localScale;
            coin.transform.localPosition = own.transform.localPosition;
            slot.coinSlot?.SetActive(false);
            coin.SetParent(gameObject, true);
            if (currency == "coin")
            {
                coin.FindChild("fx")?.SetActive(true);
            }
            else if (coin.GetComponent<Image>() is { } img)
            {
                img.enabled = false;
            }
        }
        var playerOrders = Backend.GetInt(StoreKeys.PlayerOrders, 0);
        if (playerOrders >= Backend.AdOrder && CanShowAd())
        {
            AdManager.ShowAd("video", null);
        }
        else if (playerOrders >= Backend.ReviewOrder && Backend.GetInt(StoreKeys.Review, 0) == 0)
        {
            Backend.SetInt(StoreKeys.Review, 1);
            Log.Info("the rating window would open now");
        }
        var reward = slot.GetReward();
        void Paid()
        {
            if (coin != null)
            {
                coin.SetActive(false);
            }
            if (currency == "coin")
            {
                CustomerPayment.CreditGems(reward);
            }
            if (slot.coinIcon != null)
            {
                slot.coinIcon.enabled = false;
            }
            slot.CompleteOrder(() => RemoveServed(slot, coin));
        }
        if (coin == null)
        {
            Paid();
            return;
        }
        coin.AddComponent<TileMove>().Move(TopBarTarget(crystals), Paid, 1.5f);
    }

    private void RemoveServed(CustomerSlot slot, GameObject? coin)
    {
        var id = CustomerPayment.CountServed(boardPrefix);
        GameEvents.Event("quest", CustomerPayment.QuestText(id, "done", slot.model), "", "");
        if (coin != null)
        {
            GameObject.Destroy(coin);
        }
        slot.gameObject.SetParent(null);
        slot.gameObject.SetActive(false);
        GameObject.Destroy(slot.gameObject);
        UpdateCustomers();
        // the strip is written after every change, so that a served customer does not come back after a restart
        SaveCustomers();
        ClearInfo();
        updateOrders = true;
    }

    private static Vector3 TopBarTarget(Text? target)
    {
        if (target?.rectTransform is { } rt)
        {
            return new Vector3(rt.GetScreenRect().center, 0);
        }
        return Vector3.Zero;
    }

    /// <summary>The mission list, where a star is spent, belongs to the story; until it exists the wish is logged.</summary>
    public void OpenMissionList() => Log.Info("the mission list would open now, spending a star through ApplyStar");

    /// <summary>A tap on a story customer's portrait opens the mission list, unless the tutorial overlay is up.</summary>
    internal void PortraitTapped()
    {
        if (!Guarded)
        {
            OpenMissionList();
        }
    }

    /// <summary>Spends a star on the next mission step: the story's, logged until the story host exists.</summary>
    public void ApplyStar()
    {
        map?.Click();
        Log.Info("next mission requested; no story host yet");
    }

    /// <summary>A tap on an order picture; developers also get the item. Nothing while the tutorial holds the screen.</summary>
    internal void OrderTapped(Tile tile)
    {
        if (Guarded || !TutorialStep.complete)
        {
            return;
        }
        UpdateInfo(tile);
        if (Backend.GetInt(StoreKeys.DeveloperMode, 0) == 1)
        {
            ((ICustomerBoard)this).AddItem(tile.name, true);
        }
    }

    /// <summary>Puts a fulfilled customer right behind the collectable customers.</summary>
    internal void MoveFulfilledCustomer(CustomerSlot slot)
    {
        var index = slot.gameObject.GetSiblingIndex() - 1;
        if (index < 0)
        {
            return;
        }
        slot.gameObject.SetSiblingIndex(1 + StripOrdering.FulfilledIndex(this, index));
    }

    /// <summary>The rank of an item among the orderable items of its chain at the player's level and location.</summary>
    public int OrderValue(string name) =>
        orderDrawer.OrderValue(name, Backend.GetInt(StoreKeys.PlayerLevel, 0), Backend.GetInt(keys.location, 0));

    /// <summary>The catalogue's orderable items with their current tuning, chain by chain.</summary>
    internal OrderDrawer orderDrawer
    {
        get
        {
            var chains = new List<IReadOnlyList<OrderableItem>>(sequence.Length);
            foreach (var s in sequence)
            {
                var items = new List<OrderableItem>(s.tiles.Length);
                foreach (var t in s.tiles)
                {
                    items.Add(new OrderableItem(t.name, t.availableForOrder, t.minLvlForOrder, t.minLocation));
                }
                chains.Add(items);
            }
            return new OrderDrawer(chains);
        }
    }

    private CustomerRefill NewRefill() =>
        new(characters, customerRandom) { chapterId = CustomerHost.story.currentChapterId, itemExists = HasItem };

    /// <summary>The first character of that name; a random one when none has it.</summary>
    public SpriteCharacter? FindCharacter(string characterName) => NewRefill().FindCharacter(characterName) as SpriteCharacter;

    /// <summary>A random character of the wanted kind that is not on the strip, or null.</summary>
    public SpriteCharacter? FindUnusedCharacter2(bool collectable) => NewRefill().FindUnusedCharacter(this, collectable) as SpriteCharacter;

    public bool AlreadyHaveCustomerOnBoard(SpriteCharacter c) => CustomerRefill.OnStrip(this, c);

    public bool AvailableOnCurrentLocation(SpriteCharacter c) =>
        LocationFilter.Available(c.prefix, determinatedDrop, boardCustomers, Backend.GetInt(keys.location, 0));

    public int GetCustomersCount(bool collectable)
    {
        var n = 0;
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            if (s.character != null && s.character.collectable == collectable)
            {
                n++;
            }
        }
        return n;
    }

    public void AddMoreOrdersForCustomers()
    {
        var location = Backend.GetInt(keys.location, 0);
        if (boardCustomers == null || location < 0 || location >= boardCustomers.Length || string.IsNullOrEmpty(boardCustomers[location]))
        {
            return;
        }
        foreach (var c in characters)
        {
            if (c.collectable && c.prefix.Length > 0)
            {
                c.AddMoreOrders(1);
            }
        }
    }

    public void DeleteCollectables()
    {
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            if (s.character != null && s.character.collectable)
            {
                DestroyCustomer(s);
            }
        }
    }

    public void RemoveCollectableCustomers()
    {
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            if (s.character is { collectable: true } c && c.GetRemainingOrders() <= 0 && !AvailableOnCurrentLocation(c))
            {
                DestroyCustomer(s);
            }
        }
        UpdateCustomers();
    }

    public void UpdateCollectableCustomersOnBoard()
    {
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            if (s.character is { collectable: true } c && s.orders.Count == 0 && c.GetRemainingOrders() > 0)
            {
                s.Order(this, null);
                s.gameObject.SetSiblingIndex(1);
            }
        }
        UpdateCustomersArea();
    }

    public void ResetCustomers()
    {
        Backend.DeleteKey(keys.basicCustomer);
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            DestroyCustomer(s);
        }
        UpdateCustomers();
        updateOrders = true;
        ClearInfo();
    }

    private static void DestroyCustomer(CustomerSlot s)
    {
        s.gameObject.SetParent(null);
        GameObject.Destroy(s.gameObject);
    }

    /// <summary>After loading: collectable customers without orders left go behind the others.</summary>
    public void SortCustomers() => StripOrdering.SortCustomers(this);

    /// <summary>Rebuilds the basic customers of the saved strip; collectable ones come back through the refill.</summary>
    public void RestoreCustomers()
    {
        if (customersArea == null || customerSlot == null)
        {
            return;
        }
        var saved = SavedStrip.Load(boardPrefix);
        if (saved.Count == 0)
        {
            return;
        }
        var plan = StripRestore.Plan(saved, NewRefill(), HasItem, c => AvailableOnCurrentLocation((SpriteCharacter)c));
        foreach (var p in plan)
        {
            // an unknown name stands for a random character, which may already be on the strip: one place each
            if (CustomerRefill.OnStrip(this, p.Character))
            {
                Log.Info($"saved customer {p.Character.name} skipped: already on the strip");
                continue;
            }
            ((IRefillStrip)this).Add(p.Character, false, p.Orders);
        }
        SortCustomers();
    }

    /// <summary>Writes the strip into "Customers" of this board.</summary>
    public void SaveCustomers()
    {
        CollectCustomers(_customerList);
        var list = new List<SavedCustomer>(_customerList.Count);
        foreach (var s in _customerList)
        {
            if (s.hasCharacter)
            {
                list.Add(s.model.ToSaved());
            }
        }
        SavedStrip.Store(boardPrefix, list);
    }

    /// <summary>
    /// Lays the strip out left to right; its width is the sum of its shown elements' widths and a gap after each,
    /// and is written only when its whole part changes.
    /// </summary>
    public void UpdateCustomersArea()
    {
        if (customersArea?.rectTransform is not { } area)
        {
            return;
        }
        var x = 0f;
        var children = customersArea.children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.rectTransform is not { } rt)
            {
                continue;
            }
            var w = rt.sizeDelta.X;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            var at = new Vector2(x + w / 2, 0);
            if (rt.anchoredPosition != at)
            {
                rt.anchoredPosition = at;
            }
            x += w + CustomerSpacing;
        }
        var width = (int)x;
        if (width != _stripWidth || (int)area.sizeDelta.X != width)
        {
            _stripWidth = width;
            area.sizeDelta = new Vector2(x, area.sizeDelta.Y);
        }
    }

    public void StartMoveCustomersArea() => moveCustomersArea = 2;

    /// <summary>Brings a newly fulfilled customer into view while the player is new to the game.</summary>
    public void MoveCustomersArea()
    {
        if (Input.GetMouseButtonDown(0))
        {
            moveCustomersArea = 0;
        }
        if (moveCustomersArea <= 0 || !StripHelpAllowed() || customersArea?.rectTransform is not { } area)
        {
            return;
        }
        moveCustomersArea -= Time.deltaTime;
        if (area.anchoredPosition.X < 0)
        {
            area.anchoredPosition = new Vector2(MathF.Min(0, area.anchoredPosition.X + 1500 * Time.deltaTime), area.anchoredPosition.Y);
        }
        else if (moveCustomersArea > 0.1f)
        {
            moveCustomersArea = 0.1f;
        }
    }

    // the help hand's own rule: only on the player's first levels, whatever board runs
    private static bool StripHelpAllowed() => Backend.RemoteGetInt("HelpHandLvl", 2) >= Backend.GetInt(StoreKeys.PlayerLevel, 0) + 1;

    /// <summary>One exclamation pop-up, drawn among those not showing.</summary>
    public void Wow()
    {
        var free = 0;
        foreach (var v in vowels)
        {
            if (!v.activeSelf)
            {
                free++;
            }
        }
        if (free == 0)
        {
            return;
        }
        var pick = customerRandom.Next(free);
        foreach (var v in vowels)
        {
            if (!v.activeSelf && pick-- == 0)
            {
                StartRoutine(PopUp(v));
                return;
            }
        }
    }

    private static IEnumerator PopUp(GameObject v)
    {
        v.SetActive(true);
        v.SetAsLastSibling();
        var group = v.GetComponent<CanvasGroup>() ?? v.AddComponent<CanvasGroup>();
        var t = 0f;
        while (t < 1)
        {
            var s = 0.5f + 1.5f * t;
            v.transform.localScale = new Vector3(s, s, 1);
            group.alpha = t < 0.3f ? t / 0.3f : t <= 0.9f ? 1 : (1 - t) / 0.1f;
            yield return Wait.FixedStep;
            t += Time.deltaTime;
        }
        v.SetActive(false);
    }

    /// <summary>The customers of the strip in order (position 1 on).</summary>
    private void CollectCustomers(List<CustomerSlot> into)
    {
        into.Clear();
        if (customersArea == null)
        {
            return;
        }
        var children = customersArea.children;
        for (var i = 1; i < children.Count; i++)
        {
            var s = children[i].GetComponent<CustomerSlot>();
            if (s != null && !children[i].destroying)
            {
                into.Add(s);
            }
        }
    }

    private CustomerSlot SlotAt(int index) => customersArea!.GetChild(index + 1).GetComponent<CustomerSlot>()!;

    int IRefillStrip.count => customersArea == null ? 0 : Math.Max(0, customersArea.childCount - 1);

    ICustomerCharacter IRefillStrip.CharacterAt(int index) => SlotAt(index).character!;

    CustomerOrders IRefillStrip.Add(ICustomerCharacter character, bool atFront, IReadOnlyList<string?> forcedOrders)
    {
        var c = (SpriteCharacter)character;
        var copy = GameObject.Instantiate(customerSlot!.gameObject, customersArea);
        copy.name = "customer_" + c.name;
        var slot = copy.GetComponent<CustomerSlot>()!;
        slot.SetCharacter(c);
        copy.SetActive(true);
        copy.transform.localScale = Vector3.One;
        foreach (var forced in forcedOrders)
        {
            slot.Order(this, forced == null ? null : FindTile(forced));
        }
        if (atFront)
        {
            copy.SetSiblingIndex(1);
        }
        return slot.model;
    }

    void IRefillStrip.MoveToEnd(int index) => SlotAt(index).gameObject.SetAsLastSibling();
}
