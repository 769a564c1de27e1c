using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core;

/// <summary>Scene changes: every change covers the screen and waits for a fresh server time.</summary>
public sealed partial class Backend
{
    /// <summary>The build index of the scene opened after start-up.</summary>
    public const int GameSceneIndex = 1;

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
            startScene = false;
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
        startScene = false;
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

    public IEnumerator waitThenCallback(float time, Action callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }
}
