using System.Globalization;
using System.Numerics;
using System.Text;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Placing items, the board record, fresh layouts and board-wide queries.</summary>
public sealed partial class GameField
{
    private readonly StringBuilder _record = new(63 * 24);
    private readonly List<Tile> _flying = new();
    private readonly List<FieldCell> _freeCells = new(fieldWidth * fieldHeight);

    /// <summary>Places a new copy of the template into the cell; the board is not saved.</summary>
    public Tile Spawn(Tile template, FieldCell cell, bool locked)
    {
        var copy = GameObject.Instantiate(template.gameObject, cell.gameObject);
        copy.name = template.name;
        var tile = copy.GetComponent<Tile>()!;
        tile.Init(this);
        tile.currentEnergy = tile.maxEnergy;
        copy.SetActive(true);
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = template.offset;
        tile.locked = locked;
        var found = StoreKeys.Found(template.name);
        if (Backend.GetInt(found, 0) != 1)
        {
            // every write re-serialises the whole store: a mark already set stays as it is
            Backend.SetInt(found, 1);
        }
        UpdateHints(1);
        if (locked && this.locked != null)
        {
            tile.bag = Decoration(this.locked, copy, true);
        }
        if (tile.energy)
        {
            if (tile.specialEnergy.Length == 0)
            {
                if (energyIcon != null)
                {
                    tile._energy = Decoration(energyIcon, copy, true);
                }
            }
            else if (specialEnergyIcon != null)
            {
                tile._specialEnergy = Decoration(specialEnergyIcon, copy, true);
                tile.UpdateSpecialEnergy();
            }
        }
        if (tile.rechargeTimer > 0 && timerIcon != null)
        {
            tile.timerIcon = Decoration(timerIcon, copy, false);
        }
        return tile;
    }

    /// <summary>A copy of a picture template as a child of an item: scale 1, centred.</summary>
    internal static GameObject Decoration(GameObject template, GameObject item, bool active)
    {
        var d = GameObject.Instantiate(template, item);
        d.transform.localScale = Vector3.One;
        d.transform.localPosition = Vector3.Zero;
        d.SetActive(active);
        return d;
    }

    /// <summary>
    /// Drops a copy into the nearest free cell that no other flight has reserved and flies it there from the
    /// world position <paramref name="from"/>. Null when the board is full.
    /// </summary>
    public Tile? Spawn(Vector3 from, Tile template, bool locked, float amplitude, float speed)
    {
        _freeCells.Clear();
        foreach (var c in field)
        {
            if (c.item == null && !IsAwaited(c))
            {
                _freeCells.Add(c);
            }
        }
        if (_freeCells.Count == 0)
        {
            return null;
        }
        FieldCell? best = null;
        var bestDistance = 100000;
        foreach (var c in _freeCells)
        {
            if (c.reserved)
            {
                continue;
            }
            var p = c.transform.position;
            var d = (int)Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(from.X, from.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        var step = TutorialStep.current;
        if (step is TutorialStep.FirstProduce or TutorialStep.SecondProduce && field.Count > 24)
        {
            best = field[24];
        }
        if (best == null)
        {
            return null;
        }
        var tile = Spawn(template, best, locked);
        Save();
        tile.Move(from, best.transform.position, amplitude, speed);
        return tile;
    }

    /// <summary>Places a copy into cell (x, y) when free, else into a random free cell; no flight, no save.</summary>
    public Tile? Spawn(int x, int y, string name)
    {
        var template = FindTile(name);
        if (template == null)
        {
            return null;
        }
        var cell = CellAt(x, y);
        if (cell == null || cell.item != null || IsAwaited(cell))
        {
            _freeCells.Clear();
            foreach (var c in field)
            {
                if (c.item == null && !IsAwaited(c))
                {
                    _freeCells.Add(c);
                }
            }
            if (_freeCells.Count == 0)
            {
                return null;
            }
            cell = _freeCells[services.random.Next(_freeCells.Count)];
        }
        return Spawn(template, cell, false);
    }

    /// <summary>A cell whose item is away for a moment: in flight towards it or dragged out of it.</summary>
    private bool IsAwaited(FieldCell c) => AwayItem(c) != null;

    private Tile? AwayItem(FieldCell c)
    {
        if (activeTile != null && parentCell == c)
        {
            return activeTile;
        }
        foreach (var t in _flying)
        {
            if (t.toParent == c && !t.destroying)
            {
                return t;
            }
        }
        return null;
    }

    internal void AddFlying(Tile t)
    {
        if (!_flying.Contains(t))
        {
            _flying.Add(t);
        }
    }

    internal void RemoveFlying(Tile t) => _flying.Remove(t);

    /// <summary>The item the record keeps for a cell: its own, else one flying to it or dragged out of it.</summary>
    private Tile? ItemForRecord(FieldCell c) => c.item ?? AwayItem(c);

    /// <summary>Writes the board record and asks for an upload five seconds later.</summary>
    public void Save()
    {
        _record.Clear();
        foreach (var c in field)
        {
            var t = ItemForRecord(c);
            if (t == null || t.HasBubble)
            {
                continue;
            }
            BoardRecord.Append(_record, new BoardEntry(c.column, c.row, t.name, t.locked, t.currentEnergy, t.rechargeEnd));
        }
        Backend.SetString(keys.board, _record.ToString());
        Backend.Save(5);
    }

    /// <summary>The last load read a board record; a fresh layout does not bring back a saved customer strip.</summary>
    public bool boardRecordLoaded { get; private set; }

    /// <summary>Rebuilds the board from its record, or lays out a fresh board when there is none.</summary>
    public void Load()
    {
        var record = Backend.GetString(keys.board, "");
        boardRecordLoaded = record.Length > 0;
        if (!boardRecordLoaded)
        {
            LoadDefault();
            return;
        }
        var entries = BoardRecord.Parse(record, n => FindTile(n) != null);
        foreach (var e in entries)
        {
            var cell = CellAt(e.column, e.row)!;
            var tile = Spawn(FindTile(e.name)!, cell, e.locked);
            var end = e.rechargeEnd;
            if (e.charges == 0 && tile.maxEnergy > 0 && end.Length == 0 && tile.rechargeTimer > 0)
            {
                end = StoredTime.ToStored(ServerTime.now.AddMinutes(tile.rechargeTimer));
            }
            tile.rechargeEnd = end;
            tile.currentEnergy = e.charges;
            tile.UpdateSpecialEnergy();
            if (end.Length > 0)
            {
                tile.StartRecharge();
            }
        }
        Log.Info($"board {boardPrefix} loaded: {entries.Count} items");
    }

    /// <summary>Lays out a fresh board by <see cref="boardConfig"/>: boxes around an open centre.</summary>
    public void LoadDefault()
    {
        var center = boardConfig switch
        {
            "fair" => FirstOf("tent"),
            "christmas" => FirstOf("christmashouse"),
            _ => NthOf("bag", 4),
        };
        var optic = boardConfig is "fair" or "christmas" ? null : FirstOf("optic");
        var crate = FirstOf("crate");
        foreach (var c in field)
        {
            int i = c.column, j = c.row;
            if (i == 3 && j == 4)
            {
                if (center != null)
                {
                    Spawn(center, c, false);
                }
            }
            else if (i == 2 && j == 3 && optic != null)
            {
                Spawn(optic, c, true);
            }
            else if (!IsOpenArea(i, j) && crate != null)
            {
                Spawn(crate, c, false);
            }
        }
    }

    /// <summary>Columns 2..4 of rows 3..5 and column 3 of rows 2 and 6 stay free on a fresh board.</summary>
    public static bool IsOpenArea(int i, int j) => (i >= 2 && i <= 4 && j >= 3 && j <= 5) || (i == 3 && (j == 2 || j == 6));

    private Tile? FirstOf(string chain) => NthOf(chain, 0);

    private Tile? NthOf(string chain, int index)
    {
        var s = FindSequence(chain);
        if (s == null || s.tiles.Length <= index)
        {
            Log.Warn($"the catalogue has no item {index + 1} in chain {chain} for a fresh board");
            return null;
        }
        return s.tiles[index];
    }

    /// <summary>Deletes every player-store key that contains the prefix (an ended event wipes its board so).</summary>
    public static void DeleteBoardKeys(string prefix) => Backend.DeleteKeys(prefix);

    /// <summary>Refreshes the tuning of every template, then of every item on the board.</summary>
    public void ReinitTilesOnBoard()
    {
        foreach (var s in sequence)
        {
            foreach (var t in s.tiles)
            {
                t.Init(this);
            }
        }
        foreach (var c in field)
        {
            c.item?.Init(this);
        }
    }

    /// <summary>Destroys every item of that name that is not in a bubble.</summary>
    public void RemoveTileFromBoard(string name)
    {
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null && !t.HasBubble && t.name == name)
            {
                t.gameObject.SetParent(null);
                GameObject.Destroy(t.gameObject);
            }
        }
        UpdateCustomers();
        updateOrders = true;
        ClearInfo();
    }

    public bool HasTileOnBoard(string name)
    {
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null && !t.HasBubble && t.name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every recharging generator on the board, in index order.</summary>
    public List<Tile> GetAllGenerators()
    {
        var list = new List<Tile>();
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null && !t.HasBubble && t.rechargeEnd.Length > 0)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>A player-store key of this board.</summary>
    public string Key(string key) => boardPrefix + key;

    internal static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
