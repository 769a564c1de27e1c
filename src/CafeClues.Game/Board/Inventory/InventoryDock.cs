using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// Joins the inventory and storage buttons to the board: the inventory button takes the first queued item, the
/// storage button opens the storage window, and the inventory button follows the switch between board and
/// location view. Sits on the board controller's object, which is always active.
/// </summary>
public sealed class InventoryDock : Component
{
    private GameField? _field;
    private bool _wired;
    private int _mode = -1;

    protected override void Update()
    {
        var gf = _field ??= GetComponent<GameField>();
        if (gf == null)
        {
            return;
        }
        if (!_wired)
        {
            // after every start of the scene, so that no later wiring of the bottom bar replaces this one
            _wired = true;
            gf.inventory?.GetComponent<Button>()?.onClick.Set(() =>
            {
                if (!Guarded)
                {
                    gf.TakeFromInventory();
                }
            });
            gf.storage?.GetComponent<Button>()?.onClick.Set(() =>
            {
                if (Guarded)
                {
                    return;
                }
                gf.Sfx("btn", 1);
                gf.ShowStorage();
            });
        }
        if (gf.mode != _mode)
        {
            _mode = gf.mode;
            gf.UpdateInventory();
        }
    }

    private static bool Guarded => GameField.tutorialOverlayVisible?.Invoke() ?? false;
}
