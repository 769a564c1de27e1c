using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story.Windows;

/// <summary>
/// A chapter published on the backend after the game shipped has no pictures of its own: the mission list, the
/// banner and the title card show the season's, and every window names the chapter by its own number.
/// </summary>
public sealed class ChapterWithoutArtTests
{
    private static string Chapter(int season, int num) => $$"""
        function CreateChapter(f)
            return f:Chapter({{season}}, {{num}}, "chapter11_title", { f:Character("brannock", "brannock_name") }, {}, {}, nil, {})
        end
        function CreateInvestigation(f)
            local missions = {}
            for n = 1, 9 do missions[n] = f:Mission(n, "chapter11_m1", {}, { f:SimpleAction() }, 1, { "optic_1" }, {}) end
            return f:Investigation(1, missions)
        end
        """;

    [Theory]
    // shipped: its own pictures
    [InlineData(1, 2, 1, "s01c02", "s01c02/Mission_2")]
    // a later chapter of the season: the last one shipped before it; a mission that one lacks shows its cover
    [InlineData(1, 9, 1, "s01c03", "s01c03/Mission_2")]
    [InlineData(1, 9, 8, "s01c03", "s01c03/ChapterCover")]
    // a chapter numbered from 0 stands nearest to the first
    [InlineData(1, 0, 0, "s01c01", "s01c01/Mission_1")]
    // a season without pictures: the nearest season's, from its first chapter
    [InlineData(2, 4, 2, "s01c01", "s01c01/Mission_3")]
    public void Its_covers_come_from_the_nearest_shipped_chapter(int season, int num, int mission, string cover, string missionCover)
    {
        using var rig = new StoryWindowRig(Chapter(season, num));
        rig.SetMission(mission, 0);

        rig.tasks.Show(null);
        Assert.Equal("chapters/" + cover + "/ChapterCover", rig.tasks.chapterCover!.sprite?.path);
        Assert.True(rig.tasks.coverFrame!.activeSelf);
        Assert.Equal("chapters/" + missionCover, rig.tasks.missionCover!.sprite?.path);

        // one window at a time: each is closed before the next takes its turn
        rig.tasks.Close();
        rig.windows.ShowNewTask(() => { });
        rig.host.Frame();
        Assert.Equal("chapters/" + missionCover, rig.windows.newTask!.missionCover!.sprite?.path);

        rig.windows.newTask.Close();
        rig.windows.ShowChapterTitle("chapter11_title", "chapter11_number", () => { });
        rig.host.Frame();
        Assert.Equal("chapters/" + cover + "/ChapterCover", rig.windows.chapterTitle!.cover!.sprite?.path);
    }

    [Theory]
    // the title card's number line as the script gives it: a key or a text
    [InlineData("chapter11_number", 9, "Chapter 9")]
    [InlineData("Chapter 1", 9, "Chapter 9")]
    [InlineData("Chapter 12", 3, "Chapter 3")]
    [InlineData("chapter13_number", 1, "Chapter 1")]
    // a line that is not a chapter number is shown as it is
    [InlineData("Prologue", 9, "Prologue")]
    [InlineData("Chapter One", 9, "Chapter One")]
    public void The_title_card_and_the_mission_list_name_the_chapter_by_its_own_number(string title, int num, string shown)
    {
        using var rig = new StoryWindowRig(Chapter(1, num));
        rig.tasks.Show(null);
        Assert.Equal("Chapter " + num, rig.tasks.chapterNumber!.text);
        rig.tasks.Close();
        rig.windows.ShowChapterTitle("chapter11_title", title, () => { });
        rig.host.Frame();
        Assert.Equal(shown, rig.windows.chapterTitle!.chapterNumber!.text);
    }
}
