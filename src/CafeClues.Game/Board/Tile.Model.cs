using CafeClues.Engine;
using CafeClues.Game.Board.Model;

namespace CafeClues.Game.Board;

/// <summary>The item as the board's rules see it: its own state in a plain <see cref="CellItem"/>, and its kind.</summary>
public sealed partial class Tile
{
    private CellItem? _item;
    private ItemKind? _kind;
    private Tile[]? _kindContainer;
    private Tile[]? _kindEndDrop;
    private Tile[]? _kindFuel;
    private MergeSequence[]? _kindChains;
    private MergeSequence? _kindChain;
    private string? _kindScript;

    /// <summary>The kind last built by <see cref="ModelKind"/>.</summary>
    internal ItemKind? modelKind => _kind;

    /// <summary>This item's own state (charges, bag, recharge end); its kind is filled in by <see cref="ModelItem"/>.</summary>
    internal CellItem modelItem => _item ??= new CellItem(new ItemKind(name));

    /// <summary>A copy keeps the template's state in a plain item of its own, and builds its kind afresh.</summary>
    protected override void OnCloned(Component template)
    {
        var source = ((Tile)template)._item;
        _item = source == null ? null : new CellItem(source.kind) { locked = source.locked, charges = source.charges, rechargeEnd = source.rechargeEnd };
        _kind = null;
        _kindContainer = _kindEndDrop = _kindFuel = null;
        _kindChains = null;
        _kindChain = null;
        _kindScript = null;
    }

    /// <summary>This item for the board's rules, its kind refreshed from the current tuning.</summary>
    internal CellItem ModelItem(MergeCatalogue catalogue)
    {
        var item = modelItem;
        item.kind = ModelKind(catalogue, true);
        item.inBubble = bubble != null;
        return item;
    }

    /// <summary>
    /// The kind as the rules read it, refreshed from this item's tuning (its place in its chain from
    /// <paramref name="catalogue"/>, when given); with <paramref name="contents"/> also the kinds of what it holds,
    /// produces, drops and burns (their own contents are not needed by a decision).
    /// </summary>
    internal ItemKind ModelKind(MergeCatalogue? catalogue, bool contents)
    {
        var n = name;
        if (_kind == null || _kind.name != n)
        {
            _kind = new ItemKind(n);
            _kindContainer = _kindEndDrop = _kindFuel = null;
            _kindChains = null;
            _kindChain = null;
            _kindScript = null;
        }
        var k = _kind;
        if (catalogue != null)
        {
            if (_kindChains != catalogue.sequence)
            {
                // the place in the chains is looked up once per catalogue
                _kindChains = catalogue.sequence;
                _kindChain = catalogue.FindSequenceFromTile(n);
                k.chain = _kindChain?.name ?? "";
                k.level = catalogue.TileLvl(n);
                k.topLevel = catalogue.TileMaxLvl(n);
            }
            k.generatorChain = _kindChain?.IsEnergy() ?? false;
        }
        k.box = disableDrag;
        k.generator = energy;
        k.maxEnergy = maxEnergy;
        k.rechargeTimer = rechargeTimer;
        k.minLvlForOrder = minLvlForOrder;
        k.minLocation = minLocation;
        k.determined = determinatated;
        k.containerLocked = containerLocked;
        if (!ReferenceEquals(_kindScript, script))
        {
            _kindScript = script;
            k.hasScript = script.Length > 0;
            k.collected = HasAddCommand();
        }
        k.loot = IsLoot;
        if (!contents)
        {
            return k;
        }
        if (_kindContainer != container)
        {
            k.container = new ItemKind[container.Length];
            _kindContainer = container;
        }
        Kinds(catalogue, container, k.container);
        if (_kindEndDrop != containerOnEndEnergy)
        {
            k.containerOnEndEnergy = new ItemKind[containerOnEndEnergy.Length];
            _kindEndDrop = containerOnEndEnergy;
        }
        Kinds(catalogue, containerOnEndEnergy, k.containerOnEndEnergy);
        if (_kindFuel != specialEnergy)
        {
            var fuel = new string[specialEnergy.Length];
            for (var i = 0; i < fuel.Length; i++)
            {
                fuel[i] = specialEnergy[i].name;
            }
            k.fuel = fuel;
            _kindFuel = specialEnergy;
        }
        return k;
    }

    private static void Kinds(MergeCatalogue? catalogue, Tile[] tiles, ItemKind[] kinds)
    {
        for (var i = 0; i < tiles.Length; i++)
        {
            kinds[i] = tiles[i].ModelKind(catalogue, false);
        }
    }
}
