using CafeClues.Engine.Logging;
using CafeClues.Game.Story;

namespace CafeClues.Game.Locations;

/// <summary>
/// The story's location changes, made in the game scene's location view: <c>ChangeLocation("street")</c> replaces
/// the location shown behind the loading screen, and the story host sets the new one up once it is there.
/// </summary>
public sealed class StoryLocations : IStoryLocations
{
    private readonly ScriptParser _host;

    public StoryLocations(ScriptParser host) => _host = host;

    public string activeSceneName => LocationView.instance?.scene?.definition.Name ?? "";

    public bool LoadLocation(string sceneName)
    {
        var view = LocationView.instance;
        if (view == null)
        {
            Log.Warn($"story: no location view to show {sceneName} in; set up in place");
            return false;
        }
        Reached(sceneName);
        var current = activeSceneName;
        if (sceneName.Length == 0 || current.Contains(sceneName, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var def = LocationLibrary.Find(sceneName);
        if (def == null)
        {
            Log.Warn($"story: there is no location called {sceneName}; the story stays in {current}");
            return false;
        }
        view.ChangeTo(def, _host.SetupLevel);
        return true;
    }

    /// <summary>
    /// The story is in that location: the first time it gets beyond the last opened one, the next locations
    /// open; the location becomes the current one, so the list of locations outlines where the story is.
    /// </summary>
    private void Reached(string sceneName)
    {
        var index = LocationProgress.IndexOf(sceneName);
        if (index < 0)
        {
            return;
        }
        _host.services.Get<LocationProgress>().Entered(sceneName);
        if (index <= LocationProgress.opened)
        {
            _host.store.SetInt(LocationKeys.ActiveLocation, index);
        }
    }

    public bool TryFindWalkTarget(string location, string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = "";
        isoX = 0;
        isoY = 0;
        var def = LocationLibrary.Find(location);
        var point = def?.FindPoint(toPointUid);
        if (def == null || point == null)
        {
            return false;
        }
        foreach (var a in def.Actors)
        {
            if (string.Equals(a.Name, characterUid, StringComparison.OrdinalIgnoreCase))
            {
                entityName = a.Name;
                isoX = point.Position.X;
                isoY = point.Position.Y;
                return true;
            }
        }
        return false;
    }
}
