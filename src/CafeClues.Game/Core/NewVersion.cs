using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core;

/// <summary>The update window: its button opens the application's store page and quits.</summary>
public sealed class NewVersion : StartWindow
{
    private static NewVersion? _instance;
    private static GameRuntime? _launchRun;

    /// <summary>The application's store page; a setting of the host.</summary>
    public static string storeUrl = "";

    /// <summary>Opens an address with the platform; set by the host.</summary>
    public static Action<string>? openUrl;

    /// <summary>Quits the application; set by the host.</summary>
    public static Action? quit;

    public static NewVersion? instance => _instance != null && !_instance.destroyed && _launchRun == GameRuntime.Current ? _instance : null;

    /// <summary>True at every application start until the first update window has been created.</summary>
    public static bool firstLaunch => _launchRun != GameRuntime.Current;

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
        if (!firstLaunch)
        {
            // only the window of the application's first scene is used
            gameObject.SetActive(false);
            return;
        }
        _instance = this;
        _launchRun = GameRuntime.Current;
        OnButton("update", OpenStoreAndQuit);
        Prepare();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static void OpenStoreAndQuit()
    {
        GoToStore();
        quit?.Invoke();
    }
}
