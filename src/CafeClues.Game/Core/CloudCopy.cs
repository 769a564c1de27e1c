using System.Text;

namespace CafeClues.Game.Core;

/// <summary>
/// The copy of the player store kept on the backend. Written as "2.0", a line feed, then one "key=entry" line per
/// mirrored key. Read back line by line at the first "=" only, with the entry kept exactly as written: entries may
/// themselves hold "=", spaces, ":" or "#" (scene-state records such as "entity=move=125,-40"). Copies of the older
/// form (no "2.0" first) are store texts. Lines may end in CRLF.
/// </summary>
public static class CloudCopy
{
    public const string Version = "2.0";
    public const string ForceReloadKey = StoreKeys.ForceReload;

    /// <summary>The upload text of the given entries; "ForceReload" is never written.</summary>
    public static string Write(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        var sb = new StringBuilder(Version).Append('\n');
        foreach (var e in entries)
        {
            if (e.Key == ForceReloadKey)
            {
                continue;
            }
            sb.Append(e.Key).Append('=').Append(e.Value).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Whether an answer to the cloud check is the backend's: empty (it holds no copy for the device) or a copy of
    /// either form as this game writes them. Anything else (a proxy's or a portal's page, a notice) says
    /// nothing about the cloud copy.
    /// </summary>
    public static bool IsAnswer(string text)
    {
        if (text.Length == 0)
        {
            return true;
        }
        if (text.StartsWith(Version, StringComparison.Ordinal))
        {
            // the version alone on the first line; what follows is read leniently (an entry may hold a line feed)
            var rest = text.AsSpan(Version.Length);
            return rest.IsEmpty || rest[0] == '\n' || rest.StartsWith("\r\n");
        }
        // the older store-text form begins with a "key~entry|" piece whose key has no blanks or markup
        var first = text.AsSpan().TrimStart('|');
        var tilde = first.IndexOf('~');
        return tilde > 0 && IsStoreKey(first[..tilde]);
    }

    private static bool IsStoreKey(ReadOnlySpan<char> key)
    {
        foreach (var c in key)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '=' or '~')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads a cloud copy of either form into key → entry text.</summary>
    public static Dictionary<string, string> Read(string text)
    {
        if (!text.StartsWith(Version, StringComparison.Ordinal))
        {
            return Backend.GetPlayerStoreFromString(text);
        }
        var map = new Dictionary<string, string>();
        var lines = text.Split('\n');
        // the first line is the version
        for (var i = 1; i < lines.Length; i++)
        {
            // a copy written with CRLF line ends keeps its values without the carriage return
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            var eq = line.IndexOf('=');
            if (eq <= 0)
            {
                continue;
            }
            map[line[..eq]] = line[(eq + 1)..];
        }
        return map;
    }
}
