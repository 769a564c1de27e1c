namespace CafeClues.Game.Locations;

/// <summary>The player-store keys of the locations the player has opened and the one shown.</summary>
public static class LocationKeys
{
    /// <summary>Index of the last opened location, from 0 (the café).</summary>
    public const string Location = "Location";

    /// <summary>Index of the current location, 0 to <see cref="Location"/>.</summary>
    public const string ActiveLocation = "ActiveLocation";

    /// <summary>The current location on the board with prefix <paramref name="prefix"/> (empty on the main board).</summary>
    public static string ActiveOn(string prefix) => prefix + ActiveLocation;

    /// <summary>Set to 1 once the new-location window has offered the market basket (the second location's gift).</summary>
    public const string GrantedBasket4 = "GrantedBasket4";

    /// <summary>Set to 1 once the new-location window has offered the fish tank.</summary>
    public const string GrantedFishtank4 = "GrantedFishtank4";

    /// <summary>Set to 1 once the new-location window has offered the tiki hut.</summary>
    public const string GrantedTikihut4 = "GrantedTikihut4";

    /// <summary>
    /// The gifts of a new location offered and not yet taken (";" between item names): a game that stops before
    /// the player takes them shows the window again at the next start.
    /// </summary>
    public const string NewCafeGifts = "NewCafeGifts";
}
