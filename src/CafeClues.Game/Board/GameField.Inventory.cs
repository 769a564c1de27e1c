using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Board;

/// <summary>Items that reach the player off the board: the inventory queue, the storage shelf and loot.</summary>
public sealed partial class GameField
{
    /// <summary>The inventory button: the first queued item and how many wait.</summary>
    public GameObject? inventory;
    public Image? inventoryIcon;
    public Text? inventoryCount;
    public GameObject? inventoryCountLabel;

    /// <summary>The storage window.</summary>
    public Storage? storageWindow;

    /// <summary>Template of the loot box, cloned for every loot item opened.</summary>
    public GameObject? lootBox;

    /// <summary>The chance behind loot draws: the run's random unless a test gives its own.</summary>
    public Random lootRandom
    {
        get => _lootRandom ?? services.random;
        set => _lootRandom = value;
    }

    private Random? _lootRandom;

    /// <summary>Queues one granted item; with <paramref name="primary"/> the main board's queue whatever board runs.</summary>
    public void AddItem(string item, bool primary)
    {
        var key = primary ? BoardKeys.Inventory("") : keys.inventory;
        Backend.SetString(key, InventoryQueue.Append(Backend.GetString(key, ""), item));
        UpdateInventory();
        if (Backend.GetInt(StoreKeys.InventoryTip, 0) == 0)
        {
            GameEvents.Event("tutorial", "8", "", "");
            Backend.SetInt(StoreKeys.InventoryTip, 1);
            StartRoutine(waitThenCallback(1, ShowInventoryTip));
        }
    }

    /// <summary>
    /// Shows the first queued item and the count, or hides the button when nothing waits. A first name that the
    /// catalogue does not know could never be placed and would hold the queue for ever: it is dropped.
    /// </summary>
    public void UpdateInventory()
    {
        var key = keys.inventory;
        var names = InventoryQueue.Split(Backend.GetString(key, ""));
        var skip = 0;
        while (skip < names.Length && FindTile(names[skip]) == null)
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
        inventory.SetActive(count > 0 && mode == 0);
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
            inventoryCount.text = Decimal(count);
        }
    }

    /// <summary>The inventory button was pressed: the first queued item drops into the nearest free cell.</summary>
    public void TakeFromInventory()
    {
        Sfx("box", 1);
        UpdateInventory();
        var key = keys.inventory;
        var names = InventoryQueue.Split(Backend.GetString(key, ""));
        if (names.Length == 0)
        {
            return;
        }
        var template = FindTile(names[0])!;
        var from = inventory?.transform.position ?? System.Numerics.Vector3.Zero;
        if (Spawn(from, template, false, 500, 0.5f) == null)
        {
            Message("");
            return;
        }
        Backend.SetString(key, InventoryQueue.Without(names, 1));
        UpdateInventory();
    }

    /// <summary>The storage button was pressed.</summary>
    public void ShowStorage() => storageWindow?.Show(this);

    /// <summary>
    /// The stored items that can be put back. Entries that cannot (no cell, or an item the catalogue does not
    /// know) would take a place for ever without showing: they are dropped from the record with a log line.
    /// </summary>
    public List<StorageEntry> StorageEntries()
    {
        var key = keys.storage;
        var text = Backend.GetString(key, "");
        var rejected = new List<string>();
        var entries = StorageRecord.Parse(text, n => FindTile(n) != null, rejected);
        if (rejected.Count > 0)
        {
            foreach (var r in rejected)
            {
                Log.Warn($"storage: entry \"{r}\" cannot be put back; it is dropped");
            }
            Backend.SetString(key, StorageRecord.Write(entries));
        }
        return entries;
    }

    /// <summary>
    /// Puts the stored entry back: into the cell it came from when free, else a random free cell, with its charges
    /// and recharge. False when the board is full (the entry stays stored).
    /// </summary>
    public bool TakeFromStorage(IReadOnlyList<StorageEntry> entries, int index)
    {
        var e = entries[index];
        var tile = Spawn(e.column, e.row, e.name);
        if (tile == null)
        {
            Message("");
            return false;
        }
        tile.currentEnergy = e.charges ?? tile.maxEnergy;
        tile.rechargeEnd = e.rechargeEnd;
        tile.UpdateSpecialEnergy();
        if (tile.rechargeEnd.Length > 0)
        {
            tile.StartRecharge();
        }
        Backend.SetString(keys.storage, StorageRecord.Write(entries, index));
        Tap(tile.cell!);
        Save();
        updateOrders = true;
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
        var copy = GameObject.Instantiate(lootBox, gameObject);
        copy.name = "LootBox";
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.SetActive(true);
        ClearInfo();
        currentCell = null;
        selection?.SetActive(false);
        var onlyOneCard = t.tileName is "card" or "cardqueen";
        var legendary = t.tileName is "cardqueen" or "chestqueen";
        copy.GetComponent<LootBox>()!.Open(this, t, onlyOneCard, legendary);
    }

    /// <summary>The board's characters in their fixed order.</summary>
    public IReadOnlyList<SpriteCharacter> LootCharacters() => characters;

    /// <summary>A card was opened: the character's detail window shows its experience gain.</summary>
    internal void ShowCharacterCard(SpriteCharacter character)
    {
        if (customerInfo != null)
        {
            ShowCustomerInfo(character, true);
            return;
        }
        // without the window the card still counts
        Log.Info($"loot box: no character window; {character.name} gains its card's experience");
        character.AddExp(1);
    }

    /// <summary>The information of a stored item; the item information window takes it once it exists.</summary>
    internal void ShowStoredInfo(string itemName) => Log.Info($"item information for {itemName}");

    /// <summary>The first grant points the player at the inventory button; the board tutorial draws the tip.</summary>
    private void ShowInventoryTip() => Log.Info("inventory tip");

    /// <summary>The catalogue picture of an item, or null for a name the catalogue does not know.</summary>
    public Sprite? ItemSprite(string itemName) => FindTile(itemName)?.GetComponent<Image>()?.sprite;
}
