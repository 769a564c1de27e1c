using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>The consent window of the first start: agreeing records the version that was agreed to.</summary>
public sealed class GDPR : StartWindow
{
    public const string GameVersionKey = "GameVersion";

    private static GDPR? _instance;
    private static GameRuntime? _launchRun;

    public static GDPR? instance => _instance != null && !_instance.destroyed && _launchRun == GameRuntime.Current ? _instance : null;

    /// <summary>True at every application start until the first consent window has been created.</summary>
    public static bool firstLaunch => _launchRun != GameRuntime.Current;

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
        OnButton("agree", Agree);
        OnButton("terms", static () => { });
        OnButton("policy", static () => { });
        Prepare();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void Agree()
    {
        Backend.SetString(GameVersionKey, Backend.instance?.version ?? "");
        Close();
    }
}
