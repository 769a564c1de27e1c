using CafeClues.Engine.Persistence;

namespace CafeClues.Game.Core;

/// <summary>
/// What this device has already shown its player (a clip watched, the opening of a chapter played through to the
/// board), kept apart from the settings ("settings.json.seen" in the data folder, beside the device identity).
/// The start-up wipe clears the settings until the board tutorial is complete; these marks stay, so a player who
/// quits during the tutorial is not walked through everything before it again. They are not part of the player
/// store: never uploaded, never restored from a cloud copy.
/// </summary>
public sealed partial class Backend
{
    /// <summary>The name the settings keep the marks under, apart from themselves.</summary>
    public const string SeenSuffix = ".seen";

    /// <summary>The mark of a story clip that played to its end or was skipped.</summary>
    public static string ClipSeenMark(string clipName) => "clip:" + clipName;

    /// <summary>The mark of a chapter whose opening reached its hand-over to the board.</summary>
    public static string OpeningSeenMark(string chapterId) => "opening:" + chapterId;

    /// <summary>Whether the device has shown <paramref name="mark"/> in an earlier run (or this one).</summary>
    public static bool HasSeen(string mark) => SeenMarks().Contains(mark);

    /// <summary>Remembers <paramref name="mark"/> on this device; kept at once (a write that fails is logged).</summary>
    public static void MarkSeen(string mark)
    {
        var marks = SeenMarks();
        if (!marks.Add(mark))
        {
            return;
        }
        var entries = new List<KeyValuePair<string, SettingValue>>(marks.Count);
        foreach (var m in marks)
        {
            entries.Add(new KeyValuePair<string, SettingValue>(m, SettingValue.FromInt(1)));
        }
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Prefs.KeepApart(SeenSuffix, entries);
    }

    private static HashSet<string> SeenMarks()
    {
        var s = Store;
        if (s.seen == null)
        {
            s.seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in Prefs.LoadCopy(SeenSuffix) ?? [])
            {
                if (e.Value.Kind == SettingKind.Int && e.Value.IntValue == 1)
                {
                    s.seen.Add(e.Key);
                }
            }
        }
        return s.seen;
    }
}
