using System.Globalization;
using System.Numerics;
using System.Text;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// The 7 × 9 grid and its record: the cells, placing items into them (at once or by a flight), the items in the
/// air and the one lifted by the hand, the board record "Board" and a fresh layout, and board-wide queries.
/// Every placement and removal says so through <see cref="BoardChanges"/> where the rules ask for it.
/// </summary>
public sealed class BoardGrid
{
    public const int fieldWidth = 7;
    public const int fieldHeight = 9;
    public const string LockSuffix = "lock";

    private readonly GameField _board;
    private readonly MergeCatalogue _catalogue;
    private readonly StringBuilder _record = new(63 * 24);
    private readonly List<Tile> _flying = new();
    private readonly List<FieldCell> _freeCells = new(fieldWidth * fieldHeight);
    private BoardKeys _keys = new("");

    public BoardGrid(GameField board, MergeCatalogue catalogue)
    {
        _board = board;
        _catalogue = catalogue;
    }

    /// <summary>The 63 cells in index order (row 0 first).</summary>
    public readonly List<FieldCell> field = new(fieldWidth * fieldHeight);

    /// <summary>The two cell templates of the checkerboard and the container the cells are created in.</summary>
    public GameObject? fieldCell1 { get; internal set; }
    public GameObject? fieldCell2 { get; internal set; }
    public GameObject? fieldTransform { get; internal set; }

    /// <summary>Pictures copied onto items: the bag of a locked item, the charge badge, the special-charge
    /// counter and the recharge clock (with its fill child "icon1").</summary>
    public GameObject? locked { get; internal set; }
    public GameObject? energyIcon { get; internal set; }
    public GameObject? specialEnergyIcon { get; internal set; }
    public GameObject? timerIcon { get; internal set; }

    /// <summary>The item the hand has lifted out of <see cref="liftedFrom"/>; the record still keeps it there.</summary>
    public Tile? lifted { get; internal set; }

    public FieldCell? liftedFrom { get; internal set; }

    /// <summary>
    /// The last load found a board record (even one whose entries could not be placed); a fresh layout for a new
    /// player does not bring back a saved customer strip.
    /// </summary>
    public bool boardRecordLoaded { get; private set; }

    /// <summary>Items flying into their cells.</summary>
    public int flyingCount => _flying.Count;

    /// <summary>"0" to "62", the cells' names.</summary>
    internal static readonly string[] CellNames = MakeCellNames("");

    /// <summary>The names of reserved cells.</summary>
    internal static readonly string[] LockedCellNames = MakeCellNames(LockSuffix);

    private static string[] MakeCellNames(string suffix)
    {
        var names = new string[fieldWidth * fieldHeight];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return names;
    }

    /// <summary>Takes the board's store keys (its prefix is known once the builder has set it).</summary>
    internal void UseKeys(BoardKeys keys) => _keys = keys;

    private BoardModel? _model;

    /// <summary>The board's rules as a plain model; <see cref="Synced"/> fills it from the cells before a decision.</summary>
    public BoardModel model => _model ??= new BoardModel(_board.services.random);

    /// <summary>
    /// The model holding what stands in the cells now (each item's own state, its kind from the current tuning),
    /// the flights' reservations, and the progress its rules read: the tutorial step, the board's level and
    /// location, the player level, the energy.
    /// </summary>
    internal BoardModel Synced()
    {
        var m = model;
        m.random = _board.services.random;
        m.tutorialStep = TutorialStep.current;
        m.level = Backend.GetInt(_keys.lvl, 0);
        m.location = Backend.GetInt(_keys.location, 0);
        m.playerLevel = Backend.GetInt(StoreKeys.PlayerLevel, 0);
        m.energy = Backend.GetInt(StoreKeys.Energy, 0);
        m.unlimitedEnergy = Backend.HasKey(StoreKeys.UnlimEnergy);
        m.noGeneratorsFromBoxes = Backend.RemoteGetBool("DisableGeneratorsFromBoxes", false);
        m.Clear();
        var n = Math.Min(field.Count, BoardModel.CellCount);
        m.builtCells = n;
        for (var i = 0; i < n; i++)
        {
            var c = field[i];
            m.Place(i, c.item?.ModelItem(_catalogue));
            m.Reserve(i, c.reserved);
            m.Await(i, IsAwaited(c));
        }
        return m;
    }

    /// <summary>Creates the 63 cells from the two templates, centred in <see cref="fieldTransform"/>.</summary>
    public void Build()
    {
        field.Clear();
        if (fieldCell1 == null || fieldCell2 == null || fieldTransform == null)
        {
            return;
        }
        var size = fieldCell1.rectTransform?.sizeDelta ?? new Vector2(100, 100);
        var counter = 0;
        for (var j = 0; j < fieldHeight; j++)
        {
            for (var i = 0; i < fieldWidth; i++)
            {
                var template = counter % 2 == 1 ? fieldCell2 : fieldCell1;
                var copy = GameObject.Instantiate(template, fieldTransform);
                copy.name = CellNames[counter];
                copy.transform.localScale = Vector3.One;
                copy.transform.localPosition = new Vector3((i - (fieldWidth - 1) / 2f) * size.X, ((fieldHeight - 1) / 2f - j) * size.Y, 0);
                copy.SetActive(true);
                var cell = copy.GetComponent<FieldCell>() ?? copy.AddComponent<FieldCell>();
                cell.index = counter;
                cell.board = _board;
                field.Add(cell);
                counter++;
            }
        }
        fieldCell1.SetActive(false);
        fieldCell2.SetActive(false);
    }

    /// <summary>The cell at column <paramref name="i"/>, row <paramref name="j"/>, or null outside the grid.</summary>
    public FieldCell? CellAt(int i, int j) =>
        i < 0 || j < 0 || i >= fieldWidth || j >= fieldHeight || field.Count == 0 ? null : field[i + j * fieldWidth];

    /// <summary>Places a new copy of the template into the cell; the board is not saved.</summary>
    public Tile Spawn(Tile template, FieldCell cell, bool locked)
    {
        var copy = GameObject.Instantiate(template.gameObject, cell.gameObject);
        copy.name = template.name;
        var tile = copy.GetComponent<Tile>()!;
        tile.Init(_board);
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
        _board.UpdateHints(1);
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
        // the model chooses the cell (the tutorial's productions land where its next step points)
        var m = Synced();
        for (var i = 0; i < m.builtCells; i++)
        {
            var p = field[i].transform.position;
            m.PlaceCell(i, new Vector2(p.X, p.Y));
        }
        var landing = m.Landing(new Vector2(from.X, from.Y));
        if (landing < 0)
        {
            return null;
        }
        var best = field[landing];
        var tile = Spawn(template, best, locked);
        Save();
        tile.Move(from, best.transform.position, amplitude, speed);
        return tile;
    }

    /// <summary>Places a copy into cell (x, y) when free, else into a random free cell; no flight, no save.</summary>
    public Tile? Spawn(int x, int y, string name)
    {
        var template = _catalogue.FindTile(name);
        if (template == null)
        {
            return null;
        }
        var cell = CellAt(x, y);
        if (cell == null || cell.item != null || IsAwaited(cell))
        {
            CollectFreeCells();
            if (_freeCells.Count == 0)
            {
                return null;
            }
            cell = _freeCells[_board.services.random.Next(_freeCells.Count)];
        }
        return Spawn(template, cell, false);
    }

    private void CollectFreeCells()
    {
        _freeCells.Clear();
        foreach (var c in field)
        {
            if (c.item == null && !IsAwaited(c))
            {
                _freeCells.Add(c);
            }
        }
    }

    /// <summary>Whether a cell can take an item now: nothing stands in it, flies to it or was lifted out of it.</summary>
    public bool IsFree(FieldCell c) => c.item == null && !c.reserved && !IsAwaited(c);

    /// <summary>A cell whose item is away for a moment: in flight towards it or lifted out of it.</summary>
    private bool IsAwaited(FieldCell c) => AwayItem(c) != null;

    private Tile? AwayItem(FieldCell c)
    {
        if (lifted != null && liftedFrom == c)
        {
            return lifted;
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

    /// <summary>The item the record keeps for a cell: its own, else one flying to it or lifted out of it.</summary>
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
        // the record's string is made only when it changed: a save that changes nothing allocates nothing
        if (!Backend.HoldsString(_keys.board, _record))
        {
            Backend.SetString(_keys.board, _record.ToString());
        }
        Backend.Save(5);
    }

    /// <summary>
    /// Rebuilds the board from its record, or lays out a fresh board when there is none or when none of its entries
    /// can be read (a board with no generator would leave the player nothing to do). Skipped entries are logged,
    /// counted in one line; charges and recharge ends are kept within what the item allows.
    /// </summary>
    public void Load(string boardConfig)
    {
        var record = Backend.GetString(_keys.board, "");
        boardRecordLoaded = record.Length > 0;
        if (!boardRecordLoaded)
        {
            LoadDefault(boardConfig);
            return;
        }
        var skipped = new List<string>();
        var entries = BoardRecord.Parse(record, n => _catalogue.FindTile(n) != null, skipped);
        if (skipped.Count > 0)
        {
            Log.Warn($"{BoardName}: {skipped.Count} of {entries.Count + skipped.Count} saved entries cannot be placed and are left out " +
                $"(unreadable, unknown items or outside the grid); the first: \"{Shorten(skipped[0])}\"");
        }
        if (entries.Count == 0)
        {
            // the record was there: the saved strip, kept apart, still comes back
            Log.Warn($"{BoardName}: no saved entry can be placed; a fresh board is laid out");
            LoadDefault(boardConfig);
            return;
        }
        var now = ServerTime.now;
        foreach (var e in entries)
        {
            var cell = CellAt(e.column, e.row)!;
            var tile = Spawn(_catalogue.FindTile(e.name)!, cell, e.locked);
            tile.TakeSavedCharges(e.charges, e.rechargeEnd, now);
        }
        Log.Info($"board {_keys.prefix} loaded: {entries.Count} items");
    }

    private string BoardName => _keys.prefix.Length == 0 ? "main board" : "board " + _keys.prefix;

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    /// <summary>Lays out a fresh board by the board's configuration prefix: boxes around an open centre.</summary>
    public void LoadDefault(string boardConfig)
    {
        var center = boardConfig switch
        {
            "fair" => _catalogue.NthOf("tent", 0),
            "christmas" => _catalogue.NthOf("christmashouse", 0),
            _ => _catalogue.NthOf("bag", 4),
        };
        var optic = boardConfig is "fair" or "christmas" ? null : _catalogue.NthOf("optic", 0);
        var crate = _catalogue.NthOf("crate", 0);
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

    /// <summary>Refreshes the tuning of every template, then of every item on the board.</summary>
    public void ReinitTiles()
    {
        foreach (var s in _catalogue.sequence)
        {
            foreach (var t in s.tiles)
            {
                t.Init(_board);
            }
        }
        foreach (var c in field)
        {
            c.item?.Init(_board);
        }
    }

    /// <summary>Destroys every item of that name that is not in a bubble.</summary>
    public void RemoveAll(string name)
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

    /// <summary>A generator of chain <paramref name="name"/>: on the board first, else its chain's first recharging item.</summary>
    public Tile? FindAnyGeneratorOfType(string name)
    {
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null && t.maxEnergy > 0 && _catalogue.TileSequenceName(t.name) == name)
            {
                return t;
            }
        }
        var s = _catalogue.FindSequenceFromTile(name);
        if (s != null)
        {
            foreach (var t in s.tiles)
            {
                if (t.rechargeTimer > 0)
                {
                    return t;
                }
            }
        }
        return null;
    }
}
