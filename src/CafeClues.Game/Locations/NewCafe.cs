using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Locations;

/// <summary>
/// The announcement of a newly opened location, with its gifts. <see cref="Show"/> opens the next location in the
/// store at once ("Location" + 1, which becomes "ActiveLocation") and keeps the gifts on offer
/// (<see cref="LocationKeys.NewCafeGifts"/>) until the get-reward button puts them into the inventory; the back
/// key closes the window and declines them. Gifts still on offer when the game stopped are offered again at the
/// next start (<see cref="ShowOffered"/>).
/// </summary>
public sealed class NewCafe : BoardWindow
{
    /// <summary>The most gifts one window shows; more are still granted.</summary>
    public const int Slots = 6;

    private const float GiftSpacing = 116;

    public Text? title, place;

    /// <summary>The new location's picture (its slot in the list of locations).</summary>
    public Image? picture;
    public Button? getReward;

    /// <summary>The gift row's pictures, <see cref="Slots"/> of them, shown as many as there are gifts.</summary>
    public Image[] gifts = [];

    public override WindowTurn turn => WindowTurn.Reward;

    protected override float windowFactor => 0.48f;

    protected override void Awake() => getReward?.onClick.Set(GetReward);

    /// <summary>Opens the next location and announces it, on the screen's next free turn.</summary>
    public void Show(GameField field)
    {
        board = field;
        var location = Backend.GetInt(LocationKeys.Location, 0) + 1;
        Backend.SetInt(LocationKeys.Location, location);
        Backend.SetInt(LocationKeys.ActiveLocation, location);
        GameEvents.Event("status", "restaurant_" + (location + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "");
        field.customers.RemoveCollectableCustomers();
        var offered = Backend.GetString(LocationKeys.NewCafeGifts, "");
        var more = LocationProgress.TakeGifts(location);
        Backend.SetString(LocationKeys.NewCafeGifts, offered.Length > 0 ? offered + ";" + more : more);
        Log.Info($"locations: {LocationProgress.NameOf(location)} is open (location {location})");
        TakeTurn(Present);
    }

    /// <summary>Shows the window again for gifts offered before the game last stopped; false when there are none.</summary>
    public bool ShowOffered(GameField field)
    {
        if (Backend.GetString(LocationKeys.NewCafeGifts, "").Length == 0)
        {
            return false;
        }
        board = field;
        TakeTurn(Present);
        return true;
    }

    /// <summary>The gifts on offer, as item names.</summary>
    public static string[] Offered() =>
        Backend.GetString(LocationKeys.NewCafeGifts, "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private void Present()
    {
        board?.Sfx("window", 1);
        title?.GetComponent<LocalizedString>()?.UpdateFromKey("newcafe");
        var location = Backend.GetInt(LocationKeys.Location, 0);
        place?.GetComponent<LocalizedString>()?.UpdateFromKey("loc_" + LocationProgress.NameOf(location));
        if (picture != null)
        {
            picture.sprite = CafeClues.Engine.Rendering.Resources.LoadSprite(Locations.SlotPicture(LocationProgress.NameOf(location)));
        }
        var names = Offered();
        var n = Math.Min(names.Length, gifts.Length);
        for (var i = 0; i < gifts.Length; i++)
        {
            var slot = gifts[i].gameObject.parent!;
            WindowUi.Show(slot, i < n);
            if (i < n)
            {
                // the row is centred on the gifts there are
                slot.rectTransform!.anchoredPosition = new System.Numerics.Vector2((i - (n - 1) / 2f) * GiftSpacing, 0);
                gifts[i].sprite = board?.ItemPicture(names[i]);
                WindowUi.Fit(gifts[i], 96);
            }
        }
        Open();
    }

    /// <summary>Every gift on offer goes into the inventory, once; then the window closes.</summary>
    public void GetReward()
    {
        if (closeWindow || board == null)
        {
            return;
        }
        foreach (var name in Offered())
        {
            if (board.catalogue.FindTile(name) == null)
            {
                Log.Warn($"locations: the gift {name} is not in the catalogue; it is left out");
                continue;
            }
            board.AddItem(name, true);
        }
        Backend.DeleteKey(LocationKeys.NewCafeGifts);
        CloseByButton();
    }

    /// <summary>The back key declines the gifts.</summary>
    protected override void OnBack()
    {
        Backend.DeleteKey(LocationKeys.NewCafeGifts);
        Close();
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static NewCafe Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(NewCafe), parent);
        var w = root.AddComponent<NewCafe>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Panel("window", root, 0, 40, 760, 700, WindowUi.Paper, 44, catches: true);
        var f = frame.gameObject;
        w.frame = f;
        w.title = WindowUi.Ribbon(f, 300, 520, 90, "newcafe");
        w.picture = WindowUi.Picture("picture", f, 0, 140, 400, 200, "");
        w.place = WindowUi.Label("place", f, 0, 10, 680, 70, 34, "newcafe", wrap: true);
        var row = WindowUi.Node("gifts", f, 0, -130, 720, 150);
        w.gifts = new Image[Slots];
        for (var i = 0; i < Slots; i++)
        {
            var slot = WindowUi.Panel("gift" + (i + 1), row, (i - (Slots - 1) / 2f) * GiftSpacing, 0, 104, 134, WindowUi.Cream, 26).gameObject;
            w.gifts[i] = WindowUi.Picture("icon", slot, 0, 0, 96, 96, "");
        }
        w.getReward = WindowUi.TextButton("getReward", f, 0, -280, 340, 96, "collect", WindowUi.Green, 44);
        return w;
    }
}
