using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core.Config;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// A new player's first levels on the shipped catalogue and configuration, played by pointer as a person would:
/// take the level rewards and the new items, serve whoever can be served, merge the closest pair, tap a
/// generator, collect resources, sell the least item when the board is full, and wait for energy when it is
/// out. The level must keep rising and something must always be there to do.
/// </summary>
public sealed class FirstLevelsTests : IDisposable
{
    private readonly HeadlessRig _rig;
    private readonly GameField _gf;
    private int _merges, _productions, _served, _waits, _sold, _taken;

    public FirstLevelsTests()
    {
        _rig = new HeadlessRig(seed: 7);
        var config = ConfigText.Parse(File.ReadAllText(Path.Combine(Repo.Content, "backend", "config2.txt")), ConfigContext.Default);
        _rig.CreateBackend(config);
        _gf = _rig.BuildBoard(CatalogueFile.Load(Repo.Content));
        _rig.host.Step(30);
    }

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private static int Level => Backend.GetInt("Lvl", 0);

    [Fact]
    public void A_new_player_reaches_the_fifth_level_and_always_has_something_to_do()
    {
        var start = Time.timeAsDouble;
        var reached = new List<double>();
        for (var move = 0; move < 4000 && Level < 5; move++)
        {
            var before = Level;
            Assert.True(Act(), $"stuck at level {Level} after {move} moves: {Layout()}");
            while (reached.Count < Level)
            {
                reached.Add((Time.timeAsDouble - start) / 60);
            }
            if (Level > before)
            {
                // a level rises through the level window: still open, or already claimed when the experience
                // covered two levels and both rewards went with one press
                Assert.True(_gf.level.window!.isOpen || _gf.level.rewardedLevel == Level, $"level {before} to {Level} without the level window");
            }
        }
        Assert.True(Level >= 5, $"level {Level} after 4000 moves");
        Assert.True(_gf.GetCustomersCount(false) >= 1, "basic customers come from the third level");
        Assert.True(_served >= 1, "a customer was served");
        Console.WriteLine($"levels at {string.Join(", ", reached.Select(m => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} min; " +
            $"{_productions} taps, {_merges} merges, {_served} served, {_taken} taken, {_sold} sold, {_waits} energy waits");
    }

    /// <summary>One thing a player would do now; false when there is nothing at all.</summary>
    private bool Act()
    {
        var level = _gf.level.window!;
        if (level.isOpen && level.levelUp)
        {
            host.Advance(1);
            host.Tap("getReward");
            host.Advance(1);
            return true;
        }
        foreach (var w in _rig.services.Get<CafeClues.Game.UI.OpenWindows>().windows)
        {
            if (w.isOpen)
            {
                w.Close();
                host.Advance(1);
                return true;
            }
        }
        if (Serve())
        {
            return true;
        }
        if (_gf.inventory!.activeSelf && HasFreeCell())
        {
            host.Tap("inventory");
            host.Advance(0.5);
            _taken++;
            return true;
        }
        var pair = _gf.hints.FindPair();
        if (pair != null)
        {
            var (from, to) = pair.a.locked ? (pair.b, pair.a) : (pair.a, pair.b);
            host.Drag(from.cell!.name, to.cell!.name);
            host.Advance(0.5);
            _merges++;
            return true;
        }
        if (Collect())
        {
            return true;
        }
        if (HasFreeCell() && Produce())
        {
            return true;
        }
        if (!HasFreeCell())
        {
            return Sell();
        }
        // out of energy or every generator recharging: wait as a player would, a couple of minutes
        _waits++;
        for (var i = 0; i < 120; i++)
        {
            host.Frame(1);
        }
        return Backend.GetInt("Energy", 0) > 0 || AnyCharged();
    }

    private bool Serve()
    {
        foreach (var c in _gf.customersArea!.children)
        {
            var slot = c.GetComponent<CustomerSlot>();
            if (slot?.completeOrder != null && slot.completeOrder.gameObject.activeInHierarchy && !slot.serving)
            {
                host.Tap(slot.completeOrder.gameObject.name == "completeOrder" ? c.name + "/completeOrder" : slot.completeOrder.gameObject.name);
                host.Advance(3);
                _served++;
                return true;
            }
        }
        return false;
    }

    private bool Collect()
    {
        foreach (var c in _gf.field)
        {
            var t = c.item;
            if (t != null && !t.locked && !t.HasBubble && t.HasAddCommand() && !t.IsLoot)
            {
                TapTwice(c);
                return true;
            }
        }
        foreach (var c in _gf.field)
        {
            var t = c.item;
            if (t != null && !t.locked && t.IsLoot && HasFreeCell())
            {
                TapTwice(c);
                host.Advance(1);
                CafeClues.Game.Board.Inventory.LootBox.instance?.gameObject.SetActive(false);
                return true;
            }
        }
        return false;
    }

    private bool Produce()
    {
        var energy = Backend.GetInt("Energy", 0);
        foreach (var c in _gf.field)
        {
            var t = c.item;
            if (t != null && t.IsGenerator && !t.locked && t.currentEnergy > 0 && t.container.Length > 0 &&
                (energy > 0 || t.specialEnergy.Length > 0))
            {
                TapTwice(c);
                _productions++;
                return true;
            }
        }
        return false;
    }

    /// <summary>A full board without a pair: the least item nobody orders goes.</summary>
    private bool Sell()
    {
        FieldCell? least = null;
        foreach (var c in _gf.field)
        {
            var t = c.item;
            if (t != null && ItemPanel.CanSell(t) && (least == null || _gf.TileLvl(t.name) < _gf.TileLvl(least.item!.name)))
            {
                least = c;
            }
        }
        if (least == null)
        {
            return false;
        }
        host.Tap(least.name);
        host.Tap("sell");
        host.Advance(1);
        _sold++;
        return true;
    }

    private void TapTwice(FieldCell c)
    {
        if (_gf.selected != c.item)
        {
            host.Tap(c.name);
        }
        host.Tap(c.name);
        host.Advance(0.4);
    }

    private string Layout() => string.Join(" ", _gf.field.Select(c => c.item?.name ?? "."));

    private bool HasFreeCell() => _gf.field.Any(c => _gf.grid.IsFree(c));

    private bool AnyCharged() => _gf.field.Any(c => c.item is { IsGenerator: true, currentEnergy: > 0 });
}
