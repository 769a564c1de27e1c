using CafeClues.Engine;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Locations;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The locations opening with the story in the whole game against the real backend: the street opens when the
/// second chapter first goes there, its gifts come once across restarts, and a place the player chooses in the
/// list of locations is shown until the story plays its next scene in its own place.
/// </summary>
public sealed class StoryLocationProgressTests
{
    private static string[] Inventory() => InventoryQueue.Split(Backend.GetString("Inventory", ""));

    private static NewCafe? OfferOnScreen() =>
        GameRuntime.Current!.services.Get<OpenWindows>().current is NewCafe { isOpen: true } w && w.t >= GameWindow.OpenT ? w : null;

    [Fact]
    public async Task The_story_reaching_the_street_opens_it_and_its_gifts_come_once_across_restarts()
    {
        await using var g = await StoryGame.StartAsync("""{"Tutorial": -1, "CurrentChapter": 1, "chapter12_start": 1, "OverrideLocation": "street", "tutorial7": 1}""");
        g.RunUntilChapter("chapter12");
        Assert.Equal("street", g.location.definition.Name);
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
        Assert.Equal(1, Backend.GetInt(LocationKeys.ActiveLocation, 0));
        Assert.Equal(1, Backend.GetInt(LocationKeys.GrantedBasket4, 0));
        Assert.True(g.RunUntil(() => OfferOnScreen() != null, 10), "the new location was not announced");
        var before = Inventory();

        // the game stops before the player takes them: the next start offers them again, and only once
        g.Restart();
        g.RunUntilChapter("chapter12");
        Assert.True(g.RunUntil(() => OfferOnScreen() != null, 10), "the gifts were not offered again");
        Assert.Equal(["chest", "basket_4", "safe_1", "unlimenergy_1"], NewCafe.Offered());
        OfferOnScreen()!.GetReward();
        g.RunUntil(() => false, 1);
        Assert.Equal([.. before, "chest", "basket_4", "safe_1", "unlimenergy_1"], Inventory());

        // the story enters the street again at every start; nothing more opens or is given
        g.Restart();
        g.RunUntilChapter("chapter12");
        g.RunUntil(() => OfferOnScreen() != null, 3);
        Assert.Null(OfferOnScreen());
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
        Assert.Equal([.. before, "chest", "basket_4", "safe_1", "unlimenergy_1"], Inventory());
    }

    [Fact]
    public async Task A_place_chosen_in_the_list_is_shown_until_the_story_plays_its_next_scene_in_its_own_place()
    {
        await using var g = await StoryGame.StartAsync("""{"Tutorial": -1, "CurrentChapter": 1, "chapter12_start": 1, "OverrideLocation": "street", "Location": 2, "tutorial7": 1}""");
        g.RunUntilChapter("chapter12");
        Assert.Equal(1, Backend.GetInt(LocationKeys.ActiveLocation, 0));
        var map = GameObject.FindObjectOfType<LocationMap>()!;
        g.board.buttons.Map();
        map.OpenList();
        Assert.True(g.RunUntil(() => map.list!.isOpen && map.list.t >= GameWindow.OpenT, 5));
        map.list!.Select(0);
        Assert.True(g.RunUntil(() => g.location.definition.Name == "cafe" && !g.story.IsBusy(), 10), "the café was not shown");
        Assert.Equal(0, Backend.GetInt(LocationKeys.ActiveLocation, -1));
        Assert.Equal("street", Backend.GetString(CafeClues.Game.Story.StoryKeys.OverrideLocation, ""));

        // the next star plays the mission's scene back in the street, where its people are
        g.ServeStoryCustomer();
        var from = g.shown.Count;
        g.ApplyStar();
        Assert.Equal("street", g.location.definition.Name);
        Assert.Contains(g.shown.Skip(from), w => w.StartsWith("say ", StringComparison.Ordinal) && w.Contains(" chapter12_m1_a0_", StringComparison.Ordinal));
        Assert.Equal(1, Backend.GetInt(LocationKeys.ActiveLocation, -1));
        Assert.Empty(g.MissingTargets());
    }
}
