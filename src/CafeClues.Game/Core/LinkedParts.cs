using System.Collections;
using System.Reflection;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core;

/// <summary>
/// Start-up steps whose code lives with the configuration and localisation parts: the "config2" download
/// (<c>Backend.LoadConfig</c>), the address and version those parts read (<c>Backend.baseUrl</c>,
/// <c>Backend.applicationVersion</c>) and the hand-off of the fetched "language" text
/// (<c>LocalizationLoader.Create</c>, <c>LocalizationLoader.ParseAsset</c>). They are reached by name so that start-up runs, and says so in the log,
/// in a build that does not hold them yet. Once every part is in one build these become direct calls.
/// </summary>
internal static class LinkedParts
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
    private const string LocalizationLoaderType = "CafeClues.Game.UI.LocalizationLoader";

    /// <summary>Tells the configuration part where the backend is and which version is running.</summary>
    public static void PublishStartValues(string url, string version)
    {
        SetStatic("baseUrl", url);
        SetStatic("applicationVersion", version);
    }

    /// <summary>Starts the configuration download on the backend object; false when this build has none.</summary>
    public static bool StartConfigDownload(Backend backend)
    {
        var method = typeof(Backend).GetMethod("LoadConfig", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Info("Remote configuration is not part of this build; the built-in values stay in force");
            return false;
        }
        if (method.Invoke(backend, null) is IEnumerator routine)
        {
            backend.StartRoutine(routine);
        }
        return true;
    }

    /// <summary>Creates the localisation loader of the first scene (<c>LocalizationLoader.Create</c>) when this build has one.</summary>
    public static void CreateLocalizationLoader()
    {
        var create = typeof(Backend).Assembly.GetType(LocalizationLoaderType)?.GetMethod("Create", Statics, [typeof(string)]);
        create?.Invoke(null, [null]);
    }

    /// <summary>Hands the fetched "language" text to the localisation loader; false when this build has none.</summary>
    public static bool HandLanguageText(string text)
    {
        var loader = typeof(Backend).Assembly.GetType(LocalizationLoaderType);
        var parse = loader?.GetMethod("ParseAsset", Statics, [typeof(string)]);
        if (parse == null)
        {
            Log.Info("Localisation is not part of this build; the fetched language text is not used");
            return false;
        }
        parse.Invoke(null, [text]);
        return true;
    }

    private static void SetStatic(string name, string value)
    {
        var field = typeof(Backend).GetField(name, Statics);
        if (value.Length > 0 && field != null && field.FieldType == typeof(string))
        {
            field.SetValue(null, value);
        }
    }
}
