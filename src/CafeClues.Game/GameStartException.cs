namespace CafeClues.Game;

/// <summary>
/// The game cannot start: its authored content does not read (the message names the file and the line), or the
/// host asked for something the content does not have.
/// </summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message)
        : base(message)
    {
    }

    public GameStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
