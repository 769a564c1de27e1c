using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in until location scenes can be loaded: stays where it is, so the change completes at once.</summary>
public sealed class LoggingStoryLocations : IStoryLocations
{
    public string activeSceneName { get; private set; } = "";

    public bool LoadLocation(string sceneName)
    {
        Log.Info("story: no location loader for " + sceneName + "; set up in place");
        activeSceneName = sceneName;
        return false;
    }
}
