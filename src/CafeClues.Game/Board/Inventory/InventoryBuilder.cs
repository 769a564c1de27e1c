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

    private static readonly Color Brown = Color.FromHex("#5a3826");
    private static readonly Color Paper = Color.FromHex("#fffaf2");
    private static readonly Color Shelf = Color.FromHex("#ecd9bf");
    private static readonly Color Accent = Color.FromHex("#c9824f");
    private static readonly Color Green = Color.FromHex("#7fb069");
    private static readonly Color Gold = Color.FromHex("#d8b24a");

    public static void Build(GameField gf, GameObject root, GameObject templates)
    {
        if (gf.topBar.bottomUI != null)
        {
            BuildInventoryButton(gf, gf.topBar.bottomUI.gameObject, root);
        }
        gf.inventoryModule.storageWindow = BuildStorage(root);
        gf.inventoryModule.lootBox = BuildLootBox(templates);
        root.AddComponent<InventoryDock>();
    }

    private static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = new Vector2(w, h);
        go.rectTransform.anchoredPosition = new Vector2(x, y);
        return go;
    }

    private static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color color, float radius)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    private static Image Picture(string name, GameObject parent, float x, float y, float w, float h, string sprite)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.sprite = sprite.Length > 0 ? Resources.LoadSprite(sprite) : null;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    private static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string key)
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<Text>();
        t.fontSize = size;
        t.color = Brown;
        t.bold = true;
        t.wrap = false;
        t.raycastTarget = false;
        if (key.Length > 0)
        {
            LocalizedString.Attach(t, key);
        }
        return t;
    }

    private static Button TextButton(string name, GameObject parent, float x, float y, float w, float h, string key, Color color, float size)
    {
        var img = Panel(name, parent, x, y, w, h, color, h / 3);
        Label("caption", img.gameObject, 0, 0, w, h, size, key).color = Color.white;
        return img.gameObject.AddComponent<Button>();
    }

    private static void BuildInventoryButton(GameField gf, GameObject bottom, GameObject root)
    {
        var b = Panel("inventory", bottom, InventoryX, 0, 120, 110, Paper, 30);
        b.gameObject.AddComponent<Button>();
        gf.inventoryModule.inventory = b.gameObject;
        var icon = Picture("icon", b.gameObject, 0, 0, 100, 100, "");
        gf.inventoryModule.inventoryIcon = icon;
        var badge = Panel("countLabel", b.gameObject, 46, 42, 46, 46, Color.FromHex("#e0483e"), 23);
        badge.raycastTarget = false;
        gf.inventoryModule.inventoryCountLabel = badge.gameObject;
        var count = Label("count", badge.gameObject, 0, 0, 46, 46, 30, "");
        count.color = Color.white;
        gf.inventoryModule.inventoryCount = count;
        b.gameObject.SetActive(false);
        // the tutorial's hand points at the inventory button
        var at = new Vector2(InventoryX, -860);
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
        var cover = GameObject.CreateUI("Storage", root);
        cover.rectTransform!.Stretch();
        cover.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
        cover.SetActive(false);
        var w = cover.AddComponent<Storage>();
        w.cg = cover.AddComponent<CanvasGroup>();

        var frame = Panel("window", cover, 0, 260, 400, 350, Paper, 16);
        w.frame = frame.gameObject;
        var title = Label("title", frame.gameObject, 0, -28, 300, 40, 26, "storage").rectTransform!;
        title.anchorMin = title.anchorMax = new Vector2(0.5f, 1);
        var close = TextButton("close", frame.gameObject, 0, 0, 36, 36, "", Accent, 20);
        Label("x", close.gameObject, 0, 0, 36, 36, 22, "").text = "X";
        close.rectTransform!.anchorMin = close.rectTransform.anchorMax = new Vector2(1, 1);
        close.rectTransform.anchoredPosition = new Vector2(-26, -26);
        w.close = close;
        var container = Node("container", frame.gameObject, 0, -20, 380, 300);
        w.container = container;

        var slot = Panel("slot", frame.gameObject, 0, 0, 88, 88, Shelf, 14);
        var s = slot.gameObject.AddComponent<StorageSlot>();
        var place = Node("place", slot.gameObject, 0, 0, 88, 88);
        var hit = place.AddComponent<Image>();
        hit.color = Color.white.WithAlpha(0);
        s.place = place.AddComponent<Button>();
        s.icon = Picture("icon", slot.gameObject, 0, 0, 80, 80, "");
        var info = Panel("info", slot.gameObject, 32, 32, 24, 24, Accent, 12);
        Label("i", info.gameObject, 0, 0, 24, 24, 16, "").text = "i";
        s.info = info.gameObject.AddComponent<Button>();
        var buy = Panel("buy", slot.gameObject, 0, 0, 88, 88, Green, 14);
        s.buy = buy.gameObject.AddComponent<Button>();
        Label("plus", buy.gameObject, 0, 14, 88, 40, 34, "").text = "+";
        var gem = Picture("gem", buy.gameObject, -18, -22, 26, 26, "ui/gem");
        gem.raycastTarget = false;
        s.price = Label("price", buy.gameObject, 14, -22, 50, 30, 20, "");
        s.price.color = Color.white;
        slot.gameObject.SetActive(false);
        w.slot = s;

        BuildChests(cover);
        w.back = TextButton("back", cover, 0, -820, 400, 120, "back", Accent, 48);
        return w;
    }

    private static void BuildChests(GameObject parent)
    {
        var panel = Panel("chests", parent, 0, -520, 900, 330, Paper, 36);
        var c = panel.gameObject.AddComponent<Chests>();
        Label("title", panel.gameObject, 0, 130, 600, 60, 42, "chests_title");
        c.chest1 = Picture("chest1", panel.gameObject, -300, 10, 260, 260, "items/chest");
        c.chest10 = Picture("chest10", panel.gameObject, 140, 10, 260, 260, "items/chest");
        foreach (var p in new[] { c.chest1, c.chest10 })
        {
            p.transform.localScale = new Vector3(Chests.PictureScale, Chests.PictureScale, 1);
        }
        Label("one", panel.gameObject, -150, 10, 180, 50, 32, "chest_one");
        Label("ten", panel.gameObject, 290, 10, 180, 50, 32, "chest_ten");
        c.buy1 = PriceButton(panel.gameObject, "buy1", -220, out c.chest1Price);
        c.buy10 = PriceButton(panel.gameObject, "buy10", 220, out c.chest10Price);
    }

    private static Button PriceButton(GameObject parent, string name, float x, out Text? price)
    {
        var img = Panel(name, parent, x, -100, 260, 90, Green, 30);
        Picture("gem", img.gameObject, -60, 0, 56, 56, "ui/gem");
        var t = Label("price", img.gameObject, 30, 0, 140, 80, 44, "");
        t.color = Color.white;
        price = t;
        return img.gameObject.AddComponent<Button>();
    }

    private static GameObject BuildLootBox(GameObject templates)
    {
        var root = GameObject.CreateUI("LootBox", templates);
        root.rectTransform!.Stretch();
        root.AddComponent<Image>().color = new Color(0.08f, 0.05f, 0.04f, 0.82f);
        root.SetActive(false);
        var box = root.AddComponent<LootBox>();

        var chest = Node("chest", root, 0, -380, 420, 420);
        box.chest = chest;
        var body = Picture("body", chest, 0, 0, 420, 420, "items/chest");
        var col = body.gameObject;
        body.raycastTarget = true;
        box.col = col;
        var lid = Panel("top", chest, 0, 96, 336, 46, Color.FromHex("#d93a36"), 16);
        lid.raycastTarget = false;
        box.top = lid.gameObject;

        var content = Node("content", root, 0, 260, 1000, 700);
        box.content = content;
        box.cards = new GameObject[3];
        box.loot = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 320f;
            var card = Panel("card" + (i + 1), content, x, i == 1 ? 40 : 0, i == 1 ? 300 : 260, i == 1 ? 420 : 300, Paper, 30);
            card.raycastTarget = false;
            box.cards[i] = card.gameObject;
            box.loot[i] = Picture("loot" + (i + 1), card.gameObject, 0, i == 1 ? 40 : 0, i == 1 ? 260 : 220, i == 1 ? 300 : 220, "");
        }
        BuildNames(box.cards[1], out box.customerName, out box.levelupOrders, out box.customerNameObj);

        box.cardsp = new GameObject[3];
        box.lootp = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 320f;
            var card = Panel("cardp" + (i + 1), content, x, 40, 320, 440, Gold, 34);
            card.raycastTarget = false;
            Panel("inner", card.gameObject, 0, 0, 296, 416, Paper, 28).raycastTarget = false;
            box.cardsp[i] = card.gameObject;
            box.lootp[i] = Picture("lootp" + (i + 1), card.gameObject, 0, 40, 260, 300, "");
            card.gameObject.SetActive(false);
        }
        BuildNames(box.cardsp[1], out box.customerNameP, out box.levelupOrdersP, out box.customerNamePObj);

        var tap = Node("tap", root, 0, -100, 700, 90);
        tap.AddComponent<CanvasGroup>();
        var hint = Label("text", tap, 0, 0, 700, 90, 52, "taptoopen");
        hint.color = Color.white;
        box.tap = tap;
        tap.SetActive(false);
        return root;
    }

    private static void BuildNames(GameObject card, out Text? name, out Text? orders, out GameObject? obj)
    {
        var names = Node("names", card, 0, -160, 300, 110);
        var n = Label("name", names, 0, 20, 300, 56, 40, "");
        var o = Label("orders", names, 0, -30, 300, 44, 30, "");
        o.color = Accent;
        names.SetActive(false);
        name = n;
        orders = o;
        obj = names;
    }
}
