namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// One stored item: the cell it came from, its name, its charges (null when the entry does not say) and its
/// recharge end (a stored time, or empty). <see cref="text"/> is the entry as it stands in the record.
/// </summary>
public readonly record struct StorageEntry(int column, int row, string name, int? charges, string rechargeEnd, string text);
