namespace CafeClues.Game.Locations.Renovation;

/// <summary>What renovation asks of the board it belongs to.</summary>
public interface IRenovationBoard
{
    /// <summary>The prefix of the board's store keys; empty on the main board.</summary>
    string prefix { get; }

    bool isEventBoard { get; }

    /// <summary>The board view is shown (the board is being played).</summary>
    bool isPlaying { get; }

    /// <summary>The location view is in renovation mode (its paintbrushes are offered).</summary>
    bool inRenovation { get; }

    /// <summary>Too few coins: the coins window where there is one, else the board's message.</summary>
    void NotEnoughCoins();

    /// <summary>Opens the coins window after a delay.</summary>
    void ShowCoinsWindow(float delay);

    /// <summary>A short line floated over the board (a localisation key).</summary>
    void Message(string key);

    void Sfx(string name);

    /// <summary>Adds experience to the board (as a served order's does).</summary>
    void AddExp(int amount);
}
