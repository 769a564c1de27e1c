using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Locations;

/// <summary>One row of the list of locations: its picture bright when opened, grey with a padlock when not.</summary>
public sealed class LocationSlot
{
    public int id;
    public Image? active, inactive;
    public Button? button;
    public GameObject? padlock, outline;
}

/// <summary>
/// The list of locations, reached from the location view: a slot per location in the order they open, the ones
/// beyond "Location" locked, the current one outlined. Selecting an opened one makes it the current location
/// (P "ActiveLocation") and closes the list; <see cref="selected"/> then shows it in the location view. The
/// board's bars step aside while the list is open.
/// </summary>
public sealed class Locations : BoardWindow
{
    public Button? close, back;
    public List<LocationSlot> slots = new();

    /// <summary>Runs with the location chosen, once the choice is stored.</summary>
    public Action<int>? selected { get; set; }

    protected override float speed => 4;

    protected override bool scalesFrame => false;

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
        foreach (var s in slots)
        {
            var id = s.id;
            s.button?.onClick.Set(() => Select(id));
        }
    }

    public void Show(GameField field)
    {
        board = field;
        ShowBars(false);
        field.Sfx("window", 1);
        var opened = Backend.GetInt(LocationKeys.Location, 0);
        var current = Backend.GetInt(LocationKeys.ActiveOn(field.boardPrefix), 0);
        foreach (var s in slots)
        {
            var open = s.id <= opened;
            WindowUi.Show(s.outline, s.id == current);
            WindowUi.Show(s.active?.gameObject, open);
            WindowUi.Show(s.inactive?.gameObject, !open);
            WindowUi.Show(s.padlock, !open);
            if (s.button != null)
            {
                s.button.interactable = open;
            }
        }
        Open();
    }

    /// <summary>Whether the slot of location <paramref name="id"/> can be chosen (the window is open and it is opened).</summary>
    public bool IsUnlocked(int id) => slots.Find(s => s.id == id)?.button?.interactable == true;

    /// <summary>Chooses an opened location: only its slot outlined, it becomes the current one, the list closes.</summary>
    public void Select(int id)
    {
        if (closeWindow || board == null || id > Backend.GetInt(LocationKeys.Location, 0))
        {
            return;
        }
        foreach (var s in slots)
        {
            WindowUi.Show(s.outline, s.id == id);
        }
        Backend.SetInt(LocationKeys.ActiveOn(board.boardPrefix), id);
        CloseByButton();
        selected?.Invoke(id);
    }

    public override void Close()
    {
        if (!closeWindow)
        {
            ShowBars(true);
        }
        base.Close();
    }

    /// <summary>The back key closes the list as its close button does, with the button's click.</summary>
    protected override void OnBack() => CloseByButton();

    private void ShowBars(bool on)
    {
        WindowUi.Show(board?.topBar.topUI?.gameObject, on);
        WindowUi.Show(board?.topBar.bottomUI?.gameObject, on);
    }

    /// <summary>The picture of a location's slot.</summary>
    public static string SlotPicture(string location) => "ui/location_" + location;

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>, with a slot for every location of <see cref="LocationProgress.Order"/>.</summary>
    public static Locations Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(Locations), parent);
        var w = root.AddComponent<Locations>();
        w.cg = root.AddComponent<CanvasGroup>();
        w.back = WindowUi.BackArea(root);
        const float rowH = 340;
        var count = LocationProgress.Order.Count;
        var height = 220 + count * (rowH + 24);
        var frame = WindowUi.Panel("window", root, 0, 0, 760, height, WindowUi.Paper, 44, catches: true);
        var f = frame.gameObject;
        w.frame = f;
        WindowUi.Ribbon(f, height / 2 - 70, 460, 90, "locations");
        w.close = WindowUi.CloseButton(f, 64);
        for (var i = 0; i < count; i++)
        {
            var name = LocationProgress.Order[i];
            var y = height / 2 - 170 - rowH / 2 - i * (rowH + 24);
            var s = new LocationSlot { id = i };
            s.outline = WindowUi.Panel("outline", f, 0, y, 676, rowH + 16, WindowUi.Gold, 34).gameObject;
            var card = WindowUi.Panel("slot_" + name, f, 0, y, 660, rowH, WindowUi.Cream, 28);
            card.raycastTarget = true;
            s.button = card.gameObject.AddComponent<Button>();
            s.button.targetGraphic = card;
            s.active = WindowUi.Picture("active", card.gameObject, 0, 22, 560, 280, SlotPicture(name));
            s.inactive = WindowUi.Picture("inactive", card.gameObject, 0, 22, 560, 280, SlotPicture(name));
            s.inactive.color = new Color(0.35f, 0.35f, 0.4f, 1);
            var label = WindowUi.Label("name", card.gameObject, 0, -rowH / 2 + 24, 640, 40, 28, "loc_" + name);
            label.alignment = TextAlignment.Center;
            var padlock = WindowUi.Panel("padlock", card.gameObject, 0, 22, 140, 140, WindowUi.Paper.WithAlpha(0.85f), 60);
            WindowUi.Picture("icon", padlock.gameObject, 0, 0, 100, 100, "ui/lock");
            s.padlock = padlock.gameObject;
            w.slots.Add(s);
        }
        return w;
    }
}
