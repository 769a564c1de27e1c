using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in while no location can be loaded: stays where it is, so the change completes at once.</summary>
public sealed class LoggingStoryLocations : IStoryLocations
{
    public string activeSceneName { get; private set; } = "";

    public bool LoadLocation(string sceneName)
    {
        Log.Info("story: no location loader for " + sceneName + "; set up in place");
        activeSceneName = sceneName;
        return false;
    }

    public bool TryFindWalkTarget(string location, string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = "";
        isoX = 0;
        isoY = 0;
        return false;
    }
}
