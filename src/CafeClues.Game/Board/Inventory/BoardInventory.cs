using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// Items that reach the player off the board: the inventory queue and its button, the storage shelf (a drop on
/// the storage button stores the item, the window puts it back) and the loot box of chests and cards.
/// </summary>
public sealed class BoardInventory
{
    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;
    private BoardEffects _effects = null!;
    private BoardHand _hand = null!;
    private BoardButtons _buttons = null!;
    private BoardSeams _seams = null!;
    private ItemPanel _panel = null!;
    private BoardCustomers _customers = null!;
    private BoardChanges _changes = null!;
    private BoardKeys _keys = new("");
    private readonly PointerHits _hits = new();
    private Random? _lootRandom;

    public BoardInventory(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue, BoardEffects effects, BoardHand hand, BoardButtons buttons,
        BoardSeams seams, BoardCustomers customers, BoardChanges changes, ItemPanel panel)
    {
        _panel = panel;
        _grid = grid;
        _catalogue = catalogue;
        _effects = effects;
        _hand = hand;
        _buttons = buttons;
        _seams = seams;
        _customers = customers;
        _changes = changes;
    }

    internal void UseKeys(BoardKeys keys) => _keys = keys;

    /// <summary>The inventory button: the first queued item and how many wait.</summary>
    public GameObject? inventory { get; internal set; }
    public Image? inventoryIcon { get; internal set; }
    public Text? inventoryCount { get; internal set; }
    public GameObject? inventoryCountLabel { get; internal set; }

    /// <summary>The storage button: dropping an item on it stores the item.</summary>
    public GameObject? storage { get; internal set; }

    /// <summary>The storage window.</summary>
    public Storage? storageWindow { get; internal set; }

    /// <summary>Template of the loot box, cloned for every loot item opened.</summary>
    public GameObject? lootBox { get; internal set; }

    /// <summary>The chance behind loot draws: the run's random unless a test gives its own.</summary>
    public Random lootRandom
    {
        get => _lootRandom ?? _board.services.random;
        set => _lootRandom = value;
    }

    /// <summary>Queues one granted item; with <paramref name="primary"/> the main board's queue whatever board runs.</summary>
    public void AddItem(string item, bool primary)
    {
        var key = primary ? BoardKeys.Inventory("") : _keys.inventory;
        Backend.SetString(key, InventoryQueue.Append(Backend.GetString(key, ""), item));
        UpdateInventory();
        if (Backend.GetInt(StoreKeys.InventoryTip, 0) == 0)
        {
            GameEvents.Event("tutorial", "8", "", "");
            Backend.SetInt(StoreKeys.InventoryTip, 1);
            _effects.After(1, _board.tutorial.ShowInventoryTip);
        }
    }

    /// <summary>
    /// Shows the first queued item and the count, or hides the button when nothing waits. A first name that the
    /// catalogue does not know could never be placed and would hold the queue for ever: it is dropped.
    /// </summary>
    public void UpdateInventory()
    {
        var key = _keys.inventory;
        var names = InventoryQueue.Split(Backend.GetString(key, ""));
        var skip = 0;
        while (skip < names.Length && _catalogue.FindTile(names[skip]) == null)
        {
            Log.Warn($"inventory: the catalogue has no item \"{names[skip]}\"; it is dropped from the queue");
            skip++;
        }
        if (skip > 0)
        {
            Backend.SetString(key, InventoryQueue.Without(names, skip));
        }
        var count = names.Length - skip;
        if (inventory == null)
        {
            return;
        }
        // the location view hides the button; it comes back with the board view
        inventory.SetActive(count > 0 && _buttons.mode == 0);
        if (count == 0)
        {
            return;
        }
        if (inventoryIcon != null)
        {
            inventoryIcon.sprite = ItemSprite(names[skip]);
            Tile.FitPicture(inventoryIcon);
        }
        inventoryCountLabel?.SetActive(true);
        if (inventoryCount != null)
        {
            inventoryCount.text = GameField.Decimal(count);
        }
    }

    /// <summary>The inventory button was pressed: the first queued item drops into the nearest free cell.</summary>
    public void TakeFromInventory()
    {
        _effects.Sfx("box", 1);
        UpdateInventory();
        var key = _keys.inventory;
        var names = InventoryQueue.Split(Backend.GetString(key, ""));
        if (names.Length == 0)
        {
            return;
        }
        var template = _catalogue.FindTile(names[0])!;
        var from = inventory?.transform.position ?? System.Numerics.Vector3.Zero;
        if (_grid.Spawn(from, template, false, 500, 0.5f) == null)
        {
            _effects.Message("");
            return;
        }
        Backend.SetString(key, InventoryQueue.Without(names, 1));
        UpdateInventory();
    }

    /// <summary>The storage button was pressed.</summary>
    public void ShowStorage() => storageWindow?.Show(_board);

    /// <summary>Whether the pointer is over the storage button.</summary>
    public bool CrossInventory() =>
        storage != null && storage.activeInHierarchy && _hits.Over(_board.gameObject.runtime.eventSystem, storage);

    /// <summary>
    /// Stores the dragged item with the cell it came from, its charges and recharge; false when the shelf is full.
    /// The item is gone from the board when this returns true.
    /// </summary>
    /// <summary>Whether the storage has a free place.</summary>
    internal bool HasStorageRoom() =>
        // only entries the shelf can show take a place; one it cannot is dropped from the record here
        StorageEntries().Count < Storage.BasePlaces + Backend.GetInt(_keys.extraStorage, 0);

    internal bool TryStore(Tile dragged, FieldCell home)
    {
        if (!HasStorageRoom())
        {
            return false;
        }
        var key = _keys.storage;
        Backend.SetString(key, Backend.GetString(key, "") + GameField.Decimal(home.column) + "," + GameField.Decimal(home.row) + "," +
            dragged.name + "," + GameField.Decimal(dragged.currentEnergy) + "," + dragged.rechargeEnd + ";");
        dragged.gameObject.SetParent(null);
        GameObject.Destroy(dragged.gameObject);
        return true;
    }

    /// <summary>
    /// The stored items that can be put back. Entries that cannot (no cell, or an item the catalogue does not
    /// know) would take a place for ever without showing: they are dropped from the record, counted in one log line.
    /// </summary>
    public List<StorageEntry> StorageEntries()
    {
        var key = _keys.storage;
        var text = Backend.GetString(key, "");
        var rejected = new List<string>();
        var entries = StorageRecord.Parse(text, n => _catalogue.FindTile(n) != null, rejected);
        if (rejected.Count > 0)
        {
            var n = rejected.Count;
            Log.Warn($"storage: {n} {(n == 1 ? "entry" : "entries")} cannot be put back and {(n == 1 ? "is" : "are")} dropped; " +
                $"the first: \"{rejected[0]}\"");
            Backend.SetString(key, StorageRecord.Write(entries));
        }
        return entries;
    }

    /// <summary>
    /// Puts the stored entry back: into the cell it came from when free, else a random free cell, with its charges
    /// and recharge (kept within what the item allows). False when the board is full (the entry stays stored).
    /// </summary>
    public bool TakeFromStorage(IReadOnlyList<StorageEntry> entries, int index)
    {
        var e = entries[index];
        var tile = _grid.Spawn(e.column, e.row, e.name);
        if (tile == null)
        {
            _effects.Message("");
            return false;
        }
        tile.TakeSavedCharges(e.charges ?? tile.maxEnergy, e.rechargeEnd, ServerTime.now);
        Backend.SetString(_keys.storage, StorageRecord.Write(entries, index));
        _hand.Tap(tile.cell!);
        _grid.Save();
        _changes.Notify();
        return true;
    }

    /// <summary>Opens the loot box for a chest or card item that was used.</summary>
    public void OpenLootBox(Tile t)
    {
        if (lootBox == null)
        {
            Log.Warn($"loot box: the scene has no loot box; {t.name} opens nothing");
            return;
        }
        var copy = GameObject.Instantiate(lootBox, _board.gameObject);
        copy.name = "LootBox";
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.SetActive(true);
        _panel.ClearInfo();
        _hand.ForgetAim();
        var onlyOneCard = t.tileName is "card" or "cardqueen";
        var legendary = t.tileName is "cardqueen" or "chestqueen";
        copy.GetComponent<LootBox>()!.Open(_board, t, onlyOneCard, legendary);
    }

    /// <summary>The board's characters in their fixed order.</summary>
    public IReadOnlyList<SpriteCharacter> LootCharacters() => _customers.characters;

    /// <summary>A card the loot box credited: the character's detail window shows the experience gain.</summary>
    internal void ShowCharacterCard(SpriteCharacter character, bool levelled)
    {
        if (_customers.customerInfo != null)
        {
            _customers.customerInfo.ShowCard(character, levelled);
            return;
        }
        Log.Info($"loot box: no character window to show {character.name}'s card");
    }

    /// <summary>The catalogue picture of an item, or null for a name the catalogue does not know.</summary>
    public Sprite? ItemSprite(string itemName) => _catalogue.FindTile(itemName)?.GetComponent<Image>()?.sprite;
}
