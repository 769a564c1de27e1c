using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Board.Inventory;

/// <summary>The board fixture with loot: gated gifts, chests, cards, and characters made on the board.</summary>
internal static class InventoryFixture
{
    public const string Catalogue = BoardRig.Fixture + """

        chain gift
          item gift_1
          item gift_2
            minLvlForOrder 2
          item gift_3
            minLocation 1
        chain chest
          item chest
            tileName chest
            script add:chest
            container gift_1 gift_2 gift_3
        chain emptychest
          item emptychest
            tileName chest
            script add:chest
            container gift_2
        chain cardqueen
          item cardqueen
            tileName cardqueen
            script add:card
        """;

    /// <summary>A character object under <paramref name="parent"/>, awake with the given fields.</summary>
    public static SpriteCharacter Character(GameObject parent, string name, string prefix = "", string card = "",
        bool collectable = true, bool legendary = false, bool unlocked = true)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var c = go.AddComponent<SpriteCharacter>();
        c.prefix = prefix;
        c.card = card;
        c.collectable = collectable;
        c.legendary = legendary;
        c.addOrders = 2;
        go.SetActive(true);
        if (unlocked)
        {
            c.Unlock();
        }
        return c;
    }

    /// <summary>The keys of the floating messages now on the board.</summary>
    public static List<string> Messages(GameField gf)
    {
        var keys = new List<string>();
        foreach (var child in gf.gameObject.children)
        {
            if (!child.destroying && child.GetComponent<FullBoardMessage>() is { } m)
            {
                keys.Add(m.key);
            }
        }
        return keys;
    }

    /// <summary>Fills every free cell with <paramref name="name"/>.</summary>
    public static void FillBoard(BoardRig rig, string name)
    {
        foreach (var c in rig.board!.field)
        {
            if (c.item == null)
            {
                rig.Put(name, c.column, c.row);
            }
        }
    }
}
