namespace CafeClues.Game.Story;

/// <summary>One chapter in play order: the name its script text is fetched under.</summary>
public sealed class GameChapterScript
{
    public string chapterName { get; internal set; } = "";
}
