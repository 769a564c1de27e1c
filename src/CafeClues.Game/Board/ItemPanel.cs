using System.Globalization;
using System.Text;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// The item panel below the board: what the selected item is (chain, level, what to do with it) and the actions
/// that fit it: sell (with undo), duplicate, unlock a bagged item and skip a recharge for gems, free a bubble for
/// a video. Its information button opens the item information window. While a timer shows, the board's frame
/// refreshes it once a second.
/// </summary>
public sealed class ItemPanel
{
    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;
    private BoardEffects _effects = null!;
    private BoardHand _hand = null!;
    private BoardChanges _changes = null!;

    public ItemPanel(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue, BoardEffects effects, BoardHand hand, BoardChanges changes)
    {
        _grid = grid;
        _catalogue = catalogue;
        _effects = effects;
        _hand = hand;
        _changes = changes;
    }

    /// <summary>The panel as a whole (the board tutorial hides it).</summary>
    public GameObject? root { get; internal set; }

    public Text? infoHeaderCenter { get; internal set; }
    public Text? infoHeader { get; internal set; }
    public Text? info { get; internal set; }
    public Button? infoIcon { get; internal set; }
    public Button? infoButton { get; internal set; }
    public Image? infoImage { get; internal set; }
    public Button? sell { get; internal set; }
    public Button? duplicate { get; internal set; }
    public Button? unlock { get; internal set; }
    public Button? skip { get; internal set; }
    public Button? watch { get; internal set; }
    public Button? undo { get; internal set; }
    public Button? open { get; internal set; }
    public Text? sellPrice;
    public Text? duplicatePrice;
    public Text? unlockPrice;
    public Text? skipPrice;
    public Text? skipTime { get; internal set; }
    public Text? watchTimer;
    public Text? openTime;

    /// <summary>The item information window.</summary>
    public ItemInfo? itemInfo { get; internal set; }

    /// <summary>The item shown, or none.</summary>
    public Tile? infoTile { get; private set; }

    /// <summary>When above 0, counts down; at 0 the panel is refreshed for the item shown.</summary>
    public float updateInfo { get; internal set; }

    /// <summary>The last sale, which undo puts back: the cell it stood in and the item's name.</summary>
    private FieldCell? _soldCell;
    private string _soldName = "";

    private readonly StringBuilder _text = new();

    public Tile? CurrentInfoTile() => infoTile;

    /// <summary>Whether the item may be sold: not a generator (unless allowed), not bagged, bubbled or scripted.</summary>
    public static bool CanSell(Tile tile) =>
        (tile.maxEnergy == 0 || !GameTuning.current.DisableGeneratorSell) && !tile.locked && !tile.disableSell &&
        !tile.HasBubble && tile.script.Length == 0;

    /// <summary>Gems to duplicate an item: per level, dearer in a generator chain.</summary>
    public int DuplicatePrice(Tile tile)
    {
        var chain = _catalogue.FindSequenceFromTile(tile.name);
        var l = _catalogue.TileLvl(tile.name);
        var tuning = GameTuning.current;
        return l * (chain != null && chain.IsEnergy() ? tuning.DuplicaterGeneratorPrice : tuning.DuplicaterItemPrice);
    }

    /// <summary>Gems to end a recharge with <paramref name="seconds"/> left: one per minute at "RechargeGems" 1, at least 1.</summary>
    public static int SkipPrice(int seconds)
    {
        var g = seconds * Backend.RemoteGetInt("RechargeGems", 1);
        return g < 60 ? 1 : g / 60;
    }

    /// <summary>The time left of a recharge: minutes and seconds, or seconds alone under a minute.</summary>
    public static string SkipTime(int seconds)
    {
        var m = LocalizedString.Localize("mshort");
        var s = LocalizedString.Localize("sshort");
        return seconds >= 60
            ? Two(seconds / 60) + m + " " + Two(seconds % 60) + s
            : Two(seconds) + s;
    }

    private static string Two(int v) => v.ToString("D2", CultureInfo.InvariantCulture);

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the panel for <paramref name="tile"/>, or shows the empty state when there is none.</summary>
    public void UpdateInfo(Tile? tile)
    {
        updateInfo = 0;
        infoTile = tile;
        Show(undo, false);
        Show(unlock, false);
        Show(skip, false);
        Show(open, false);
        Show(watch, false);
        Show(duplicate, false);
        if (tile == null || tile.destroying)
        {
            infoTile = null;
            Show(sell, false);
            SetText(infoHeaderCenter, LocalizedString.Localize("taptoseeinformation"));
            SetText(info, "");
            SetText(infoHeader, "");
            Show(infoButton, false);
            Show(infoIcon, false);
            return;
        }
        SetText(infoHeaderCenter, "");
        var chain = _catalogue.FindSequenceFromTile(tile.name);
        var l = _catalogue.TileLvl(tile.name);
        var top = _catalogue.TileMaxLvl(tile.name);
        Show(infoIcon, true);
        if (infoImage != null)
        {
            infoImage.sprite = tile.GetComponent<Image>()?.sprite;
            WindowUi.Fit(infoImage, 84);
        }
        var sellable = CanSell(tile);
        Show(sell, sellable);
        SetText(sellPrice, "+" + Number(l));
        SetText(duplicatePrice, Number(DuplicatePrice(tile)));
        Show(infoButton, true);

        var s = (int)tile.RemainTime();
        var recharging = s >= 1;
        if (!recharging)
        {
            Show(duplicate, sellable && tile.container.Length == 0);
        }
        else
        {
            updateInfo = 1;
            Show(sell, false);
            Show(skip, true);
            SetText(skipPrice, Number(SkipPrice(s)));
            SetText(skipTime, SkipTime(s));
        }

        _text.Clear();
        _text.Append(LocalizedString.Localize(chain?.name ?? tile.name));
        if (tile.HasBubble)
        {
            _text.Append(LocalizedString.Localize("inbubble"));
        }
        _text.Append(". ");
        if (!tile.locked)
        {
            _text.Append(top ? LocalizedString.Localize("maxlevel") : LocalizedString.Localize("level") + " " + Number(l));
        }
        SetText(infoHeader, _text.ToString());

        SetText(info, Body(tile, top, recharging));
    }

    private string Body(Tile tile, bool top, bool recharging)
    {
        if (tile.HasBubble)
        {
            var age = (int)MathF.Abs(_hand.bubbleAdDelay);
            SetText(watchTimer, Number(Math.Max(0, Math.Min(60, 60 - age))) + LocalizedString.Localize("sshort"));
            Show(watch, true);
            if (watch != null)
            {
                watch.interactable = true;
            }
            updateInfo = 1;
            return LocalizedString.Localize("destroybubble");
        }
        if (tile.locked)
        {
            Show(unlock, true);
            SetText(unlockPrice, Number(GameTuning.current.UnlockCellPrice));
            return LocalizedString.Localize("lockedmergeorspend");
        }
        if (recharging)
        {
            return LocalizedString.Localize("charging") + ". " + (top ? "" : LocalizedString.Localize("mergeorwait"));
        }
        if (tile.currentEnergy <= 0 && tile.specialEnergy.Length > 0 && tile.descNoEnergy.Length > 0)
        {
            return LocalizedString.Localize(tile.descNoEnergy);
        }
        // what the item says is what a tap on it does: the panel shows a selected item, so one more tap uses it
        if (tile.HasAddCommand())
        {
            if (top)
            {
                return Desc(tile, "taptogetitems");
            }
            return LocalizedString.Localize(tile.IsLoot ? "mergeortapagaintoopen" : "mergeortapagaintocollect");
        }
        if (tile.IsGenerator && tile.container.Length > 0)
        {
            return top ? Desc(tile, "taptogetitems") : LocalizedString.Localize("mergeortapagainforitems");
        }
        if (tile.container.Length > 0)
        {
            // a box gives its items when something merges beside it, never on a tap
            return Desc(tile, top ? "" : "mergetocreatenextlevel");
        }
        return LocalizedString.Localize(top ? "toplevelitem" : "mergetocreatenextlevel");
    }

    private static string Desc(Tile tile, string fallback) =>
        tile.desc.Length > 0 ? LocalizedString.Localize(tile.desc) : fallback.Length > 0 ? LocalizedString.Localize(fallback) : "";

    /// <summary>Shows nothing in the panel.</summary>
    public void ClearInfo() => UpdateInfo(null);

    /// <summary>The delayed refresh, once a second while a timer shows.</summary>
    internal void Step(float dt)
    {
        if (updateInfo <= 0)
        {
            return;
        }
        updateInfo -= dt;
        if (updateInfo <= 0)
        {
            if (infoTile != null && !infoTile.destroying)
            {
                UpdateInfo(infoTile);
            }
            else
            {
                updateInfo = 0;
            }
        }
    }

    /// <summary>Sells the item shown: it fades out and nothing is credited; undo can put a fresh one back.</summary>
    public void Sell()
    {
        var tile = infoTile;
        if (tile == null || !CanSell(tile) || tile.cell is not { } cell)
        {
            return;
        }
        _effects.Sfx("btn", 1);
        _soldCell = cell;
        _soldName = tile.name;
        tile.gameObject.SetParent(_board.gameObject, true);
        tile.Hide();
        _hand.ForgetAim();
        ClearInfo();
        _changes.Notify();
        _grid.Save();
        Show(undo, true);
    }

    /// <summary>
    /// Puts a fresh item of the sold kind back: into its own cell when that is still free, otherwise into the
    /// nearest free cell, so that no item is ever covered. On a full board it says so and undo stays offered.
    /// </summary>
    public void Undo()
    {
        var cell = _soldCell;
        var template = _catalogue.FindTile(_soldName);
        if (cell == null || template == null)
        {
            Show(undo, false);
            return;
        }
        _effects.Sfx("btn", 1);
        Tile? placed;
        if (_grid.IsFree(cell))
        {
            placed = _grid.Spawn(template, cell, false);
            _soldCell = null;
            _changes.Notify();
            _hand.Tap(cell);
            UpdateInfo(placed);
        }
        else
        {
            placed = _grid.Spawn(cell.transform.position, template, false, 100, 1);
            if (placed == null)
            {
                _effects.Message("");
                return;
            }
            _soldCell = null;
            _changes.Notify();
            UpdateInfo(placed);
        }
        _grid.Save();
    }

    /// <summary>Drops a copy of the item shown into the nearest free cell for gems; a full board costs nothing.</summary>
    public void Duplicate()
    {
        var tile = infoTile;
        if (tile == null)
        {
            return;
        }
        _effects.Sfx("btn", 1);
        var price = DuplicatePrice(tile);
        if (!CanPay(price))
        {
            return;
        }
        var template = _catalogue.FindTile(tile.name);
        if (template == null || _grid.Spawn(tile.transform.position, template, false, 100, 1) == null)
        {
            _effects.Message("");
            return;
        }
        Pay(price, "duplicate");
        _changes.Notify();
    }

    /// <summary>Opens a bagged item for gems.</summary>
    public void Unlock()
    {
        var tile = infoTile;
        if (tile == null || !tile.locked)
        {
            return;
        }
        _effects.Sfx("btn", 1);
        var price = GameTuning.current.UnlockCellPrice;
        if (!CanPay(price))
        {
            return;
        }
        Pay(price, "unlock");
        tile.locked = false;
        if (tile.bag != null)
        {
            tile.bag.SetParent(null);
            GameObject.Destroy(tile.bag);
            tile.bag = null;
        }
        UpdateInfo(tile);
        _changes.Notify();
        _grid.Save();
    }

    /// <summary>Ends the recharge of the generator shown for gems.</summary>
    public void Skip()
    {
        var tile = infoTile;
        if (tile == null)
        {
            return;
        }
        var s = (int)tile.RemainTime();
        if (s < 1)
        {
            return;
        }
        _effects.Sfx("btn", 1);
        var price = SkipPrice(s);
        if (!CanPay(price))
        {
            return;
        }
        Pay(price, "recharge");
        tile.EndRecharge();
        UpdateInfo(tile);
        _grid.Save();
    }

    /// <summary>A video would free the bubble; none is ever ready, which the message box says.</summary>
    public void Watch()
    {
        var tile = infoTile;
        if (tile == null || !tile.HasBubble)
        {
            return;
        }
        if (!AdManager.IsAdReady("rewardedVideo"))
        {
            _board.ShowMessage("shop", "adisnotready");
            return;
        }
        if (watch != null)
        {
            watch.interactable = false;
        }
        _hand.bubbleAdDelay = 0;
        AdManager.ShowAd("rewardedVideo", ok =>
        {
            if (!ok || tile.destroying || tile.bubble == null)
            {
                return;
            }
            GameEvents.Event("rv_finish", "bubble", "", "");
            _effects.Sfx("order", 1);
            tile.bubble.SetParent(null);
            GameObject.Destroy(tile.bubble);
            tile.bubble = null;
            _hand.bubbleAd = null;
            _hand.bubbleAdDelay = GameTuning.current.BubbleAd;
            UpdateInfo(tile);
            _changes.Notify();
            _grid.Save();
        });
    }

    /// <summary>Opens the item information window for the chain that holds <paramref name="itemName"/>.</summary>
    public void ShowInfo(string itemName)
    {
        var chain = _catalogue.FindSequenceFromTile(itemName);
        if (chain == null || itemInfo == null)
        {
            return;
        }
        itemInfo.Show(_board, chain, itemName);
    }

    private void OpenInfo()
    {
        if (infoTile == null)
        {
            return;
        }
        _effects.Sfx("btn", 1);
        ShowInfo(infoTile.name);
    }

    private bool CanPay(int price)
    {
        if (Backend.GetInt(StoreKeys.Gems, 0) >= price)
        {
            return true;
        }
        _effects.Message("notenoughgems");
        return false;
    }

    private static void Pay(int price, string what)
    {
        Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) - price);
        GameEvents.Event("spend_hard", Number(price), what, "");
        Backend.Save(1);
    }

    /// <summary>Binds the buttons to their actions (once, when the board starts).</summary>
    internal void WireButtons()
    {
        sell?.onClick.Set(Sell);
        undo?.onClick.Set(Undo);
        duplicate?.onClick.Set(Duplicate);
        unlock?.onClick.Set(Unlock);
        skip?.onClick.Set(Skip);
        watch?.onClick.Set(Watch);
        infoIcon?.onClick.Set(OpenInfo);
        infoButton?.onClick.Set(OpenInfo);
        ClearInfo();
    }

    private static void Show(Button? b, bool shown)
    {
        if (b != null && b.gameObject.activeSelf != shown)
        {
            b.gameObject.SetActive(shown);
        }
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null && t.text != value)
        {
            t.text = value;
        }
    }
}
