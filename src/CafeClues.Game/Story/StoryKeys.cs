using System.Globalization;

namespace CafeClues.Game.Story;

/// <summary>The player-store keys of the story: the recorded end state of a scene and the location override.</summary>
public static class StoryKeys
{
    /// <summary>The scene to open instead of the chapter's own location.</summary>
    public const string OverrideLocation = "OverrideLocation";

    /// <summary>How many state records a scene (by its progress prefix) has.</summary>
    public static string StateCount(string prefix) => prefix + "_state_count";

    /// <summary>The state record number <paramref name="n"/> of a scene.</summary>
    public static string State(string prefix, int n) => prefix + "_state_" + n.ToString(CultureInfo.InvariantCulture);
}
