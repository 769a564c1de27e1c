/*
 * Holds the chains and builds name indexes over them, so that lookups by item or chain name need
 * no scan. The constructor does all the indexing in one pass, and the Find methods then only read
 * the dictionaries. LevelOf goes from an item name to its chain and counts the position there.
 * Names compare ordinally, so case matters.
 */
namespace CafeClues.Game.Board.Catalogue;

/// <summary>The whole authored catalogue: chains in authored order and the board's merge tuning.</summary>
public sealed class CatalogueDefinition
{
    private readonly Dictionary<string, ItemDefinition> _itemsByName;
    private readonly Dictionary<string, ChainDefinition> _chainsByItem;
    private readonly Dictionary<string, ChainDefinition> _chainsByName;

    /// <summary>
    /// The indexes and Items are filled once, so chains added to the list afterwards would show in
    /// Chains but not in lookups.
    /// </summary>
    public CatalogueDefinition(IReadOnlyList<ChainDefinition> chains, MergeTuningDefinition mergeTuning)
    {
        Chains = chains;
        MergeTuning = mergeTuning;
        _itemsByName = new Dictionary<string, ItemDefinition>(StringComparer.Ordinal);
        _chainsByItem = new Dictionary<string, ChainDefinition>(StringComparer.Ordinal);
        _chainsByName = new Dictionary<string, ChainDefinition>(StringComparer.Ordinal);
        var all = new List<ItemDefinition>();
        foreach (var chain in chains)
        {
            // TryAdd keeps the first holder of a repeated name instead of throwing, here and for
            // items below.
            _chainsByName.TryAdd(chain.Name, chain);
            foreach (var item in chain.Items)
            {
                all.Add(item);
                _itemsByName.TryAdd(item.Name, item);
                _chainsByItem.TryAdd(item.Name, chain);
            }
        }
        Items = all;
    }

    public IReadOnlyList<ChainDefinition> Chains { get; }

    public MergeTuningDefinition MergeTuning { get; }

    /// <summary>Every item, chain by chain in authored order, each chain level 1 first.</summary>
    public IReadOnlyList<ItemDefinition> Items { get; }

    /// <summary>
    /// Gives null for an unknown name, as do the two lookups below.
    /// </summary>
    public ItemDefinition? FindItem(string name) => _itemsByName.GetValueOrDefault(name);

    public ChainDefinition? FindChain(string chainName) => _chainsByName.GetValueOrDefault(chainName);

    public ChainDefinition? FindChainOfItem(string itemName) => _chainsByItem.GetValueOrDefault(itemName);

    /// <summary>1-based level of the item in its chain; 0 for an unknown name.</summary>
    public int LevelOf(string itemName)
    {
        var chain = FindChainOfItem(itemName);
        if (chain is null)
        {
            return 0;
        }
        for (var i = 0; i < chain.Items.Count; i++)
        {
            if (chain.Items[i].Name == itemName)
            {
                // The third item sits at index 2 and gets level 3, which leaves 0 free to mean
                // unknown.
                return i + 1;
            }
        }
        return 0;
    }
}
