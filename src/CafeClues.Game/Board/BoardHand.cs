using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// The player's hand on the board (drag, drop and merge): selecting and using items, lifting one and carrying it
/// over the cells, dropping it to move, swap, fuel, store or merge, the merge's rewards and the boxes it cracks,
/// and the one item in a bubble with its timer. The board's model (<see cref="BoardGrid.Synced"/>) decides each
/// drop, merge and crack; the hand moves the items as it says.
/// </summary>
public sealed class BoardHand
{
    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;
    private BoardEffects _effects = null!;
    private BoardInventory _inventory = null!;
    private BoardSeams _seams = null!;
    private BoardChanges _changes = null!;
    private ItemPanel _panel = null!;
    private BoardHints _hints = null!;
    private BoardConfigKeys _configKeys = new("", 0);

    private Tile? _selected;
    private List<FieldCell>? _fieldGlow;
    private readonly List<FieldCell> _glowList = new(BoardGrid.fieldWidth * BoardGrid.fieldHeight);

    public BoardHand(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue, BoardEffects effects, BoardInventory inventory,
        BoardSeams seams, BoardChanges changes, ItemPanel panel, BoardHints hints)
    {
        _grid = grid;
        _catalogue = catalogue;
        _effects = effects;
        _inventory = inventory;
        _seams = seams;
        _changes = changes;
        _panel = panel;
        _hints = hints;
    }

    internal void UseKeys(BoardConfigKeys configKeys) => _configKeys = configKeys;

    /// <summary>The selection frame moved onto the tapped cell, and the drag cursor.</summary>
    public GameObject? selection { get; set; }
    public GameObject? cursor { get; set; }

    public Tile[] onMergeRandomTile { get; set; } = [];
    public int onMergeRandomChance { get; set; }
    public Tile[] containerOnMergeMax { get; set; } = [];
    public bool disableCardFromBubble { get; set; }

    /// <summary>The one item in a bubble, its timer (kept by the board's model) and the bubble picture.</summary>
    public Tile? bubbleAd { get; set; }

    public float bubbleAdDelay
    {
        get => _grid.model.bubbleDelay;
        set => _grid.model.bubbleDelay = value;
    }

    public GameObject? bubble { get; set; }

    public int snapDistance { get; set; } = 10;
    public int snapDistanceEnergy { get; set; } = 30;

    private readonly KindList _mergeRandomKinds = new();
    private readonly KindList _mergeMaxKinds = new();

    /// <summary>The pointer position of the previous frame; the dragged item is placed there.</summary>
    private Vector3 _pointer;

    /// <summary>The item being dragged, if any; it stays its cell's in the board record.</summary>
    private Tile? activeTile
    {
        get => _grid.lifted;
        set => _grid.lifted = value;
    }

    /// <summary>The cell the dragged item came from.</summary>
    private FieldCell? parentCell
    {
        get => _grid.liftedFrom;
        set => _grid.liftedFrom = value;
    }

    /// <summary>The cell the pointer aims at while dragging.</summary>
    internal FieldCell? currentCell;

    public Tile? draggedTile => activeTile;

    public Tile? selected => _selected;

    /// <summary>Remembers where the pointer is (the board's start and the end of its frame).</summary>
    internal void RememberPointer() => _pointer = new Vector3(Input.mousePosition, 0);

    /// <summary>The dragged item follows the pointer of the previous frame.</summary>
    internal void FollowPointer()
    {
        if (activeTile != null)
        {
            activeTile.transform.position = _pointer;
        }
    }

    /// <summary>Forgets the aimed cell and hides the selection frame (the item panel is cleared by the caller).</summary>
    internal void ForgetAim()
    {
        currentCell = null;
        selection?.SetActive(false);
    }

    /// <summary>The merge rewards from the board's configuration; the authored ones are the defaults.</summary>
    internal void ApplyMergeTuning()
    {
        onMergeRandomChance = Backend.RemoteGetInt(_configKeys.mergeRandomChance, onMergeRandomChance);
        onMergeRandomTile = TuningList(Backend.RemoteGetString(_configKeys.mergeRandom, ""), onMergeRandomTile);
        containerOnMergeMax = TuningList(Backend.RemoteGetString(_configKeys.mergeMax, ""), containerOnMergeMax);
    }

    /// <summary>A configured list of item names; unknown names keep the authored entry at their place, else "energy_1".</summary>
    private Tile[] TuningList(string text, Tile[] authored)
    {
        if (text.Length == 0)
        {
            return authored;
        }
        var names = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var list = new List<Tile>(names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            var t = _catalogue.FindTile(names[i]) ?? (i < authored.Length ? authored[i] : _catalogue.FindTile("energy_1"));
            if (t != null)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Pointer pressed on a cell: show its item in the item panel unless it is a box.</summary>
    public void Info(FieldCell cell)
    {
        var t = cell.item;
        if (t != null && !t.IsBox)
        {
            _panel.UpdateInfo(t);
        }
    }

    /// <summary>Selects the cell's item, or uses it when it is already selected.</summary>
    public void Tap(FieldCell cell)
    {
        _hints.ResetHintTimer();
        MoveSelection(cell);
        var t = cell.item;
        if (t == null || t.IsBox)
        {
            selection?.SetActive(false);
            _selected = null;
            _panel.ClearInfo();
            return;
        }
        selection?.SetActive(true);
        t.Jelly();
        if (t.locked)
        {
            _panel.UpdateInfo(t);
            return;
        }
        if (t == _selected)
        {
            var model = _grid.model;
            model.tutorialStep = TutorialStep.current;
            if (!model.MayUse(t.ModelItem(_catalogue)))
            {
                _panel.UpdateInfo(t);
                return;
            }
            if (!t.Tap(_board))
            {
                selection?.SetActive(false);
                if (t.gameObject.parent == cell.gameObject)
                {
                    t.gameObject.SetParent(_board.gameObject, true);
                }
                _selected = null;
                _panel.ClearInfo();
                _grid.Save();
            }
            return;
        }
        _selected = t;
        _panel.UpdateInfo(t);
    }

    private void MoveSelection(FieldCell cell)
    {
        if (selection == null)
        {
            return;
        }
        if (selection.parent != cell.gameObject)
        {
            selection.SetParent(cell.gameObject);
        }
        selection.transform.localPosition = Vector3.Zero;
        selection.transform.localScale = Vector3.One;
        selection.SetAsFirstSibling();
    }

    /// <summary>The pointer entered a cell: while dragging, it becomes the aimed cell.</summary>
    public void Enter(FieldCell cell)
    {
        if (activeTile != null)
        {
            currentCell = cell;
        }
    }

    /// <summary>The drag threshold was passed on a cell: lift its item above the board.</summary>
    public void Drag(FieldCell cell)
    {
        _selected = null;
        activeTile = cell.item;
        if (activeTile == null)
        {
            selection?.SetActive(false);
            return;
        }
        if (activeTile.IsBox || activeTile.locked)
        {
            activeTile = null;
            return;
        }
        parentCell = cell;
        activeTile.gameObject.SetParent(_board.gameObject, true);
        cursor?.SetAsLastSibling();
        _glowList.Clear();
        foreach (var c in _grid.field)
        {
            var t1 = c.item;
            if (t1 != null && t1 != activeTile && MergeCatalogue.SameType(t1, activeTile))
            {
                _glowList.Add(c);
            }
        }
        _fieldGlow = _glowList;
        selection?.SetActive(false);
    }

    /// <summary>Every frame while held: the highlights follow the dragged item.</summary>
    public void Dragging(FieldCell cell)
    {
        if (activeTile == null || _fieldGlow == null)
        {
            return;
        }
        var p = activeTile.transform.position;
        foreach (var c in _fieldGlow)
        {
            c.UpdateGlow(true, p);
        }
    }

    /// <summary>Whether a highlight value snaps the drop onto its cell.</summary>
    public static bool Snaps(float glowValue) => glowValue > 0.8f;

    /// <summary>Ends a drag without a drop: the highlights go out and the item's cell is no longer kept for it.</summary>
    private void CancelDrag()
    {
        if (_fieldGlow != null && activeTile != null)
        {
            var p = activeTile.transform.position;
            foreach (var c in _fieldGlow)
            {
                c.UpdateGlow(false, p);
            }
        }
        _fieldGlow = null;
        activeTile = null;
        parentCell = null;
        currentCell = null;
        selection?.SetActive(false);
    }

    /// <summary>The pointer was released while dragging: drop the item.</summary>
    public void EndDrag(FieldCell cell)
    {
        var dragged = activeTile;
        if (dragged != null && dragged.destroying)
        {
            CancelDrag();
            dragged = null;
        }
        if (dragged == null)
        {
            selection?.SetActive(false);
            _panel.ClearInfo();
            return;
        }
        var p = dragged.transform.position;
        if (_fieldGlow != null)
        {
            FieldCell? best = null;
            var bestValue = 0f;
            foreach (var c in _fieldGlow)
            {
                var v = c.UpdateGlow(false, p);
                if (best == null || v > bestValue)
                {
                    best = c;
                    bestValue = v;
                }
            }
            if (best != null && Snaps(bestValue))
            {
                currentCell = best;
            }
            _fieldGlow = null;
        }
        var model = _grid.Synced();
        var overStorage = _inventory.CrossInventory();
        var room = overStorage && !dragged.HasBubble && _inventory.HasStorageRoom();
        var t1 = currentCell?.item;
        var change = model.Drop(dragged.ModelItem(_catalogue), parentCell!.index, currentCell?.index ?? -1, overStorage, room);
        switch (change.kind)
        {
            case ChangeKind.Store when _inventory.TryStore(dragged, parentCell):
                activeTile = null;
                parentCell = null;
                currentCell = null;
                selection?.SetActive(false);
                _panel.ClearInfo();
                _changes.Notify();
                return;
            case ChangeKind.Store:
            case ChangeKind.StorageFull:
                _effects.Message("inventoryisfull");
                break;
            case ChangeKind.Merge:
                Merge(model, currentCell!, t1!, dragged);
                return;
            case ChangeKind.Feed:
                // the model has added the fuel's value to the generator's charges
                dragged.Hide();
                t1!.UpdateSpecialEnergy();
                activeTile = null;
                parentCell = null;
                currentCell = null;
                return;
            case ChangeKind.Swap:
                Swap(dragged, t1!);
                return;
            case ChangeKind.Move:
                parentCell = currentCell;
                break;
        }
        Settle(dragged, false, dragged);
    }

    private void Swap(Tile dragged, Tile t1)
    {
        var target = currentCell!;
        var from = dragged.transform.position;
        dragged.gameObject.SetParent(target.gameObject);
        dragged.transform.localPosition = dragged.offset;
        dragged.Move(from, target.transform.position, 0, 2);
        Settle(t1, true, dragged);
    }

    /// <summary>Puts the item back into the cell it was lifted from (or sends the swapped-out item there).</summary>
    private void Settle(Tile item, bool swapped, Tile dragged)
    {
        var home = parentCell!;
        var from = item.transform.position;
        item.gameObject.SetParent(home.gameObject);
        item.transform.localPosition = item.offset;
        activeTile = null;
        _grid.Save();
        if (currentCell != null)
        {
            Tap(currentCell);
            if (swapped)
            {
                selection?.SetActive(true);
                _panel.UpdateInfo(dragged);
            }
        }
        else
        {
            _panel.UpdateInfo(item);
        }
        item.Move(from, home.transform.position, 0, 2);
        parentCell = null;
        currentCell = null;
        _hints.UpdateHints(1);
    }

    private void Merge(BoardModel model, FieldCell c, Tile t1, Tile dragged)
    {
        var tuning = GameTuning.current;
        var chain = _catalogue.FindSequenceFromTile(t1.name)!;
        var k = _catalogue.TileLvl(t1.name);
        model.mergeRandom = _mergeRandomKinds.Of(onMergeRandomTile, _catalogue);
        model.mergeRandomChance = onMergeRandomChance;
        model.mergeMax = _mergeMaxKinds.Of(containerOnMergeMax, _catalogue);
        model.disableCardFromBubble = disableCardFromBubble;
        model.bubbleMinLevel = tuning.BubbleAdLvl;
        model.bubbleCardChance = tuning.BubbleAdCardChance;
        model.bubbleSeconds = tuning.BubbleAd;
        model.bubbleOut = bubbleAd != null;
        model.card = _catalogue.FindTile("card")?.ModelKind(_catalogue, false);
        var result = model.Merge(c.index, chain.tiles[k].ModelKind(_catalogue, true));
        // every box beside the cell cracks, in the order the model tried them
        for (var i = 0; i < result.crackCount; i++)
        {
            ShowCrack(result.Crack(i));
        }
        parentCell = c;
        t1.gameObject.SetActive(false);
        t1.gameObject.SetParent(null);
        GameObject.Destroy(t1.gameObject);
        dragged.gameObject.SetParent(null);
        GameObject.Destroy(dragged.gameObject);
        activeTile = null;
        var made = _grid.Spawn(chain.tiles[k], c, false);
        var l = k + 1;
        ReportFirstMerge(chain, l);
        var at = c.transform.position;
        if (result.bonus != null)
        {
            _grid.Spawn(at, KindList.TileOf(onMergeRandomTile, result.bonus), false, 100, 1);
        }
        if (result.bubble != null)
        {
            FloatBubble(model, result.bubble == result.made.kind ? _catalogue.FindTile(made.name) : _catalogue.FindTile("card"), at);
        }
        if (result.reward != null)
        {
            _grid.Spawn(at, KindList.TileOf(containerOnMergeMax, result.reward), false, 100, 1);
        }
        Tap(c);
        if (!tuning.DisableVibrateOnMergeAndroid)
        {
            _effects.Vibrate(true);
        }
        _effects.Sfx("merge", 0.9f + 0.1f * l);
        if (result.cracked)
        {
            // the crates' crack under the merge's pop, once however many broke; what they held grows into its cell
            _effects.Sfx("box", 1);
        }
        _board.tutorial.AfterMerge();
        _changes.Notify();
        activeTile = null;
        parentCell = null;
        currentCell = null;
    }

    private void ReportFirstMerge(MergeSequence chain, int l)
    {
        var lt = GameField.Decimal(l);
        var key = StoreKeys.GeneratorLevelReported(chain.name, lt);
        if (chain.IsEnergy() && Backend.GetInt(key, 0) == 0)
        {
            GameEvents.Event("gen", chain.name, lt, "");
            Backend.SetInt(key, 1);
            return;
        }
        var itemKey = StoreKeys.ItemLevelReported(chain.name, lt);
        if (Backend.GetInt(itemKey, 0) == 0)
        {
            GameEvents.Event("item", chain.name, lt, _catalogue.FindGenerator(chain.name, false)[0]);
            Backend.SetInt(itemKey, 1);
        }
    }

    /// <summary>The bubble the model asked for floats out of the merge's cell, if the board has room for it.</summary>
    private void FloatBubble(BoardModel model, Tile? kind, System.Numerics.Vector3 at)
    {
        if (kind == null)
        {
            return;
        }
        var b = _grid.Spawn(at, kind, false, 100, 1);
        model.BubbleLanded(b?.modelItem);
        if (b == null)
        {
            return;
        }
        bubbleAd = b;
        if (bubble != null)
        {
            b.bubble = BoardGrid.Decoration(bubble, b.gameObject, true);
        }
    }

    /// <summary>Cracks the box beside cell <paramref name="c"/> at offset (dx, dy), if there is one; true when one broke.</summary>
    public bool BreakTile(FieldCell c, int dx, int dy) => _grid.Synced().BreakBox(c.index, dx, dy) is { } crack && ShowCrack(crack);

    /// <summary>Shows a crack the model made: a box with something in it is reported, and one that opened is replaced.</summary>
    private bool ShowCrack(Crack crack)
    {
        var n = _grid.field[crack.cell];
        var box = n.item;
        if (box == null)
        {
            return false;
        }
        if (box.container.Length > 0)
        {
            GameEvents.Event("cell", GameField.Decimal(n.index), "", "");
        }
        if (crack.item == null)
        {
            return false;
        }
        var choice = KindList.TileOf(box.container, crack.item.kind);
        box.gameObject.SetParent(null);
        GameObject.Destroy(box.gameObject);
        _grid.Spawn(choice, n, crack.item.locked);
        return true;
    }

    /// <summary>Bubble timer: an unclaimed bubble floats away after a minute.</summary>
    public void UpdateAds()
    {
        var model = _grid.model;
        model.bubbleOut = bubbleAd != null;
        if (!model.TickBubble(Time.deltaTime))
        {
            return;
        }
        if (_panel.infoTile == bubbleAd)
        {
            _panel.ClearInfo();
            ForgetAim();
        }
        _changes.Notify();
        var b = bubbleAd!;
        bubbleAd = null;
        if (b == activeTile)
        {
            // floating away from the hand: the drag ends with it, so its cell is not kept for it
            CancelDrag();
        }
        if (!b.destroying)
        {
            b.gameObject.SetParent(_board.gameObject, true);
            b.Hide();
        }
        model.bubbleSeconds = GameTuning.current.BubbleAd;
        model.BubbleGone();
    }
}
