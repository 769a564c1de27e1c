/*
 * Follows the opening of locations through the saved store, the new-location window and the list
 * of places, on a board built with the shipped catalogue. Most tests fill the store first and then
 * build board and map, because what they find at the start depends on the saved values. After that
 * LocationProgress.Entered, a tap, a key or a direct call drives the change, and the result is
 * read back from the store, the inventory and the windows. Opened locations and the current one
 * are two separate numbers, both counted as positions in LocationProgress.Order.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Locations;
using CafeClues.Game.Tests.Board;
using CafeClues.TestSupport;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Locations;

/// <summary>
/// Locations opening one after another on a real board with the shipped catalogue: the new-location window, its
/// gifts taken once, and the list of locations with the ones not yet opened locked.
/// </summary>
public sealed class LocationProgressTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    /// <summary>
    /// Looked up at each use, which in these tests comes after Board() has built everything.
    /// </summary>
    private LocationProgress progress => _rig.services.Get<LocationProgress>();

    /// <summary>The main board with the shipped catalogue and the map's windows, started.</summary>
    private (GameField board, LocationMap map) Board(int location = 0, int active = 0)
    {
        // The store is filled before the board is built, so that board and map start from these
        // values; set later, they would not count as a saved game.
        Backend.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        // the inventory tip of the first grant ever was seen long ago
        Backend.SetInt(StoreKeys.InventoryTip, 1);
        Backend.SetInt(LocationKeys.Location, location);
        Backend.SetInt(LocationKeys.ActiveLocation, active);
        var gf = _rig.BuildBoard(CatalogueFile.Load(Repo.Content));
        var map = LocationMap.Build(gf);
        host.Step(5);
        return (gf, map);
    }

    /// <summary>
    /// The saved queue as a list, in order. With nothing saved it is empty, which the checks before
    /// a reward is taken rely on.
    /// </summary>
    private static string[] Inventory() => InventoryQueue.Split(Backend.GetString(BoardKeys.Inventory(""), ""));

    /// <summary>
    /// Waits up to 5 for the window to be open and for its time t to reach OpenT too, so that a tap
    /// or key does not come in the middle of the opening.
    /// </summary>
    private void WaitOpen(CafeClues.Game.UI.GameWindow w) =>
        Assert.True(_rig.RunUntil(() => w.isOpen && w.t >= CafeClues.Game.UI.GameWindow.OpenT, 5), $"{w.gameObject.name} did not open");

    [Fact]
    public void The_second_location_grants_a_chest_the_basket_a_safe_and_unlimited_energy_once()
    {
        var (_, map) = Board();
        var window = map.newCafe!;

        // The store is updated within this call, which is why the next lines read it before any
        // frame has run.
        progress.Entered("street");
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
        Assert.Equal(1, Backend.GetInt(LocationKeys.ActiveLocation, 0));
        // The basket is marked as granted when it is offered, before the gifts are taken.
        Assert.Equal(1, Backend.GetInt(LocationKeys.GrantedBasket4, 0));
        WaitOpen(window);
        // A gift's picture sits in a holder, and the holder is what gets hidden, so active parents
        // are counted: one for each of the four gifts.
        Assert.Equal(4, window.gifts.Count(g => g.gameObject.parent!.activeSelf));
        Assert.All(window.gifts.Take(4), g => Assert.NotNull(g.sprite));
        Assert.Empty(Inventory());

        host.Tap("NewCafe/window/getReward");
        host.Advance(1);
        Assert.False(window.shown);
        Assert.Equal(["chest", "basket_4", "safe_1", "unlimenergy_1"], Inventory());
        // The pending offer is deleted once taken; left in the store, it would be offered again at
        // the next start.
        Assert.False(Backend.HasKey(LocationKeys.NewCafeGifts));

        // the story in the street again, and a second tap on a button that is gone, give nothing more
        progress.Entered("street");
        progress.Entered("cafe");
        host.Tap("NewCafe/window/getReward");
        host.Advance(1);
        Assert.False(window.shown);
        // Going back to the cafe does not lower the number of opened locations.
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
        Assert.Equal(4, Inventory().Length);

        // a store that lost its location count opens the street again, but its basket was given already
        Backend.SetInt(LocationKeys.Location, 0);
        progress.Entered("street");
        // The offer is rebuilt without basket_4, since the granted mark outlives the location
        // count.
        Assert.Equal(["chest", "safe_1", "unlimenergy_1"], NewCafe.Offered());
    }

    [Fact]
    public void The_market_brings_the_fish_tank_and_a_story_that_skips_the_street_opens_both_in_order()
    {
        var (_, map) = Board();
        progress.Entered("market");
        // From 0 the story jumps straight to market, position 2, and the street in between is
        // opened on the way.
        Assert.Equal(2, Backend.GetInt(LocationKeys.Location, 0));
        Assert.Equal(2, Backend.GetInt(LocationKeys.ActiveLocation, 0));
        Assert.Equal(1, Backend.GetInt(LocationKeys.GrantedBasket4, 0));
        Assert.Equal(1, Backend.GetInt(LocationKeys.GrantedFishtank4, 0));
        WaitOpen(map.newCafe!);
        map.newCafe!.GetReward();
        host.Advance(1);
        // One call takes both offers: four gifts of the street, then four of the market, in the
        // order of opening.
        Assert.Equal(["chest", "basket_4", "safe_1", "unlimenergy_1", "chest", "fishtank_4", "safe_1", "unlimenergy_1"], Inventory());
    }

    [Fact]
    public void The_back_key_declines_the_gifts_and_a_place_not_on_the_map_opens_nothing()
    {
        var (_, map) = Board();
        progress.Entered("nowhere");
        // An unknown place leaves the count at 0, so the street entered next still opens as the
        // first new one.
        Assert.Equal(0, Backend.GetInt(LocationKeys.Location, 0));
        progress.Entered("street");
        WaitOpen(map.newCafe!);
        host.Key(Key.Escape);
        host.Advance(1);
        Assert.False(map.newCafe!.shown);
        Assert.Empty(Inventory());
        // Declining deletes the offer for good, while the street itself stays open, as the last
        // check shows.
        Assert.False(Backend.HasKey(LocationKeys.NewCafeGifts));
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
    }

    [Fact]
    public void Gifts_offered_but_not_taken_when_the_game_stopped_are_offered_again_at_the_next_start()
    {
        // Stands for a game stopped between offer and answer: the street is already counted as
        // open and its gifts wait in the store, separated by ';'. No Entered call follows, so the
        // window must open from the saved text alone.
        Backend.SetString(LocationKeys.NewCafeGifts, "chest;basket_4;safe_1;unlimenergy_1");
        var (_, map) = Board(location: 1, active: 1);
        WaitOpen(map.newCafe!);
        Assert.Equal(1, Backend.GetInt(LocationKeys.Location, 0));
        map.newCafe!.GetReward();
        host.Advance(1);
        Assert.Equal(["chest", "basket_4", "safe_1", "unlimenergy_1"], Inventory());
    }

    /// <summary>
    /// Pairs of last opened and current location; the current one is never beyond the last opened.
    /// </summary>
    public static TheoryData<int, int> Opened => new() { { 0, 0 }, { 1, 0 }, { 1, 1 }, { 2, 1 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(Opened))]
    public void The_list_leaves_locations_beyond_the_last_opened_locked_and_outlines_the_current_one(int location, int active)
    {
        var (gf, map) = Board(location, active);
        var list = map.list!;
        // The button that opens the list is active only in the location view, so the board is left
        // first.
        gf.buttons.Map();
        host.Step(2);
        Assert.True(map.button!.gameObject.activeInHierarchy);
        host.Tap("locations");
        WaitOpen(list);
        Assert.False(gf.topBar.bottomUI!.gameObject.activeSelf);
        foreach (var s in list.slots)
        {
            // Slot ids are positions in the order: with location 1, slots 0 and 1 are open and
            // slot 2 is locked.
            var open = s.id <= location;
            Assert.Equal(open, s.button!.interactable);
            Assert.Equal(!open, s.padlock!.activeSelf);
            Assert.Equal(open, s.active!.gameObject.activeSelf);
            Assert.Equal(!open, s.inactive!.gameObject.activeSelf);
            Assert.Equal(s.id == active, s.outline!.activeSelf);
        }

        // a locked slot does nothing; an opened one becomes the current location and closes the list
        if (location + 1 < LocationProgress.Order.Count)
        {
            // With location 1 this is the market's slot. When the last location is open there is
            // no locked slot left, and this part is skipped.
            host.Tap("slot_" + LocationProgress.Order[location + 1]);
            host.Step(2);
            Assert.True(list.isOpen);
            // The fallback is -1, so a missing value fails here instead of passing for location 0.
            Assert.Equal(active, Backend.GetInt(LocationKeys.ActiveLocation, -1));
        }
        // Chooses the last opened location, which for the pair (1, 0) moves the current one from 0
        // to 1 and for (1, 1) keeps it.
        host.Tap("slot_" + LocationProgress.Order[location]);
        host.Advance(1);
        Assert.False(list.shown);
        Assert.Equal(location, Backend.GetInt(LocationKeys.ActiveLocation, -1));
        Assert.True(gf.topBar.bottomUI!.gameObject.activeSelf);

        // the back key closes it too, choosing nothing
        host.Tap("locations");
        WaitOpen(list);
        // On reopening, the outline must be on the place just chosen, so the slots are refreshed
        // each time the list is shown.
        Assert.True(list.slots[location].outline!.activeSelf);
        // Recording starts only now, so the sounds of the taps and of the opening are not in the
        // list.
        using (var audio = new RecordingAudio(host.runtime.services))
        {
            host.Key(Key.Escape);
            host.Advance(1);
            // as the close button does: its click, then the window's sound
            Assert.Equal(["audio/btn", "audio/window"], audio.played);
        }
        Assert.False(list.shown);
        Assert.Equal(location, Backend.GetInt(LocationKeys.ActiveLocation, -1));
        // the key was the list's: the location view stays
        Assert.Equal(1, gf.mode);
    }

    /// <summary>
    /// The story's place wins over the current location when one is saved. A position outside the
    /// order, such as 7, falls back to the cafe.
    /// </summary>
    [Theory]
    [InlineData(0, "", "cafe")]
    [InlineData(2, "", "market")]
    [InlineData(1, "", "street")]
    [InlineData(2, "street", "street")]
    [InlineData(7, "", "cafe")]
    public void The_location_view_starts_where_the_story_was_else_at_the_current_location(int active, string storyPlace, string shown)
    {
        Backend.SetInt(LocationKeys.ActiveLocation, active);
        // The story key is written only for the rows that name a place, so the others test a store
        // without it.
        if (storyPlace.Length > 0)
        {
            Backend.SetString(CafeClues.Game.Story.StoryKeys.OverrideLocation, storyPlace);
        }
        var view = LocationView.Create("");
        Assert.Equal(shown, view.scene!.definition.Name);
    }

    [Fact]
    public void On_a_board_with_a_prefix_the_list_reads_and_sets_that_boards_current_location()
    {
        Backend.SetInt(LocationKeys.Location, 2);
        Backend.SetInt(LocationKeys.ActiveLocation, 0);
        // The board's prefix goes in front of the key. The two keys hold different values, 2 and
        // 0, so the outline shows which of them was read.
        Backend.SetInt("FairActiveLocation", 2);
        var gf = _rig.BuildBoard(CatalogueFile.Load(Repo.Content), "Fair", "fair");
        var map = LocationMap.Build(gf);
        host.Step(5);
        map.list!.Show(gf);
        WaitOpen(map.list);
        Assert.True(map.list.slots[2].outline!.activeSelf);
        Assert.False(map.list.slots[0].outline!.activeSelf);
        map.list.Select(1);
        Assert.Equal(1, Backend.GetInt("FairActiveLocation", -1));
        // Selecting on the prefixed board must leave the plain key as it was.
        Assert.Equal(0, Backend.GetInt(LocationKeys.ActiveLocation, -1));
    }

    [Fact]
    public void The_developer_button_opens_the_next_location_while_there_is_one_left()
    {
        var (gf, _) = Board();
        // The window need not be open: the button is found by name and clicked directly.
        var next = gf.level.window!.developer!.transform.Find("levels")!.gameObject.GetComponent<Button>()!;
        next.Click();
        next.Click();
        Assert.Equal(2, Backend.GetInt(LocationKeys.Location, 0));
        // Two clicks have opened the street and the market, so the third finds no next location
        // and must change neither the count nor the offer.
        next.Click();
        Assert.Equal(2, Backend.GetInt(LocationKeys.Location, 0));
        // Gifts not yet taken add up: the market's are appended to the street's instead of
        // replacing them.
        Assert.Equal(["chest", "basket_4", "safe_1", "unlimenergy_1", "chest", "fishtank_4", "safe_1", "unlimenergy_1"], NewCafe.Offered());
    }

    [Fact]
    public void The_places_button_shows_only_in_the_location_view()
    {
        var (gf, map) = Board(1, 1);
        // activeInHierarchy also covers a hidden parent, so the check holds whether the button
        // itself or something above it is switched off.
        Assert.False(map.button!.gameObject.activeInHierarchy);
        gf.buttons.Map();
        host.Step(2);
        Assert.True(map.button.gameObject.activeInHierarchy);
        gf.buttons.Play();
        host.Step(2);
        Assert.False(map.button.gameObject.activeInHierarchy);
    }
}
