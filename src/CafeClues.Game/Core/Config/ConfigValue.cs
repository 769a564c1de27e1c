using System.Globalization;

namespace CafeClues.Game.Core.Config;

/// <summary>Typed reads of a configuration map: an absent or empty value gives the caller's default.</summary>
public static class ConfigValue
{
    public static int GetInt(IReadOnlyDictionary<string, string>? map, string name, int defaultValue)
    {
        if (map == null || !map.TryGetValue(name, out var v) || v.Length == 0)
        {
            return defaultValue;
        }
        return int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;
    }

    public static string GetString(IReadOnlyDictionary<string, string>? map, string name, string defaultValue)
    {
        if (map == null || !map.TryGetValue(name, out var v) || v.Length == 0)
        {
            return defaultValue;
        }
        return v;
    }

    /// <summary>True exactly when the value holds "true" in any letter case; a value without it is false, not the default.</summary>
    public static bool GetBool(IReadOnlyDictionary<string, string>? map, string name, bool defaultValue)
    {
        if (map == null || !map.TryGetValue(name, out var v) || v.Length == 0)
        {
            return defaultValue;
        }
        return v.ToLowerInvariant().Contains("true", StringComparison.Ordinal);
    }
}
