using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// Generators and energy: using an item (a generator produces for energy and a charge, a resource is collected
/// into the top bar, loot opens the loot box), crediting what a resource item adds, the energy refill and the
/// unlimited-energy timer, and the reminders planned when the application goes to the background.
/// </summary>
public sealed class Generators
{
    public const int MaxEnergy = 100;
    public const int EnergySeconds = 120;

    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;
    private BoardEffects _effects = null!;
    private TopBar _topBar = null!;
    private BoardInventory _inventory = null!;
    private BoardSeams _seams = null!;
    private ItemPanel _panel = null!;
    private BoardWindows _windows = null!;
    private BoardKeys _keys = new("");
    private readonly List<Tile> _candidates = new();

    public Generators(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue, BoardEffects effects, TopBar topBar, BoardInventory inventory,
        BoardSeams seams, ItemPanel panel, BoardWindows windows)
    {
        _grid = grid;
        _catalogue = catalogue;
        _effects = effects;
        _topBar = topBar;
        _inventory = inventory;
        _seams = seams;
        _panel = panel;
        _windows = windows;
    }

    internal void UseKeys(BoardKeys keys) => _keys = keys;

    /// <summary>Where the reminders go; desktops log them.</summary>
    private ILocalNotifications notifications => _board.services.Get<GameHooks>().notifications;

    /// <summary>A new player starts with full energy and without vibration.</summary>
    internal void GiveFirstEnergy()
    {
        if (!Backend.HasKey(StoreKeys.Energy))
        {
            Backend.SetInt(StoreKeys.Energy, MaxEnergy);
            Backend.SetInt(StoreKeys.NoVibrate, 1);
        }
    }

    /// <summary>Uses the item, as the board's model decides. True when it stays in its cell, false when it is used up.</summary>
    public bool Use(Tile tile)
    {
        var model = _grid.Synced();
        var item = tile.ModelItem(_catalogue);
        var stepKey = tile.determinatated ? StoreKeys.Step(tile.name) : null;
        var use = model.Use(item, stepKey != null ? Backend.GetInt(stepKey, 0) : 0);
        switch (use.kind)
        {
            case UseKind.Collect:
                Collect(tile);
                return false;
            case UseKind.OpenLoot:
                OpenLoot(tile);
                return false;
            case UseKind.NeedsEnergy:
                _windows.BuyEnergy();
                return true;
            case UseKind.Empty:
                if (tile.rechargeEnd.Length > 0)
                {
                    _effects.Message("charging");
                }
                if (tile.descNoEnergy.Length > 0)
                {
                    _effects.Message(tile.descNoEnergy);
                }
                return true;
            case UseKind.Produce:
                return Produce(model, tile, item, use, stepKey);
            default:
                return true;
        }
    }

    /// <summary>A generator produces: the product flies into the nearest free cell, then energy and a charge are spent.</summary>
    private bool Produce(BoardModel model, Tile tile, CellItem item, UseResult use, string? stepKey)
    {
        var here = tile.transform.position;
        if (_grid.Spawn(here, KindList.TileOf(tile.container, use.product!), tile.containerLocked, 100, 1) == null)
        {
            _effects.Message("");
            return true;
        }
        _effects.Vibrate(true);
        _effects.Sfx("box", 1);
        if (use.spendsEnergy)
        {
            Backend.SetInt(StoreKeys.Energy, Backend.GetInt(StoreKeys.Energy, 0) - 1);
        }
        _board.tutorial.AfterProduce();
        if (stepKey != null)
        {
            Backend.SetInt(stepKey, Backend.GetInt(stepKey, 0) + 1);
        }
        var spent = model.Spend(item, ServerTime.now);
        tile.UpdateSpecialEnergy();
        if (spent.endDrop != null)
        {
            _grid.Spawn(here, KindList.TileOf(tile.containerOnEndEnergy, spent.endDrop), false, 100, 1);
        }
        switch (spent.kind)
        {
            case SpendKind.Recharge:
                // the model has set the recharge's end
                tile.StartRecharge();
                _panel.UpdateInfo(tile);
                _grid.Save();
                return true;
            case SpendKind.UsedUp:
                tile.Hide();
                return false;
            default:
                _grid.Save();
                return true;
        }
    }

    /// <summary>
    /// A resource item is credited as it leaves the board, in the same change of the store, and flies to the
    /// top-bar text of what it adds, which shows the credit when it lands.
    /// </summary>
    private void Collect(Tile tile)
    {
        _effects.Sfx("order", 1);
        tile.gameObject.SetParent(_board.gameObject, true);
        var credit = Credit(tile.name);
        _topBar.Arriving(credit);
        var target = _topBar.ResourceTarget(tile.name);
        var move = tile.GetComponent<TileMove>() ?? tile.AddComponent<TileMove>();
        move.Move(target, () =>
        {
            _topBar.Arriving(-credit);
            GameObject.Destroy(tile.gameObject);
            _effects.Sfx("reward", 1);
        }, 0.1f);
        _grid.Save();
        if (!GameTuning.current.DisableVibrateOnSpawnAndroid)
        {
            _effects.Vibrate(true);
        }
    }

    private void OpenLoot(Tile tile)
    {
        _effects.Sfx("order", 1);
        tile.Hide();
        _inventory.OpenLootBox(tile);
        _grid.Save();
        _effects.Vibrate(true);
    }

    /// <summary>The container entries allowed at the board's level and location, in order.</summary>
    internal List<Tile> Candidates(Tile[] container)
    {
        var lvl = Backend.GetInt(_keys.lvl, 0);
        var location = Backend.GetInt(_keys.location, 0);
        _candidates.Clear();
        foreach (var e in container)
        {
            if (e.minLvlForOrder <= lvl && e.minLocation <= location)
            {
                _candidates.Add(e);
            }
        }
        return _candidates;
    }

    /// <summary>Credits a collected resource item by the words in its name; returns what it added to the top bar's resources.</summary>
    internal ResourceCredit Credit(string name)
    {
        var value = _catalogue.TileValue(name);
        int exp = 0, energy = 0, coins = 0, gems = 0;
        if (name.Contains("xp", StringComparison.Ordinal) || name.Contains("ticket", StringComparison.Ordinal))
        {
            exp = value;
            Backend.SetInt(_keys.exp, Backend.GetInt(_keys.exp, 0) + value);
        }
        if (name.StartsWith("energy", StringComparison.Ordinal))
        {
            energy = value;
            Backend.SetInt(StoreKeys.Energy, Backend.GetInt(StoreKeys.Energy, 0) + value);
        }
        if (name.Contains("coin", StringComparison.Ordinal))
        {
            coins = value;
            Backend.SetInt(_keys.coins, Backend.GetInt(_keys.coins, 0) + value);
        }
        if (name.Contains("gem", StringComparison.Ordinal))
        {
            gems = value;
            Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) + value);
            GameEvents.Event("get_hard", GameField.Decimal(value), "board", "");
        }
        if (name.Contains("unlimenergy", StringComparison.Ordinal))
        {
            var minutes = _catalogue.TileLvl(name) switch
            {
                1 => 1,
                2 => 3,
                3 => 7,
                4 => 15,
                5 => 60,
                _ => 0,
            };
            var end = ServerTime.now;
            if (Backend.HasKey(StoreKeys.UnlimEnergy) && StoredTime.TryParseStored(Backend.GetString(StoreKeys.UnlimEnergy, ""), out var stored))
            {
                end = stored;
            }
            Backend.SetString(StoreKeys.UnlimEnergy, StoredTime.ToStored(end.AddMinutes(minutes)));
        }
        Log.Info($"collected {name}");
        return new ResourceCredit(exp, energy, coins, gems);
    }

    /// <summary>Energy below the cap refills one unit per period; a long absence is caught up one unit per frame.</summary>
    internal void UpdateEnergy()
    {
        var e = Backend.GetInt(StoreKeys.Energy, 0);
        if (e >= MaxEnergy)
        {
            if (Backend.HasKey(StoreKeys.EnergyStart))
            {
                Backend.DeleteKey(StoreKeys.EnergyStart);
            }
            _topBar.HideEnergyClock();
            return;
        }
        var now = ServerTime.now;
        if (Backend.HasKey(StoreKeys.EnergyStart))
        {
            var startText = Backend.GetString(StoreKeys.EnergyStart, "");
            if (!StoredTime.TryParseStored(startText, out var start))
            {
                Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(now));
                return;
            }
            var passed = (now - start).TotalSeconds;
            if (passed < 0)
            {
                // a refill period cannot start in the future (a damaged or foreign store): it starts now
                Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(now));
                return;
            }
            if (passed >= EnergySeconds)
            {
                Backend.SetInt(StoreKeys.Energy, e + 1);
                Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(start.AddSeconds(EnergySeconds)));
            }
            else
            {
                _topBar.ShowEnergyClock((int)(EnergySeconds - passed));
            }
        }
        else
        {
            Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(now));
        }
    }

    /// <summary>Unlimited energy shows its time left in the energy clock; once past, it is deleted.</summary>
    internal void UpdateUnlimitedEnergy()
    {
        if (!Backend.HasKey(StoreKeys.UnlimEnergy))
        {
            _topBar.HideUnlimitedEnergy();
            return;
        }
        var left = ServerTime.SecondsUntil(Backend.GetString(StoreKeys.UnlimEnergy, ""), ServerTime.now);
        if (left > 0)
        {
            _topBar.ShowUnlimitedEnergy((int)left);
        }
        else
        {
            Backend.DeleteKey(StoreKeys.UnlimEnergy);
        }
    }

    /// <summary>
    /// Plans the energy-full reminder and one per recharging generator; <paramref name="test"/> brings them
    /// within seconds so that they can be checked on a device.
    /// </summary>
    public void SendNotifications(bool test)
    {
        if (!ServerTime.received)
        {
            return;
        }
        var now = ServerTime.now;
        var e = Backend.GetInt(StoreKeys.Energy, 0);
        if (e < MaxEnergy)
        {
            var seconds = test ? 31 : (MaxEnergy - e) * EnergySeconds;
            notifications.Schedule(now.AddSeconds(seconds), LocalizedString.Localize("notification_energy_header"),
                LocalizedString.Localize("notification_energy"));
        }
        foreach (var g in _grid.GetAllGenerators())
        {
            var left = g.RemainTime();
            if (left > 0)
            {
                notifications.Schedule(now.AddSeconds(test ? 10 : left), LocalizedString.Localize("notification_recharge_header"),
                    LocalizedString.Localize("notification_recharge"));
            }
        }
    }
}
