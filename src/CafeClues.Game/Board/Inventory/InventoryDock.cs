using CafeClues.Engine;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// Keeps the inventory button in step with the switch between board and location view. Sits on the board
/// controller's object, which is always active.
/// </summary>
public sealed class InventoryDock : Component
{
    private GameField? _field;
    private int _mode = -1;

    protected override void Update()
    {
        var gf = _field ??= GetComponent<GameField>();
        if (gf == null)
        {
            return;
        }
        if (gf.mode != _mode)
        {
            _mode = gf.mode;
            gf.UpdateInventory();
        }
    }
}
