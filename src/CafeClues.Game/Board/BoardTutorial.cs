using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The board tutorial: a new player is walked through the board in fixed steps ("Tutorial", see
/// <see cref="TutorialStep"/>), each shown with the <see cref="Tutorial"/> overlay around what to touch. The other
/// modules keep their own step rules (which merge, which tap, where a production lands) and tell this module when
/// a step's move was made. Three one-time tips (the map, the inventory, the customer strip) use the same overlay.
/// </summary>
public sealed class BoardTutorial
{
    /// <summary>The cells the steps point at, by index: the generator, where its products land, the bagged item and the box beside it, the reward's cell.</summary>
    public const int GeneratorCell = 31, ProductCell = 24, BaggedCell = 23, BoxCell = 22, RewardCell = 45;

    /// <summary>The item the last step asks to tap.</summary>
    public const string RewardGenerator = "shelf_5";

    private readonly GameField _board;
    private BoardButtons _buttons = null!;
    private TopBar _topBar = null!;
    private BoardInventory _inventory = null!;
    private ItemPanel _panel = null!;
    private BoardCustomers _customers = null!;
    private BoardEffects _effects = null!;
    private BoardGrid _grid = null!;
    private bool _inventoryTipWaiting, _mapTipWaiting, _stripTipWaiting;

    // the one-time tip on screen, if any (a tutorial step's overlay is none of them)
    private enum Tip { None, Inventory, Map, Strip }
    private Tip _tipUp;

    // made once: the step's overlay is asked for every frame, and a frame of the running game allocates nothing
    private readonly Action _onCustomerTapped;
    private readonly Func<bool> _guard;

    public BoardTutorial(GameField board)
    {
        _board = board;
        _onCustomerTapped = OnCustomerTapped;
        _guard = () => overlayVisible;
    }

    internal void Wire(BoardButtons buttons, TopBar topBar, BoardInventory inventory, ItemPanel panel, BoardCustomers customers,
        BoardEffects effects, BoardGrid grid, BoardHints hints)
    {
        _buttons = buttons;
        _topBar = topBar;
        _inventory = inventory;
        _panel = panel;
        _customers = customers;
        _effects = effects;
        _grid = grid;
        hints.tutorialOverlayVisible = () => overlayVisible;
        buttons.viewChanged += mode =>
        {
            if (mode == 0)
            {
                ShowStripTip();
            }
        };
    }

    /// <summary>The overlay of this board, built with the scene.</summary>
    public Tutorial? overlay { get; internal set; }

    /// <summary>The steps may run: set once the story has set up the customers.</summary>
    public bool updateTutorial { get; internal set; }

    /// <summary>Whether the overlay is on screen; the guarded buttons ignore taps meanwhile.</summary>
    public bool overlayVisible => overlay != null && overlay.visible;

    /// <summary>Whether the step hides the interface (the first steps, and damaged values below −1).</summary>
    public static bool HidesInterface(int step) => step is >= TutorialStep.MeetCustomer and <= TutorialStep.FirstServe || step < TutorialStep.Complete;

    /// <summary>The board starts: the guarded buttons follow this board's overlay.</summary>
    internal void Start()
    {
        _board.services.Get<GameHooks>().tutorialOverlayVisible = _guard;
        if (!TutorialStep.complete && !_board.isEventBoard)
        {
            Log.Info($"board tutorial at step {TutorialStep.current}");
        }
    }

    /// <summary>The board goes: the guarded buttons no longer follow its overlay (a board that never started leaves them be).</summary>
    internal void Stop()
    {
        var hooks = _board.services.Get<GameHooks>();
        if (hooks.tutorialOverlayVisible == _guard)
        {
            hooks.tutorialOverlayVisible = null;
        }
    }

    /// <summary>Every frame from the board loop: the map tip, the inventory tip waiting for the board, the step's overlay.</summary>
    internal void UpdateTutorial()
    {
        if (_board.isEventBoard || overlay == null)
        {
            return;
        }
        StepTipBack();
        HoldPanel();
        if (_buttons.mode != 0 || !updateTutorial)
        {
            return;
        }
        if (Backend.GetInt(_board.keys.mapNotification, 0) == 1 && Backend.GetInt(StoreKeys.MapTip, 0) == 0)
        {
            Backend.SetInt(StoreKeys.MapTip, 1);
            _effects.After(1, () => _mapTipWaiting = true);
        }
        // the tips wait for the board: none opens under a window, where it would hold the buttons unseen
        if ((_inventoryTipWaiting || _mapTipWaiting || _stripTipWaiting) && !overlay.showing && BoardFree())
        {
            if (_inventoryTipWaiting)
            {
                _inventoryTipWaiting = false;
                ShowInventoryTipNow();
            }
            else if (_mapTipWaiting)
            {
                _mapTipWaiting = false;
                ShowMapTip();
            }
            else
            {
                _stripTipWaiting = false;
                ShowStripTipNow();
            }
        }
        var step = TutorialStep.current;
        if (HidesInterface(step))
        {
            HideInterface();
        }
        switch (step)
        {
            case TutorialStep.MeetCustomer:
                ShowStep(step, "tutorial0", _onCustomerTapped, CustomerBounds(), 1.3f, 1.5f, "a", "b", "Tutorial-1", "-1");
                break;
            case TutorialStep.FirstProduce:
            case TutorialStep.SecondProduce:
                ShowStep(step, "tutorial1", null, CellBounds(GeneratorCell), 1.5f, 1.5f, Marker("c"), Marker("d"),
                    step == TutorialStep.FirstProduce ? "Tutorial2" : "Tutorial4", step == TutorialStep.FirstProduce ? "2" : "4", 2);
                SayTapAgain(GeneratorCell, "tutorial1", "tutorial1again");
                break;
            case TutorialStep.FirstMerge:
                ShowStep(step, "tutorial2", null, CellBounds(BaggedCell, ProductCell), 1.05f, 1.2f, "e", "f", "Tutorial3", "3");
                break;
            // the later merges drag between other cells than the first: the hand follows the step's own cells
            case TutorialStep.SecondMerge:
                ShowStep(step, "tutorial2", null, CellBounds(BoxCell, ProductCell), 1.05f, 1.2f, CellPoint(ProductCell), CellPoint(BoxCell),
                    "Tutorial5", "5");
                break;
            case TutorialStep.ThirdMerge:
                ShowStep(step, "tutorial4", null, CellBounds(BoxCell, BaggedCell), 1.05f, 1.2f, CellPoint(BaggedCell), CellPoint(BoxCell),
                    "Tutorial6", "6");
                break;
            case TutorialStep.FirstServe:
                ShowStep(step, "tutorial5", null, CustomerBounds(), 1.3f, 1.5f, "h", "g", "Tutorial7", "7");
                break;
            case TutorialStep.RewardGenerator:
                // the gesture of the markers, moved onto the generator's cell
                var cell = RewardGeneratorCell();
                var to = CellPoint(cell) + Marker("shelf2") - CellPoint(RewardCell);
                ShowStep(step, "tutorial11", null, CellBounds(cell), 1.2f, 1.2f, to + Marker("shelf1") - Marker("shelf2"), to, null, null, 2);
                SayTapAgain(cell, "tutorial11", "tutorial11again");
                break;
        }
    }

    /// <summary>
    /// A generator is used by a second tap: once the first has selected the step's generator, the sentence asks
    /// for one more tap, and it goes back should the selection move.
    /// </summary>
    private void SayTapAgain(int cell, string first, string again)
    {
        if (overlay is not { showing: true } o)
        {
            return;
        }
        var item = _grid.field.Count > cell ? _grid.field[cell].item : null;
        o.Say(item != null && _board.hand.selected == item ? again : first);
    }

    private void ShowStep(int step, string key, Action? tap, Rect? area, float sx, float sy, string from, string to, string? flag, string? ev) =>
        ShowStep(step, key, tap, area, sx, sy, Marker(from), Marker(to), flag, ev);

    private void ShowStep(int step, string key, Action? tap, Rect? area, float sx, float sy, Vector3 from, Vector3 to, string? flag, string? ev,
        int taps = 1)
    {
        if (area is not { } b)
        {
            return;
        }
        overlay!.Open(key, tap, b, sx, sy, from, to, taps);
        if (flag != null && Backend.GetInt(flag, 0) == 0)
        {
            Backend.SetInt(flag, 1);
            GameEvents.Event("tutorial", ev!, "", "");
        }
    }

    /// <summary>
    /// A tap on a board cell while a step's overlay lets touches through: the generator steps ask for taps on
    /// their generator, every other tap (another cell, a box, an item at a merge step) is not what the step wants.
    /// Such a tap is answered by the sentence shaking, with the button sound; what the tap does is left to the
    /// board's own rules.
    /// </summary>
    internal void OnCellTapped(int cell)
    {
        if (TutorialStep.complete || _board.isEventBoard || overlay is not { showing: true, closeEvent: null } o)
        {
            return;
        }
        var asked = TutorialStep.current switch
        {
            TutorialStep.FirstProduce or TutorialStep.SecondProduce => cell == GeneratorCell,
            TutorialStep.RewardGenerator => cell == RewardGeneratorCell(),
            _ => false,
        };
        if (!asked && o.Nudge())
        {
            _effects.Sfx("btn", 1);
        }
    }

    /// <summary>Step 0's tap: the overlay stays for the next step to take over.</summary>
    private void OnCustomerTapped()
    {
        overlay?.CloseOverlay(true);
        TutorialStep.Set(TutorialStep.FirstProduce);
        if (Backend.GetInt(StoreKeys.TutorialFirstReported, 0) == 0)
        {
            Backend.SetInt(StoreKeys.TutorialFirstReported, 1);
            GameEvents.Event("tutorial", "1", "", "");
        }
        // from here on the player wants to be reminded of the café
        Backend.SetInt(StoreKeys.NotificationsInit, 1);
    }

    /// <summary>A production was made: the generator steps move on, the last one ends the tutorial.</summary>
    internal void AfterProduce()
    {
        switch (TutorialStep.current)
        {
            case TutorialStep.FirstProduce:
                overlay?.CloseOverlay(true);
                TutorialStep.Set(TutorialStep.FirstMerge);
                break;
            case TutorialStep.SecondProduce:
                overlay?.CloseOverlay(true);
                TutorialStep.Set(TutorialStep.SecondMerge);
                break;
            case TutorialStep.RewardGenerator:
                overlay?.CloseOverlay(false);
                CompleteTutorial();
                break;
        }
    }

    /// <summary>A merge was made (the catalogue let only the step's merge through).</summary>
    internal void AfterMerge()
    {
        var step = TutorialStep.current;
        if (step is TutorialStep.FirstMerge or TutorialStep.SecondMerge or TutorialStep.ThirdMerge)
        {
            overlay?.CloseOverlay(true);
            TutorialStep.Set(step + 1);
        }
    }

    /// <summary>An order was served: after the first one the hidden interface returns.</summary>
    internal void AfterServe()
    {
        if (TutorialStep.current != TutorialStep.FirstServe)
        {
            return;
        }
        overlay?.CloseOverlay(false);
        TutorialStep.Set(TutorialStep.Served);
        ShowInterface();
    }

    /// <summary>Ends the tutorial: the interface it hid is back for good.</summary>
    public void CompleteTutorial()
    {
        GameEvents.Event("tutorial", "9", "", "");
        TutorialStep.Set(TutorialStep.Complete);
        ShowInterface();
        Log.Info("board tutorial complete");
    }

    /// <summary>The first grant ever, a second ago: the overlay points at the inventory button once the board shows.</summary>
    public void ShowInventoryTip()
    {
        if (_board.isEventBoard)
        {
            return;
        }
        _inventoryTipWaiting = true;
        if (_buttons.mode == 0 && overlay is { showing: false } && BoardFree())
        {
            _inventoryTipWaiting = false;
            ShowInventoryTipNow();
        }
    }

    /// <summary>
    /// No window holds the board, has the screen or waits for its turn to take it, and no loot box is open (a tip
    /// over the box would take the tap meant for the chest).
    /// </summary>
    private bool BoardFree()
    {
        var windows = _board.services.Get<OpenWindows>();
        return !windows.HoldBoard() && windows.current == null && windows.waiting == 0 &&
            _board.services.Single<Inventory.LootBox>() == null;
    }

    /// <summary>
    /// A tip covered by a window that took the screen, or left behind by the other view, would hold the board's
    /// buttons unseen: it steps back and waits for the board again.
    /// </summary>
    private void StepTipBack()
    {
        if (_tipUp == Tip.None)
        {
            return;
        }
        if (!overlay!.showing)
        {
            _tipUp = Tip.None;
            return;
        }
        if (_buttons.mode == 0 && BoardFree())
        {
            return;
        }
        overlay.CloseOverlay(false);
        switch (_tipUp)
        {
            case Tip.Inventory:
                _inventoryTipWaiting = true;
                break;
            case Tip.Map:
                _mapTipWaiting = true;
                break;
            default:
                _stripTipWaiting = true;
                _stripTipAgain = true;
                break;
        }
        _tipUp = Tip.None;
    }

    private bool _stripTipAgain;

    private void ShowInventoryTipNow()
    {
        var button = _inventory.inventory;
        if (button?.rectTransform == null)
        {
            return;
        }
        button.SetActive(true);
        overlay!.Open("tutorial7", OnInventoryTipTapped, Tutorial.GetRectTransformBounds(button.rectTransform), 1.1f, 1.1f, Marker("inv2"),
            Marker("inv1"));
        _tipUp = Tip.Inventory;
    }

    private void OnInventoryTipTapped()
    {
        overlay?.CloseOverlay(false);
        _inventory.inventory?.GetComponent<Button>()?.Click();
        _effects.After(1, () =>
        {
            // only a tutorial waiting for its reward goes on to tap it; a finished one is not started again
            if (TutorialStep.current is TutorialStep.Served or TutorialStep.InventoryTip)
            {
                TutorialStep.Set(TutorialStep.RewardGenerator);
            }
        });
    }

    private void ShowMapTip()
    {
        if (_buttons.map?.rectTransform is not { } map || (overlay?.showing ?? true))
        {
            return;
        }
        _buttons.map.gameObject.SetActive(true);
        overlay!.Open("tutorial6", () =>
        {
            overlay?.CloseOverlay(false);
            _buttons.map.Click();
        }, Tutorial.GetRectTransformBounds(map), 1.1f, 1.1f, Marker("map1"), Marker("map2"));
        _tipUp = Tip.Map;
    }

    /// <summary>The board view opened: with three customers or more the strip tip is shown once, a second later.</summary>
    private void ShowStripTip()
    {
        if (_board.isEventBoard || !updateTutorial || Backend.GetInt(StoreKeys.StripTip, 0) != 0 || ((IRefillStrip)_customers).count < 3)
        {
            return;
        }
        _effects.After(1, () => _stripTipWaiting = true);
    }

    private void ShowStripTipNow()
    {
        if ((Backend.GetInt(StoreKeys.StripTip, 0) != 0 && !_stripTipAgain) || overlay == null || overlay.showing || _buttons.mode != 0 ||
            StripChild(3) is not { } third)
        {
            return;
        }
        _stripTipAgain = false;
        Backend.SetInt(StoreKeys.StripTip, 1);
        overlay!.Open("tutorial9", () =>
        {
            overlay?.CloseOverlay(false);
            Backend.SetInt(StoreKeys.NotificationsInit, 1);
        }, Tutorial.GetRectTransformBounds(third), 1.3f, 1.5f, Marker("a"), Marker("b"));
        _tipUp = Tip.Strip;
    }

    /// <summary>Whether the overlay took the item panel away, to give it back when the overlay goes.</summary>
    private bool _panelHeld;

    /// <summary>
    /// The overlay's sentence stands where the item panel is: while the overlay shows (a tip, the last step), the
    /// panel goes, so that one text at a time is read there, also while the overlay fades in.
    /// </summary>
    private void HoldPanel()
    {
        var root = _panel.root;
        if (root == null || overlay == null)
        {
            return;
        }
        if (overlay.showing || overlay.visible)
        {
            if (root.activeSelf)
            {
                root.SetActive(false);
                _panelHeld = true;
            }
        }
        else if (_panelHeld)
        {
            _panelHeld = false;
            if (!HidesInterface(TutorialStep.current))
            {
                root.SetActive(true);
            }
        }
    }

    private void HideInterface()
    {
        _buttons.shop?.gameObject.SetActive(false);
        _buttons.map?.gameObject.SetActive(false);
        _topBar.topUI?.gameObject.SetActive(false);
        _inventory.inventory?.SetActive(false);
        _inventory.storage?.SetActive(false);
        _panel.root?.SetActive(false);
    }

    private void ShowInterface()
    {
        _buttons.shop?.gameObject.SetActive(true);
        _buttons.map?.gameObject.SetActive(true);
        _topBar.topUI?.gameObject.SetActive(true);
        _inventory.storage?.SetActive(true);
        _panel.root?.SetActive(true);
        _inventory.UpdateInventory();
    }

    /// <summary>The customer strip's child at <paramref name="position"/> (the first customer stands at 1).</summary>
    private RectTransform? StripChild(int position)
    {
        var area = _customers.customersArea;
        return area != null && area.childCount > position ? area.GetChild(position).rectTransform : null;
    }

    private Rect? CustomerBounds() => StripChild(1) is { } c ? Tutorial.GetRectTransformBounds(c) : null;

    private Rect? CellBounds(int index) =>
        _grid.field.Count > index && _grid.field[index].gameObject.rectTransform is { } r ? Tutorial.GetRectTransformBounds(r) : null;

    private Rect? CellBounds(int a, int b) =>
        CellBounds(a) is { } ra && CellBounds(b) is { } rb ? Tutorial.Union(ra, rb) : null;

    /// <summary>
    /// The cell of the reward generator: the inventory drops it into cell 45 on the first layout; should something
    /// have taken that cell first, the overlay points where the generator did land.
    /// </summary>
    private int RewardGeneratorCell()
    {
        var field = _grid.field;
        if (field.Count > RewardCell && field[RewardCell].item?.name == RewardGenerator)
        {
            return RewardCell;
        }
        for (var i = 0; i < field.Count; i++)
        {
            if (field[i].item?.name == RewardGenerator)
            {
                return i;
            }
        }
        return RewardCell;
    }

    private Vector3 CellPoint(int index) =>
        _grid.field.Count > index ? _grid.field[index].transform.position : _board.transform.position;

    /// <summary>A gesture marker of the scene ("GameField/a" ...), as a world point; the board's centre when missing.</summary>
    private Vector3 Marker(string name) =>
        (_board.gameObject.FindChild(name) ?? _board.gameObject).transform.position;
}
