using System.Globalization;
using System.Text.RegularExpressions;
using CafeClues.Engine.Logging;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Story;

namespace CafeClues.Bot;

/// <summary>One mission of a chapter as its script declares it: how many stars it takes and what its customer orders.</summary>
public sealed record SeasonMission(int actions, IReadOnlyList<string> cost);

/// <summary>A chapter of the season: its script's name and its missions in order.</summary>
public sealed record SeasonChapter(string name, IReadOnlyList<SeasonMission> missions)
{
    public int stars => missions.Sum(m => m.actions);
}

/// <summary>How far the season has come, as the bot reads it.</summary>
public interface ISeasonProgress
{
    /// <summary>Chapters finished so far.</summary>
    int chaptersDone { get; }

    /// <summary>Whether a scene of the story is playing (the bot waits for it rather than acting).</summary>
    bool busy { get; }

    /// <summary>What the current mission step's customer orders, for the bot to aim at; null when nothing is asked.</summary>
    IReadOnlyList<string>? wanted { get; }

    /// <summary>A star has been earned and there is a mission to spend it on that the game's own list cannot take.</summary>
    bool SpendsStarsItself { get; }

    /// <summary>Spends one star on the mission (only when <see cref="SpendsStarsItself"/>).</summary>
    void SpendStar(GameField gf);
}

/// <summary>The season's chapters read from the shipped chapter scripts.</summary>
public static partial class SeasonScripts
{
    [GeneratedRegex("""StoryMission\(\s*f\s*,\s*(\d+)\s*,\s*"[^"]*"\s*,\s*(\d+)\s*,\s*\{([^}]*)\}""")]
    private static partial Regex MissionLine();

    [GeneratedRegex("\"([A-Za-z0-9_]+)\"")]
    private static partial Regex Quoted();

    /// <summary>The chapters of the first season (chapter11, chapter12, ...) in the order the game plays them.</summary>
    public static IReadOnlyList<SeasonChapter> Load(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "backend", "chapters");
        var list = new List<SeasonChapter>();
        foreach (var file in Directory.GetFiles(dir, "chapter1*.lua").Order(StringComparer.Ordinal))
        {
            var missions = new List<SeasonMission>();
            foreach (Match m in MissionLine().Matches(File.ReadAllText(file)))
            {
                var cost = Quoted().Matches(m.Groups[3].Value).Select(q => q.Groups[1].Value).ToList();
                missions.Add(new SeasonMission(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), cost));
            }
            if (missions.Count == 0)
            {
                throw new InvalidDataException($"{Path.GetFileName(file)} declares no mission");
            }
            list.Add(new SeasonChapter(Path.GetFileNameWithoutExtension(file), missions));
        }
        return list;
    }
}

/// <summary>The story host of the game runs the chapters: the bot reads its progress and spends stars in its mission list.</summary>
public sealed class HostProgress(ScriptParser host) : ISeasonProgress
{
    public int chaptersDone => Backend.GetInt("CurrentChapter", 0);

    public bool busy => host.busy > 0;

    public IReadOnlyList<string>? wanted => host.GetCurrentMissionData()?.actionCost;

    public bool SpendsStarsItself => false;

    public void SpendStar(GameField gf) { }
}

/// <summary>
/// Stands in for the story host in a build that has none: it gives the collectable customers the current
/// mission's orders, takes the star they pay and moves the season on by one action per star, as the chapters'
/// scripts count them, with the board's bookkeeping of a finished mission. It keeps its progress under the story
/// host's own keys (the chapter index, each chapter's mission index, each mission's status: k actions done, or
/// 100 + k once action k's star waits), so it goes on from the tutorial's first mission and a story host that runs
/// later goes on from it. Nothing of the story plays.
/// </summary>
public sealed class StandInStory(IReadOnlyList<SeasonChapter> chapters) : ICustomerStory, ISeasonProgress
{
    public const string CurrentChapterKey = "CurrentChapter";

    private static int chapterIndex => Backend.GetInt(CurrentChapterKey, 0);

    private SeasonChapter? chapter => chapterIndex < chapters.Count ? chapters[chapterIndex] : null;

    private int mission => chapter is { } c ? Backend.GetInt(c.name, 0) : 0;

    private string statusKey => StoryKeys.MissionStatus(chapter?.name ?? "", mission);

    private int status => Backend.GetInt(statusKey, 0);

    public int chaptersDone => chapterIndex;

    public bool busy => false;

    public IReadOnlyList<string>? wanted => chapter is { } c && mission < c.missions.Count ? c.missions[mission].cost : null;

    public string currentChapterId => chapter?.name ?? "";

    public IReadOnlyList<string>? CurrentActionCost() => status >= 100 ? null : wanted;

    public void CompleteMission()
    {
        if (chapter != null && status < 100)
        {
            Backend.SetInt(statusKey, status + 100);
        }
    }

    public bool SpendsStarsItself => chapter != null && status >= 100 && Backend.GetInt(BoardKeys.Coins(""), 0) > 0;

    public void SpendStar(GameField gf)
    {
        var c = chapter!;
        Backend.SetInt(BoardKeys.Coins(""), Backend.GetInt(BoardKeys.Coins(""), 0) - 1);
        var s = status;
        if (s - 99 < c.missions[mission].actions)
        {
            Backend.SetInt(statusKey, s - 99);
            gf.DeleteCollectables();
            gf.NextOrder();
            return;
        }
        if (mission + 1 < c.missions.Count)
        {
            Backend.SetInt(c.name, mission + 1);
        }
        else
        {
            Backend.SetInt(CurrentChapterKey, chapterIndex + 1);
        }
        // a finished mission, as the board counts it
        Backend.SetInt(gf.keys.exp, Backend.GetInt(gf.keys.exp, 0) + 1);
        gf.DeleteCollectables();
        gf.NextOrder();
        gf.SetUpdateOrders();
        Log.Info($"bot: chapter {chapterIndex + 1}, mission {mission + 1}");
    }
}
