using System.Globalization;
using CafeClues.Game.Core;
using CafeClues.Game.Story;

namespace CafeClues.Bot;

/// <summary>
/// How far the season has come, as the bot reads it from the game's story host: the chapter index, the mission's
/// order, whether a scene plays, and which mission actions each chapter has and which of them have played.
/// </summary>
public sealed class StoryProgress
{
    private readonly ScriptParser _host;
    // per chapter index: its id and the action count of each of its missions, as the chapter's data gave them
    private readonly Dictionary<int, (string id, int[] actions)> _chapters = new();
    private readonly HashSet<string> _played = new();
    private ChapterData? _seen;

    public StoryProgress(ScriptParser host)
    {
        _host = host;
        host.actionPlayed += (chapterId, function) => _played.Add(chapterId + " " + function);
        Observe();
    }

    /// <summary>The chapters of the season, in the order the game plays them.</summary>
    public static int seasonChapters => ScriptParser.SeasonChapters.Count;

    /// <summary>Chapters finished so far (the host's chapter index).</summary>
    public int chaptersDone => Backend.GetInt("CurrentChapter", 0);

    /// <summary>Whether a scene of the story is playing (the bot waits for it rather than acting).</summary>
    public bool busy => _host.busy > 0;

    /// <summary>What the current mission's customer orders, for the bot to aim at; null when nothing is asked.</summary>
    public IReadOnlyList<string>? wanted => _host.GetCurrentMissionData()?.actionCost;

    /// <summary>The mission actions that have played to their end, as "chapter id" " " "function".</summary>
    public IReadOnlyCollection<string> played => _played;

    /// <summary>Notes the missions of a chapter the host has just loaded; called as the bot goes on.</summary>
    public void Observe()
    {
        if (_host.chapterData is not { } chapter || ReferenceEquals(chapter, _seen) || _host.investigationData?.missions is not { } missions)
        {
            return;
        }
        _seen = chapter;
        var actions = new int[missions.Length];
        for (var m = 0; m < missions.Length; m++)
        {
            actions[m] = missions[m]?.actionCount ?? 0;
        }
        _chapters[chaptersDone] = (_host.GetChapterId(), actions);
    }

    /// <summary>The actions of the chapter at that index that have not played; the whole chapter when it was never seen.</summary>
    public IReadOnlyList<string> SkippedIn(int chapterIndex) =>
        _chapters.TryGetValue(chapterIndex, out var c)
            ? Skipped(c.id, c.actions, _played)
            : [$"chapter {chapterIndex + 1} (its missions were never seen)"];

    /// <summary>
    /// Every "ApplyMission" m "Action" k of a chapter, m from 1 and k from 0 below each mission's action count, that
    /// is not among those played, in play order, each as the chapter id and the function.
    /// </summary>
    public static IReadOnlyList<string> Skipped(string chapterId, IReadOnlyList<int> actionsPerMission, IReadOnlySet<string> played)
    {
        var skipped = new List<string>();
        for (var m = 0; m < actionsPerMission.Count; m++)
        {
            for (var k = 0; k < actionsPerMission[m]; k++)
            {
                var name = chapterId + " ApplyMission" + (m + 1).ToString(CultureInfo.InvariantCulture) + "Action" + k.ToString(CultureInfo.InvariantCulture);
                if (!played.Contains(name))
                {
                    skipped.Add(name);
                }
            }
        }
        return skipped;
    }
}
