using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// The main-screen buttons and the two views: the board view (<see cref="mode"/> 0) and the location view (1),
/// the backgrounds of the scenes, the board area fading between them, and the pop-up menu.
/// </summary>
public sealed class BoardButtons
{
    private readonly GameField _board;
    private BoardEffects _effects = null!;
    private BoardInventory _inventory = null!;
    private BoardSeams _seams = null!;
    private TopBar _topBar = null!;
    private BoardWindows _windows = null!;
    private BoardLevel _level = null!;
    private BoardKeys _keys = new("");
    private readonly PointerHits _hits = new();

    public BoardButtons(GameField board) => _board = board;

    internal void Wire(BoardEffects effects, BoardInventory inventory, BoardSeams seams, TopBar topBar, BoardWindows windows,
        BoardLevel level)
    {
        _windows = windows;
        _level = level;
        _effects = effects;
        _inventory = inventory;
        _seams = seams;
        _topBar = topBar;
    }

    internal void UseKeys(BoardKeys keys) => _keys = keys;

    public Button? maingame;
    public Button? settings;
    public Button? addEnergy;
    public Button? addCrystals;
    public Button? addCoins;
    public Button? addLvl;
    public Button? shop;
    public Button? collectables;
    public Button? cafes;
    public Button? renovation;
    public Button? renovationBack;
    public Button? map;
    public Button? play;
    public Button? deliveryRushPlay;
    public Button? deliveryRushMainScreen;

    /// <summary>The pop-up menu; a press outside it or Escape hides it.</summary>
    public GameObject? menu;

    /// <summary>Backgrounds of the scenes; the one whose name holds the scene's name is shown.</summary>
    public GameObject[] backgrounds = [];

    /// <summary>0 = board view, 1 = location view.</summary>
    public int mode;

    /// <summary>Raised with the new <see cref="mode"/> when the map or play button switches the view.</summary>
    public event Action<int>? viewChanged;

    private GameHooks hooks => _board.services.Get<GameHooks>();

    /// <summary>Whether the tutorial overlay holds the guarded buttons.</summary>
    internal bool Guarded => hooks.tutorialOverlayVisible?.Invoke() ?? false;

    /// <summary>The board's start: the buttons get their actions; the view buttons of the other view hide.</summary>
    internal void WireButtons()
    {
        menu?.SetActive(false);
        maingame?.onClick.Set(() =>
        {
            hooks.startInCafeMode = true;
            // the backend covers the change with the loading screen and fetches a fresh server time; in the
            // game scene already, nothing is reloaded
            if (Backend.instance is { } backend)
            {
                backend.LoadScene("game");
            }
            else
            {
                SceneManager.LoadScene("game");
            }
        });
        Wire(settings, true, () => BoardSeams.OpenWindow("options"));
        Wire(addEnergy, true, _windows.BuyEnergy);
        Wire(addCrystals, true, () => BoardSeams.OpenWindow("shop"));
        // the options window and the shop are not in the game yet: their buttons show it and say so when tapped
        Unavailable(settings, SettingsLater);
        Unavailable(addCrystals, ShopLater);
        Unavailable(shop, ShopLater);
        Wire(addCoins, true, () =>
        {
            if (Backend.GetInt(_keys.coins, 0) <= 0)
            {
                _windows.ShowCoins();
            }
            else
            {
                _seams.OpenMissionList();
            }
        });
        Wire(addLvl, true, () => _level.ShowInformation());
        Wire(_inventory.storage?.GetComponent<Button>(), true, _inventory.ShowStorage);
        Wire(_inventory.inventory?.GetComponent<Button>(), true, _inventory.TakeFromInventory, sound: false);
        Wire(shop, true, () =>
        {
            Backend.SetInt(StoreKeys.ShopNotification, 0);
            BoardSeams.OpenWindow("shop");
        });
        Wire(collectables, false, () => BoardSeams.OpenWindow("characters"));
        Wire(cafes, false, _seams.OpenMissionList);
        Wire(renovation, true, Renovate);
        Wire(renovationBack, false, () =>
        {
            _effects.Sfx("window", 1);
            renovationBack!.gameObject.SetActive(false);
            Show(cafes, true);
            Show(collectables, true);
            Show(play, true);
            Show(renovation, true);
        });
        Wire(map, true, () =>
        {
            _effects.Sfx("window", 1);
            Map();
        }, sound: true);
        play?.onClick.Set(Play);
        deliveryRushPlay?.onClick.Set(() => BoardSeams.OpenWindow("deliveryrushinfo"));
        deliveryRushMainScreen?.onClick.Set(() => BoardSeams.OpenWindow("deliveryrush"));
        foreach (var b in new[] { play, renovation, cafes, renovationBack, collectables, deliveryRushPlay, deliveryRushMainScreen })
        {
            Show(b, false);
        }
    }

    private void Wire(Button? b, bool guarded, Action action, bool sound = true)
    {
        b?.onClick.Set(() =>
        {
            if (guarded && Guarded)
            {
                return;
            }
            if (sound)
            {
                _effects.Sfx("btn", 1);
            }
            action();
        });
    }

    /// <summary>The message of a tap on the settings button while there is no options window.</summary>
    public const string SettingsLater = "settings_later";

    /// <summary>The message of a tap on the shop or gems button while there is no shop.</summary>
    public const string ShopLater = "shop_later";

    /// <summary>How faint a button is drawn that cannot be used now.</summary>
    public const float UnavailableAlpha = 0.6f;

    /// <summary>
    /// A button that cannot be used now: drawn grey and faint, and a tap floats <paramref name="reason"/> over the
    /// board instead of doing nothing (unless the tutorial holds the buttons).
    /// </summary>
    internal void Unavailable(Button? b, string reason)
    {
        if (b == null)
        {
            return;
        }
        b.interactable = false;
        // a light grey, so that the faint words under the picture stay readable
        b.disabledTint = new Color(0.8f, 0.8f, 0.8f, 1);
        var group = b.GetComponent<CanvasGroup>() ?? b.AddComponent<CanvasGroup>();
        group.alpha = UnavailableAlpha;
        b.onRefused.Set(() =>
        {
            if (Guarded)
            {
                return;
            }
            _effects.Sfx("btn", 1);
            _effects.Message(reason);
        });
    }

    private static void Show(Button? b, bool on) => b?.gameObject.SetActive(on);

    /// <summary>Shows the background whose name holds the active scene's name.</summary>
    internal void ShowBackground()
    {
        var scene = SceneManager.activeSceneName;
        foreach (var b in backgrounds)
        {
            b.SetActive(scene.Length > 0 && b.name.Contains(scene, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Renovation mode of the location view: the paintbrushes float over the location's spots; the back button
    /// (or the back key) returns to the location view's buttons.
    /// </summary>
    public void Renovate()
    {
        if (mode != 1)
        {
            Map();
        }
        _effects.Sfx("window", 1);
        foreach (var b in new[] { renovation, cafes, collectables, play })
        {
            Show(b, false);
        }
        Show(renovationBack, true);
    }

    /// <summary>Whether the location view is in renovation mode.</summary>
    public bool renovating => mode == 1 && renovationBack != null && renovationBack.gameObject.activeInHierarchy;

    /// <summary>Switches to the location view.</summary>
    public void Map()
    {
        mode = 1;
        foreach (var b in new[] { map, shop, renovationBack })
        {
            Show(b, false);
        }
        _inventory.storage?.SetActive(false);
        foreach (var b in new[] { play, cafes, collectables, renovation })
        {
            Show(b, true);
        }
        if (Backend.GetInt(_keys.mapNotification, 0) == 1)
        {
            renovation?.Click();
        }
        Backend.SetInt(_keys.mapNotification, 0);
        viewChanged?.Invoke(mode);
    }

    /// <summary>Switches to the board view.</summary>
    public void Play()
    {
        if (mode == 1)
        {
            ShowBackground();
        }
        _effects.Sfx("btn", 1);
        _effects.Sfx("window", 1);
        mode = 0;
        Show(map, true);
        Show(shop, true);
        _inventory.storage?.SetActive(true);
        foreach (var b in new[] { play, renovation, renovationBack, cafes, collectables })
        {
            Show(b, false);
        }
        viewChanged?.Invoke(mode);
    }

    /// <summary>The board's start: the location view when asked for (always during the tutorial), else the background.</summary>
    internal void StartView()
    {
        if (!TutorialStep.complete)
        {
            hooks.startInCafeMode = true;
        }
        if (hooks.startInCafeMode)
        {
            Map();
        }
        else
        {
            ShowBackground();
        }
    }

    /// <summary>
    /// The back key goes back one view: from renovation to the location view, from the location view to the board
    /// (unless a window or a scene has the screen: the key is theirs then), and it hides the pop-up menu. False when
    /// the key is not taken, so that the board with nothing open asks whether to quit.
    /// </summary>
    internal bool BackKey()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return false;
        }
        if (renovationBack != null && renovationBack.gameObject.activeInHierarchy)
        {
            renovationBack.Click();
            return true;
        }
        if (menu != null && menu.activeSelf)
        {
            // the menu step hides it in this frame
            return true;
        }
        if (mode != 1)
        {
            return false;
        }
        if (play != null && play.gameObject.activeInHierarchy && play.interactable && !WindowShown() &&
            !(Story.ScriptParser.instance is { } story && story.IsBusy()))
        {
            play.Click();
        }
        return true;
    }

    private bool WindowShown()
    {
        var windows = _board.services.Get<UI.OpenWindows>().windows;
        for (var i = 0; i < windows.Count; i++)
        {
            if (windows[i].shown)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The menu hides on a press outside it or the back key.</summary>
    internal void StepMenu()
    {
        if (menu != null && menu.activeSelf && (Input.GetKeyDown(Key.Escape) || (Input.GetMouseButtonDown(0) && !CrossMenu())))
        {
            menu.SetActive(false);
        }
    }

    public bool CrossMenu() => menu != null && _hits.Over(_board.gameObject.runtime.eventSystem, menu);

    /// <summary>In the location view the board area fades out and goes; in the board view it comes back.</summary>
    internal void UpdateViewFade(float dt)
    {
        var fieldCG = _topBar.fieldCG;
        if (fieldCG == null)
        {
            return;
        }
        if (mode == 1)
        {
            fieldCG.alpha = MathF.Max(fieldCG.alpha - 2 * dt, 0);
            if (fieldCG.alpha <= 0 && fieldCG.gameObject.activeSelf)
            {
                fieldCG.gameObject.SetActive(false);
            }
        }
        else
        {
            if (!fieldCG.gameObject.activeSelf)
            {
                fieldCG.gameObject.SetActive(true);
            }
            fieldCG.alpha = MathF.Min(fieldCG.alpha + 2 * dt, 1);
        }
    }
}
