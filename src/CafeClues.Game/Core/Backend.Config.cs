using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Core.Config;

namespace CafeClues.Game.Core;

/// <summary>
/// Remote configuration. The backend serves one configuration text ("config2"); the last one received is kept
/// in the engine settings under "LastLoadedConfig" and applied at start before the download. Until a
/// configuration has been applied every key reads as its default. A handful of global tuning values are copied
/// into the static fields below whenever a configuration is applied; everything else is read on demand.
/// </summary>
public sealed partial class Backend
{
    public const string LastLoadedConfigKey = "LastLoadedConfig";
    public const string ConfigEntryName = "config2";
    public const string DeveloperModeKey = StoreKeys.DeveloperMode;
    public const int ConfigAttempts = 3;

    // Global tuning values, each also the configuration key that sets it; they live in the run's GameTuning.
    public static bool DisableDeveloperMode => GameTuning.current.DisableDeveloperMode;

    public static bool CheckTimeOnPause => GameTuning.current.CheckTimeOnPause;

    public static int EnergyPrice => GameTuning.current.EnergyPrice;

    public static int EnergyPriceIncrease => GameTuning.current.EnergyPriceIncrease;

    public static int EnergyPriceMax => GameTuning.current.EnergyPriceMax;

    public static int AdOrder => GameTuning.current.AdOrder;

    public static int AdDelayDay1 => GameTuning.current.AdDelayDay1;

    public static int AdDelayDay2 => GameTuning.current.AdDelayDay2;

    public static int AdDelayDay3 => GameTuning.current.AdDelayDay3;

    public static int ReviewOrder => GameTuning.current.ReviewOrder;

    public static bool DisableGeneratorSell => GameTuning.current.DisableGeneratorSell;

    public static int ShopEnergyItemPrice => GameTuning.current.ShopEnergyItemPrice;

    public static int ShopItemPrice => GameTuning.current.ShopItemPrice;

    public static int ShopItemCount => GameTuning.current.ShopItemCount;

    public static int ShopEnergyItemCount => GameTuning.current.ShopEnergyItemCount;

    public static int DuplicaterGeneratorPrice => GameTuning.current.DuplicaterGeneratorPrice;

    public static int DuplicaterItemPrice => GameTuning.current.DuplicaterItemPrice;

    public static int UnlockCellPrice => GameTuning.current.UnlockCellPrice;

    public static int BubbleAd => GameTuning.current.BubbleAd;

    public static int BubbleAdLvl => GameTuning.current.BubbleAdLvl;

    public static int BubbleAdCardChance => GameTuning.current.BubbleAdCardChance;

    public static int ChestPrice => GameTuning.current.ChestPrice;

    public static int CollectableLevelupFactor => GameTuning.current.CollectableLevelupFactor;

    public static int LegendaryLevelupFactor => GameTuning.current.LegendaryLevelupFactor;

    public static bool DisableVibrateOnMergeAndroid => GameTuning.current.DisableVibrateOnMergeAndroid;

    public static bool DisableVibrateOnSpawnAndroid => GameTuning.current.DisableVibrateOnSpawnAndroid;

    /// <summary>
    /// Called at the end of every <see cref="SetConfigValues"/>, after the listeners of
    /// <see cref="AddConfigListener"/>; one callback of the run's own (the boards listen through the list).
    /// </summary>
    public static Action? onConfigApplied
    {
        get => BackendRun.current.onConfigApplied;
        set => BackendRun.current.onConfigApplied = value;
    }

    /// <summary>The application's version text; configuration lines prefixed with it (or it + ".2") apply.</summary>
    public static string applicationVersion => BackendRun.current.applicationVersion;

    /// <summary>The backend's base address, ending in "/"; entries are fetched below it.</summary>
    public static string baseUrl => BackendRun.current.baseUrl;

    /// <summary>The applied configuration, or null until one has been applied on this object.</summary>
    public Dictionary<string, string>? remoteConfig;

    /// <summary>The configuration grammar, read against this player's version, developer mode and A/B groups.</summary>
    public static Dictionary<string, string> GetConfigFromString(string text) => ConfigText.Parse(text, CurrentConfigContext());

    public static int RemoteGetInt(string name, int _default)
    {
        var b = LiveBackend();
        return b == null ? _default : b._RemoteGetInt(name, _default);
    }

    public static string RemoteGetString(string name, string _default)
    {
        var b = LiveBackend();
        return b == null ? _default : b._RemoteGetString(name, _default);
    }

    public static bool RemoteGetBool(string name, bool _default)
    {
        var b = LiveBackend();
        return b == null ? _default : b._RemoteGetBool(name, _default);
    }

    public int _RemoteGetInt(string name, int _default) => ConfigValue.GetInt(remoteConfig, name, _default);

    public string _RemoteGetString(string name, string _default) => ConfigValue.GetString(remoteConfig, name, _default);

    public bool _RemoteGetBool(string name, bool _default) => ConfigValue.GetBool(remoteConfig, name, _default);

    /// <summary>Applies the configuration text kept from the last download, when there is one.</summary>
    public void ReloadConfigFromSettings()
    {
        var settings = services.settings;
        if (!settings.HasKey(LastLoadedConfigKey))
        {
            return;
        }
        remoteConfig = GetConfigFromString(settings.GetString(LastLoadedConfigKey, ""));
        SetConfigValues();
    }

    /// <summary>
    /// Copies the global tuning keys into the run's tuning values. Each value is its own default, so a key missing
    /// from the configuration leaves what an earlier configuration set.
    /// </summary>
    public static void SetConfigValues()
    {
        GameTuning.current.Apply(RemoteGetInt, RemoteGetBool);
        var run = BackendRun.current;
        var listeners = run.configListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
        run.onConfigApplied?.Invoke();
    }

    /// <summary>
    /// Adds a listener told after every applied configuration: each board refreshes its item tuning so, from the
    /// time it wakes until it is destroyed (<see cref="RemoveConfigListener"/>). Every live board has its own.
    /// </summary>
    public static void AddConfigListener(Action listener)
    {
        var listeners = BackendRun.current.configListeners;
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>Takes out a listener of <see cref="AddConfigListener"/>; nothing when it is not listening.</summary>
    public static void RemoveConfigListener(Action listener) => BackendRun.current.configListeners.Remove(listener);

    /// <summary>Puts every global tuning value back to its built-in value (the state of a fresh start).</summary>
    public static void ResetConfigValues() => GameTuning.current.Reset();

    /// <summary>
    /// Applies the cached configuration, then downloads "config2": a network failure is retried at once, up to
    /// three attempts in all, after which the cached configuration stays in force for this run.
    /// </summary>
    /// <remarks>
    /// Once the download has ended either way, the player is placed in the A/B tests the configuration in force
    /// names (<see cref="_InitABTests"/>), so that group lines can apply from then on.
    /// </remarks>
    public IEnumerator LoadConfig()
    {
        ReloadConfigFromSettings();
        var loaded = false;
        for (var attempt = 1; attempt <= ConfigAttempts && !loaded; attempt++)
        {
            var http = services.http;
            if (http == null)
            {
                Log.Warn("Remote config: no HTTP client; keeping the cached configuration");
                break;
            }
            var request = http.Get(baseUrl + "getScore.php?name=" + ConfigEntryName);
            yield return request;
            if (request.networkError)
            {
                Log.Warn($"Remote config request failed ({attempt} of {ConfigAttempts}): {request.error}");
                continue;
            }
            ApplyServedConfig(request.statusCode, request.text);
            loaded = true;
        }
        if (!loaded)
        {
            Log.Warn("Remote config could not be downloaded; keeping the cached configuration");
        }
        _InitABTests();
    }

    /// <summary>
    /// Takes a served configuration: kept and applied when it holds at least one pair. An error answer (status
    /// 400 or above, e.g. a proxy's error page) is not a configuration and must not replace the cached one.
    /// </summary>
    internal void ApplyServedConfig(int statusCode, string text)
    {
        if (statusCode >= 400)
        {
            Log.Warn($"Remote config answer was HTTP {statusCode}; keeping the cached configuration");
            return;
        }
        var map = GetConfigFromString(text);
        if (map.Count == 0)
        {
            Log.Info("No config file");
            return;
        }
        services.settings.SetString(LastLoadedConfigKey, text);
        remoteConfig = map;
        SetConfigValues();
        Log.Info("Remote config loaded.");
    }

    public static void InitABTests() => LiveBackend()?._InitABTests();

    /// <summary>
    /// Gives the player a group ("A" or "B", even odds) in every test named in "ABTests" that they are not in yet,
    /// then applies the cached configuration again so that group lines take effect.
    /// </summary>
    public void _InitABTests()
    {
        var settings = services.settings;
        foreach (var name in RemoteGetString("ABTests", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (settings.HasKey(name))
            {
                Log.Info("Existing AB test: " + name + ", player group: " + settings.GetString(name, ""));
                continue;
            }
            var group = services.random.Next(0, 100) >= 50 ? "A" : "B";
            SetString(name, group);
            Log.Info("Starting AB test: " + name + ", player group: " + group);
        }
        ReloadConfigFromSettings();
    }

    private static Backend? LiveBackend()
    {
        var b = instance;
        return b == null || b.destroyed ? null : b;
    }

    private static ConfigContext CurrentConfigContext()
    {
        var settings = RunServices.Current?.settings;
        if (settings == null)
        {
            return new ConfigContext { version = applicationVersion };
        }
        return new ConfigContext
        {
            version = applicationVersion,
            developerMode = settings.GetInt(DeveloperModeKey, 0) == 1,
            groupOf = static name =>
            {
                var s = RunServices.Current?.settings;
                return s != null && s.HasKey(name) ? s.GetString(name, "") : null;
            },
        };
    }
}
