namespace CafeClues.Game.Core;

/// <summary>Remote configuration getters. Until a configuration has been applied every key reads as its default.</summary>
public sealed partial class Backend
{
    public static int RemoteGetInt(string key, int defaultValue) => defaultValue;

    public static string RemoteGetString(string key, string defaultValue) => defaultValue;

    public static bool RemoteGetBool(string key, bool defaultValue) => defaultValue;
}
