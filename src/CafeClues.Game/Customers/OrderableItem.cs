using CafeClues.Game.Board.Catalogue;

namespace CafeClues.Game.Customers;

/// <summary>The fields of an item kind that decide whether customers may order it.</summary>
public sealed record OrderableItem(string Name, bool AvailableForOrder, int MinLvlForOrder, int MinLocation)
{
    /// <summary>The catalogue's chains in catalogue order, each level 1 first.</summary>
    public static List<IReadOnlyList<OrderableItem>> FromCatalogue(CatalogueDefinition catalogue)
    {
        var chains = new List<IReadOnlyList<OrderableItem>>(catalogue.Chains.Count);
        foreach (var chain in catalogue.Chains)
        {
            var items = new List<OrderableItem>(chain.Items.Count);
            foreach (var i in chain.Items)
            {
                items.Add(new OrderableItem(i.Name, i.AvailableForOrder, i.MinLvlForOrder, i.MinLocation));
            }
            chains.Add(items);
        }
        return chains;
    }

    public bool Eligible(int playerLevel, int location) =>
        AvailableForOrder && MinLvlForOrder <= playerLevel && MinLocation <= location;
}
