/*
 * Fills a window with two blocks of item entries and sizes it to fit them. Create builds the
 * frame, two row parents and an inactive slot that serves as a template. Each Show discards the
 * previous entries, clones the template through Add for the chain and then for the related kinds,
 * and ends with Layout, which needs both counts. What is found and the player's level are read
 * from Backend during Show, so open entries keep the state of that moment.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The item information window: the whole chain of an item, level 1 first, with the kinds not found yet as
/// question marks and the item asked about highlighted; below it, what the item makes (for a generator or any
/// item with products) or which generators make it.
/// </summary>
public sealed class ItemInfo : BoardWindow
{
    /// <summary>Entries per row, and the most products listed.</summary>
    public const int PerRow = 7;
    /// <summary>
    /// Caps only products, not generators. As it exceeds PerRow, an eighth product starts a second
    /// row.
    /// </summary>
    public const int MaxProducts = 8;
    /// <summary>
    /// Distance between entry centres: the 96-wide slots are left 8 apart, and seven span 6 * 104 +
    /// 96 = 720 of the row's 760.
    /// </summary>
    public const float Spacing = 104;
    public const float RowHeight = 128;

    public static readonly Color Highlight = new(0.5f, 0.5f, 0.8f, 1);

    /// <summary>
    /// Template for Add, which requires it to be set; the entries on show are its clones.
    /// </summary>
    public ItemInfoSlot? slot { get; internal set; }
    public GameObject? container { get; private set; }
    public GameObject? container1 { get; private set; }
    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Text? title { get; private set; }
    public Text? creates { get; private set; }

    /// <summary>The card behind the rows, sized to them.</summary>
    public Image? card { get; internal set; }

    /// <summary>The entries shown: the chain's, then the products' or producers'.</summary>
    public readonly List<ItemInfoSlot> entries = new();
    public readonly List<ItemInfoSlot> related = new();


    protected override float windowFactor => 0.5f;

    protected override void Awake()
    {
        // A button is wired only if it is already assigned when this runs; Create adds the
        // component before it makes the buttons.
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
    }

    /// <summary>
    /// An itemName outside the sequence highlights nothing, and one that FindTile does not know
    /// gets the "createdfrom" list.
    /// </summary>
    public void Show(GameField field, MergeSequence sequence, string itemName)
    {
        board = field;
        field.Sfx("window", 1);
        Open();
        Clear(entries);
        Clear(related);
        WindowUi.SetText(title, LocalizedString.Localize(sequence.name));

        ItemInfoSlot? asked = null;
        for (var i = 0; i < sequence.tiles.Length; i++)
        {
            var t = sequence.tiles[i];
            var e = Add(entries, container, t, i, sequence.tiles.Length);
            WindowUi.SetText(e.lvl, (i + 1).ToString(CultureInfo.InvariantCulture));
            if (t.name == itemName)
            {
                asked = e;
            }
        }
        // Only the clone is tinted, so the template stays plain for the next showing.
        if (asked?.frame != null)
        {
            asked.frame.color = Highlight;
        }

        var item = field.FindTile(itemName);
        var kinds = new List<Tile>();
        // Cards and chests take the other branch even when their container has contents.
        if (item != null && item.container.Length > 0 && item.tileName != "card" && item.tileName != "chest")
        {
            SetCaption("creates");
            var level = Backend.GetInt(StoreKeys.PlayerLevel, 0);
            foreach (var k in item.container)
            {
                // Kinds keep their container order, and a repeated kind is listed once. Those
                // above the player's level are left out and do not use up the cap.
                if (kinds.Count < MaxProducts && k.minLvlForOrder <= level && !kinds.Contains(k))
                {
                    kinds.Add(k);
                }
            }
        }
        else
        {
            SetCaption("createdfrom");
            foreach (var chain in field.FindGenerator(sequence.name, true))
            {
                // A chain for which the grid gives no generator is skipped; the name check keeps
                // one generator from appearing twice.
                var g = field.grid.FindAnyGeneratorOfType(chain);
                if (g != null && !kinds.Exists(k => k.name == g.name))
                {
                    kinds.Add(g);
                }
            }
        }
        for (var i = 0; i < kinds.Count; i++)
        {
            var e = Add(related, container1, kinds[i], i, kinds.Count);
            // Related kinds come from different chains, so the level badge would mean nothing
            // here.
            WindowUi.Show(e.back?.gameObject, false);
            WindowUi.Show(e.lvl?.gameObject, false);
        }
        Layout(sequence.tiles.Length, kinds.Count);
    }

    private void SetCaption(string key)
    {
        // A caption with a LocalizedString is changed through that component, so its key matches
        // the text; otherwise the text is set directly.
        if (creates?.GetComponent<LocalizedString>() is { } ls)
        {
            ls.UpdateFromKey(key);
        }
        else
        {
            WindowUi.SetText(creates, LocalizedString.Localize(key));
        }
    }

    private ItemInfoSlot Add(List<ItemInfoSlot> into, GameObject? row, Tile kind, int index, int count)
    {
        var e = GameObject.Instantiate(slot!, row ?? gameObject);
        e.gameObject.name = kind.name;
        // The template is inactive, so its clone has to be switched on.
        e.gameObject.SetActive(true);
        e.transform.localScale = Vector3.One;
        // Entries in this one's row, so that a short last row is centred too. With count 10 and
        // index 8 the row starts at 7 and holds 3; index 8 is its middle, at x 0 and y -128.
        var inRow = Math.Min(PerRow, count - index / PerRow * PerRow);
        if (e.rectTransform is { } rt)
        {
            rt.anchoredPosition = new Vector2((index % PerRow - (inRow - 1) / 2f) * Spacing, -(index / PerRow) * RowHeight);
        }
        // A kind with no stored value reads as 0 and shows the question mark.
        var found = Backend.GetInt(StoreKeys.Found(kind.name), 0) == 1;
        if (e.icon != null)
        {
            e.icon.sprite = kind.GetComponent<Image>()?.sprite;
            WindowUi.Fit(e.icon, 80);
        }
        WindowUi.Show(e.icon?.gameObject, found);
        WindowUi.Show(e.unknown, !found);
        into.Add(e);
        return e;
    }

    /// <summary>The card grows with the rows the chain and its products take.</summary>
    private void Layout(int chainCount, int relatedCount)
    {
        // Rounds up to whole rows: 7 entries take 1, 8 take 2. An empty block still reserves one
        // row.
        var chainRows = Math.Max(1, (chainCount + PerRow - 1) / PerRow);
        var relatedRows = Math.Max(1, (relatedCount + PerRow - 1) / PerRow);
        var height = 150 + chainRows * RowHeight + 70 + relatedRows * RowHeight;
        if (frame?.rectTransform is { } body)
        {
            body.sizeDelta = new Vector2(body.sizeDelta.X, height);
        }
        // Heights are measured from the frame's centre. Ten chain items and three products give a
        // height of 604 and a top of 302, which puts the first chain row at 148, the caption at
        // -84 and the first product row at -178.
        var top = height / 2;
        Place(title?.gameObject.parent, top - 50);
        Place(container, top - 110 - RowHeight / 2 + 20);
        Place(creates?.gameObject, top - 130 - chainRows * RowHeight);
        Place(container1, top - 200 - chainRows * RowHeight - RowHeight / 2 + 40);
    }

    private static void Place(GameObject? o, float y)
    {
        if (o?.rectTransform is { } rt)
        {
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
        }
    }

    private static void Clear(List<ItemInfoSlot> list)
    {
        foreach (var e in list)
        {
            // Detaching takes the entry out of its row at once, without relying on when Destroy
            // removes it.
            e.gameObject.SetParent(null);
            GameObject.Destroy(e.gameObject);
        }
        list.Clear();
    }



    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static ItemInfo Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(ItemInfo), parent);
        var w = root.AddComponent<ItemInfo>();
        w.cg = root.AddComponent<CanvasGroup>();
        w.back = WindowUi.BackArea(root);
        var frame = WindowUi.Panel("window", root, 0, 80, 800, 560, WindowUi.Paper, 48, catches: true);
        w.card = frame;
        var f = frame.gameObject;
        w.frame = f;
        w.title = WindowUi.Ribbon(f, 230, 560, 84, "");
        w.close = WindowUi.CloseButton(f, 66);
        // The y given here and for the caption and second row lasts only until the first Show,
        // when Layout replaces it along with the frame's height.
        w.container = WindowUi.Node("container", f, 0, 80, 760, RowHeight);
        w.creates = WindowUi.Label("creates", f, 0, -40, 600, 56, 38, "creates");
        w.creates.color = WindowUi.Soft;
        w.container1 = WindowUi.Node("container1", f, 0, -160, 760, RowHeight);

        var slot = WindowUi.Panel("slot", f, 0, 0, 96, 96, WindowUi.Shelf, 22);
        var s = slot.gameObject.AddComponent<ItemInfoSlot>();
        s.frame = slot;
        // The badge hangs below the slot's picture and is the parent of the level text, so hiding
        // it hides both.
        s.back = WindowUi.Panel("back", slot.gameObject, 0, -62, 44, 30, WindowUi.Accent, 15);
        s.lvl = WindowUi.Label("lvl", s.back.gameObject, 0, 0, 44, 30, 22, "");
        s.lvl.color = Color.white;
        s.icon = WindowUi.Picture("icon", slot.gameObject, 0, 4, 80, 80, "");
        var unknown = WindowUi.Label("unknown", slot.gameObject, 0, 4, 80, 80, 60, "");
        unknown.text = "?";
        unknown.color = WindowUi.Soft.WithAlpha(0.8f);
        s.unknown = unknown.gameObject;
        slot.gameObject.SetActive(false);
        w.slot = s;
        return w;
    }
}
