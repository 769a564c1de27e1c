namespace CafeClues.Game.Story.Windows;

/// <summary>What the story windows ask of the board: its sounds, its keys, its map button and its coins window.</summary>
public interface IStoryWindowBoard
{
    /// <summary>Prefix of the board's player-store keys; empty on the main board.</summary>
    string boardPrefix { get; }

    /// <summary>Plays one of the board's sound effects ("window", "btn", "chaptertitle", "missionapply", ...).</summary>
    void Sfx(string name);

    /// <summary>Presses the board's map button: the game switches to the location view.</summary>
    void PressMap();

    /// <summary>Opens the window that sells stars, for a player who has none to spend.</summary>
    void OpenCoinsWindow();

    /// <summary>The gems a solved case pays.</summary>
    int caseReward { get; }
}
