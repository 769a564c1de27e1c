namespace CafeClues.Game.Story;

/// <summary>Changes between the story's locations.</summary>
public interface IStoryLocations
{
    /// <summary>Name of the location now loaded.</summary>
    string activeSceneName { get; }

    /// <summary>
    /// Starts loading a location and returns true; the host's set-up then runs once it is loaded. Returns false
    /// when that location is already loaded (or there is none of that name): the host sets up at once.
    /// </summary>
    bool LoadLocation(string sceneName);

    /// <summary>
    /// Finds, in a location that is not loaded, the actor and move point of a walk: the actor's name and the
    /// point's isometric x and y, or false when either is missing. A walk queued after a location change ends there.
    /// </summary>
    bool TryFindWalkTarget(string location, string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY);
}
