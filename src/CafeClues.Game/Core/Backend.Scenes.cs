using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core;

/// <summary>Scene changes: every change covers the screen and waits for a fresh server time.</summary>
public sealed partial class Backend
{
    /// <summary>The build index of the scene opened after start-up.</summary>
    public const int GameSceneIndex = 1;

    private string? _reloadAfterRestore;

    /// <summary>
    /// Changes to the named scene after one second, fetching a new server time meanwhile. False, doing nothing,
    /// when the active scene's name already contains the name.
    /// </summary>
    public bool LoadScene(string scene)
    {
        if (SceneManager.activeSceneName.Contains(scene, StringComparison.Ordinal))
        {
            return false;
        }
        RequestServerTime();
        StartRoutine(waitThenCallback(1f, () =>
        {
            SceneManager.LoadScene(scene);
            services.Get<BackendRun>().startScene = false;
            loading = false;
        }));
        return true;
    }

    /// <summary>
    /// A change within the scene made as a scene change is (the story moving to another location): the loading
    /// screen covers the game at once and stays until a fresh server time has arrived, about a second after the
    /// change is made.
    /// </summary>
    public void CoverChange() => RequestServerTime();

    /// <summary>Loads a scene by name, or by build index when the name is empty; the clock stands still meanwhile.</summary>
    public IEnumerator LoadGameScene(int id, string scene)
    {
        services.Get<BackendRun>().startScene = false;
        loading = true;
        var load = string.IsNullOrEmpty(scene) ? SceneManager.LoadSceneAsync(id) : SceneManager.LoadSceneAsync(scene);
        while (!load.isDone)
        {
            yield return null;
        }
        loading = false;
    }

    /// <summary>Waits for the update and consent windows, then opens the game scene.</summary>
    public IEnumerator WaitForGDPRAndUpdate()
    {
        var update = NewVersion.instance;
        if (update != null)
        {
            update.Check();
            while (update.shown)
            {
                yield return Wait.FixedStep;
            }
        }
        var consent = GDPR.instance;
        if (consent != null)
        {
            consent.Check();
            while (consent.shown)
            {
                yield return Wait.FixedStep;
            }
        }
        Log.Info("Opening the game scene");
        yield return LoadGameScene(GameSceneIndex, "");
    }

    /// <summary>
    /// Takes the cloud copy and plays it: the active scene gives way to the empty <see cref="RestoreScene"/>, the
    /// copy is written into the store there, and the scene is then built again from the restored store. The
    /// loading screen covers the change until a new server time has arrived.
    /// </summary>
    public void RestoreAndReload()
    {
        var scenes = gameObject.runtime.scenes;
        var scene = scenes.activeSceneName;
        if (scene.Length == 0 || scene == RestoreScene.Name || !scenes.Has(scene))
        {
            Log.Warn("cloud copy restored in place: the scene \"" + scene + "\" cannot be built again");
            RestoreFromData();
            return;
        }
        if (!scenes.Has(RestoreScene.Name))
        {
            scenes.Register(RestoreScene.Name, RestoreScene.BuildIndex, RestoreScene.Build);
        }
        RequestServerTime();
        _reloadAfterRestore = scene;
        SceneManager.LoadScene(RestoreScene.Name);
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        if (sceneName != RestoreScene.Name || _reloadAfterRestore is not { } scene)
        {
            return;
        }
        _reloadAfterRestore = null;
        RestoreFromData();
        Log.Info("Reloading " + scene + " from the restored store");
        SceneManager.LoadScene(scene);
    }

    /// <summary>Quits the application through the host; a host that cannot quit only logs the wish.</summary>
    public static void Quit()
    {
        if (NewVersion.quit is { } quit)
        {
            Log.Info("Quitting at the player's request");
            quit();
        }
        else
        {
            Log.Info("quit requested; this host cannot quit");
        }
    }

    public IEnumerator waitThenCallback(float time, Action callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }
}
