using System.Numerics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board.Model;

/// <summary>
/// The board's rules without scene objects: 63 cells of plain items, the reservations of flights, the bubble's
/// timer, and the decisions of drop, merge, swap, feed, store, produce and serve, each returning what it changed. The
/// board's modules fill it from what stands on the board, ask it, and show the answer.
/// </summary>
public sealed class BoardModel
{
    public const int Width = 7;
    public const int Height = 9;
    public const int CellCount = Width * Height;

    /// <summary>An unclaimed bubble floats away this many seconds after it appeared.</summary>
    public const float BubbleLifeSeconds = 60;

    private readonly CellItem?[] _cells = new CellItem?[CellCount];
    private readonly bool[] _reserved = new bool[CellCount];
    private readonly bool[] _awaited = new bool[CellCount];
    private readonly Vector2[] _places = new Vector2[CellCount];
    private readonly List<ItemKind> _candidates = new();
    public BoardModel(Random random) => this.random = random;

    /// <summary>Every chance the rules draw; the board hands it the run's.</summary>
    public Random random { get; set; }

    // what the rules read from the player's progress; the board sets them before it asks

    /// <summary>The board tutorial's step; <see cref="TutorialStep.Complete"/> when it is over.</summary>
    public int tutorialStep { get; set; } = TutorialStep.Complete;

    /// <summary>The board's level and location: gates of production and of what a box holds.</summary>
    public int level { get; set; }
    public int location { get; set; }

    /// <summary>The player level: gate of the bubble.</summary>
    public int playerLevel { get; set; }

    /// <summary>The player's energy, and whether unlimited energy runs: gates of production.</summary>
    public int energy { get; set; }
    public bool unlimitedEnergy { get; set; }

    /// <summary>Boxes never hold generators.</summary>
    public bool noGeneratorsFromBoxes { get; set; }

    // merge tuning

    public ItemKind[] mergeRandom { get; set; } = [];
    public int mergeRandomChance { get; set; }
    public ItemKind[] mergeMax { get; set; } = [];
    public bool disableCardFromBubble { get; set; }
    public int bubbleMinLevel { get; set; } = 2;
    public int bubbleCardChance { get; set; } = 50;

    /// <summary>Seconds between a bubble's end (or a board too full for one) and the next.</summary>
    public float bubbleSeconds { get; set; } = 120;

    /// <summary>The bubble's card.</summary>
    public ItemKind? card { get; set; }

    /// <summary>Counts down every frame; a bubble may appear at or below 0, and one floats away at -60.</summary>
    public float bubbleDelay { get; set; } = 10;

    /// <summary>A bubble is on the board.</summary>
    public bool bubbleOut { get; set; }

    public CellItem? this[int cell] => At(cell);

    public CellItem? At(int cell) => cell >= 0 && cell < CellCount ? _cells[cell] : null;

    public CellItem? At(int column, int row) => Inside(column, row) ? _cells[column + row * Width] : null;

    public static bool Inside(int column, int row) => column >= 0 && column < Width && row >= 0 && row < Height;

    public static int Column(int cell) => cell % Width;

    public static int Row(int cell) => cell / Width;

    /// <summary>Puts an item into a cell (or frees it with null).</summary>
    public void Place(int cell, CellItem? item) => _cells[cell] = item;

    /// <summary>Frees every cell, every reservation and every cell awaiting its item.</summary>
    public void Clear()
    {
        Array.Clear(_cells);
        Array.Clear(_reserved);
        Array.Clear(_awaited);
    }

    /// <summary>How many cells the board has built (all of them once it stands); only those take new items.</summary>
    public int builtCells { get; set; } = CellCount;

    /// <summary>A cell whose item is away for a moment (lifted by the hand, or flying back to it): no other lands there.</summary>
    public bool IsAwaited(int cell) => _awaited[cell];

    public void Await(int cell, bool awaited) => _awaited[cell] = awaited;

    /// <summary>Where a cell stands on the screen, for the landing of a new item.</summary>
    public void PlaceCell(int cell, Vector2 at) => _places[cell] = at;

    /// <summary>
    /// The cell a new item dropped from <paramref name="from"/> lands in, or -1 when the board is full: the free
    /// cell nearest to it (the distance cut to a whole number; of equally near ones the first), never one reserved
    /// by a flight or awaiting its item; while the tutorial's producing steps run, cell 24 whatever is nearer.
    /// </summary>
    public int Landing(Vector2 from)
    {
        var any = false;
        var best = -1;
        var bestDistance = 100000;
        var n = Math.Min(builtCells, CellCount);
        for (var i = 0; i < n; i++)
        {
            if (_cells[i] != null || _awaited[i])
            {
                continue;
            }
            any = true;
            if (_reserved[i])
            {
                continue;
            }
            var d = (int)Vector2.Distance(_places[i], from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (!any)
        {
            return -1;
        }
        if (tutorialStep is TutorialStep.FirstProduce or TutorialStep.SecondProduce && n > 24)
        {
            return 24;
        }
        return best;
    }

    /// <summary>Reserved by a flight into it: no other flight or drop goes there.</summary>
    public bool IsReserved(int cell) => _reserved[cell];

    public void Reserve(int cell, bool reserved) => _reserved[cell] = reserved;

    /// <summary>The cell holding the item, or -1.</summary>
    public int CellOf(CellItem item)
    {
        for (var i = 0; i < CellCount; i++)
        {
            if (_cells[i] == item)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Whether the dragged item may merge onto the item in cell <paramref name="targetCell"/>. Locked targets are
    /// allowed: merging onto a bagged item frees it. While the tutorial runs only the merge its step asks for is.
    /// </summary>
    public bool SameType(CellItem target, int targetCell, CellItem dragged) =>
        SameType(target.kind.name, target.inBubble, targetCell, dragged.kind.name, dragged.inBubble, tutorialStep);

    /// <summary>
    /// The merge rule on names: equal names, neither in a bubble, and while the tutorial runs (step
    /// <paramref name="step"/>) only onto the cell its step points at (<paramref name="targetCell"/>, -1 for none).
    /// </summary>
    public static bool SameType(string target, bool targetInBubble, int targetCell, string dragged, bool draggedInBubble, int step)
    {
        if (targetInBubble || draggedInBubble || target != dragged)
        {
            return false;
        }
        return step switch
        {
            TutorialStep.Complete => true,
            TutorialStep.FirstMerge => targetCell == 23,
            TutorialStep.SecondMerge or TutorialStep.ThirdMerge => targetCell == 22,
            _ => false,
        };
    }

    /// <summary>Whether the dragged item would merge onto the target in that cell.</summary>
    public bool Merges(CellItem target, int targetCell, CellItem dragged) =>
        target != dragged && !target.kind.box && SameType(target, targetCell, dragged) && !target.kind.topLevel;

    /// <summary>
    /// Drops the dragged item, lifted from cell <paramref name="from"/> (which it no longer occupies), aiming at
    /// cell <paramref name="target"/> (-1: none) or over the storage. Applies the move, swap, feed or store and
    /// returns it; a <see cref="ChangeKind.Merge"/> is only decided here and made by <see cref="Merge"/>.
    /// </summary>
    public BoardChange Drop(CellItem dragged, int from, int target, bool overStorage, bool storageHasRoom)
    {
        if (overStorage && !dragged.inBubble)
        {
            if (storageHasRoom)
            {
                return new BoardChange(ChangeKind.Store, -1, from, dragged, null);
            }
            return Return(ChangeKind.StorageFull, dragged, from);
        }
        var t1 = At(target);
        if (t1 != null && t1 != dragged)
        {
            if (!t1.kind.box)
            {
                if (Merges(t1, target, dragged))
                {
                    return new BoardChange(ChangeKind.Merge, target, -1, dragged, t1);
                }
                if (!t1.locked && tutorialStep == TutorialStep.Complete)
                {
                    if (t1.kind.TakesFuel(dragged.kind.name))
                    {
                        t1.charges += dragged.kind.value;
                        return new BoardChange(ChangeKind.Feed, target, -1, dragged, t1);
                    }
                    _cells[target] = dragged;
                    _cells[from] = t1;
                    return new BoardChange(ChangeKind.Swap, target, from, dragged, t1);
                }
            }
        }
        else if (target >= 0 && t1 == null && !_reserved[target] && tutorialStep == TutorialStep.Complete)
        {
            _cells[target] = dragged;
            return new BoardChange(ChangeKind.Move, target, -1, dragged, null);
        }
        return Return(ChangeKind.Return, dragged, from);
    }

    private BoardChange Return(ChangeKind kind, CellItem dragged, int from)
    {
        _cells[from] = dragged;
        return new BoardChange(kind, from, -1, dragged, null);
    }

    /// <summary>
    /// Merges the dragged item onto the item in <paramref name="cell"/> (see <see cref="Merges"/>) into
    /// <paramref name="next"/>, the next level of their chain: the boxes beside it crack, the new item takes the cell,
    /// and a bonus, a bubble or a top-level reward may be due. The chances are drawn in the order the rules name
    /// them. A due bubble waits for <see cref="BubbleLanded"/>.
    /// </summary>
    public MergeResult Merge(int cell, ItemKind next)
    {
        var c0 = default(Crack);
        var c1 = default(Crack);
        var c2 = default(Crack);
        var c3 = default(Crack);
        var n = 0;
        TryCrack(cell, -1, 0, ref n, ref c0, ref c1, ref c2, ref c3);
        TryCrack(cell, 1, 0, ref n, ref c0, ref c1, ref c2, ref c3);
        TryCrack(cell, 0, -1, ref n, ref c0, ref c1, ref c2, ref c3);
        TryCrack(cell, 0, 1, ref n, ref c0, ref c1, ref c2, ref c3);
        var made = CellItem.Of(next);
        _cells[cell] = made;
        ItemKind? bonus = null, bubble = null, reward = null;
        var l = next.level;
        if (l > 2)
        {
            if (mergeRandom.Length > 0 && random.Next(100) < mergeRandomChance)
            {
                bonus = mergeRandom[random.Next(mergeRandom.Length)];
            }
            else
            {
                bubble = BubbleFor(next);
            }
        }
        if (next.topLevel && mergeMax.Length > 0)
        {
            reward = mergeMax[random.Next(mergeMax.Length)];
        }
        return new MergeResult(cell, made, n, c0, c1, c2, c3, bonus, bubble, reward);
    }

    private void TryCrack(int cell, int dx, int dy, ref int n, ref Crack c0, ref Crack c1, ref Crack c2, ref Crack c3)
    {
        var crack = BreakBox(cell, dx, dy);
        if (crack is not { } c)
        {
            return;
        }
        switch (n++)
        {
            case 0: c0 = c; break;
            case 1: c1 = c; break;
            case 2: c2 = c; break;
            default: c3 = c; break;
        }
    }

    /// <summary>
    /// Cracks the box beside <paramref name="cell"/> at (dx, dy): null when there is none; a crack without an item
    /// when nothing it holds may come out now (it stays); else the box's cell holds one of those, chosen by chance.
    /// </summary>
    public Crack? BreakBox(int cell, int dx, int dy)
    {
        var column = Column(cell) + dx;
        var row = Row(cell) + dy;
        var box = At(column, row);
        if (box == null || !box.kind.box)
        {
            return null;
        }
        var at = column + row * Width;
        _candidates.Clear();
        foreach (var e in box.kind.container)
        {
            if (e.minLvlForOrder <= level && e.minLocation <= location && !(noGeneratorsFromBoxes && e.generatorChain))
            {
                _candidates.Add(e);
            }
        }
        if (_candidates.Count == 0)
        {
            return new Crack(at, box, null);
        }
        var item = CellItem.Of(_candidates[random.Next(_candidates.Count)], box.kind.containerLocked);
        _cells[at] = item;
        return new Crack(at, box, item);
    }

    /// <summary>The kind a bubble would hold after a merge made <paramref name="made"/>, or null when none comes.</summary>
    private ItemKind? BubbleFor(ItemKind made)
    {
        if (made.generatorChain || made.level > 5 || bubbleDelay > 0 || made.maxEnergy != 0 || bubbleOut || made.hasScript ||
            playerLevel < bubbleMinLevel)
        {
            return null;
        }
        var roll = random.Next(100);
        return roll < bubbleCardChance || disableCardFromBubble ? made : card;
    }

    /// <summary>A due bubble found a cell (its timer starts) or the board was full (the next waits).</summary>
    public void BubbleLanded(CellItem? item)
    {
        if (item == null)
        {
            bubbleDelay = bubbleSeconds;
            return;
        }
        item.inBubble = true;
        bubbleOut = true;
        bubbleDelay = 0;
    }

    /// <summary>The bubble's timer runs; true when the bubble on the board floats away now.</summary>
    public bool TickBubble(float seconds)
    {
        bubbleDelay -= seconds;
        return bubbleOut && bubbleDelay <= -BubbleLifeSeconds;
    }

    /// <summary>The bubble left the board (floated away or released by a video): the next one waits.</summary>
    public void BubbleGone()
    {
        bubbleOut = false;
        bubbleDelay = bubbleSeconds;
    }

    /// <summary>
    /// Whether a second tap on the selected item uses it: always once the tutorial is over; while it runs, only at
    /// the steps that produce, and at the reward generator's step the reward generator itself.
    /// </summary>
    public bool MayUse(CellItem item) => tutorialStep switch
    {
        TutorialStep.Complete or TutorialStep.FirstProduce or TutorialStep.SecondProduce => true,
        TutorialStep.RewardGenerator => item.kind.name == "shelf_5",
        _ => false,
    };

    /// <summary>
    /// Serves a customer's <paramref name="orders"/>: per order, one item of that name not in a bubble, drawn
    /// uniformly among the cells (in index order) not taken by an earlier order; -1 for an order none is left for.
    /// When every order found an item, the items leave their cells. The customers draw with their own chance.
    /// </summary>
    public int[] Serve(IReadOnlyList<string> orders, Random chance)
    {
        var picks = new int[orders.Count];
        var complete = true;
        for (var o = 0; o < orders.Count; o++)
        {
            var matches = 0;
            for (var i = 0; i < CellCount; i++)
            {
                if (Serves(i, orders[o], picks, o))
                {
                    matches++;
                }
            }
            if (matches == 0)
            {
                picks[o] = -1;
                complete = false;
                continue;
            }
            var pick = chance.Next(matches);
            for (var i = 0; i < CellCount; i++)
            {
                if (Serves(i, orders[o], picks, o) && pick-- == 0)
                {
                    picks[o] = i;
                    break;
                }
            }
        }
        if (complete)
        {
            foreach (var p in picks)
            {
                _cells[p] = null;
            }
        }
        return picks;
    }

    /// <summary>Whether the cell holds an item for the order that none of the first <paramref name="taken"/> picks took.</summary>
    private bool Serves(int cell, string order, int[] picks, int taken)
    {
        var item = _cells[cell];
        if (item == null || item.inBubble || item.kind.name != order)
        {
            return false;
        }
        for (var j = 0; j < taken; j++)
        {
            if (picks[j] == cell)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Using an item: what it does, and for a generator which product (the fixed cycle's <paramref name="step"/>,
    /// else chance) and whether it spends energy. Nothing changes until the product has landed (<see cref="Spend"/>).
    /// </summary>
    public UseResult Use(CellItem item, int step)
    {
        var kind = item.kind;
        if (item.inBubble)
        {
            return new UseResult(UseKind.Stays, null, false);
        }
        if (kind.collected)
        {
            return new UseResult(kind.loot ? UseKind.OpenLoot : UseKind.Collect, null, false);
        }
        if (kind.container.Length == 0 || !kind.generator)
        {
            return new UseResult(UseKind.Stays, null, false);
        }
        if (energy <= 0 && !unlimitedEnergy && kind.fuel.Length == 0)
        {
            return new UseResult(UseKind.NeedsEnergy, null, false);
        }
        if (item.charges <= 0)
        {
            return new UseResult(UseKind.Empty, null, false);
        }
        _candidates.Clear();
        foreach (var e in kind.container)
        {
            if (e.minLvlForOrder <= level && e.minLocation <= location)
            {
                _candidates.Add(e);
            }
        }
        if (_candidates.Count == 0)
        {
            return new UseResult(UseKind.Stays, null, false);
        }
        var choice = kind.determined ? _candidates[Math.Abs(step % _candidates.Count)] : _candidates[random.Next(_candidates.Count)];
        return new UseResult(UseKind.Produce, choice, !unlimitedEnergy && kind.fuel.Length == 0);
    }

    /// <summary>
    /// A product of the generator landed: it spends a charge (the unit of energy <see cref="Use"/> named is the
    /// player's, spent by the board). Emptied, it may drop its last gift and starts its recharge at
    /// <paramref name="now"/>, fades, or waits for fuel.
    /// </summary>
    public SpendResult Spend(CellItem generator, DateTime now)
    {
        generator.charges--;
        if (generator.charges > 0)
        {
            return new SpendResult(SpendKind.Charged, null);
        }
        var kind = generator.kind;
        ItemKind? drop = null;
        if (kind.containerOnEndEnergy.Length > 0)
        {
            drop = kind.containerOnEndEnergy[random.Next(kind.containerOnEndEnergy.Length)];
        }
        if (kind.rechargeTimer > 0)
        {
            generator.rechargeEnd = StoredTime.ToStored(now.AddMinutes(kind.rechargeTimer));
            return new SpendResult(SpendKind.Recharge, drop);
        }
        return new SpendResult(kind.fuel.Length == 0 ? SpendKind.UsedUp : SpendKind.WaitsForFuel, drop);
    }
}
