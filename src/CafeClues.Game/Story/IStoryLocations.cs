namespace CafeClues.Game.Story;

/// <summary>Changes between location scenes for the story.</summary>
public interface IStoryLocations
{
    /// <summary>Name of the scene now active.</summary>
    string activeSceneName { get; }

    /// <summary>
    /// Starts loading a location scene and returns true; the host's set-up then runs after the load. Returns false
    /// when that location is already active (the host sets up at once).
    /// </summary>
    bool LoadLocation(string sceneName);
}
