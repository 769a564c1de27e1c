/*
 * Builds in code the interface for items kept off the board and stores the references that other
 * classes read. Build is the entry point: it makes the inventory button if there is a bottom bar,
 * then the storage window with the chest offer, then the loot box. The references go into the
 * board's inventory module or into the Storage, StorageSlot, Chests and LootBox components added
 * here. Clicks are not wired here; Chests, for one, does that for its own buttons in Start.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// Builds the board's inventory button, the storage window with its chest offer, and the loot box template.
/// </summary>
public static class InventoryBuilder
{
    /// <summary>Where the inventory button sits in the bottom bar.</summary>
    public const float InventoryX = 140;

    /// <summary>
    /// Root must already hold inv1 and inv2 if they are to be moved, since they are looked up just
    /// once. Without a bottom bar there is no button, and BoardInventory.UpdateInventory then
    /// returns before touching it.
    /// </summary>
    public static void Build(GameField gf, GameObject root, GameObject templates)
    {
        if (gf.topBar.bottomUI != null)
        {
            BuildInventoryButton(gf, gf.topBar.bottomUI.gameObject, root);
        }
        gf.inventoryModule.storageWindow = BuildStorage(root);
        // Goes under templates because OpenLootBox clones it for each chest or card used and opens
        // the clone, not this object.
        gf.inventoryModule.lootBox = BuildLootBox(templates);
        root.AddComponent<InventoryDock>();
    }

    private static void BuildInventoryButton(GameField gf, GameObject bottom, GameObject root)
    {
        var b = WindowUi.Panel("inventory", bottom, InventoryX, 0, 120, 110, WindowUi.Paper, 30, catches: true);
        b.gameObject.AddComponent<Button>();
        gf.inventoryModule.inventory = b.gameObject;
        var icon = WindowUi.Picture("icon", b.gameObject, 0, 0, 100, 100, "");
        gf.inventoryModule.inventoryIcon = icon;
        var badge = WindowUi.Panel("countLabel", b.gameObject, 46, 42, 46, 46, Color.FromHex("#e0483e"), 23);
        gf.inventoryModule.inventoryCountLabel = badge.gameObject;
        var count = WindowUi.Label("count", badge.gameObject, 0, 0, 46, 46, 30, "");
        count.color = Color.white;
        gf.inventoryModule.inventoryCount = count;
        // Starts hidden: UpdateInventory shows it once an item waits and the board view is on, and
        // fills in the icon and count left empty here.
        b.gameObject.SetActive(false);
        // the tutorial's hand points at the inventory button
        var at = new Vector2(InventoryX, -860);
        // inv1 lands on (140, -860) and inv2 40 higher, at (140, -820). The x follows InventoryX,
        // but -860 is a separate number to change by hand if the bar moves.
        if (root.FindChild("inv1")?.rectTransform is { } inv1)
        {
            inv1.anchoredPosition = at;
        }
        if (root.FindChild("inv2")?.rectTransform is { } inv2)
        {
            inv2.anchoredPosition = at + new Vector2(0, 40);
        }
    }

    private static Storage BuildStorage(GameObject root)
    {
        var cover = WindowUi.Cover("Storage", root);
        var w = cover.AddComponent<Storage>();
        w.cg = cover.AddComponent<CanvasGroup>();

        var frame = WindowUi.Panel("window", cover, 0, 260, 400, 350, WindowUi.Paper, 16, catches: true);
        w.frame = frame.gameObject;
        var title = WindowUi.Label("title", frame.gameObject, 0, -28, 300, 40, 26, "storage").rectTransform!;
        // With the anchors on the top edge, the -28 counts down from there and not from the
        // window's centre.
        title.anchorMin = title.anchorMax = new Vector2(0.5f, 1);
        var close = WindowUi.TextButton("close", frame.gameObject, 0, 0, 36, 36, "", WindowUi.Accent, 20);
        WindowUi.Label("x", close.gameObject, 0, 0, 36, 36, 22, "").text = "X";
        close.rectTransform!.anchorMin = close.rectTransform.anchorMax = new Vector2(1, 1);
        // Set after the anchors, so the offset is measured from the top right corner: 26 in and 26
        // down.
        close.rectTransform.anchoredPosition = new Vector2(-26, -26);
        w.close = close;
        var container = WindowUi.Node("container", frame.gameObject, 0, -20, 380, 300);
        w.container = container;

        var slot = WindowUi.Panel("slot", frame.gameObject, 0, 0, 88, 88, WindowUi.Shelf, 14, catches: true);
        var s = slot.gameObject.AddComponent<StorageSlot>();
        var place = WindowUi.Node("place", slot.gameObject, 0, 0, 88, 88);
        // The button needs a graphic to be hit; a fully transparent one catches taps over the
        // whole slot without hiding it.
        var hit = place.AddComponent<Image>();
        hit.color = Color.white.WithAlpha(0);
        s.place = place.AddComponent<Button>();
        s.icon = WindowUi.Picture("icon", slot.gameObject, 0, 0, 80, 80, "");
        var info = WindowUi.Panel("info", slot.gameObject, 32, 32, 24, 24, WindowUi.Accent, 12, catches: true);
        WindowUi.Label("i", info.gameObject, 0, 0, 24, 24, 16, "").text = "i";
        s.info = info.gameObject.AddComponent<Button>();
        // As large as the slot itself, so while active it covers the item picture and the place
        // button.
        var buy = WindowUi.Panel("buy", slot.gameObject, 0, 0, 88, 88, WindowUi.Green, 14, catches: true);
        s.buy = buy.gameObject.AddComponent<Button>();
        WindowUi.Label("plus", buy.gameObject, 0, 14, 88, 40, 34, "").text = "+";
        WindowUi.Picture("gem", buy.gameObject, -18, -22, 26, 26, "ui/gem");
        s.price = WindowUi.Label("price", buy.gameObject, 14, -22, 50, 30, 20, "");
        s.price.color = Color.white;
        slot.gameObject.SetActive(false);
        w.slot = s;

        // A child of the cover, so the offer shows and hides with the storage. The heights keep
        // the three parts apart: the window spans 435 to 85, the chests -355 to -685 and the back
        // button -760 to -880.
        BuildChests(cover);
        w.back = WindowUi.TextButton("back", cover, 0, -820, 400, 120, "back", WindowUi.Accent, 48);
        return w;
    }

    private static void BuildChests(GameObject parent)
    {
        var panel = WindowUi.Panel("chests", parent, 0, -520, 900, 330, WindowUi.Paper, 36, catches: true);
        var c = panel.gameObject.AddComponent<Chests>();
        WindowUi.Label("title", panel.gameObject, 0, 130, 600, 60, 42, "chests_title");
        c.chest1 = WindowUi.Picture("chest1", panel.gameObject, -300, 10, 260, 260, "items/chest");
        c.chest10 = WindowUi.Picture("chest10", panel.gameObject, 140, 10, 260, 260, "items/chest");
        foreach (var p in new[] { c.chest1, c.chest10 })
        {
            // Chests.Pop writes absolute scales that start from PictureScale; any other resting
            // scale here would make the picture jump at the first purchase. At 0.5 the 260 wide
            // picture shows 130 wide.
            p.transform.localScale = new Vector3(Chests.PictureScale, Chests.PictureScale, 1);
        }
        WindowUi.Label("one", panel.gameObject, -150, 10, 180, 50, 32, "chest_one");
        WindowUi.Label("ten", panel.gameObject, 290, 10, 180, 50, 32, "chest_ten");
        c.buy1 = PriceButton(panel.gameObject, "buy1", -220, out c.chest1Price);
        c.buy10 = PriceButton(panel.gameObject, "buy10", 220, out c.chest10Price);
    }

    private static Button PriceButton(GameObject parent, string name, float x, out Text? price)
    {
        var img = WindowUi.Panel(name, parent, x, -100, 260, 90, WindowUi.Green, 30, catches: true);
        WindowUi.Picture("gem", img.gameObject, -60, 0, 56, 56, "ui/gem");
        // Left empty for Chests.Start, which takes the number from Chests.Price, so label and
        // charge agree.
        var t = WindowUi.Label("price", img.gameObject, 30, 0, 140, 80, 44, "");
        t.color = Color.white;
        price = t;
        return img.gameObject.AddComponent<Button>();
    }

    private static GameObject BuildLootBox(GameObject templates)
    {
        var root = WindowUi.Cover("LootBox", templates, new Color(0.08f, 0.05f, 0.04f, 0.82f));
        var box = root.AddComponent<LootBox>();

        var chest = WindowUi.Node("chest", root, 0, -380, 420, 420);
        box.chest = chest;
        var body = WindowUi.Picture("body", chest, 0, 0, 420, 420, "items/chest");
        var col = body.gameObject;
        // Turned on explicitly so that the pointer can hit the chest body, the object handed over
        // as col.
        body.raycastTarget = true;
        box.col = col;
        // The lid is a child of the chest node beside the body, so it follows the chest yet can be
        // moved on its own.
        var lid = WindowUi.Panel("top", chest, 0, 96, 336, 46, Color.FromHex("#d93a36"), 16);
        box.top = lid.gameObject;

        var content = WindowUi.Node("content", root, 0, 260, 1000, 700);
        box.content = content;
        box.cards = new GameObject[3];
        box.loot = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -320, 0 and 320. The middle card is 300 wide and its neighbours 260,
            // which leaves gaps of 40; it is also taller, with its picture raised by 40 to make
            // room for the names.
            var x = (i - 1) * 320f;
            var card = WindowUi.Panel("card" + (i + 1), content, x, i == 1 ? 40 : 0, i == 1 ? 300 : 260, i == 1 ? 420 : 300, WindowUi.Paper, 30);
            box.cards[i] = card.gameObject;
            box.loot[i] = WindowUi.Picture("loot" + (i + 1), card.gameObject, 0, i == 1 ? 40 : 0, i == 1 ? 260 : 220, i == 1 ? 300 : 220, "");
        }
        // The name block belongs to the middle card, index 1, so this has to follow the loop that
        // creates it.
        BuildNames(box.cards[1], out box.customerName, out box.levelupOrders, out box.customerNameObj);

        box.cardsp = new GameObject[3];
        box.lootp = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 320f;
            // This second set uses the same centres but is 320 wide, so the cards meet edge to
            // edge from -480 to 480, inside the 1000 of content. Unlike the first set, it starts
            // hidden.
            var card = WindowUi.Panel("cardp" + (i + 1), content, x, 40, 320, 440, WindowUi.Gold, 34);
            // It is 12 smaller on each side than the card, which leaves a gold rim, and is added
            // before the picture so that it does not cover it.
            WindowUi.Panel("inner", card.gameObject, 0, 0, 296, 416, WindowUi.Paper, 28);
            box.cardsp[i] = card.gameObject;
            box.lootp[i] = WindowUi.Picture("lootp" + (i + 1), card.gameObject, 0, 40, 260, 300, "");
            card.gameObject.SetActive(false);
        }
        BuildNames(box.cardsp[1], out box.customerNameP, out box.levelupOrdersP, out box.customerNamePObj);

        var tap = WindowUi.Node("tap", root, 0, -100, 700, 90);
        tap.AddComponent<CanvasGroup>();
        var hint = WindowUi.Label("text", tap, 0, 0, 700, 90, 52, "taptoopen");
        hint.color = Color.white;
        box.tap = tap;
        tap.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds a hidden name block low on the card and returns its parts through out parameters, so
    /// both card sets share one layout while each fills its own LootBox fields.
    /// </summary>
    private static void BuildNames(GameObject card, out Text? name, out Text? orders, out GameObject? obj)
    {
        var names = WindowUi.Node("names", card, 0, -160, 300, 110);
        var n = WindowUi.Label("name", names, 0, 20, 300, 56, 40, "");
        var o = WindowUi.Label("orders", names, 0, -30, 300, 44, 30, "");
        o.color = WindowUi.Accent;
        names.SetActive(false);
        name = n;
        orders = o;
        obj = names;
    }
}
