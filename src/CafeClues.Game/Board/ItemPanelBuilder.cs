using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// Builds the item panel under the cells: the item's picture (which opens its information), its title and what
/// to do with it, and two places on the right for the actions that fit it.
/// </summary>
public static class ItemPanelBuilder
{
    /// <summary>The action buttons' width and the x of the outer and inner place.</summary>
    public const float ActionWidth = 128;
    public const float OuterX = 326;
    public const float InnerX = 190;

    public static void Build(GameField gf, GameObject area, Vector2 size, Vector2 at)
    {
        var p = gf.panel;
        var panel = WindowUi.Panel("itemPanel", area, at.X, at.Y, size.X, size.Y, WindowUi.Paper, 30, catches: true);
        var root = panel.gameObject;
        p.root = root;
        var left = -size.X / 2;

        var iconBack = WindowUi.Panel("infoIcon", root, left + 62, 0, 96, 96, WindowUi.Shelf, 24, catches: true);
        p.infoIcon = iconBack.gameObject.AddComponent<Button>();
        p.infoImage = WindowUi.Picture("infoImage", iconBack.gameObject, 0, 0, 84, 84, "");
        var infoButton = WindowUi.TextButton("infoButton", root, left + 100, 36, 34, 34, "", WindowUi.Accent, 20);
        infoButton.GetComponent<Image>()!.cornerRadius = 17;
        WindowUi.Label("i", infoButton.gameObject, 0, 0, 34, 34, 24, "").text = "i";
        infoButton.GetComponentInChildren<Text>(true)!.color = Color.white;
        p.infoButton = infoButton;

        // title and body run from beside the picture to the inner action place
        var textLeft = left + 126;
        var textWidth = InnerX - ActionWidth / 2 - 10 - textLeft;
        p.infoHeader = Text(root, "infoHeader", textLeft, textWidth, 30, 30, 40);
        p.info = Text(root, "info", textLeft, textWidth, -16, 21, 58);
        p.info.wrap = true;
        p.info.bold = false;
        p.info.color = WindowUi.Soft;
        p.info.alignment = TextAlignment.TopLeft;
        p.infoHeaderCenter = WindowUi.Label("infoHeaderCenter", root, 0, 0, size.X - 60, 60, 30, "");
        p.infoHeaderCenter.color = WindowUi.Soft;

        p.sell = Action(root, "sell", OuterX, WindowUi.Accent, "sell", out p.sellPrice, "");
        p.duplicate = Action(root, "duplicate", InnerX, WindowUi.Green, "duplicate", out p.duplicatePrice, "ui/gem");
        p.unlock = Action(root, "unlock", OuterX, WindowUi.Green, "unlock", out p.unlockPrice, "ui/gem");
        p.skip = Action(root, "skip", OuterX, WindowUi.Green, "skip", out p.skipPrice, "ui/gem");
        p.skipTime = WindowUi.Label("skipTime", root, InnerX, 0, ActionWidth + 10, 40, 24, "");
        p.skipTime.color = WindowUi.Accent;
        p.skipTime.gameObject.SetParent(p.skip.gameObject);
        if (p.skipTime.rectTransform is { } st)
        {
            st.anchoredPosition = new Vector2(InnerX - OuterX, 0);
        }
        p.watch = Action(root, "watch", OuterX, WindowUi.Blue, "watch", out p.watchTimer, "");
        p.undo = Action(root, "undo", OuterX, WindowUi.Blue, "undo", out _, "");
        // undo has no price: its caption sits in the middle
        if (p.undo.gameObject.FindChild("caption")?.rectTransform is { } undoCaption)
        {
            undoCaption.anchoredPosition = Vector2.Zero;
        }
        p.open = Action(root, "open", InnerX, WindowUi.Green, "open", out p.openTime, "");
        p.open.gameObject.SetActive(false);
    }

    private static Text Text(GameObject root, string name, float left, float width, float y, float size, float height)
    {
        var t = WindowUi.Label(name, root, left + width / 2, y, width, height, size, "");
        t.alignment = TextAlignment.Left;
        return t;
    }

    /// <summary>An action: its caption above, and a price (with the gem when it costs gems) below.</summary>
    private static Button Action(GameObject root, string name, float x, Color color, string key, out Text? price, string icon)
    {
        var b = WindowUi.TextButton(name, root, x, 0, ActionWidth, 92, "", color, 26);
        var caption = WindowUi.Label("caption", b.gameObject, 0, 18, ActionWidth - 8, 40, 28, key);
        caption.color = Color.white;
        if (icon.Length > 0)
        {
            WindowUi.Picture("gem", b.gameObject, -22, -20, 30, 30, icon);
        }
        var t = WindowUi.Label("price", b.gameObject, icon.Length > 0 ? 14 : 0, -20, 70, 36, 26, "");
        t.color = Color.white;
        price = t;
        b.gameObject.SetActive(false);
        return b;
    }
}
