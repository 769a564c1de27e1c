using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Story;

namespace CafeClues.Game.Core;

/// <summary>
/// The object that lives for the whole run: the player store and its upload timer, the cloud copy, the server
/// clock, the configuration and the scene flow. Built with the first scene; a second copy destroys itself.
/// </summary>
public sealed partial class Backend : Component
{
    private bool _duplicate;

    /// <summary>The live backend object of the running game, or null before the first scene built it.</summary>
    public static Backend? instance => RunServices.SingleOf<Backend>();

    /// <summary>True from creation until the first scene load begins; the first server time then opens the game.</summary>
    public static bool startScene => BackendRun.current.startScene;

    /// <summary>The backend's base address, ending in "/".</summary>
    public string url { get; internal set; } = "";

    /// <summary>The application's version text.</summary>
    public string version { get; internal set; } = "1.0";

    /// <summary>Seconds until the requested upload; 0 when idle.</summary>
    public float saveTimer { get; private set; }

    /// <summary>A scene load is in progress.</summary>
    public bool loading { get; private set; }

    /// <summary>A server-time request is due once <see cref="checkTimeDelay"/> exceeds one second.</summary>
    public bool checkTime;

    /// <summary>Seconds since the last server-time request was scheduled.</summary>
    public float checkTimeDelay { get; private set; }

    /// <summary>The application has been in the background since the last return.</summary>
    public bool prevPause { get; private set; }

    public override int executionOrder => -1000;

    protected override void Awake()
    {
        ApplyWipeRule();
        if (!services.Claim(this))
        {
            _duplicate = true;
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        services.Get<BackendRun>().startScene = true;
    }

    protected override void Start()
    {
        if (_duplicate)
        {
            return;
        }
        Log.Info("Backend at " + url + ", version " + VersionText);
        if (url.Length > 0)
        {
            services.Get<BackendRun>().baseUrl = url;
        }
        services.Get<BackendRun>().applicationVersion = version;
        RequestServerTime();
        StartRoutine(LoadAsync());
        if (url.Length > 0)
        {
            // without an address from the host there is no configuration to fetch; the cached one stays in force
            StartRoutine(LoadConfig());
        }
        _LoadEntry("language", OnLanguageText);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        StepSaveTimer(dt);
        StepCloudRecheck();
        StepTimeRequestWait(dt);
        checkTimeDelay += dt;
        if (checkTimeDelay > 1 && checkTime)
        {
            checkTime = false;
            timeValid = false;
            StopRoutine(_timeRoutine);
            _timeRoutine = StartRoutine(GetServerTime());
        }
        StepLoadingScreenAndClock(dt);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_duplicate)
        {
            return;
        }
        if (paused)
        {
            prevPause = true;
            return;
        }
        OnResume(CheckTimeOnPause);
    }

    /// <summary>The return from the background, with the configuration's CheckTimeOnPause value.</summary>
    internal void OnResume(bool checkTimeOnPause)
    {
        if (!prevPause || Time.realtimeSinceStartup <= 1)
        {
            return;
        }
        prevPause = false;
        if (checkTimeOnPause)
        {
            RequestServerTime();
        }
    }

    protected override void OnDestroy() => services.Release(this);

    /// <summary>The version label's text: the version followed by ".2".</summary>
    public string VersionText => version + ".2";

    /// <summary>Schedules a server-time request about one second from now; the loading screen covers the game until it is answered.</summary>
    private void RequestServerTime()
    {
        checkTimeDelay = 0;
        checkTime = true;
        timeValid = false;
    }

    private void StepLoadingScreenAndClock(float dt)
    {
        var screen = Loading.instance;
        if (!timeValid || loading)
        {
            if (screen == null)
            {
                return;
            }
            screen.alpha = 1;
            screen.SetNotice(LoadingNotice());
            if (screen.shown)
            {
                return;
            }
            screen.Show();
            screen.ShowSpinner(true);
            return;
        }
        AdvanceClock();
        if (screen == null)
        {
            return;
        }
        screen.SetNotice("");
        if (screen.shown)
        {
            if (IsHidden(GDPR.instance) && StoryChapterStarted() && IsHidden(NewVersion.instance))
            {
                screen.alpha = MathF.Max(0, screen.alpha - dt);
            }
            if (screen.alpha == 0)
            {
                screen.Hide();
            }
        }
        screen.ShowSpinner(false);
    }

    private static bool IsHidden(StartWindow? window) => window == null || !window.shown;

    /// <summary>Whether the story host has started its chapter; with no story host there is nothing to wait for.</summary>
    private static bool StoryChapterStarted()
    {
        var host = ScriptParser.instance;
        return host == null || host.chapterStarted;
    }

    private static void OnLanguageText(string text)
    {
        if (text != "error")
        {
            UI.LocalizationLoader.ParseAsset(text);
        }
        else
        {
            Log.Warn("Language text could not be fetched; the built-in texts stay");
        }
    }
}
