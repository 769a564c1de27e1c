namespace CafeClues.Game.Customers;

/// <summary>One item standing on the board, as the order evaluation sees it.</summary>
public readonly record struct BoardItem(string Name, bool InBubble = false);
