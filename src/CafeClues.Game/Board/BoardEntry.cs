namespace CafeClues.Game.Board;

/// <summary>One item of the board record.</summary>
public readonly record struct BoardEntry(int column, int row, string name, bool locked, int charges, string rechargeEnd);
