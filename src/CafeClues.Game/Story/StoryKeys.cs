using System.Globalization;

namespace CafeClues.Game.Story;

/// <summary>
/// The player-store keys of the story: the recorded end state of a scene, the location override, and the progress
/// of a chapter's missions.
/// </summary>
public static class StoryKeys
{
    /// <summary>The scene to open instead of the chapter's own location.</summary>
    public const string OverrideLocation = "OverrideLocation";

    /// <summary>Set once the player has spent a first star in the mission list; from then on it may be closed.</summary>
    public const string TutorialStars = "TutorialStars";

    /// <summary>
    /// The status of mission <paramref name="mission"/> of a chapter (by its id): k while action k is worked on,
    /// 100 + k once action k is done and its star waits. The chapter id alone holds the current mission's index.
    /// </summary>
    public static string MissionStatus(string chapterId, int mission) =>
        chapterId + "_status_" + mission.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many state records a scene (by its progress prefix) has.</summary>
    public static string StateCount(string prefix) => prefix + "_state_count";

    /// <summary>The state record number <paramref name="n"/> of a scene.</summary>
    public static string State(string prefix, int n) => prefix + "_state_" + n.ToString(CultureInfo.InvariantCulture);
}
