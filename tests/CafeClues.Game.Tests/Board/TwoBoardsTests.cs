using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// The main board and an event board ("Fair" / "fair") alive in one run: each plays on its own store keys and its
/// own configuration, <see cref="GameField.instance"/> is the one shown, and the main board is whole again once
/// the event board has gone.
/// </summary>
public sealed class TwoBoardsTests : IDisposable
{
    private const string Fair = "Fair";

    /// <summary>The board fixture and one chain customers order.</summary>
    private const string Catalogue = BoardRig.Fixture + """

        chain cup
          availableForOrder
          item cup_1
          item cup_2
          item cup_3
        """;

    private BoardRig? _rig;

    public void Dispose() => _rig?.Dispose();

    private BoardRig Rig(Dictionary<string, string>? config = null)
    {
        _rig = new BoardRig(Catalogue, config: config ?? new(), settingsFile: true, seed: 3);
        Backend.SetInt("Lvl", 3);
        Backend.SetInt("Gems", 50);
        return _rig;
    }

    private HeadlessHost host => _rig!.host;

    private BoardRegistry boards => host.runtime.services.Get<BoardRegistry>();

    private static void Clear(GameField gf)
    {
        foreach (var c in gf.field)
        {
            if (c.item is { } t)
            {
                t.gameObject.SetParent(null);
                GameObject.Destroy(t.gameObject);
            }
        }
    }

    private static void Put(GameField gf, string name, int i, int j) => gf.Spawn(gf.FindTile(name)!, gf.CellAt(i, j)!, false);

    /// <summary>Drags with the pointer from one cell of <paramref name="gf"/> onto another, as the player does.</summary>
    private void Drag(GameField gf, int fromI, int fromJ, int toI, int toJ)
    {
        host.DragScreen(ObjectLocator.ScreenCenter(gf.CellAt(fromI, fromJ)!.gameObject), ObjectLocator.ScreenCenter(gf.CellAt(toI, toJ)!.gameObject));
        host.Advance(1);
    }

    /// <summary>Two cup_1 merged by a drag into a cup_2, which the board's one customer (who orders it) is served.</summary>
    private void MergeAndServe(GameField gf, string customer)
    {
        Clear(gf);
        host.Frame();
        Put(gf, "cup_1", 0, 0);
        Put(gf, "cup_1", 1, 0);
        host.Advance(1);
        Drag(gf, 0, 0, 1, 0);
        Assert.Equal("cup_2", gf.CellAt(1, 0)!.item?.name);
        Assert.Null(gf.CellAt(0, 0)!.item);
        gf.CheckOrders();
        host.Frame();
        var slot = Strip(gf).Single(s => s.character!.name == customer);
        Assert.True(slot.OrderCompleted());
        slot.completeOrder!.Click();
        host.Advance(3);
        Assert.Null(gf.CellAt(1, 0)!.item);
    }

    private static List<CustomerSlot> Strip(GameField gf)
    {
        var list = new List<CustomerSlot>();
        for (var i = 1; i < gf.customersArea!.childCount; i++)
        {
            if (gf.customersArea.GetChild(i).GetComponent<CustomerSlot>() is { destroyed: false } s && s.character != null)
            {
                list.Add(s);
            }
        }
        return list;
    }

    private static string Layout(GameField gf) => string.Join(" ", gf.field.Select(c => c.item?.name ?? "."));

    private Dictionary<string, SettingValue> Store()
    {
        var settings = host.runtime.services.settings;
        var all = new Dictionary<string, SettingValue>();
        foreach (var k in settings.Keys)
        {
            if (settings.TryGetValue(k, out var v))
            {
                all[k] = v;
            }
        }
        return all;
    }

    /// <summary>The keys whose value differs between two copies of the store (written, changed or deleted).</summary>
    private static List<string> Changed(Dictionary<string, SettingValue> before, Dictionary<string, SettingValue> after)
    {
        var changed = new List<string>();
        foreach (var (k, v) in after)
        {
            if (!before.TryGetValue(k, out var old) || !old.Equals(v))
            {
                changed.Add(k);
            }
        }
        changed.AddRange(before.Keys.Where(k => !after.ContainsKey(k)));
        return changed;
    }

    /// <summary>The keys of the main board that the event board has a prefixed copy of ("Board" for "FairBoard").</summary>
    private static IEnumerable<string> MainCounterparts(IEnumerable<string> keys) =>
        keys.Where(k => k.StartsWith(Fair, StringComparison.Ordinal)).Select(k => k[Fair.Length..]);

    [Fact]
    public void The_main_board_and_an_event_board_play_in_one_run_and_neither_writes_the_others_keys()
    {
        Rig(new() { ["MaxCustomers"] = "1", [Fair + "MaxCustomers"] = "1", ["fairLvlReward_1"] = "gem_2" });
        // each board's saved strip: one customer who orders a cup_2
        Backend.SetString("Customers", "winnie,cup_2;");
        Backend.SetString("Board", "0,0,none;");
        Backend.SetString(Fair + "Customers", "cedric,cup_2;");
        Backend.SetString(Fair + "Board", "0,0,none;");
        var main = _rig!.Build();
        main.InitCustomers();
        host.Frame();
        Assert.Same(main, GameField.instance);

        MergeAndServe(main, "winnie");
        Assert.Equal(1, Backend.GetInt("OrderId", 0));
        Assert.DoesNotContain(Store().Keys, k => k.StartsWith(Fair, StringComparison.Ordinal) && k is not (Fair + "Customers" or Fair + "Board"));

        // the event board opens beside the main one, which stays alive behind it
        var beforeEvent = Store();
        var fair = EventBoardScene.Open(host.runtime.services, Fair, "fair", _rig.catalogue);
        host.Step(3);
        fair.InitCustomers();
        host.Frame();
        Assert.Same(fair, GameField.instance);
        Assert.Equal(2, boards.count);
        Assert.False(main.destroyed);
        Assert.Same(main, boards.story);
        Assert.Same(fair, boards.Find(Fair));
        Assert.Same(fair, CustomerHost.board);
        // each board reads its own configuration
        Assert.Equal("gem_2", fair.GetNextReward(1));
        Assert.Equal("shelf_5", main.GetNextReward(1));

        MergeAndServe(fair, "cedric");
        var afterEvent = Store();
        var eventWrote = Changed(beforeEvent, afterEvent);
        Assert.Contains(Fair + "Board", eventWrote);
        Assert.Contains(Fair + "OrderId", eventWrote);
        Assert.Equal(1, Backend.GetInt(Fair + "OrderId", 0));
        Assert.Equal(1, Backend.GetInt("OrderId", 0));
        // no key of the main board that the event board has a copy of was touched by the event board's play
        foreach (var mainKey in MainCounterparts(afterEvent.Keys))
        {
            Assert.DoesNotContain(mainKey, eventWrote);
        }

        // back on the main board while the event board lives on: its moves write no key of the event board
        var fairLayout = Layout(fair);
        boards.Show(main);
        host.Frame();
        Assert.Same(main, GameField.instance);
        Assert.False(fair.destroyed);
        // the hidden board's items still belong to it, not to the board shown
        Assert.All(fair.field.Where(c => c.item != null), c => Assert.Same(fair, c.item!.board));
        Assert.All(fair.catalogue.sequence.SelectMany(s => s.tiles), t => Assert.Same(fair, t.board));
        Clear(main);
        host.Frame();
        Put(main, "optic_1", 3, 3);
        Put(main, "optic_1", 4, 3);
        host.Advance(1);
        var beforeMain = Store();
        Drag(main, 3, 3, 4, 3);
        Assert.Equal("optic_2", main.CellAt(4, 3)!.item?.name);
        var mainWrote = Changed(beforeMain, Store());
        Assert.Contains("Board", mainWrote);
        Assert.DoesNotContain(mainWrote, k => k.StartsWith(Fair, StringComparison.Ordinal));
        Assert.Equal(fairLayout, Layout(fair));

        // the event board goes: the main board is the one shown, with its board and strip as they were
        var mainBoard = Backend.GetString("Board", "");
        var mainStrip = Backend.GetString("Customers", "");
        EventBoardScene.Close(fair);
        host.Step(3);
        Assert.True(fair.destroyed);
        Assert.Same(main, GameField.instance);
        Assert.Equal(1, boards.count);
        Assert.True(main.gameObject.activeInHierarchy);
        Assert.Same(main, CustomerHost.board);
        Assert.Equal("optic_2", main.CellAt(4, 3)!.item?.name);
        Assert.Equal(mainBoard, Backend.GetString("Board", ""));
        Assert.Equal(mainStrip, Backend.GetString("Customers", ""));
        // and what each wrote is in the settings file a next start reads, apart
        var saved = _rig.ReadSettingsFile();
        Assert.Equal(mainBoard, saved.GetString("Board", ""));
        Assert.Equal(1, saved.GetInt("OrderId", 0));
        Assert.Equal(1, saved.GetInt(Fair + "OrderId", 0));
        Assert.NotEqual(saved.GetString("Board", ""), saved.GetString(Fair + "Board", ""));

        // the main board still plays
        Put(main, "optic_2", 5, 3);
        host.Advance(1);
        Drag(main, 4, 3, 5, 3);
        Assert.Equal("optic_3", main.CellAt(5, 3)!.item?.name);
    }

    [Fact]
    public void An_applied_configuration_refreshes_the_items_of_every_live_board()
    {
        var rig = Rig();
        var main = rig.Build();
        var fair = EventBoardScene.Open(host.runtime.services, Fair, "fair", rig.catalogue);
        host.Step(3);
        rig.backend.ApplyServedConfig(200, "cup_2_lvl=9");
        Assert.Equal(9, main.FindTile("cup_2")!.minLvlForOrder);
        Assert.Equal(9, fair.FindTile("cup_2")!.minLvlForOrder);

        // a board that has gone is told nothing more; the one left still is
        EventBoardScene.Close(fair);
        host.Step(2);
        rig.backend.ApplyServedConfig(200, "cup_2_lvl=4");
        Assert.Equal(4, main.FindTile("cup_2")!.minLvlForOrder);
    }

    [Fact]
    public void A_second_board_with_a_live_boards_prefix_removes_itself_and_an_event_board_needs_a_prefix()
    {
        var rig = Rig();
        var main = rig.Build();
        var fair = EventBoardScene.Open(host.runtime.services, Fair, "fair", rig.catalogue);
        host.Step(2);

        var secondMain = rig.BuildBoard(rig.catalogue);
        var secondFair = EventBoardScene.Build(Fair, "fair", rig.catalogue);
        host.Step(2);
        Assert.True(secondMain.destroyed);
        Assert.True(secondFair.destroyed);
        Assert.Equal(2, boards.count);
        Assert.Same(main, boards.Find(""));
        // opening the event again shows the live one
        Assert.Same(fair, EventBoardScene.Open(host.runtime.services, Fair, "fair", rig.catalogue));

        Assert.Throws<ArgumentException>(() => EventBoardScene.Open(host.runtime.services, "", "fair", rig.catalogue));
        Assert.Equal(2, boards.count);
    }

    [Fact]
    public void An_event_scene_makes_its_board_the_instance_while_it_is_the_active_scene()
    {
        var rig = Rig();
        Backend.SetInt("Tutorial", TutorialStep.Complete);
        EventBoardScene.Register(host.runtime.scenes, "fairscene", 7, Fair, "fair", rig.catalogue);
        host.runtime.scenes.Load("fairscene");
        host.Step(3);
        var fair = GameField.instance!;
        Assert.Equal(Fair, fair.boardPrefix);
        Assert.Equal("fair", fair.boardConfig);
        // a fresh "fair" board holds its event's first item; a move is saved under the event's keys only
        Assert.Contains(fair.field, c => c.item?.name == "tent_1");
        Clear(fair);
        host.Frame();
        Put(fair, "optic_1", 0, 0);
        Put(fair, "optic_1", 1, 0);
        host.Advance(1);
        Drag(fair, 0, 0, 1, 0);
        Assert.Equal("optic_2", fair.CellAt(1, 0)!.item?.name);
        Assert.Contains("optic_2", Backend.GetString(Fair + "Board", ""));
        Assert.False(Backend.HasKey("Board"));
    }
}
