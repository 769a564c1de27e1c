using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.TestSupport;

namespace CafeClues.Bench.Board;

/// <summary>
/// The main board scene without a window, built from the shipped catalogue, with a backend object that already
/// holds a server time and every one of the 63 cells holding an item: boxes along the edges, bagged items, a
/// recharging generator with its clock, a charged one, loot and chain items of several levels.
/// </summary>
public sealed class BoardScene : IDisposable
{
    /// <summary>Row by row, top row first; "*" before a name puts the item in a bag.</summary>
    private static readonly string[][] Layout =
    [
        ["optic_1", "crate_1", "crate_1", "clue_2", "crate_1", "crate_1", "optic_1"],
        ["crate_1", "optic_2", "clue_1", "shelf_2", "coffee_1", "pastry_2", "crate_1"],
        ["clue_1", "optic_1", "coffee_2", "fridge_1", "cake_1", "optic_3", "pen_1"],
        ["photo_1", "booklet_1", "*optic_1", "energy_1", "gem_1", "coin_1", "clue_3"],
        ["xp_1", "shelf_5", "set_1_1", "bag_5", "basket_1", "fruit_1", "optic_1"],
        ["coffee_3", "*pastry_1", "cake_2", "optic_2", "card", "chest", "optic_4"],
        ["pen_2", "photo_2", "booklet_2", "fridge_2", "clue_2", "gem_2", "unlimenergy_1"],
        ["optic_1", "energy_2", "fruit_2", "coffee_1", "pastry_3", MergeItem, MergeItem],
        ["crate_1", "crate_1", "clue_1", "optic_2", "seafood_1", "tropical_1", "crate_1"],
    ];

    /// <summary>The pair merged again and again, and what the merge makes.</summary>
    public const string MergeItem = "pastry_1";
    public const string MergeResult = "pastry_2";

    /// <summary>The merge drops the item of <see cref="MergeFrom"/> onto <see cref="MergeOnto"/>; no box is beside them.</summary>
    public const int MergeOnto = 5 + 7 * GameField.fieldWidth;
    public const int MergeFrom = 6 + 7 * GameField.fieldWidth;

    /// <summary>The dragged item: a pair of spectacles with five equal items elsewhere on the board to light up.</summary>
    public const int DragFrom = 0;

    /// <summary>The generator that recharges, with its clock running, for as long as the bench lasts.</summary>
    public const int RechargingCell = 3 + 4 * GameField.fieldWidth;

    /// <param name="settingsFolder">Where the settings file is written at the end of every frame that changed a
    /// value, as the desktop game does; null keeps the settings in memory, as the game tests do.</param>
    public BoardScene(int width, int height, string? settingsFolder)
    {
        Log.WriteToStandardError = false;
        host = new HeadlessHost(width, height);
        if (settingsFolder != null)
        {
            host.runtime.settings = new Settings(new FileSettingsStorage(settingsFolder));
        }
        host.runtime.services.contentRoot = Repo.Content;
        host.runtime.settings.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        var go = new GameObject("Backend");
        backend = go.AddComponent<Backend>();
        backend.remoteConfig = new Dictionary<string, string>();
        // the backend's start asks for the server time; answer it at once with the host's clock
        host.Frame();
        HeadlessRig.AnswerServerTime(backend);

        board = GameFieldBuilder.Build(GameFieldBuilder.LoadCatalogue());
        host.Step(3);
        Fill();
        // flights, scale-ins and the delayed upload are over before anything is measured
        host.Advance(6);
    }

    public HeadlessHost host { get; }

    public Backend backend { get; }

    public GameField board { get; }

    public FieldCell Cell(int index) => board.field[index];

    /// <summary>The centre of a cell in screen pixels.</summary>
    public Vector2 CellCenter(int index) => ObjectLocator.ScreenCenter(Cell(index).gameObject);

    public int ItemCount()
    {
        var n = 0;
        foreach (var c in board.field)
        {
            if (c.item != null)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Replaces whatever the cell holds with a new copy of the named item.</summary>
    public Tile Put(int index, string name, bool locked = false)
    {
        var cell = Cell(index);
        var old = cell.item;
        if (old != null)
        {
            old.gameObject.SetParent(null);
            GameObject.Destroy(old.gameObject);
        }
        var template = board.FindTile(name) ?? throw new InvalidOperationException($"the catalogue has no item {name}");
        return board.Spawn(template, cell, locked);
    }

    /// <summary>Sets the generator's recharge to a full period from now, so that its clock keeps running through a scenario.</summary>
    public void RestartRecharge()
    {
        var generator = Cell(RechargingCell).item!;
        generator.rechargeEnd = StoredTime.ToStored(ServerTime.now.AddMinutes(Math.Max(1, generator.rechargeTimer)));
    }

    private void Fill()
    {
        foreach (var c in board.field)
        {
            var t = c.item;
            if (t != null)
            {
                t.gameObject.SetParent(null);
                GameObject.Destroy(t.gameObject);
            }
        }
        host.Frame();
        for (var j = 0; j < GameField.fieldHeight; j++)
        {
            for (var i = 0; i < GameField.fieldWidth; i++)
            {
                var name = Layout[j][i];
                var locked = name.StartsWith('*');
                Put(i + j * GameField.fieldWidth, locked ? name[1..] : name, locked);
            }
        }
        var generator = Cell(RechargingCell).item!;
        generator.currentEnergy = 0;
        RestartRecharge();
        generator.StartRecharge();
        board.Save();
        host.Frame();
    }

    public void Dispose()
    {
        GameObject.Destroy(board.gameObject);
        GameObject.Destroy(backend.gameObject);
        host.Frame();
        host.Dispose();
    }
}
