namespace CafeClues.Game.Board;

/// <summary>The server clock as the board reads it.</summary>
public interface IServerClock
{
    DateTime currentTime { get; }

    bool timeReceived { get; }
}
