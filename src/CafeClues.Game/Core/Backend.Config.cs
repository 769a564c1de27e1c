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
    public const string DeveloperModeKey = "DeveloperMode";
    public const int ConfigAttempts = 3;

    // Global tuning values. Each is also the configuration key that sets it. A key missing from a later
    // configuration keeps the value an earlier one set; the values below are those of a fresh start.
    public static bool DisableDeveloperMode;
    public static bool CheckTimeOnPause;
    public static int EnergyPrice = 25;
    public static int EnergyPriceIncrease = 5;
    public static int EnergyPriceMax = 65;
    public static int AdOrder = 2;
    public static int AdDelayDay1 = 90;
    public static int AdDelayDay2 = 60;
    public static int AdDelayDay3 = 45;
    public static int ReviewOrder = 10;
    public static bool DisableGeneratorSell = true;
    public static int ShopEnergyItemPrice = 20;
    public static int ShopItemPrice = 5;
    public static int ShopItemCount = 5;
    public static int ShopEnergyItemCount = 5;
    public static int DuplicaterGeneratorPrice = 20;
    public static int DuplicaterItemPrice = 5;
    public static int UnlockCellPrice = 25;
    public static int BubbleAd = 120;
    public static int BubbleAdLvl = 2;
    public static int BubbleAdCardChance = 50;
    public static int ChestPrice = 25;
    public static int CollectableLevelupFactor = 100;
    public static int LegendaryLevelupFactor = 100;
    public static bool DisableVibrateOnMergeAndroid;
    public static bool DisableVibrateOnSpawnAndroid;

    /// <summary>
    /// Called at the end of every <see cref="SetConfigValues"/>. The board controller sets it to its
    /// <c>ReinitTilesOnBoard</c> when it is created and clears it when destroyed, so that item tuning is
    /// refreshed from a newly applied configuration; while no board exists the step is skipped.
    /// </summary>
    public static Action? onConfigApplied;

    /// <summary>The application's version text; configuration lines prefixed with it (or it + ".2") apply.</summary>
    public static string applicationVersion = "1.0";

    /// <summary>The backend's base address, ending in "/"; entries are fetched below it.</summary>
    public static string baseUrl = "";

    private static GameRuntime? _tuningRuntime;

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
        var settings = GameRuntime.Current?.settings;
        if (settings == null || !settings.HasKey(LastLoadedConfigKey))
        {
            return;
        }
        remoteConfig = GetConfigFromString(settings.GetString(LastLoadedConfigKey, ""));
        SetConfigValues();
    }

    /// <summary>
    /// Copies the global tuning keys into the static fields. Each field's current value is its default, so a key
    /// missing from the configuration leaves what an earlier configuration set.
    /// </summary>
    public static void SetConfigValues()
    {
        if (_tuningRuntime != GameRuntime.Current)
        {
            // a new run of the application starts from the built-in values
            ResetConfigValues();
            _tuningRuntime = GameRuntime.Current;
        }
        DisableDeveloperMode = RemoteGetBool(nameof(DisableDeveloperMode), DisableDeveloperMode);
        CheckTimeOnPause = RemoteGetBool(nameof(CheckTimeOnPause), CheckTimeOnPause);
        EnergyPrice = RemoteGetInt(nameof(EnergyPrice), EnergyPrice);
        EnergyPriceIncrease = RemoteGetInt(nameof(EnergyPriceIncrease), EnergyPriceIncrease);
        EnergyPriceMax = RemoteGetInt(nameof(EnergyPriceMax), EnergyPriceMax);
        AdOrder = RemoteGetInt(nameof(AdOrder), AdOrder);
        AdDelayDay1 = RemoteGetInt(nameof(AdDelayDay1), AdDelayDay1);
        AdDelayDay2 = RemoteGetInt(nameof(AdDelayDay2), AdDelayDay2);
        AdDelayDay3 = RemoteGetInt(nameof(AdDelayDay3), AdDelayDay3);
        ReviewOrder = RemoteGetInt(nameof(ReviewOrder), ReviewOrder);
        DisableGeneratorSell = RemoteGetBool(nameof(DisableGeneratorSell), DisableGeneratorSell);
        ShopEnergyItemPrice = RemoteGetInt(nameof(ShopEnergyItemPrice), ShopEnergyItemPrice);
        ShopItemPrice = RemoteGetInt(nameof(ShopItemPrice), ShopItemPrice);
        ShopItemCount = RemoteGetInt(nameof(ShopItemCount), ShopItemCount);
        ShopEnergyItemCount = RemoteGetInt(nameof(ShopEnergyItemCount), ShopEnergyItemCount);
        DuplicaterGeneratorPrice = RemoteGetInt(nameof(DuplicaterGeneratorPrice), DuplicaterGeneratorPrice);
        DuplicaterItemPrice = RemoteGetInt(nameof(DuplicaterItemPrice), DuplicaterItemPrice);
        UnlockCellPrice = RemoteGetInt(nameof(UnlockCellPrice), UnlockCellPrice);
        BubbleAd = RemoteGetInt(nameof(BubbleAd), BubbleAd);
        BubbleAdLvl = RemoteGetInt(nameof(BubbleAdLvl), BubbleAdLvl);
        BubbleAdCardChance = RemoteGetInt(nameof(BubbleAdCardChance), BubbleAdCardChance);
        ChestPrice = RemoteGetInt(nameof(ChestPrice), ChestPrice);
        CollectableLevelupFactor = RemoteGetInt(nameof(CollectableLevelupFactor), CollectableLevelupFactor);
        LegendaryLevelupFactor = RemoteGetInt(nameof(LegendaryLevelupFactor), LegendaryLevelupFactor);
        DisableVibrateOnMergeAndroid = RemoteGetBool(nameof(DisableVibrateOnMergeAndroid), DisableVibrateOnMergeAndroid);
        DisableVibrateOnSpawnAndroid = RemoteGetBool(nameof(DisableVibrateOnSpawnAndroid), DisableVibrateOnSpawnAndroid);
        onConfigApplied?.Invoke();
    }

    /// <summary>Puts every global tuning value back to its built-in value (the state of a fresh start).</summary>
    public static void ResetConfigValues()
    {
        DisableDeveloperMode = false;
        CheckTimeOnPause = false;
        EnergyPrice = 25;
        EnergyPriceIncrease = 5;
        EnergyPriceMax = 65;
        AdOrder = 2;
        AdDelayDay1 = 90;
        AdDelayDay2 = 60;
        AdDelayDay3 = 45;
        ReviewOrder = 10;
        DisableGeneratorSell = true;
        ShopEnergyItemPrice = 20;
        ShopItemPrice = 5;
        ShopItemCount = 5;
        ShopEnergyItemCount = 5;
        DuplicaterGeneratorPrice = 20;
        DuplicaterItemPrice = 5;
        UnlockCellPrice = 25;
        BubbleAd = 120;
        BubbleAdLvl = 2;
        BubbleAdCardChance = 50;
        ChestPrice = 25;
        CollectableLevelupFactor = 100;
        LegendaryLevelupFactor = 100;
        DisableVibrateOnMergeAndroid = false;
        DisableVibrateOnSpawnAndroid = false;
        _tuningRuntime = GameRuntime.Current;
    }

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
            var http = GameRuntime.Current?.http;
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
        GameRuntime.Current?.settings.SetString(LastLoadedConfigKey, text);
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
        var settings = GameRuntime.Current?.settings;
        if (settings == null)
        {
            return;
        }
        foreach (var name in RemoteGetString("ABTests", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (settings.HasKey(name))
            {
                Log.Info("Existing AB test: " + name + ", player group: " + settings.GetString(name, ""));
                continue;
            }
            var group = Random.Shared.Next(0, 100) >= 50 ? "A" : "B";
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
        var settings = GameRuntime.Current?.settings;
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
                var s = GameRuntime.Current?.settings;
                return s != null && s.HasKey(name) ? s.GetString(name, "") : null;
            },
        };
    }
}
