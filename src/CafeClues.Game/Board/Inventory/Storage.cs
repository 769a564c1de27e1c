using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// The storage window: a place per stored item, the empty places left, and one more place to buy while the shelf
/// can still grow. Taking an item puts it back on the board.
/// </summary>
public sealed class Storage : GameWindow
{
    /// <summary>Places beyond the bought ones: capacity is this plus "ExtraStorage".</summary>
    public const int BasePlaces = 5;

    /// <summary>The shelf never shows more than this many places for items.</summary>
    public const int MaxPlaces = 11;

    public const int PerRow = 4;
    public const float RowHeight = 100;
    public const float BaseHeight = 250;
    public const float PlaceSpacing = 95;

    /// <summary>Template of one place.</summary>
    public StorageSlot? slot { get; internal set; }

    /// <summary>The grid the places are created in.</summary>
    public GameObject? container { get; internal set; }

    public Button? close { get; internal set; }
    public Button? back { get; internal set; }

    private GameField? _field;
    private List<StorageEntry> _entries = new();

    /// <summary>The places shown, in order.</summary>
    public readonly List<StorageSlot> places = new();

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
    }

    public void Show(GameField field)
    {
        _field = field;
        field.Sfx("window", 1);
        Open();
        Fill(field);
    }

    /// <summary>The board holds still while the shelf is open.</summary>
    public override bool holdsBoard => true;

    /// <summary>The shelf is never more than fully opaque, however long it has been open.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    private void Fill(GameField field)
    {
        foreach (var p in places)
        {
            p.gameObject.SetParent(null);
            GameObject.Destroy(p.gameObject);
        }
        places.Clear();
        _entries = field.StorageEntries();
        var extra = Backend.GetInt(field.keys.extraStorage, 0);
        var n = Math.Min(BasePlaces + extra, MaxPlaces);
        if (frame?.rectTransform is { } body)
        {
            body.sizeDelta = new Vector2(body.sizeDelta.X, n / PerRow * RowHeight + BaseHeight);
        }
        if (slot == null || container == null)
        {
            return;
        }
        var top = n / PerRow * RowHeight / 2;
        for (var i = 0; i <= n; i++)
        {
            var s = GameObject.Instantiate(slot, container);
            s.gameObject.name = "place" + GameField.Decimal(i);
            s.transform.localScale = Vector3.One;
            if (s.rectTransform is { } rt)
            {
                rt.anchoredPosition = new Vector2((i % PerRow - (PerRow - 1) / 2f) * PlaceSpacing, top - i / PerRow * RowHeight);
            }
            s.gameObject.SetActive(true);
            places.Add(s);
            var index = i;
            if (i < _entries.Count)
            {
                var name = _entries[i].name;
                if (s.icon != null)
                {
                    s.icon.gameObject.SetActive(true);
                    s.icon.sprite = field.ItemSprite(name);
                    Tile.FitPicture(s.icon);
                    FitInPlace(s.icon);
                }
                s.info?.gameObject.SetActive(true);
                s.info?.onClick.Set(() => field.ShowInfo(name));
                s.place?.gameObject.SetActive(true);
                s.place?.onClick.Set(() => PutBack(index));
                s.buy?.gameObject.SetActive(false);
                continue;
            }
            s.icon?.gameObject.SetActive(false);
            s.info?.gameObject.SetActive(false);
            s.place?.gameObject.SetActive(false);
            var buyable = i == n && n <= MaxPlaces - 1;
            s.buy?.gameObject.SetActive(buyable);
            if (buyable)
            {
                var price = Price(extra);
                if (s.price != null)
                {
                    s.price.text = GameField.Decimal(price);
                }
                s.buy?.onClick.Set(() => BuyPlace(price));
            }
        }
    }

    /// <summary>The gems the next place costs after <paramref name="extra"/> bought ones.</summary>
    public static int Price(int extra) => 10 * extra + 25;

    /// <summary>Item pictures fit a place of the shelf, which is drawn smaller than a cell.</summary>
    private static void FitInPlace(Image icon)
    {
        if (icon.rectTransform is { } rt)
        {
            var s = rt.sizeDelta;
            var k = MathF.Min(1, 80 / MathF.Max(1, MathF.Max(s.X, s.Y)));
            rt.sizeDelta = s * k;
        }
    }

    /// <summary>Puts the item of place <paramref name="index"/> back on the board and closes the window.</summary>
    public void PutBack(int index)
    {
        if (closeWindow || _field == null || index >= _entries.Count)
        {
            return;
        }
        if (_field.TakeFromStorage(_entries, index))
        {
            _entries.RemoveAt(index);
            Close();
        }
    }

    /// <summary>Buys one more place for gems; without enough gems nothing happens.</summary>
    public void BuyPlace(int price)
    {
        var field = _field;
        if (field == null || Backend.GetInt(StoreKeys.Gems, 0) < price)
        {
            return;
        }
        var key = field.keys.extraStorage;
        Backend.SetInt(key, Backend.GetInt(key, 0) + 1);
        Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) - price);
        GameEvents.Event("spend_hard", GameField.Decimal(price), "storage", "");
        Show(field);
        t = 1;
        if (cg != null)
        {
            cg.alpha = 1;
        }
    }

    private void CloseByButton()
    {
        _field?.Sfx("btn", 1);
        Close();
    }

    public override void Close()
    {
        _field?.Sfx("window", 1);
        base.Close();
    }
}
