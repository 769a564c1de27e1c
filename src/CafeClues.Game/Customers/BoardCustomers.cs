using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>
/// The board's customer strip: refilling it, evaluating its orders against the board whenever the board changed,
/// serving a customer (one routine: the ordered items fly in, the customer pays, fades and the strip refills),
/// the saved strip, its layout and its help scroll. Customers stand in <see cref="customersArea"/> from position
/// 1 on; position 0 is a fixed element of the strip.
/// </summary>
public sealed class BoardCustomers : IRefillStrip
{
    public const float CustomerSpacing = 30;

    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;
    private BoardEffects _effects = null!;
    private BoardHand _hand = null!;
    private ItemPanel _panel = null!;
    private BoardHints _hints = null!;
    private BoardInventory _inventory = null!;
    private BoardButtons _buttons = null!;
    private TopBar _topBar = null!;
    private BoardSeams _seams = null!;
    private BoardChanges _changes = null!;
    private BoardKeys _keys = new("");
    private readonly List<CustomerSlot> _customerList = new();
    private bool _started;
    // a chapter started before the strip did: the strip fills when it starts
    private bool _initPending;
    private int _flyingSeen;
    private int _stripWidth = -1;
    private Random? _customerRandom;

    public BoardCustomers(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue, BoardEffects effects, BoardHand hand, BoardInventory inventory,
        BoardButtons buttons, TopBar topBar, BoardSeams seams, BoardChanges changes, ItemPanel panel, BoardHints hints)
    {
        _panel = panel;
        _hints = hints;
        _grid = grid;
        _catalogue = catalogue;
        _effects = effects;
        _hand = hand;
        _inventory = inventory;
        _buttons = buttons;
        _topBar = topBar;
        _seams = seams;
        _changes = changes;
        // every change of the board is a chance that an order can now be served, or no longer
        changes.Listen(UpdateOrders);
    }

    internal void UseKeys(BoardKeys keys) => _keys = keys;

    /// <summary>All character definitions of the board, in their fixed order.</summary>
    public List<SpriteCharacter> characters { get; internal set; } = new();

    /// <summary>The strip container; its children in order are the strip from left to right.</summary>
    public GameObject? customersArea { get; internal set; }

    /// <summary>Template of a customer.</summary>
    public CustomerSlot? customerSlot { get; internal set; }

    /// <summary>Authored cap on the number of customers; used only when at least 1.</summary>
    public int limitCustomers { get; internal set; }

    /// <summary>Template of the check mark put on board items that an order wants.</summary>
    public GameObject? checkmark { get; internal set; }

    /// <summary>Seconds of strip auto-scroll left.</summary>
    public float moveCustomersArea { get; internal set; }

    /// <summary>The list of collectable characters and the detail window of one.</summary>
    public Characters? charactersWindow { get; internal set; }
    public CustomerInfo? customerInfo { get; internal set; }

    /// <summary>Draws customers and orders: the run's random unless a test gives its own.</summary>
    public Random customerRandom
    {
        get => _customerRandom ?? _board.services.random;
        set => _customerRandom = value;
    }

    /// <summary>Makes this board the one characters and their windows see; called when the strip wakes.</summary>
    internal void Attach()
    {
        if (GameField.instance == _board)
        {
            _board.services.Set<ICustomerBoard>(_board);
        }
    }

    /// <summary>The strip goes: the characters see the board shown now, if another one is alive.</summary>
    internal void Detach()
    {
        if (ReferenceEquals(_board.services.Find<ICustomerBoard>(), _board))
        {
            var shown = GameField.instance;
            _board.services.Set<ICustomerBoard>(shown != _board ? shown : null);
        }
    }

    /// <summary>The strip's part of the board frame; nothing happens until the board runs on server time.</summary>
    internal void Step()
    {
        if (!_board.started || !ServerTime.received)
        {
            return;
        }
        if (!_started)
        {
            _started = true;
            Start();
        }
        // an item that lands in its cell changes what the board can serve
        if (_grid.flyingCount < _flyingSeen)
        {
            _changes.Notify();
        }
        _flyingSeen = _grid.flyingCount;
        UpdateCustomersArea();
        MoveCustomersArea();
    }

    private void Start()
    {
        Attach();
        _buttons.collectables?.onClick.Set(() =>
        {
            _effects.Sfx("btn", 1);
            ShowCharacters();
        });
        if (_grid.boardRecordLoaded)
        {
            RestoreCustomers();
        }
        _panel.ClearInfo();
        // the strip fills when the story host starts its chapter (InitCustomers); a chapter that started before
        // the strip did is served now
        if (_initPending)
        {
            _initPending = false;
            InitCustomers();
        }
        else if (((IRefillStrip)this).count > 0)
        {
            _changes.Notify();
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
        charactersWindow.Show(_board);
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
        if (!_started)
        {
            _initPending = true;
            return;
        }
        _inventory.UpdateInventory();
        UpdateCustomers();
        _panel.ClearInfo();
        _changes.Notify();
        _board.tutorial.updateTutorial = true;
    }

    /// <summary>Refills the strip up to the customer limit; a waiting collectable character always gets a place.</summary>
    public void UpdateCustomers()
    {
        if (customersArea == null || customerSlot == null)
        {
            return;
        }
        var prefix = _keys.prefix;
        var result = NewRefill().Run(this, CustomerLimit.Read(prefix, limitCustomers), BasicCustomerScript.Read(prefix),
            Backend.GetInt(_keys.basicCustomer, 0));
        if (result.ScriptIndexChanged)
        {
            Backend.SetInt(_keys.basicCustomer, result.ScriptIndex);
        }
        var orderId = Backend.GetInt(_keys.orderId, 0);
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
        _changes.Notify();
    }

    /// <summary>Re-evaluates every order against the board, puts the check marks, then saves the board.</summary>
    public void UpdateOrders()
    {
        _hints.UpdateHints(1);
        UpdateBoardCheckmarsk();
        CollectCustomers(_customerList);
        foreach (var slot in _customerList)
        {
            if (slot.serving)
            {
                continue;
            }
            slot.ClearOrders();
            foreach (var c in _grid.field)
            {
                var t = c.item;
                if (t != null && slot.CanServe(t))
                {
                    slot.Serve(t);
                }
            }
            slot.CheckOrderComplete(_board);
        }
        _grid.Save();
    }

    /// <summary>Marks every board item that some customer could take.</summary>
    public void UpdateBoardCheckmarsk()
    {
        CollectCustomers(_customerList);
        foreach (var c in _grid.field)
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
                t.checkmark = BoardGrid.Decoration(checkmark, t.gameObject, true);
            }
            else if (!wanted && t.checkmark != null)
            {
                t.checkmark.SetParent(null);
                GameObject.Destroy(t.checkmark);
                t.checkmark = null;
            }
        }
    }

    /// <summary>
    /// Serves a customer whose orders all stand on the board. The whole serve is one change of the store, made now:
    /// the items leave the board record, the customer is paid and counted and leaves the saved strip. What follows
    /// (<see cref="Serve"/>: items flying in, the reward flying to the top bar, the fade, the refill) only shows it,
    /// so a game that ends at any moment of it serves nobody twice and loses no payment. When another customer took
    /// an item first, nothing is taken and the orders are checked again.
    /// </summary>
    public void CompleteOrder(CustomerSlot slot)
    {
        // the board's model picks the items, in the customers' own chance
        var picks = _grid.Synced().Serve(slot.model.orders, customerRandom);
        foreach (var p in picks)
        {
            if (p < 0)
            {
                slot.happy = false;
                _changes.Notify();
                return;
            }
        }
        slot.serving = true;
        _effects.Wow(customerRandom);
        // the customer jumps for joy as the order flies in
        BoardEffects.Pop(slot.portrait?.gameObject, ServedBounce);
        _board.tutorial.AfterServe();
        slot.completeOrder?.gameObject.SetActive(false);
        var served = new Tile[picks.Length];
        for (var i = 0; i < picks.Length; i++)
        {
            served[i] = _grid.field[picks[i]].item!;
            // off the board at once: later orders cannot take it again and the record no longer holds it
            served[i].gameObject.SetParent(_board.gameObject, true);
            served[i].enabled = false;
        }
        var pay = Pay(slot);
        SaveCustomers();
        _grid.Save();
        _board.StartRoutine(Serve(slot, served, pay));
    }

    /// <summary>How a served customer's portrait bounces when the complete button is tapped.</summary>
    internal static readonly PopShape ServedBounce = new(0.5f, 0.18f, 2);

    /// <summary>What a serve paid, for its pictures to show as they land.</summary>
    private readonly record struct Payment(bool star, int gems, int orderId, bool rating);

    /// <summary>
    /// Pays and counts a served customer: a "star" customer (with its star icon) one coin of this board, a "coin"
    /// customer its reward in gems; the board's served count, the character's order and the rating prompt's mark.
    /// </summary>
    private Payment Pay(CustomerSlot slot)
    {
        var currency = slot.character?.currency ?? "";
        var star = slot.xpIcon != null && currency == "star";
        var gems = currency == "coin" ? slot.GetReward() : 0;
        var rating = DecideAdvertOrRating();
        if (star)
        {
            CustomerPayment.CreditStar(_keys.prefix);
        }
        if (gems != 0)
        {
            CustomerPayment.CreditGems(gems);
        }
        var id = CustomerPayment.CountServed(_keys.prefix);
        slot.character?.CompleteOrder();
        // the top bar shows the payment when its pictures land
        _topBar.Arriving(new ResourceCredit(0, 0, star ? 1 : 0, gems));
        return new Payment(star, gems, id, rating);
    }

    /// <summary>
    /// The serve as the player sees it, after <see cref="CompleteOrder"/> has made it: the ordered items fly into
    /// the customer's order places; when the first has arrived the reward flies (a star to the coins, gems to the
    /// gems); then the customer fades out, leaves the strip, and the strip refills.
    /// </summary>
    private IEnumerator Serve(CustomerSlot slot, Tile[] served, Payment pay)
    {
        var coinsShown = pay.star ? 1 : 0;
        var gemsShown = pay.gems;
        try
        {
            // fly: every ordered item into its order place; each is gone when it arrives
            var firstArrived = false;
            for (var i = 0; i < served.Length; i++)
            {
                var item = served[i];
                _hand.selection?.SetActive(false);
                _panel.ClearInfo();
                _effects.Vibrate(true);
                _effects.Sfx("order", 1);
                var target = i < slot.slots.Length ? slot.slots[i].transform.position : slot.transform.position;
                var first = i == 0;
                var move = item.GetComponent<TileMove>() ?? item.AddComponent<TileMove>();
                move.Move(target, () =>
                {
                    item.gameObject.SetParent(null);
                    GameObject.Destroy(item.gameObject);
                    firstArrived |= first;
                }, 0.1f);
            }
            while (!firstArrived && !served[0].gameObject.destroyed && !slot.gameObject.destroying)
            {
                yield return Wait.FixedStep;
            }

            // the reward flies: a story customer's star to the coins (then the mission list opens), gems to the gems
            if (!slot.gameObject.destroying && slot.character != null)
            {
                _effects.Vibrate(false);
                if (pay.star)
                {
                    FlyStar(slot, () =>
                    {
                        _topBar.Arriving(new ResourceCredit(0, 0, -coinsShown, 0));
                        coinsShown = 0;
                    });
                }
                if (pay.rating)
                {
                    Log.Info("the rating window would open now");
                }
                var coin = CoinCopy(slot, slot.character.currency);
                if (coin != null)
                {
                    var landed = false;
                    coin.AddComponent<TileMove>().Move(TopBar.Center(_topBar.crystals?.gameObject), () => landed = true, 1.5f);
                    while (!landed && !coin.destroyed)
                    {
                        yield return Wait.FixedStep;
                    }
                    coin.SetActive(false);
                    GameObject.Destroy(coin);
                    if (pay.gems != 0)
                    {
                        _effects.Sfx("reward", 1);
                    }
                }
                _topBar.Arriving(new ResourceCredit(0, 0, 0, -gemsShown));
                gemsShown = 0;
                if (slot.coinIcon != null)
                {
                    slot.coinIcon.enabled = false;
                }

                // fade out
                var faded = false;
                slot.Hide(() => faded = true);
                while (!faded && !slot.gameObject.destroyed)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            _topBar.Arriving(new ResourceCredit(0, 0, -coinsShown, -gemsShown));
        }

        // leave and refill
        GameEvents.Event("quest", CustomerPayment.QuestText(pay.orderId, "done", slot.model), "", "");
        if (!slot.gameObject.destroyed)
        {
            slot.gameObject.SetParent(null);
            slot.gameObject.SetActive(false);
            GameObject.Destroy(slot.gameObject);
        }
        UpdateCustomers();
        _panel.ClearInfo();
        _changes.Notify();
    }

    /// <summary>The star of a story customer: from its portrait to the coins, where the mission list opens.</summary>
    private void FlyStar(CustomerSlot slot, Action landed)
    {
        var star = GameObject.Instantiate(slot.xpIcon!.gameObject, _board.gameObject);
        var iconScale = slot.xpIcon.transform.localScale;
        star.transform.localScale = iconScale;
        star.transform.position = slot.portrait != null ? slot.portrait.transform.position : slot.transform.position;
        star.SetActive(true);
        slot.portrait?.gameObject.SetActive(false);
        var move = star.AddComponent<TileMove>();
        move.minScale = 2 * iconScale.X;
        move.Move(TopBar.Center(_topBar.coins?.gameObject), () =>
        {
            GameObject.Destroy(star);
            _effects.Sfx("reward", 1);
            landed();
            _seams.OpenMissionList();
        }, 2);
    }

    /// <summary>A flying copy of the customer's reward icon (its sparkle on for gems, invisible otherwise), or null.</summary>
    private GameObject? CoinCopy(CustomerSlot slot, string currency)
    {
        if (slot.coinIcon == null)
        {
            return null;
        }
        var own = slot.coinIcon.gameObject;
        var coin = GameObject.Instantiate(own, own.parent);
        coin.transform.localScale = own.transform.localScale;
        coin.transform.localPosition = own.transform.localPosition;
        slot.coinSlot?.SetActive(false);
        coin.SetParent(_board.gameObject, true);
        if (currency == "coin")
        {
            coin.FindChild("fx")?.SetActive(true);
        }
        else if (coin.GetComponent<Image>() is { } img)
        {
            img.enabled = false;
        }
        return coin;
    }

    /// <summary>After enough orders an advert may follow, or once the rating window; true when the rating window is due.</summary>
    private bool DecideAdvertOrRating()
    {
        var playerOrders = Backend.GetInt(StoreKeys.PlayerOrders, 0);
        if (playerOrders >= Backend.AdOrder && _board.CanShowAd())
        {
            AdManager.ShowAd("video", null);
            return false;
        }
        if (playerOrders >= Backend.ReviewOrder && Backend.GetInt(StoreKeys.Review, 0) == 0)
        {
            Backend.SetInt(StoreKeys.Review, 1);
            return true;
        }
        return false;
    }

    /// <summary>A tap on a story customer's portrait opens the mission list, unless the tutorial overlay is up.</summary>
    internal void PortraitTapped()
    {
        if (!_board.buttons.Guarded)
        {
            _seams.OpenMissionList();
        }
    }

    /// <summary>A tap on an order picture; developers also get the item. Nothing while the tutorial holds the screen.</summary>
    internal void OrderTapped(Tile tile)
    {
        if (_board.buttons.Guarded || !TutorialStep.complete)
        {
            return;
        }
        _panel.UpdateInfo(tile);
        if (Backend.GetInt(StoreKeys.DeveloperMode, 0) == 1)
        {
            _inventory.AddItem(tile.name, true);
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
        _catalogue.orderDrawer.OrderValue(name, Backend.GetInt(StoreKeys.PlayerLevel, 0), Backend.GetInt(_keys.location, 0));

    private CustomerRefill NewRefill()
    {
        var story = CustomerHost.story;
        ICustomerBoard board = _board;
        var titleKey = story.CurrentMissionTitleKey();
        return new CustomerRefill(characters, customerRandom)
        {
            chapterId = story.currentChapterId,
            itemExists = _board.HasItem,
            missionTitle = titleKey.Length == 0 ? "" : board.Localize(titleKey),
            displayName = c => board.Localize(CharacterKeys.Name(c.name)),
        };
    }

    /// <summary>The first character of that name; a random one when none has it.</summary>
    public SpriteCharacter? FindCharacter(string characterName) => NewRefill().FindCharacter(characterName) as SpriteCharacter;

    /// <summary>A random character of the wanted kind that is not on the strip, or null.</summary>
    public SpriteCharacter? FindUnusedCharacter2(bool collectable) => NewRefill().FindUnusedCharacter(this, collectable) as SpriteCharacter;

    public bool AlreadyHaveCustomerOnBoard(SpriteCharacter c) => CustomerRefill.OnStrip(this, c);

    public bool AvailableOnCurrentLocation(SpriteCharacter c) =>
        LocationFilter.Available(c.prefix, _board.determinatedDrop, _board.boardCustomers, Backend.GetInt(_keys.location, 0));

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
        var location = Backend.GetInt(_keys.location, 0);
        var boardCustomers = _board.boardCustomers;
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
                s.Order(_board, null);
                s.gameObject.SetSiblingIndex(1);
            }
        }
        UpdateCustomersArea();
    }

    public void ResetCustomers()
    {
        Backend.DeleteKey(_keys.basicCustomer);
        CollectCustomers(_customerList);
        foreach (var s in _customerList)
        {
            DestroyCustomer(s);
        }
        UpdateCustomers();
        _changes.Notify();
        _panel.ClearInfo();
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
        var saved = SavedStrip.Load(_keys.prefix);
        if (saved.Count == 0)
        {
            return;
        }
        var plan = StripRestore.Plan(saved, NewRefill(), _board.HasItem, c => AvailableOnCurrentLocation((SpriteCharacter)c));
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

    /// <summary>Writes the strip into "Customers" of this board; a customer being served is paid and no longer in it.</summary>
    public void SaveCustomers()
    {
        CollectCustomers(_customerList);
        var list = new List<SavedCustomer>(_customerList.Count);
        foreach (var s in _customerList)
        {
            if (s.hasCharacter && !s.serving)
            {
                list.Add(s.model.ToSaved());
            }
        }
        SavedStrip.Store(_keys.prefix, list);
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
        if (moveCustomersArea <= 0 && area.anchoredPosition.X >= 0 && customersArea.childCount > 1)
        {
            // the strip is in view: the hand points at the customer who can be served, tapping from below right
            var to = TopBar.Center(customersArea.GetChild(1));
            var d = 0.05f * Screen.height;
            _hints.PointAt(to + new Vector3(d, -d, 0), to, 0.1f, 10);
        }
    }

    // the help hand's own rule: only on the player's first levels, whatever board runs
    private static bool StripHelpAllowed() => BoardHints.CanShowHelpHand();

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
            slot.Order(_board, forced == null ? null : _catalogue.FindTile(forced));
        }
        if (atFront)
        {
            copy.SetSiblingIndex(1);
        }
        return slot.model;
    }

    void IRefillStrip.MoveToEnd(int index) => SlotAt(index).gameObject.SetAsLastSibling();
}
