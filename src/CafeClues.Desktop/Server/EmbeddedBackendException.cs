namespace CafeClues.Desktop.Server;

/// <summary>The backend inside the game cannot start; the message says why, for the player and the log.</summary>
public sealed class EmbeddedBackendException : Exception
{
    public EmbeddedBackendException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
