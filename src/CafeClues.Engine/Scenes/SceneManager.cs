/*
 * Static access to the scene registry of the current GameRuntime, so callers need no reference to
 * it. Registering and loading throw InvalidOperationException when no runtime is running.
 */
namespace CafeClues.Engine;

/// <summary>Scenes of the running game.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry =>
        GameRuntime.Current?.scenes ?? throw new InvalidOperationException("no game runtime is running");

    /// <summary>
    /// Gives an empty string instead of throwing when no runtime is running.
    /// </summary>
    public static string activeSceneName => GameRuntime.Current?.scenes.activeSceneName ?? "";

    public static void Register(string name, int buildIndex, Action build) => Registry.Register(name, buildIndex, build);

    public static void LoadScene(string name) => Registry.Load(name);

    public static void LoadScene(int buildIndex) => Registry.Load(buildIndex);

    public static SceneLoad LoadSceneAsync(string name) => Registry.LoadAsync(name);

    public static SceneLoad LoadSceneAsync(int buildIndex) => Registry.LoadAsync(buildIndex);
}
