using CafeClues.Game.Core;
using CafeClues.Game.Story;

namespace CafeClues.Bot;

/// <summary>How far the season has come, as the bot reads it from the game's story host.</summary>
public sealed class StoryProgress(ScriptParser host)
{
    /// <summary>The chapters of the season, in the order the game plays them.</summary>
    public static int seasonChapters => ScriptParser.SeasonChapters.Count;

    /// <summary>Chapters finished so far (the host's chapter index).</summary>
    public int chaptersDone => Backend.GetInt("CurrentChapter", 0);

    /// <summary>Whether a scene of the story is playing (the bot waits for it rather than acting).</summary>
    public bool busy => host.busy > 0;

    /// <summary>What the current mission's customer orders, for the bot to aim at; null when nothing is asked.</summary>
    public IReadOnlyList<string>? wanted => host.GetCurrentMissionData()?.actionCost;
}
