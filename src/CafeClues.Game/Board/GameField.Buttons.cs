/*
 * Connects the main-screen buttons to their actions and swaps the visible button set when the
 * player moves between the board and the location view. WireButtons attaches the handlers and
 * hides the location-view and delivery rush buttons, which leaves the board's set. After that, Map
 * and Play do the switching: each sets the shared mode field (1 for location, 0 for board) and
 * shows or hides buttons to match. Most handlers go through Wire, which adds the tutorial guard
 * and the click sound. Button fields may be null, and such buttons are skipped.
 */
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>The main-screen buttons and the switch between the board view and the location view.</summary>
public sealed partial class GameField
{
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

    /// <summary>Whether the tutorial overlay holds the guarded buttons.</summary>
    public static Func<bool>? tutorialOverlayVisible { get; set; }

    /// <summary>
    /// Asked afresh at each press; with no callback set the answer is false, so guarded buttons
    /// work.
    /// </summary>
    private static bool Guarded => tutorialOverlayVisible?.Invoke() ?? false;

    private void WireButtons()
    {
        maingame?.onClick.Set(() =>
        {
            // Set before the load is requested, so it is already in place when the scene changes.
            startInCafeMode = true;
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
        Wire(settings, true, () => OpenWindow("options"));
        Wire(addEnergy, true, BuyEnergy);
        Wire(addCrystals, true, () => OpenWindow("shop"));
        // A balance of 0, also the default for a missing key, opens "coins"; from 1 up it opens
        // "tasks".
        Wire(addCoins, true, () => OpenWindow(Backend.GetInt(keys.coins, 0) <= 0 ? "coins" : "tasks"));
        Wire(addLvl, true, () => OpenWindow("levelup"));
        Wire(storage?.GetComponent<Button>(), true, ShowStorage);
        Wire(inventory?.GetComponent<Button>(), true, TakeFromInventory, sound: false);
        Wire(shop, true, () =>
        {
            // Cleared only by a press that gets past the guard; a blocked press leaves the
            // notification as it was.
            Backend.SetInt(StoreKeys.ShopNotification, 0);
            OpenWindow("shop");
        });
        Wire(collectables, false, () => OpenWindow("characters"));
        Wire(cafes, false, () => OpenWindow("tasks"));
        Wire(renovation, true, () =>
        {
            Sfx("window", 1);
            OpenWindow("tasks");
        });
        Wire(renovationBack, false, () =>
        {
            Sfx("window", 1);
            renovationBack!.gameObject.SetActive(false);
            Show(cafes, true);
            Show(collectables, true);
            Show(renovation, true);
            Show(play, true);
        });
        Wire(map, true, () =>
        {
            Sfx("window", 1);
            Map();
        }, sound: true);
        // Set directly because Play makes its own "btn" sound; going through Wire would play it
        // twice.
        play?.onClick.Set(Play);
        deliveryRushPlay?.onClick.Set(() => OpenWindow("deliveryrushinfo"));
        deliveryRushMainScreen?.onClick.Set(() => OpenWindow("deliveryrush"));
        foreach (var b in new[] { play, renovation, cafes, renovationBack, collectables, deliveryRushPlay, deliveryRushMainScreen })
        {
            Show(b, false);
        }
    }

    /// <summary>
    /// The guard is tested inside the handler, so it follows the overlay's state at press time, and
    /// a blocked press makes no sound either.
    /// </summary>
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
                Sfx("btn", 1);
            }
            action();
        });
    }

    private static void Show(Button? b, bool on) => b?.gameObject.SetActive(on);

    /// <summary>A window that is not part of the game yet: the press is only logged.</summary>
    private static void OpenWindow(string window) => Log.Info($"window {window} is not available");

    /// <summary>Switches to the location view.</summary>
    public void Map()
    {
        mode = 1;
        foreach (var b in new[] { map, shop, renovationBack })
        {
            Show(b, false);
        }
        storage?.SetActive(false);
        foreach (var b in new[] { play, renovation, cafes, collectables })
        {
            Show(b, true);
        }
        // Comes after the loop that shows renovation, so the button is already on screen when it
        // is pressed in code.
        if (Backend.GetInt(keys.mapNotification, 0) == 1)
        {
            renovation?.Click();
        }
        Backend.SetInt(keys.mapNotification, 0);
    }

    /// <summary>Switches to the board view.</summary>
    public void Play()
    {
        // Must be read before mode is reset below: the background is refreshed only when coming
        // from the location view.
        if (mode == 1)
        {
            ShowBackground();
        }
        Sfx("btn", 1);
        Sfx("window", 1);
        mode = 0;
        Show(map, true);
        Show(shop, true);
        storage?.SetActive(true);
        foreach (var b in new[] { play, renovation, renovationBack, cafes, collectables })
        {
            Show(b, false);
        }
    }
}
