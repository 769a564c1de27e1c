/*
 * Assembles the customer part of the board's interface in code and hands the pieces over through
 * fields of the given GameField. Build is the entry point and runs the private builders once each;
 * what they return, or set themselves, ends up in gf.customers and gf.effects, where later code
 * finds it. Live objects go under root, while the customer slot and the check mark go under
 * templates. The small helpers wrap WindowUi, and an element is first placed and then re-anchored,
 * so its offsets have to be read together with the anchors set after it.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.UI;

namespace CafeClues.Game.Customers;

/// <summary>
/// Builds the board's customer side from code: the characters of the authored cast, the strip between the top
/// bar and the board, the customer template with its order visuals and reward icons, the check mark put on
/// board items, the exclamation pop-ups and the two character windows.
/// </summary>
public static class CustomerStripBuilder
{
    /// <summary>Order visuals per customer, which caps the orders one customer can have.</summary>
    public const int OrderSlots = 4;

    /// <summary>The strip window's centre below the top of the screen, and its height (interface units).</summary>
    public const float StripTop = 362;
    public const float StripHeight = 256;
    public const float StripScale = 0.88f;
    public const float StripMargin = 24;

    private static readonly Color Card = Color.FromHex("#fffaf2");
    private static readonly Color Edge = Color.FromHex("#c9a27e");
    private static readonly Color Pill = Color.FromHex("#5a3826");
    private static readonly Color Go = Color.FromHex("#7fb069");

    /// <summary>
    /// Needs gf.customers and gf.effects to exist already, since it writes into both. Calling it
    /// again would add a second set of objects under both parents and point the fields at the new
    /// ones.
    /// </summary>
    public static void Build(GameField gf, GameObject root, GameObject templates)
    {
        var castRoot = new GameObject("characters", root);
        try
        {
            // Only a CastFormatException is absorbed: the characters field then keeps its earlier
            // value, and the strip, templates and windows are still built. Other exceptions, such
            // as one for a missing file, would leave Build before any of that.
            gf.customers.characters = CastBuilder.Build(CastFile.Load(Resources.contentRoot), castRoot);
            foreach (var c in gf.customers.characters)
            {
                // Characters reach board services through this reference, so it is set before any
                // window can show them.
                c.board = gf;
            }
        }
        catch (CastFormatException e)
        {
            Log.Error($"the cast could not be read, so no customer comes: {e.Message}");
        }
        BuildStrip(gf, root);
        gf.customers.customerSlot = BuildTemplate(templates);
        gf.customers.checkmark = BuildCheckmark(templates);
        gf.effects.vowels = BuildVowels(root);
        // The detail window comes first because the characters window takes it as an argument.
        var info = CustomerInfo.Create(root, static k => LocalizationLoader.Localize(k));
        info.board = gf;
        gf.customers.customerInfo = info;
        gf.customers.charactersWindow = Characters.Create(root, info, static k => LocalizationLoader.Localize(k));
    }

    /// <summary>
    /// Takes size before position, while WindowUi takes position before size; the helpers below
    /// swap them in the same way.
    /// </summary>
    private static GameObject Node(string name, GameObject parent, Vector2 size, Vector2 at) =>
        WindowUi.Node(name, parent, at.X, at.Y, size.X, size.Y);

    private static Image Box(string name, GameObject parent, Vector2 size, Vector2 at, Color color, float radius) =>
        WindowUi.Panel(name, parent, at.X, at.Y, size.X, size.Y, color, radius);

    private static Image Picture(string name, GameObject parent, string sprite, Vector2 size, Vector2 at) =>
        WindowUi.Picture(name, parent, at.X, at.Y, size.X, size.Y, sprite);

    /// <summary>
    /// Pins the element to the middle of its parent's left edge, so an x of 118 means 118 units in
    /// from that edge. AnchorRight mirrors this, which is why its elements have negative x values.
    /// </summary>
    private static void AnchorLeft(GameObject o)
    {
        var rt = o.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
    }

    private static void AnchorRight(GameObject o)
    {
        var rt = o.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
    }

    private static void BuildStrip(GameField gf, GameObject root)
    {
        // the window onto the strip spans the screen below the top bar; it catches drags on empty places too
        var width = (Canvas.ReferenceWidth - 2 * StripMargin) / StripScale;
        // The width was divided by StripScale because the whole view is scaled down below; on
        // screen it comes out as the reference width less 48, a margin of 24 on each side.
        var view = Node("customers", root, new Vector2(width, StripHeight), new Vector2(0, -StripTop));
        var vrt = view.rectTransform!;
        vrt.anchorMin = vrt.anchorMax = new Vector2(0.5f, 1);
        vrt.localScale = new Vector3(StripScale, StripScale, 1);
        view.AddComponent<Image>().color = Color.white.WithAlpha(0);
        // Clips the customers that are scrolled past the ends of the view.
        view.AddComponent<Mask>();
        var strip = view.AddComponent<CustomerStrip>();
        strip.field = gf;

        // Starts with no width. With anchors and pivot at the left edge, any width given later
        // extends to the right and the first customer's end stays put.
        var area = Node("customersArea", view, new Vector2(0, CustomerSlot.Height), Vector2.Zero);
        var art = area.rectTransform!;
        art.anchorMin = art.anchorMax = new Vector2(0, 0.5f);
        art.pivot = new Vector2(0, 0.5f);
        strip.content = area;
        gf.customers.customersArea = area;

        // position 0 is the strip's own element (the place of the rush button); it counts only while shown
        var fixedPlace = Node("deliveryRushPlayContainer", area, new Vector2(200, CustomerSlot.Height), Vector2.Zero);
        fixedPlace.SetActive(false);
    }

    private static CustomerSlot BuildTemplate(GameObject templates)
    {
        var go = Node("customerSlot", templates, new Vector2(CustomerSlot.BaseWidth, CustomerSlot.Height), Vector2.Zero);
        var s = go.AddComponent<CustomerSlot>();
        s.slotContainer = go.AddComponent<CanvasGroup>();

        // Once the anchors span the parent, a negative size is an inset: the card is 24 narrower
        // and 14 lower than the slot, so it follows when the slot is widened.
        var back = Box("back", go, new Vector2(-24, -14), Vector2.Zero, Card, 40);
        back.rectTransform!.anchorMin = Vector2.Zero;
        back.rectTransform.anchorMax = Vector2.One;
        var edge = Box("edge", back.gameObject, new Vector2(0, 8), new Vector2(0, -4), Edge.WithAlpha(0.35f), 40);
        edge.rectTransform!.anchorMin = new Vector2(0, 0);
        edge.rectTransform.anchorMax = new Vector2(1, 0);
        // The three frames cover the same area and none is switched off here, so whatever uses the
        // slot has to choose which one shows.
        s.frame = Stretched(Box("frame", go, Vector2.Zero, Vector2.Zero, Color.white, 40));
        s.framegold = Stretched(Box("framegold", go, Vector2.Zero, Vector2.Zero, Color.FromHex("#f2c14e"), 40));
        s.framevip = Stretched(Box("framevip", go, Vector2.Zero, Vector2.Zero, Color.FromHex("#b57edc"), 40));
        s.lvlObject = Node("lvlObject", go, new Vector2(60, 60), new Vector2(30, 80));
        AnchorLeft(s.lvlObject);

        // The sprite is left empty because the template belongs to no character yet.
        var portrait = Picture("portrait", go, "", new Vector2(196, 206), new Vector2(118, 4));
        AnchorLeft(portrait.gameObject);
        s.portrait = portrait;
        var locked = Picture("locked", go, "ui/lock", new Vector2(90, 90), new Vector2(118, 0));
        AnchorLeft(locked.gameObject);
        s.locked = locked.gameObject;

        var rewardFrame = Box("rewardFrame", go, new Vector2(176, 58), new Vector2(118, -78), Pill.WithAlpha(0.88f), 29);
        AnchorLeft(rewardFrame.gameObject);
        s.rewardFrame = rewardFrame.gameObject;
        // Text and coin share the pill: around its centre the text covers -81 to 29 and the coin
        // slot 28 to 84, inside the half width of 88. Wrapping is off so that a long amount stays
        // on one line.
        var reward = Node("reward", rewardFrame.gameObject, new Vector2(110, 52), new Vector2(-26, 0)).AddComponent<Text>();
        reward.fontSize = 38;
        reward.bold = true;
        reward.color = Color.white;
        reward.wrap = false;
        s.reward = reward;
        var coinSlot = Node("coinSlot", rewardFrame.gameObject, new Vector2(56, 56), new Vector2(56, 0));
        s.coinSlot = coinSlot;
        var coin = Picture("coinIcon", coinSlot, "ui/gem", new Vector2(52, 52), Vector2.Zero);
        s.coinIcon = coin;
        var fx = Box("fx", coin.gameObject, new Vector2(80, 80), Vector2.Zero, Color.FromHex("#9fd8ff").WithAlpha(0.45f), 40);
        fx.gameObject.SetActive(false);
        fx.gameObject.SetSiblingIndex(0);

        var xp = Picture("xpIcon", go, "ui/star", new Vector2(70, 70), new Vector2(190, 70));
        AnchorLeft(xp.gameObject);
        s.xpIcon = xp;

        // Built wide enough for one order plus 40 of padding. The pivot on the right edge makes a
        // wider frame grow to the left, keeping its right end 10 units inside the slot.
        var orders = Node("ordersFrame", go, new Vector2(CustomerSlot.OrderWidth + 40, CustomerSlot.OrdersHeight), new Vector2(-10, 0));
        AnchorRight(orders);
        orders.rectTransform!.pivot = new Vector2(1, 0.5f);
        s.ordersFrame = orders.AddComponent<CanvasGroup>();
        var orderback = Box("orderback", orders, new Vector2(-20, -28), Vector2.Zero, Color.white, 30);
        orderback.rectTransform!.anchorMin = Vector2.Zero;
        orderback.rectTransform.anchorMax = Vector2.One;
        s.orderback = orderback;
        var slots = new Button[OrderSlots];
        for (var k = 0; k < OrderSlots; k++)
        {
            // Centres order k in its own column after 20 units of padding, half of the frame's
            // extra 40. Showing n orders therefore takes a frame of n times OrderWidth plus 40.
            var visual = Box("slot" + GameField.Decimal(k), orders, new Vector2(176, 176), new Vector2(20 + CustomerSlot.OrderWidth / 2 + CustomerSlot.OrderWidth * k, 0),
                Color.FromHex("#f6e7d2"), 26);
            // Box does not ask for pointer hits, so the button added below needs this to be
            // clickable.
            visual.raycastTarget = true;
            AnchorLeft(visual.gameObject);
            Picture("icon", visual.gameObject, "", new Vector2(Tile.PictureSize, Tile.PictureSize), Vector2.Zero);
            // Sits flush in the lower left corner of the 176-unit box, and is hidden until the
            // order is found on the board.
            var check = Picture("check", visual.gameObject, "ui/checkmark", new Vector2(60, 60), new Vector2(-58, -58));
            check.gameObject.SetActive(false);
            slots[k] = visual.gameObject.AddComponent<Button>();
        }
        s.slots = slots;

        var complete = Box("completeOrder", go, new Vector2(150, 74), new Vector2(-110, -88), Go, 37);
        complete.raycastTarget = true;
        AnchorRight(complete.gameObject);
        Picture("icon", complete.gameObject, "ui/checkmark", new Vector2(60, 60), Vector2.Zero);
        s.completeOrder = complete.gameObject.AddComponent<Button>();
        return s;
    }

    /// <summary>
    /// Returns the image it was given, so a frame can be created, stretched and stored in one
    /// expression.
    /// </summary>
    private static Image Stretched(Image img)
    {
        img.rectTransform!.Stretch();
        return img;
    }

    /// <summary>A mark in the lower left corner of a board item.</summary>
    private static GameObject BuildCheckmark(GameObject templates)
    {
        // The mark itself has no size, so it can be put at an item's centre while the icon carries
        // the offset. The icon's centre is 12 units inside the picture's corner, and being 46 wide
        // it sticks out by 11.
        var mark = Node("checkmark", templates, Vector2.Zero, Vector2.Zero);
        var half = Tile.PictureSize / 2;
        Picture("icon", mark, "ui/checkmark", new Vector2(46, 46), new Vector2(-half + 12, -half + 12));
        return mark;
    }

    private static GameObject[] BuildVowels(GameObject root)
    {
        // The returned array keeps this order. The placing below is made for three entries: they
        // step down from (-160, 200) through (0, 140) to (160, 80), and a fourth would land off
        // balance at (320, 20).
        string[] keys = ["customer_wow", "customer_great", "customer_yum"];
        var result = new GameObject[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var go = Node("vowel_" + keys[i], root, new Vector2(700, 140), new Vector2((i - 1) * 160, 200 - 60 * i));
            var t = go.AddComponent<Text>();
            t.text = keys[i];
            t.fontSize = 96;
            t.bold = true;
            t.color = Color.FromHex("#e0733e");
            t.wrap = false;
            go.AddComponent<LocalizedString>().key = keys[i];
            go.AddComponent<CanvasGroup>();
            // Starts hidden; the pop-up shows only once something activates it.
            go.SetActive(false);
            result[i] = go;
        }
        return result;
    }
}
