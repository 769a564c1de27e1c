/*
 * Builds a tiny 4 × 3 yard from location text and drives its renovation spots frame by frame, with
 * saved values in Backend and a recording board in place of the game's windows. A test that needs
 * a scene first writes balances and progress to Backend, then calls Start, which parses the yard,
 * builds it and attaches a Location. Purchases follow through Buy or simulated taps, and the
 * checks compare Backend, the spots, the painters and the board. The order matters: saved states
 * and the active location must be stored before Start, and a second Start on the same host acts as
 * a restart.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.Core;
using CafeClues.Game.Locations;
using CafeClues.Game.Locations.Renovation;
using CafeClues.Game.Tests.World;
using CafeClues.TestSupport;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Locations;

/// <summary>
/// Renovation on a small yard of its own, built and run headless with the real store: prices, buying with stars,
/// gems and videos, required spots, switching, restarts and damaged saved states, the hourly income.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class RenovationTests : IDisposable
{
    // three spots priced in this order; "seats" needs a floor first
    private const string Yard = """
        location yard
        size 4 3
        tile g floor/wood_1
        floor
          gggg
          gggg
          gggg
        walk
          ....
          ....
          ....
        object bench furniture/stool_red at 0 2 size 1 0.5 1
        object pot furniture/plant_palm at 3 0 size 1 1 1
        actor tom people/pip_front_idle at 2.5 1.5
        spot floor tiles g
          variant #aa8844 floor/wood_2
          variant #886644 floor/slab_1+floor/slab_2
          variant #ccbb99 floor/square_1
          variant #ffeedd floor/kitchen
        spot seats things bench requires floor
          variant #aa0000 furniture/armchair_rose
          variant #00aa00 furniture/sofa_window
          variant #0000aa furniture/stool_red
        spot plants things pot
          variant #5f9e4f furniture/plant_big
          variant #7fb069 furniture/plant_herb
          variant #9ccc65 furniture/plant_palm
        """;

    private readonly HeadlessHost _host = new(540, 960);
    /// <summary>
    /// Outlives a restart within a test, so its counters and messages add up over every Location
    /// attached to it.
    /// </summary>
    private readonly TestBoard _board = new();
    /// <summary>
    /// Null until the first Start; afterwards it holds the scene that the next Start must destroy.
    /// </summary>
    private LocationScene? _scene;

    /// <summary>
    /// Runs before each test body, so that every scene is built with the repository's content
    /// folder as its root.
    /// </summary>
    public RenovationTests() => _host.runtime.services.contentRoot = Repo.Content;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands in for the screen around the yard: it counts or lists what the renovation code asks
    /// for, so a test can tell a refused purchase from a silent one. The settable properties choose
    /// the mode; inRenovation starts true because the paintbrushes are hidden without it.
    /// </summary>
    private sealed class TestBoard : IRenovationBoard
    {
        public string prefix { get; set; } = "";
        public bool isEventBoard { get; set; }
        public bool isPlaying { get; set; }
        public bool inRenovation { get; set; } = true;
        public int coinsWindows;
        public int delayedCoinsWindows;
        public int exp;
        public readonly List<string> messages = new();

        public void NotEnoughCoins() => coinsWindows++;

        /// <summary>
        /// Only counts the request and drops the delay, so no window opens and nothing here ends
        /// the tutorial; a test that needs it ended must set the key itself.
        /// </summary>
        public void ShowCoinsWindow(float delay) => delayedCoinsWindows++;

        public void Message(string key) => messages.Add(key);

        public void Sfx(string name)
        {
        }

        public void AddExp(int amount) => exp += amount;
    }

    /// <summary>
    /// Builds the yard and attaches a new Location to it. Backend is left untouched, so whatever
    /// was bought before is read again, which is what makes a second call a restart. With no active
    /// location stored the prices are 50, 60 and 70 for floor, seats and plants.
    /// </summary>
    private Location Start()
    {
        if (_scene != null)
        {
            // The old scene must be gone before the new one is built; the frame stepped after
            // Destroy lets the removal take effect, so lookups by name don't meet two yards.
            GameObject.Destroy(_scene.gameObject);
            _host.Step(1);
        }
        _scene = LocationBuilder.Build(LocationFile.Parse(Yard, "yard.location"));
        var l = Location.Attach(_scene, _board);
        _host.Step(1);
        return l;
    }

    /// <summary>
    /// Single throws unless exactly one brush has the name, so a misspelt spot fails here and not
    /// in a later check.
    /// </summary>
    private static Paintbrush Brush(Location l, string spot) => l.pbList.Single(p => p.upgrade.name == spot);

    /// <summary>
    /// Takes the way a player does: open the frame, preview the variant, accept it. It checks
    /// nothing itself, so it serves equally for a purchase, a refused purchase and a free switch
    /// between owned variants.
    /// </summary>
    private void Buy(Location l, string spot, int variant)
    {
        var pb = Brush(l, spot);
        l.ShowFrame(pb);
        pb.Preview(variant);
        pb.Accept();
        _host.Step(1);
    }

    /// <summary>
    /// Reads the state saved under the empty board prefix. The text is the current variant's id
    /// followed by four bought flags, each ended by a comma: "1,1,1,0,0," means variant 1 is worn
    /// and variants 0 and 1 are owned. An event board saves under its own prefix and needs its own
    /// key.
    /// </summary>
    private static string State(string spot) => Backend.GetString(RenovationKeys.State("", "yard", spot), "");

    /// <summary>
    /// The start price is 50 × (active + 1) and each further spot adds 10, so active location 2
    /// gives 150, 160 and 170. The order is that of the file, so moving a spot in the yard changes
    /// its price.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 50, 60, 70 })]
    [InlineData(2, new[] { 150, 160, 170 })]
    public void Spots_are_priced_in_file_order_from_the_start_price_times_the_active_location(int active, int[] expected)
    {
        Backend.SetInt(RenovationKeys.ActiveLocation(""), active);

        var l = Start();

        Assert.Equal(expected, l.upgrades.Select(u => u.price));
        Assert.Equal(3, l.UpgradesCount());
    }

    /// <summary>
    /// Cutting goes downwards, so 155 becomes 150 and not 160; the floor of ten then lifts both 7,
    /// which would cut to 0, and the negative -40.
    /// </summary>
    [Theory]
    [InlineData(7, 10)]
    [InlineData(155, 150)]
    [InlineData(160, 160)]
    [InlineData(-40, 10)]
    public void A_running_price_is_cut_to_tens_and_never_below_ten(float running, int price) =>
        Assert.Equal(price, Location.SpotPrice(running));

    /// <summary>
    /// Each variant adds 20 to the spot's price: 100, 120, 140, 160. The second is paid in gems at
    /// a quarter, so 120 / 4 = 30, while the video variants keep 140 and 160 as their listed
    /// prices.
    /// </summary>
    [Fact]
    public void A_spot_of_price_100_costs_100_stars_30_gems_and_then_videos()
    {
        Assert.Equal(new[] { 100, 30, 140, 160 }, Paintbrush.Prices(100, 4));
        Assert.Equal(new[] { Paintbrush.PayCoins, Paintbrush.PayGems, Paintbrush.PayVideo, Paintbrush.PayVideo },
            Enumerable.Range(0, 4).Select(Paintbrush.PaymentOf));
    }

    [Fact]
    public void Too_few_stars_open_the_coins_window_and_change_nothing_and_enough_buys_the_variant()
    {
        // One star short of the floor's price of 50, to test the boundary.
        Backend.SetInt("Coins", 49);
        var l = Start();
        var floor = l.painters[0];

        Buy(l, "floor", 0);

        Assert.Equal((1, 49, -1, -1), (_board.coinsWindows, Backend.GetInt("Coins", 0), l.upgrades[0].currentId, floor.wearing));
        // A refused purchase must not even create the saved state, or the next start would read a
        // spot the player never touched.
        Assert.False(Backend.HasKey(RenovationKeys.State("", "yard", "floor")));
        Assert.False(l.IsShowingFrame());

        Backend.SetInt("Coins", 80);
        Buy(l, "floor", 0);

        // 80 - 50 = 30 stars are left, and the spot's id and the painter's look must move together
        // to variant 0.
        Assert.Equal((30, 0, 0), (Backend.GetInt("Coins", 0), l.upgrades[0].currentId, floor.wearing));
        Assert.Equal("0,1,0,0,0,", State("floor"));
    }

    [Fact]
    public void Gems_buy_the_second_variant_and_too_few_say_so_without_spending()
    {
        // One gem short: variant 1 costs 70 / 4 = 17.5, cut to 17.
        Backend.SetInt(StoreKeys.Gems, 16);
        var l = Start();

        Buy(l, "floor", 1);

        Assert.Equal(["notenoughgems"], _board.messages);
        Assert.Equal((16, -1), (Backend.GetInt(StoreKeys.Gems, 0), l.upgrades[0].currentId));

        Backend.SetInt(StoreKeys.Gems, 20);
        Buy(l, "floor", 1);

        // (50 + 20) / 4 gems
        Assert.Equal((3, 1), (Backend.GetInt(StoreKeys.Gems, 0), l.upgrades[0].currentId));
        // Variant 0 was never bought, so its flag stays 0: owning a later variant doesn't include
        // the earlier ones.
        Assert.Equal("1,0,1,0,0,", State("floor"));
    }

    [Fact]
    public void A_video_variant_without_a_video_ready_says_so_and_changes_nothing()
    {
        // Both balances are far above any price, so the unchanged amounts show that a video
        // variant never falls back to stars or gems.
        Backend.SetInt("Coins", 1000);
        Backend.SetInt(StoreKeys.Gems, 1000);
        var l = Start();

        Buy(l, "floor", 2);

        Assert.Equal(["adisnotready"], _board.messages);
        Assert.Equal((1000, 1000, -1), (Backend.GetInt("Coins", 0), Backend.GetInt(StoreKeys.Gems, 0), l.upgrades[0].currentId));
        Assert.Equal(-1, l.painters[0].wearing);
    }

    [Fact]
    public void Bought_variants_switch_back_and_forth_for_nothing_and_a_restart_keeps_every_spot()
    {
        Backend.SetInt("Coins", 200);
        Backend.SetInt(StoreKeys.Gems, 50);
        var l = Start();
        Buy(l, "floor", 0);
        Buy(l, "floor", 1);
        Buy(l, "plants", 0);
        // Taken after the purchases as the baseline: the switches below must leave both balances
        // exactly here.
        var (coins, gems) = (Backend.GetInt("Coins", 0), Backend.GetInt(StoreKeys.Gems, 0));
        Assert.Equal((200 - 50 - 70, 50 - 17), (coins, gems));

        // Starts with 0 because variant 1 is worn at this point, so every step is a real change of
        // look.
        foreach (var id in new[] { 0, 1, 0, 1 })
        {
            Buy(l, "floor", id);
            Assert.Equal((id, id), (l.upgrades[0].currentId, l.painters[0].wearing));
        }
        Assert.Equal((coins, gems), (Backend.GetInt("Coins", 0), Backend.GetInt(StoreKeys.Gems, 0)));
        Assert.Equal("1,1,1,0,0,", State("floor"));

        var again = Start();

        // The middle -1 is the seats spot, which was never bought and must stay that way through
        // the restart.
        Assert.Equal([1, -1, 0], again.upgrades.Select(u => u.currentId));
        Assert.Equal([true, true, false, false], again.upgrades[0].unlock);
        // the floor wears the second variant's pictures again
        var tile = _scene!.gameObject.Find("Floor/0,0")!.GetComponent<SpriteRenderer>()!;
        // Variant 1 lists two slab pictures, and either may lie on this tile, so only the shared
        // beginning of the path is compared.
        Assert.StartsWith("floor/slab_", tile.sprite!.path, StringComparison.Ordinal);
        var pot = _scene.gameObject.Find("pot")!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal("furniture/plant_big", pot.sprite!.path);
    }

    [Fact]
    public void A_spot_whose_required_spot_has_no_variant_is_not_offered_nor_announced()
    {
        // the plants come first here, so that only the seats (which need the floor) are affordable
        Backend.SetInt("Coins", 60);
        Backend.SetInt(RenovationKeys.ActiveLocation(""), 0);
        var l = Start();
        var seats = l.upgrades[1];
        // With the floor and plants at 1000, the 60 stars cover only the seats, which still lack
        // their floor. The brushes hold their own price lists, made when the yard was attached, so
        // changing the spot's price alone would not reach them.
        l.upgrades[0].price = 1000;
        Brush(l, "floor").prices[0] = 1000;
        Brush(l, "plants").prices[0] = 1000;
        // Start has already run a frame with the ordinary prices, when the floor was affordable.
        // Resetting the remembered balance to a value no balance has, and clearing the flag, makes
        // the check below depend only on the frames run with the raised prices.
        l.prevCoins = int.MinValue;
        Backend.SetInt("MapNotification", 0);
        _host.Step(40);

        Assert.False(seats.IsAvailable());
        Assert.False(l.CheckRequiredUpgraded(seats));
        Assert.False(Brush(l, "seats").paint!.gameObject.activeSelf);
        Assert.True(Brush(l, "plants").paint!.gameObject.activeSelf);
        Assert.Equal(0, Backend.GetInt("MapNotification", 0));

        Backend.SetInt("Coins", 2000);
        Buy(l, "floor", 0);
        _host.Step(40);

        Assert.True(l.CheckRequiredUpgraded(seats));
        Assert.True(Brush(l, "seats").paint!.gameObject.activeSelf);
        Assert.Equal(1, Backend.GetInt("MapNotification", 0));
    }

    [Fact]
    public void The_paintbrushes_show_only_in_renovation_and_a_frame_closes_when_renovation_ends()
    {
        // Marks the renovation tutorial as done, so the paintbrushes are tested outside its
        // special handling.
        Backend.SetInt(RenovationKeys.TutorialRenovationPlay, 1);
        var l = Start();
        _board.inRenovation = false;
        _host.Step(60);
        Assert.All(l.pbList, p => Assert.False(p.paint!.gameObject.activeSelf));

        _board.inRenovation = true;
        _host.Step(60);
        Assert.True(Brush(l, "floor").paint!.gameObject.activeSelf);
        l.ShowFrame(Brush(l, "floor"));
        // A preview changes only what the painter wears; nothing is bought, so closing the frame
        // has to bring back the bare look, -1.
        Brush(l, "floor").Preview(2);
        _host.Step(10);
        Assert.True(l.IsShowingFrame());
        Assert.Equal(2, l.painters[0].wearing);

        _board.inRenovation = false;
        _host.Step(60);

        Assert.False(l.IsShowingFrame());
        Assert.False(Brush(l, "floor").frame!.activeSelf);
        Assert.Equal(-1, l.painters[0].wearing);
    }

    [Fact]
    public void Tapping_the_paintbrush_buys_variant_0_with_stars_and_the_frame_switches_to_a_gem_variant()
    {
        Backend.SetInt("Coins", 100);
        Backend.SetInt(StoreKeys.Gems, 100);
        Backend.SetInt(RenovationKeys.TutorialRenovationPlay, 1);
        var l = Start();
        _host.Step(60);
        // past the renovation tutorial: no hand
        Assert.False(Brush(l, "floor").handAnimation!.activeInHierarchy);

        // Confirming on the paintbrush itself buys variant 0 for 50 stars and then opens the
        // frame, unlike in the tutorial, where the frame ends up closed.
        _host.Tap("RenovationUi/paintbrush_floor/paint/yes");
        _host.Step(60);
        Assert.Equal((50, 0), (Backend.GetInt("Coins", 0), l.upgrades[0].currentId));
        Assert.True(Brush(l, "floor").frame!.activeSelf);

        // Tapping a variant only previews it; the purchase for 17 gems comes with the accept
        // button, leaving 100 - 17 = 83.
        _host.Tap("RenovationUi/paintbrush_floor/frame/variant1");
        _host.Step(2);
        _host.Tap("RenovationUi/paintbrush_floor/frame/accept");
        _host.Step(60);

        Assert.Equal((83, 1), (Backend.GetInt(StoreKeys.Gems, 0), l.upgrades[0].currentId));
        Assert.Equal("1,1,1,0,0,", State("floor"));
        Assert.False(l.IsShowingFrame());
    }

    [Fact]
    public void During_the_renovation_tutorial_the_first_purchase_closes_the_frame_and_asks_for_the_coins_window()
    {
        Backend.SetInt("Coins", 100);
        // No tutorial key is stored, so this start counts as inside the tutorial and the hand
        // points at the floor alone.
        var l = Start();
        _host.Step(60);
        Assert.True(Brush(l, "floor").handAnimation!.activeSelf);
        Assert.False(Brush(l, "plants").handAnimation!.activeSelf);

        _host.Tap("RenovationUi/paintbrush_floor/paint/yes");
        _host.Step(60);

        Assert.Equal((50, 0, 1), (Backend.GetInt("Coins", 0), l.upgrades[0].currentId, _board.delayedCoinsWindows));
        Assert.False(l.IsShowingFrame());

        // the coins window ends the tutorial, and its hand goes
        Backend.SetInt(RenovationKeys.TutorialRenovationPlay, 1);
        _host.Step(1);
        Assert.False(Brush(l, "floor").handAnimation!.activeSelf);
    }

    [Fact]
    public void A_renovation_frame_allocates_nothing_with_the_paintbrushes_up_a_preview_shining_and_the_sparkle_running()
    {
        Backend.SetInt("Coins", 500);
        Backend.SetInt(RenovationKeys.TutorialRenovationPlay, 1);
        var l = Start();
        Buy(l, "floor", 0);
        // Lets what is created on first use, and the effects of the purchase, settle before the
        // counter is read, so that only the steady cost of a frame is measured.
        _host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);
        var paintbrushes = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;

        l.ShowFrame(Brush(l, "floor"));
        Brush(l, "floor").Preview(2);
        // Keeps the cost of opening the frame and starting the preview out of the second
        // measurement.
        _host.Step(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(30);
        var frame = (GC.GetAllocatedBytesForCurrentThread() - before) / 30.0;

        // The limit is an average over the frames, so a rare small allocation passes while one
        // repeated each frame of 64 bytes or more fails.
        Assert.True(paintbrushes < 64, $"{paintbrushes} bytes a frame with the paintbrushes up");
        Assert.True(frame < 64, $"{frame} bytes a frame with the frame open and a preview shining");
    }

    /// <summary>
    /// Missing flags read as 0 and surplus ones are ignored, so "0,1," still gives variant 0. The
    /// whole state is dropped, with a warning, when the id is out of range, when a flag is no
    /// number, or when the id names a variant not marked as bought: "2,1,1," wears variant 2, whose
    /// flag is missing.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,", 1, new[] { true, true, false, false }, false)]
    [InlineData("0,1,", 0, new[] { true, false, false, false }, false)]
    [InlineData("-1,0,1,1,1,1,1,", -1, new[] { false, true, true, true }, false)]
    [InlineData("floor?", -1, new[] { false, false, false, false }, true)]
    [InlineData("2,1,1,", -1, new[] { false, false, false, false }, true)]
    [InlineData("9,1,1,1,1,", -1, new[] { false, false, false, false }, true)]
    [InlineData("1,x,1,", -1, new[] { false, false, false, false }, true)]
    [InlineData("", -1, new[] { false, false, false, false }, true)]
    public void A_damaged_saved_state_counts_missing_flags_as_not_bought_and_an_unreadable_one_as_no_variant(string saved, int id, bool[] bought, bool logged)
    {
        var key = RenovationKeys.State("", "yard", "floor");
        Backend.SetString(key, saved);
        using var log = new LogCapture();

        var l = Start();

        Assert.Equal(id, l.upgrades[0].currentId);
        Assert.Equal(bought, l.upgrades[0].unlock);
        Assert.Equal(id, l.painters[0].wearing);
        Assert.Equal(logged, log.Has(CafeClues.Engine.Logging.LogLevel.Warn, "the saved state of floor in yard"));
        // nothing is written over what was there until the player chooses a variant
        Assert.Equal(saved, Backend.GetString(key, ""));
    }

    [Fact]
    public void The_hourly_income_pays_whole_units_once_an_hour_has_passed()
    {
        var now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        // With no stored time there is nothing to count from, so the reward is 0.
        Assert.Equal(0, Paintbrush.GetReward("fair", "stall", now));

        Backend.SetString(RenovationKeys.IncomeTime("fair", "stall"), StoredTime.ToStored(now.AddHours(-2.5)));
        Backend.SetInt(RenovationKeys.IncomeValue("fair", "stall"), 2);

        // 2.5 hours at 2 an hour make 5 units, and paying moves the stored time to now, so asking
        // again at once gives 0.
        Assert.Equal(5, Paintbrush.GetReward("fair", "stall", now));
        Assert.Equal(StoredTime.ToStored(now), Backend.GetString(RenovationKeys.IncomeTime("fair", "stall"), ""));
        Assert.Equal(0, Paintbrush.GetReward("fair", "stall", now));
        // At 59 minutes nothing is paid although more than one unit has built up, and the stored
        // time must stay: had this call moved it, only two minutes would have passed at the next
        // one, which pays 2.
        Assert.Equal(0, Paintbrush.GetReward("fair", "stall", now.AddMinutes(59)));
        Assert.Equal(2, Paintbrush.GetReward("fair", "stall", now.AddMinutes(61)));
    }

    [Fact]
    public void A_first_renovation_on_an_event_board_pays_experience_and_starts_an_income()
    {
        _board.prefix = "Fair";
        _board.isEventBoard = true;
        Backend.SetInt(RenovationKeys.ActiveLocation("Fair"), 1);
        // The board's prefix also selects the currency, so an event board spends FairCoins and
        // leaves Coins alone.
        Backend.SetInt("FairCoins", 500);
        var l = Start();
        Assert.Equal(100, l.upgrades[0].price);

        Buy(l, "floor", 0);

        // Half the price is paid as experience: 100 / 2 = 50.
        Assert.Equal(50, _board.exp);
        // The income and the upgrade count are kept under the location's name without the prefix,
        // whereas the spot's state below is kept under "Fair".
        Assert.Equal(2, Backend.GetInt(RenovationKeys.IncomeValue("yard", "floor"), 0));
        Assert.Equal(1, Backend.GetInt(RenovationKeys.Upgrades("yard"), 0));
        Assert.Equal(400, Backend.GetInt("FairCoins", 0));
        Assert.Equal("0,1,0,0,0,", Backend.GetString(RenovationKeys.State("Fair", "yard", "floor"), ""));

        // a cheap spot still earns one an hour; switching on the same spot pays nothing more
        Assert.Equal(1, Paintbrush.IncomePerHour(40, 50));
        Buy(l, "plants", 0);
        // The plants are third in the file and cost 100 + 2 × 10 = 120, so they add 60 to the
        // first 50.
        Assert.Equal(50 + 120 / 2, _board.exp);
        Assert.Equal(2, Backend.GetInt(RenovationKeys.Upgrades("yard"), 0));
    }
}
