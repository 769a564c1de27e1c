using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Core;

namespace CafeClues.Game;

/// <summary>The game's one entry point: registers the scenes and opens the first one.</summary>
public static class GameApp
{
    public const int FirstSceneIndex = 0;
    public const int GameSceneIndex = Backend.GameSceneIndex;

    /// <summary>
    /// Starts the game on a runtime whose settings, HTTP client and device identity the host has set up. The
    /// backend address gets a final "/" when it lacks one, since every request appends a path to it.
    /// </summary>
    public static void Start(GameRuntime runtime, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var started = options.backendUrl.EndsWith('/') ? options : options with { backendUrl = options.backendUrl + "/" };
        if (runtime.device == null)
        {
            Log.Warn("No device identity: the cloud copy is neither read nor written in this run");
        }
        CheckContent(started.location);
        var hooks = runtime.services.Get<GameHooks>();
        hooks.storeUrl = started.storeUrl;
        hooks.openUrl = started.openUrl;
        hooks.quit = started.quit;
        runtime.scenes.Register(StartScene.Name, FirstSceneIndex, () => StartScene.Build(started));
        runtime.scenes.Register(GameScene.Name, GameSceneIndex, () => GameScene.Build(started));
        runtime.scenes.Register(RestoreScene.Name, RestoreScene.BuildIndex, RestoreScene.Build);
        runtime.scenes.Load(FirstSceneIndex);
    }

    /// <summary>
    /// Reads the authored data the scenes are built from, so that a broken file stops the start at once; the
    /// location asked for must be one of them.
    /// </summary>
    private static void CheckContent(string location)
    {
        IReadOnlyList<Locations.LocationDefinition> locations;
        try
        {
            Board.GameFieldBuilder.LoadCatalogue();
            Customers.CastFile.Load(Resources.contentRoot);
            locations = Locations.LocationLibrary.Load(Resources.contentRoot);
        }
        catch (ContentFormatException e)
        {
            throw new GameStartException(e.Message, e);
        }
        if (location.Length > 0 && Locations.LocationLibrary.Find(location) == null)
        {
            throw new GameStartException($"no location is called \"{location}\" (there are: {string.Join(", ", locations.Select(l => l.Name))})");
        }
    }
}
