using CafeClues.Bot;
using CafeClues.Game.Board.Catalogue;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Bot;

/// <summary>The headless player on the shipped game: the season it reads and a first chapter played from a new folder.</summary>
[Collection("game")]
public sealed class BotTests
{
    [Fact]
    public void The_season_is_three_chapters_of_twenty_missions_whose_orders_the_catalogue_can_make()
    {
        var season = SeasonScripts.Load(Repo.Content);
        Assert.Equal(["chapter11", "chapter12", "chapter13"], season.Select(c => c.name));
        Assert.Equal(20, season.Sum(c => c.missions.Count));
        Assert.Equal([16, 18, 20], season.Select(c => c.stars));
        var catalogue = CatalogueFile.Load(Repo.Content);
        var orderable = catalogue.Items.Where(i => i.AvailableForOrder).Select(i => i.Name).ToHashSet();
        foreach (var cost in season.SelectMany(c => c.missions).SelectMany(m => m.cost))
        {
            Assert.Contains(cost, orderable);
        }
    }

    [Fact]
    public void A_new_player_finishes_the_first_chapter_by_pointer_through_the_real_windows()
    {
        var lines = new List<string>();
        var result = CafeClues.Bot.Program.Run(seed: 3, chapters: 1, dataDir: null, log: null, say: lines.Add, out var wall);
        Assert.True(result.done, result.stuck);
        Assert.Single(result.chapterMinutes);
        Assert.Contains(lines, l => l.StartsWith("chapter 1 done at ", StringComparison.Ordinal));
        Assert.True(result.counts.served >= 16, result.counts.ToString());
        // sixteen actions: the tutorial's order ends the first, the other fifteen take a star each
        Assert.True(result.counts.stars >= 15, result.counts.ToString());
        Assert.True(result.counts.handFollowed > 0, "the tutorial was followed");
        Assert.True(wall < TimeSpan.FromSeconds(60), $"{wall.TotalSeconds:0} s");
        Assert.StartsWith("season done in ", CafeClues.Bot.Program.Summary(result, wall), StringComparison.Ordinal);
    }
}
