namespace CafeClues.Game;

/// <summary>The game cannot start: its authored content does not read. The message names the file and the line.</summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
