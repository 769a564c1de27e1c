using System.Text.RegularExpressions;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// The shipped season played through on the real board: every action of every mission is served by the customer
/// the strip brings for it, and a mission whose title names a regular of the café is ordered by that regular.
/// </summary>
public sealed class MissionCustomerTests
{
    private static readonly string[] Chapters = ["chapter11", "chapter12", "chapter13"];

    [Fact]
    public async Task Every_mission_of_the_season_is_ordered_by_the_regular_its_title_names()
    {
        var cast = CastFile.Load(Repo.Content);
        await using var g = await StoryGame.StartAsync();
        var named = new Dictionary<string, string>();
        foreach (var chapter in Chapters)
        {
            g.RunUntilChapter(chapter);
            var missions = g.story.investigationData!.missions!;
            for (var m = 0; m < missions.Length; m++)
            {
                var title = LocalizationLoader.Localize(missions[m].localizedTitleKey!);
                var regular = NamedIn(title, cast);
                if (regular != null)
                {
                    named[missions[m].localizedTitleKey!] = regular.Name;
                    Assert.True(regular.Collectable, $"\"{title}\" names {regular.Name}, who cannot carry a mission's order");
                }
                for (var k = 0; k < missions[m].actionCount; k++)
                {
                    var served = g.ServeStoryCustomer();
                    if (regular != null)
                    {
                        Assert.True(regular.Name == served, $"\"{title}\", action {k + 1}, was ordered by {served}");
                    }
                    g.ApplyStar();
                }
            }
        }
        // the titles were read as the player reads them: these name their regulars outright
        Assert.Equal("odette", named["chapter11_m1"]);
        Assert.Equal("pip", named["chapter11_m5"]);
        Assert.Equal("hazel", named["chapter12_m1"]);
        Assert.Equal("barnaby", named["chapter12_m5"]);
        Assert.False(named.ContainsKey("chapter11_m2"));
    }

    /// <summary>The regular whose first name stands earliest in the title as a word of its own.</summary>
    private static CharacterDefinition? NamedIn(string title, IReadOnlyList<CharacterDefinition> cast)
    {
        CharacterDefinition? first = null;
        var at = int.MaxValue;
        foreach (var c in cast)
        {
            var firstName = LocalizationLoader.Localize(c.Name + "_name").Split(' ')[0];
            var hit = Regex.Match(title, $@"\b{Regex.Escape(firstName)}\b");
            if (hit.Success && hit.Index < at)
            {
                first = c;
                at = hit.Index;
            }
        }
        return first;
    }
}
