/*
 * Turns pointer input on the board into item actions. A drag runs Drag, then Dragging while held
 * and Enter for each cell reached, then EndDrag, which picks one outcome: store, merge, fuel,
 * swap, or settle into a cell. These steps share activeTile, parentCell, currentCell and
 * fieldGlow, so each way out of a drop has to clear them. Drag also clears selectedTile, which
 * lets a finished drop call Tap to select the item without using it. Merging cracks neighbouring
 * boxes and may spawn bonus items, and the lookups at the end find which chains generate an item.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>The player's hand on the board: select, use, drag, drop, swap, fuel, store and merge.</summary>
public sealed partial class GameField
{
    /// <summary>
    /// Set by the first tap on an unlocked item; only a second tap on that same item uses it.
    /// </summary>
    private Tile? selectedTile;
    private Tile? activeTile;
    /// <summary>
    /// The cell a dropped item settles into. It starts as the cell the item was lifted from, and
    /// EndDrag points it at an empty target cell to make a move.
    /// </summary>
    private FieldCell? parentCell;
    /// <summary>
    /// The aimed cell, set by Enter during a drag or by a snap in EndDrag. Null means no cell was
    /// aimed at, so the item goes back to parentCell.
    /// </summary>
    private FieldCell? currentCell;
    /// <summary>
    /// Points at _glowList from the lift until EndDrag sets it to null; Dragging does nothing while
    /// it is null.
    /// </summary>
    private List<FieldCell>? fieldGlow;
    private readonly List<FieldCell> _glowList = new(fieldWidth * fieldHeight);
    /// <summary>
    /// Scratch list shared by BreakTile and Candidates; each call clears what the previous one
    /// left.
    /// </summary>
    private readonly List<Tile> _candidates = new();
    private readonly List<GameObject> _uiHits = new();

    /// <summary>The pointer position of the previous frame; the dragged item is placed there.</summary>
    private Vector3 mousePosition;

    /// <summary>The selection frame moved onto the tapped cell and the drag cursor.</summary>
    public GameObject? selection;
    public GameObject? cursor;

    /// <summary>The storage button: dropping an item on it stores the item.</summary>
    public GameObject? storage;

    /// <summary>
    /// Bonus items for merges that reach level 3 or higher; one is drawn evenly, so an entry listed
    /// twice is twice as likely.
    /// </summary>
    public Tile[] onMergeRandomTile = [];
    /// <summary>
    /// Percent chance compared with a roll of 0 to 99: at 25, rolls 0 to 24 give a bonus, 0 turns
    /// it off and 100 always passes.
    /// </summary>
    public int onMergeRandomChance;
    /// <summary>
    /// One of these is spawned when a merge makes the top item of its chain, in addition to any
    /// random bonus or bubble.
    /// </summary>
    public Tile[] containerOnMergeMax = [];
    public bool disableCardFromBubble;

    /// <summary>The one item in a bubble, its timer and the bubble picture.</summary>
    public Tile? bubbleAd;
    /// <summary>
    /// No bubble is created while this is above zero. TryBubble zeroes it when a bubble appears and
    /// restarts it when the spawn yields nothing.
    /// </summary>
    public float bubbleAdDelay = 10;
    public GameObject? bubble;

    public int snapDistance = 10;
    public int snapDistanceEnergy = 30;

    /// <summary>The item being dragged, if any.</summary>
    public Tile? draggedTile => activeTile;

    public Tile? selected => selectedTile;

    /// <summary>Pointer pressed on a cell: show its item in the item panel unless it is a box.</summary>
    public void Info(FieldCell cell)
    {
        var t = cell.item;
        if (t != null && !t.IsBox)
        {
            UpdateInfo(t);
        }
    }

    /// <summary>Selects the cell's item, or uses it when it is already selected.</summary>
    public void Tap(FieldCell cell)
    {
        ResetHintTimer();
        MoveSelection(cell);
        var t = cell.item;
        if (t == null || t.IsBox)
        {
            selection?.SetActive(false);
            selectedTile = null;
            ClearInfo();
            return;
        }
        selection?.SetActive(true);
        t.Jelly();
        // This check comes before the use branch and leaves selectedTile alone, so repeated taps
        // on a locked item only show its info.
        if (t.locked)
        {
            UpdateInfo(t);
            return;
        }
        if (t == selectedTile)
        {
            // During the tutorial a second tap uses the item only in the listed steps, or for
            // shelf_5 in RewardGenerator; in other steps it just refreshes the info.
            var step = TutorialStep.current;
            if (step != TutorialStep.Complete && step != TutorialStep.FirstProduce && step != TutorialStep.SecondProduce &&
                !(step == TutorialStep.RewardGenerator && t.name == "shelf_5"))
            {
                UpdateInfo(t);
                return;
            }
            // A false result means the item is finished with its cell: it is deselected, moved out
            // of the cell if still there, and only then is the board saved.
            if (!t.Tap(this))
            {
                selection?.SetActive(false);
                if (t.gameObject.parent == cell.gameObject)
                {
                    t.gameObject.SetParent(gameObject, true);
                }
                selectedTile = null;
                ClearInfo();
                Save();
            }
            return;
        }
        selectedTile = t;
        UpdateInfo(t);
    }

    /// <summary>
    /// Resets local position and scale after reparenting so the frame sits exactly on the cell, and
    /// puts it first among the children, before the item.
    /// </summary>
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
        // Without this, the Tap made after the drop could find the item already selected and use
        // it.
        selectedTile = null;
        activeTile = cell.item;
        if (activeTile == null)
        {
            selection?.SetActive(false);
            return;
        }
        // Boxes and locked items cannot be lifted; with activeTile null again, the later EndDrag
        // only hides the frame and clears the info.
        if (activeTile.IsBox || activeTile.locked)
        {
            activeTile = null;
            return;
        }
        parentCell = cell;
        activeTile.gameObject.SetParent(gameObject, true);
        cursor?.SetAsLastSibling();
        _glowList.Clear();
        foreach (var c in field)
        {
            var t1 = c.item;
            // Collects the cells holding a possible merge partner, leaving out the dragged item
            // itself.
            if (t1 != null && t1 != activeTile && SameType(t1, activeTile))
            {
                _glowList.Add(c);
            }
        }
        fieldGlow = _glowList;
        selection?.SetActive(false);
    }

    /// <summary>Every frame while held: the highlights follow the dragged item.</summary>
    public void Dragging(FieldCell cell)
    {
        if (activeTile == null || fieldGlow == null)
        {
            return;
        }
        // Measured from the item, not the pointer, as in EndDrag, so the glow shown matches the
        // snap decision.
        var p = activeTile.transform.position;
        foreach (var c in fieldGlow)
        {
            c.UpdateGlow(true, p);
        }
    }

    /// <summary>Whether a highlight value snaps the drop onto its cell.</summary>
    public static bool Snaps(float glowValue) => glowValue > 0.8f;

    /// <summary>The pointer was released while dragging: drop the item.</summary>
    public void EndDrag(FieldCell cell)
    {
        var dragged = activeTile;
        if (dragged == null)
        {
            selection?.SetActive(false);
            ClearInfo();
            return;
        }
        var p = dragged.transform.position;
        if (fieldGlow != null)
        {
            // Finds the strongest glow; on a tie the earlier cell stays. The loop must reach every
            // cell because it also makes the closing UpdateGlow call with false. With values 0.85
            // and 0.92 the second cell wins and snaps, while a best of exactly 0.8 does not.
            FieldCell? best = null;
            var bestValue = 0f;
            foreach (var c in fieldGlow)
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
                // A snap overrides the cell the pointer last entered, so a near miss still lands
                // on the merge partner.
                currentCell = best;
            }
            fieldGlow = null;
        }
        // Storage is tested before any cell. An item in a bubble cannot be stored and is handled
        // as an ordinary drop.
        if (CrossInventory() && !dragged.HasBubble)
        {
            if (TryStore(dragged))
            {
                return;
            }
            // Falls through to Settle with parentCell unchanged, so the refused item returns to
            // where it was lifted.
            Message("inventoryisfull");
        }
        else if (currentCell != null && currentCell.item is { } t1 && t1 != dragged)
        {
            if (!t1.IsBox)
            {
                // Tested before the locked check, so a locked item can be merged into although it
                // cannot be swapped or fuelled. The top item of a chain has no next level and goes
                // on to the checks below.
                if (SameType(t1, dragged) && !TileMaxLvl(t1.name))
                {
                    Merge(currentCell, t1, dragged);
                    return;
                }
                if (!t1.locked && TutorialStep.complete)
                {
                    // Fuel is tested before swapping, otherwise dropping fuel on its generator
                    // would only exchange the two. A generator at 3 energy given fuel worth 2 ends
                    // at 5.
                    if (IsFuel(t1, dragged))
                    {
                        t1.currentEnergy += TileValue(dragged.name);
                        dragged.Hide();
                        t1.UpdateSpecialEnergy();
                        activeTile = null;
                        parentCell = null;
                        currentCell = null;
                        return;
                    }
                    Swap(dragged, t1);
                    return;
                }
            }
        }
        else if (currentCell != null && currentCell.item == null && !currentCell.reserved && TutorialStep.complete)
        {
            // Making the empty cell the new home turns the settle below into a move. Reserved
            // cells, and any cell before the tutorial is complete, leave the old home in place.
            parentCell = currentCell;
        }
        Settle(dragged, false, dragged);
    }

    /// <summary>
    /// Matches by name against the generator's specialEnergy list; an empty list accepts nothing.
    /// </summary>
    private static bool IsFuel(Tile generator, Tile fuel)
    {
        foreach (var s in generator.specialEnergy)
        {
            if (s.name == fuel.name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Needs both currentCell and parentCell set. The dragged item is placed in the target first
    /// because Settle then saves the board and taps that cell.
    /// </summary>
    private void Swap(Tile dragged, Tile t1)
    {
        var target = currentCell!;
        var from = dragged.transform.position;
        dragged.gameObject.SetParent(target.gameObject);
        dragged.transform.localPosition = dragged.offset;
        dragged.Move(from, target.transform.position, 0, 2);
        Settle(t1, true, dragged);
    }

    /// <summary>Puts the item back into <see cref="parentCell"/> (or sends the swapped-out item there).</summary>
    private void Settle(Tile item, bool swapped, Tile dragged)
    {
        var home = parentCell!;
        // Read before reparenting, which changes the position, so the animation starts where the
        // item was let go.
        var from = item.transform.position;
        item.gameObject.SetParent(home.gameObject);
        item.transform.localPosition = item.offset;
        activeTile = null;
        Save();
        if (currentCell != null)
        {
            // Selects whatever the aimed cell now holds. It has to run before currentCell is
            // cleared below.
            Tap(currentCell);
            if (swapped)
            {
                selection?.SetActive(true);
                UpdateInfo(dragged);
            }
        }
        else
        {
            UpdateInfo(item);
        }
        item.Move(from, home.transform.position, 0, 2);
        parentCell = null;
        currentCell = null;
        UpdateHints(1);
    }

    /// <summary>
    /// Returns false, changing nothing, when storage is full. On success it clears the drag state
    /// itself, because EndDrag then returns without calling Settle.
    /// </summary>
    private bool TryStore(Tile dragged)
    {
        var key = keys.storage;
        var stored = Backend.GetString(key, "");
        var count = 0;
        foreach (var e in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e.Length > 0)
            {
                count++;
            }
        }
        // Capacity is 5 plus the purchased or granted extra: with an extra of 2, a sixth and
        // seventh item fit and an eighth is refused.
        if (count >= 5 + Backend.GetInt(keys.extraStorage, 0))
        {
            return false;
        }
        var home = parentCell!;
        // Appends one entry of column, row, name, energy and recharge end, split by commas and
        // closed by a semicolon. The counting above relies on that semicolon, so names must
        // contain neither character.
        Backend.SetString(key, stored + Decimal(home.column) + "," + Decimal(home.row) + "," + dragged.name + "," +
            Decimal(dragged.currentEnergy) + "," + dragged.rechargeEnd + ";");
        dragged.gameObject.SetParent(null);
        GameObject.Destroy(dragged.gameObject);
        activeTile = null;
        parentCell = null;
        currentCell = null;
        selection?.SetActive(false);
        ClearInfo();
        updateOrders = true;
        return true;
    }

    /// <summary>Whether the pointer is over the storage button.</summary>
    public bool CrossInventory()
    {
        if (storage == null || !storage.activeInHierarchy)
        {
            return false;
        }
        _uiHits.Clear();
        runtimeEventSystem.RaycastAll(Input.mousePosition, _uiHits);
        foreach (var h in _uiHits)
        {
            // Walks up the parents so that a hit on a child of the button, such as its icon,
            // counts as the button.
            for (var o = h; o != null; o = o.parent)
            {
                if (o == storage)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private EventSystem runtimeEventSystem => gameObject.runtime.eventSystem;

    /// <summary>
    /// Requires two items of the same type below the top level; both are destroyed and the next
    /// item of the chain takes cell c. Boxes on the four sides are cracked, diagonal ones are not.
    /// </summary>
    private void Merge(FieldCell c, Tile t1, Tile dragged)
    {
        BreakTile(c, -1, 0);
        BreakTile(c, 1, 0);
        BreakTile(c, 0, -1);
        BreakTile(c, 0, 1);
        parentCell = c;
        var chain = FindSequenceFromTile(t1.name)!;
        // Levels count from 1 and the array from 0, so the level is also the index of the next
        // item: merging two level 2 items gives k = 2, the third entry, and l = 3. A top-level
        // item would index past the end.
        var k = TileLvl(t1.name);
        // Both old items leave the board before the spawn, so the new one does not share the cell
        // with them.
        t1.gameObject.SetActive(false);
        t1.gameObject.SetParent(null);
        GameObject.Destroy(t1.gameObject);
        dragged.gameObject.SetParent(null);
        GameObject.Destroy(dragged.gameObject);
        activeTile = null;
        var made = Spawn(chain.tiles[k], c, false);
        var l = k + 1;
        ReportFirstMerge(chain, l);
        var at = c.transform.position;
        // Merges that make level 2 give no extras. From level 3 up there is either a random bonus
        // or a try for a bubble, not both.
        if (l > 2)
        {
            if (onMergeRandomTile.Length > 0 && services.random.Next(100) < onMergeRandomChance)
            {
                Spawn(at, onMergeRandomTile[services.random.Next(onMergeRandomTile.Length)], false, 100, 1);
            }
            else
            {
                TryBubble(chain, made, l, at);
            }
        }
        if (TileMaxLvl(made.name) && containerOnMergeMax.Length > 0)
        {
            Spawn(at, containerOnMergeMax[services.random.Next(containerOnMergeMax.Length)], false, 100, 1);
        }
        // selectedTile is null since the lift, so this selects the new item and does not use it.
        Tap(c);
        if (!BoardTuning.DisableVibrateOnMergeAndroid)
        {
            Vibrate(true);
        }
        // Pitch rises with level: level 3 passes 1.2, which Sfx scales by 0.9 to 1.08.
        Sfx("merge", 0.9f + 0.1f * l);
        TutorialAfterMerge();
        updateOrders = true;
        activeTile = null;
        parentCell = null;
        currentCell = null;
    }

    /// <summary>
    /// Stored flags per chain and level keep each kind of event from being sent again for the same
    /// pair.
    /// </summary>
    private void ReportFirstMerge(MergeSequence chain, int l)
    {
        var lt = Decimal(l);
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
            // Indexing [0] is valid because FindGenerator returns an empty name when it finds no
            // generator.
            GameEvents.Event("item", chain.name, lt, FindGenerator(chain.name, false)[0]);
            Backend.SetInt(itemKey, 1);
        }
    }

    /// <summary>
    /// Together with the caller's check, only results of level 3 to 5 qualify, and only one bubble
    /// may exist at a time. Generators and items with a script are excluded.
    /// </summary>
    private void TryBubble(MergeSequence chain, Tile made, int l, Vector3 at)
    {
        if (chain.IsEnergy() || l > 5 || bubbleAdDelay > 0 || made.maxEnergy != 0 || bubbleAd != null || made.script.Length != 0 ||
            Backend.GetInt(StoreKeys.PlayerLevel, 0) < BoardTuning.BubbleAdLvl)
        {
            return;
        }
        var roll = services.random.Next(100);
        // Rolls below BubbleAdCardChance give a copy of the merged item and the rest give the
        // card: at 70, rolls 0 to 69 copy the item. disableCardFromBubble forces the copy.
        var kind = roll < BoardTuning.BubbleAdCardChance || disableCardFromBubble ? FindTile(made.name) : FindTile("card");
        if (kind == null)
        {
            return;
        }
        var b = Spawn(at, kind, false, 100, 1);
        if (b == null)
        {
            bubbleAdDelay = BoardTuning.BubbleAd;
            return;
        }
        bubbleAd = b;
        bubbleAdDelay = 0;
        if (bubble != null)
        {
            b.bubble = Decoration(bubble, b.gameObject, true);
        }
    }

    /// <summary>Cracks the box beside cell <paramref name="c"/> at offset (dx, dy), if there is one.</summary>
    public void BreakTile(FieldCell c, int dx, int dy)
    {
        // CellAt can give null, as for a neighbour beyond the board edge, and the check below then
        // ends the call.
        var n = CellAt(c.column + dx, c.row + dy);
        var box = n?.item;
        if (n == null || box == null || !box.IsBox)
        {
            return;
        }
        if (box.container.Length > 0)
        {
            GameEvents.Event("cell", Decimal(n.index), "", "");
        }
        var lvl = Backend.GetInt(keys.lvl, 0);
        var location = Backend.GetInt(keys.location, 0);
        var noGenerators = Backend.RemoteGetBool("DisableGeneratorsFromBoxes", false);
        _candidates.Clear();
        foreach (var e in box.container)
        {
            // An entry must be unlocked by both level and location; the remote switch additionally
            // keeps generators out of boxes.
            if (e.minLvlForOrder <= lvl && e.minLocation <= location && !(noGenerators && IsEnergyTile(e.name)))
            {
                _candidates.Add(e);
            }
        }
        // With nothing allowed, or an empty container, the box stays intact and can be tried again
        // by a later merge.
        if (_candidates.Count == 0)
        {
            return;
        }
        var choice = _candidates[services.random.Next(_candidates.Count)];
        // The box is detached before the spawn so that its cell is free for the content.
        box.gameObject.SetParent(null);
        GameObject.Destroy(box.gameObject);
        Spawn(choice, n, box.containerLocked);
    }

    /// <summary>The container entries allowed at the board's level and location, in order.</summary>
    internal List<Tile> Candidates(Tile[] container)
    {
        var lvl = Backend.GetInt(keys.lvl, 0);
        var location = Backend.GetInt(keys.location, 0);
        // The returned list is the shared scratch list, so callers must finish with it or copy it
        // before the next Candidates or BreakTile call.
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

    /// <summary>The generator chains that produce items of chain <paramref name="name"/>.</summary>
    public List<string> FindGenerator(string name, bool any)
    {
        // With any false, only recharging generators count and the first match ends the search.
        // With any true, every item with energy counts, and a chain is listed once per matching
        // container entry, so names can repeat.
        var result = new List<string>();
        foreach (var s in sequence)
        {
            foreach (var g in s.tiles)
            {
                if (g.maxEnergy <= 0 || !(g.rechargeTimer > 0 || any))
                {
                    continue;
                }
                foreach (var e in g.container)
                {
                    if (TileSequenceName(e.name) == name)
                    {
                        result.Add(s.name);
                        if (!any)
                        {
                            return result;
                        }
                    }
                }
            }
        }
        // Guarantees at least one element, so callers may read the first without checking.
        if (result.Count == 0)
        {
            result.Add("");
        }
        return result;
    }

    /// <summary>A generator of chain <paramref name="name"/>: on the board first, else its chain's first recharging item.</summary>
    public Tile? FindAnyGeneratorOfType(string name)
    {
        foreach (var c in field)
        {
            var t = c.item;
            if (t != null && t.maxEnergy > 0 && TileSequenceName(t.name) == name)
            {
                return t;
            }
        }
        // The fallback is the chain's own definition of the item, not one placed on the board, so
        // callers must not expect it to sit in a cell.
        var s = FindSequenceFromTile(name);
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
