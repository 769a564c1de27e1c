using CafeClues.Engine.Logging;

namespace CafeClues.Game.Core.Config;

/// <summary>
/// Reads a configuration text into key → value. A line is "key=value"; it may start with "version:" or
/// "test,group:" to apply only there; from the first line holding "#" on, only developer devices read on;
/// keys holding ";" are comments; spaces mean nothing anywhere, not even inside values.
/// </summary>
public static class ConfigText
{
    public const string DeveloperLogLine = "Loading developer settings";

    public static Dictionary<string, string> Parse(string? text, ConfigContext context)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text))
        {
            return map;
        }
        var lines = text.Replace(" ", "", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var raw in lines)
        {
            var line = ApplyCondition(raw, context);
            if (line.Contains('#', StringComparison.Ordinal))
            {
                if (!context.developerMode)
                {
                    break;
                }
                Log.Info(DeveloperLogLine);
            }
            var parts = line.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && !parts[0].Contains(';', StringComparison.Ordinal))
            {
                map[parts[0]] = parts[1].Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
            }
        }
        return map;
    }

    /// <summary>
    /// The line's pair when its prefix applies to this player, else the whole line (whose key then keeps the
    /// prefix and is read by nobody). Only the text up to a second ":" survives a matching prefix.
    /// </summary>
    private static string ApplyCondition(string line, ConfigContext context)
    {
        if (!line.Contains(':', StringComparison.Ordinal))
        {
            return line;
        }
        var parts = line.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            return line;
        }
        var prefix = parts[0];
        return Applies(prefix, context) ? parts[1] : line;
    }

    private static bool Applies(string prefix, ConfigContext context)
    {
        if (context.version.Length > 0 && (prefix == context.version || prefix == context.version + ".2"))
        {
            return true;
        }
        var test = prefix.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (test.Length != 2)
        {
            return false;
        }
        var group = context.groupOf(test[0]);
        return group != null && group == test[1];
    }
}
