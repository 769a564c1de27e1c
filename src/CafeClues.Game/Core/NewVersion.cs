using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core;

/// <summary>The update window: its button opens the application's store page and quits.</summary>
public sealed class NewVersion : StartWindow
{

    /// <summary>The application's store page; a setting of the host (<see cref="GameHooks.storeUrl"/>).</summary>
    public static string storeUrl => GameHooks.current.storeUrl;

    /// <summary>Opens an address with the platform; set by the host (<see cref="GameHooks.openUrl"/>).</summary>
    public static Action<string>? openUrl => GameHooks.current.openUrl;

    /// <summary>Quits the application; set by the host (<see cref="GameHooks.quit"/>).</summary>
    public static Action? quit => GameHooks.current.quit;

    public static NewVersion? instance => RunServices.SingleOf<NewVersion>();

    /// <summary>True at every application start until the first update window has been created.</summary>
    public static bool firstLaunch => !(RunServices.Current?.Claimed<NewVersion>() ?? false);

    /// <summary>Opens the application's page in the platform's store.</summary>
    public static void GoToStore()
    {
        if (storeUrl.Length == 0 || openUrl == null)
        {
            Log.Warn("No store page to open");
            return;
        }
        openUrl(storeUrl);
    }

    protected override void Awake()
    {
        if (!firstLaunch || !services.Claim(this))
        {
            // only the window of the application's first scene is used
            gameObject.SetActive(false);
            return;
        }
        OnButton("update", OpenStoreAndQuit);
        Prepare();
    }

    protected override void OnDestroy() => services.Release(this);

    private static void OpenStoreAndQuit()
    {
        GoToStore();
        quit?.Invoke();
    }
}
