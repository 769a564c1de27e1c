using System.Globalization;

namespace CafeClues.Game.Story;

/// <summary>
/// The player-store keys of the story: which chapter is current, the progress of its missions, the recorded end
/// state of its scenes and the location override.
/// </summary>
public static class StoryKeys
{
    /// <summary>The index, from 0, of the current chapter in the game's chapter list.</summary>
    public const string CurrentChapter = "CurrentChapter";

    /// <summary>1 while a finished chapter waits to be switched to the next one.</summary>
    public const string ChapterComplete = "ChapterComplete";

    /// <summary>The scene to open instead of the chapter's own location.</summary>
    public const string OverrideLocation = "OverrideLocation";

    /// <summary>Set once the player has spent a first star in the mission list; from then on it may be closed.</summary>
    public const string TutorialStars = "TutorialStars";

    /// <summary>Set once the hint that a tap hurries a scene has been shown.</summary>
    public const string HurryHintShown = "HurryHintShown";

    /// <summary>
    /// The status of mission <paramref name="mission"/> of a chapter (by its id): k while action k is worked on,
    /// 100 + k once action k is done and its star waits. The chapter id alone holds the current mission's index.
    /// </summary>
    public static string MissionStatus(string chapterId, int mission) =>
        chapterId + "_status_" + mission.ToString(CultureInfo.InvariantCulture);

    /// <summary>1 once the chapter's opening scene has been played to its end.</summary>
    public static string Started(string chapterId) => chapterId + "_start";

    /// <summary>How often the returning reminders of a chapter's key point have been asked for.</summary>
    public static string KeyPoint(string chapterId, int dependency) =>
        chapterId + "_keypoint_" + dependency.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many state records a scene (by its progress prefix) has.</summary>
    public static string StateCount(string prefix) => prefix + "_state_count";

    /// <summary>The state record number <paramref name="n"/> of a scene.</summary>
    public static string State(string prefix, int n) => prefix + "_state_" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The location that state record <paramref name="n"/> belongs to. Records written before locations were kept
    /// have none and apply wherever the chapter is.
    /// </summary>
    public static string StateLocation(string prefix, int n) => State(prefix, n) + "_location";
}
