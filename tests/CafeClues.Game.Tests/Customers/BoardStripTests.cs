/*
 * Runs the customer strip inside a whole board scene and checks what the player sees, what is
 * stored and what is paid. A test calls Rig first to create the store and host, may seed a saved
 * strip, then calls Board, which builds the scene, fills the strip and runs a frame. After that it
 * puts items on the board, calls Evaluate or lets the host run, and reads the slots and the
 * Backend values. The order matters: the strip is read or drawn while Board runs, so the level,
 * limits and saved text must be in place before it.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Tests.Board;

namespace CafeClues.Game.Tests.Customers;

/// <summary>
/// The customer strip on a real board scene with the shipped cast: refill, evaluation and check marks as the
/// board changes, serving and paying, the saved strip and the strip's layout.
/// </summary>
public sealed class BoardStripTests : IDisposable
{
    /// <summary>The board fixture and one chain customers may order: cup_1 costs 1, cup_2 2, cup_3 3.</summary>
    private const string Catalogue = BoardRig.Fixture + """

        chain cup
          availableForOrder
          item cup_1
          item cup_2
          item cup_3
        """;

    /// <summary>
    /// Set by Rig, which the helpers below rely on without a check. xUnit creates a new instance of
    /// the class per test case, so Dispose closes the rig of that case alone.
    /// </summary>
    private BoardRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>A saved strip comes back only with a saved board; the record here holds no placeable item.</summary>
    private static void SeedStrip(string prefix, string strip)
    {
        // Goes between Rig and Board. Without the second key the strip would not be restored, as
        // the fresh layout test shows.
        Backend.SetString(prefix + "Customers", strip);
        Backend.SetString(prefix + "Board", "0,0,none;");
    }

    /// <summary>
    /// The default level 3 is the lowest in the refill cases at which basic customers come; at 0
    /// and 2 the strip stays empty.
    /// </summary>
    private BoardRig Rig(Dictionary<string, string>? config = null, int playerLevel = 3, bool settingsFile = false)
    {
        _rig = new BoardRig(Catalogue, config: config, settingsFile: settingsFile);
        Backend.SetInt("Lvl", playerLevel);
        return _rig;
    }

    /// <summary>A started board whose chapter has started: the strip is filled as the story host fills it.</summary>
    private GameField Board(string prefix = "", string config = "")
    {
        var gf = _rig!.BuildIdle(prefix, config);
        // Replaced before the board is enabled, so that customers drawn during start-up and refill
        // already come from the fixed seed.
        gf.customerRandom = new Random(5);
        gf.enabled = true;
        _rig.host.Step(3);
        gf.InitCustomers();
        _rig.host.Frame();
        return gf;
    }

    /// <summary>
    /// Lists the customers in strip order. Child 0 is the fixed element that may stand before them,
    /// so counting starts at 1.
    /// </summary>
    private static List<CustomerSlot> Strip(GameField gf)
    {
        var list = new List<CustomerSlot>();
        for (var i = 1; i < gf.customersArea!.childCount; i++)
        {
            list.Add(gf.customersArea.GetChild(i).GetComponent<CustomerSlot>()!);
        }
        return list;
    }

    private static string Names(GameField gf) => string.Join(" ", Strip(gf).Select(s => s.character!.name));

    /// <summary>
    /// Single also fails when the name occurs twice, so each lookup checks that the character is on
    /// the strip once.
    /// </summary>
    private static CustomerSlot Customer(GameField gf, string name) => Strip(gf).Single(s => s.character!.name == name);

    private static bool Checked(CustomerSlot s, int order) => s.slots[order].gameObject.FindChild("check")!.activeSelf;

    /// <summary>
    /// Asks for an evaluation and then runs a frame, so assertions see the strip after the scene
    /// has had its update.
    /// </summary>
    private void Evaluate(GameField gf)
    {
        gf.CheckOrders();
        _rig!.host.Frame();
    }

    [Fact]
    public void The_same_seed_brings_the_same_customers_with_the_same_orders()
    {
        // Builds and disposes a rig of its own per seed, so no store or random state carries over
        // between draws. The result is the saved strip text, which holds names and orders
        // together. Within this test it hides the Strip method of the class.
        string Strip(int seed)
        {
            using var rig = new BoardRig(Catalogue, seed: seed);
            Backend.SetInt("Lvl", 3);
            rig.Build().InitCustomers();
            return Backend.GetString("Customers", "");
        }
        var first = Strip(11);
        Assert.NotEqual("", first);
        Assert.Equal(first, Strip(11));
        // and the draw does come from the run's random: another seed brings another strip
        Assert.Contains(new[] { 12, 13, 14 }, seed => Strip(seed) != first);
    }

    [Theory]
    [InlineData(0, null, 0)] // below the special-customers level only a story customer may come, and none has an order
    [InlineData(2, null, 0)]
    [InlineData(3, null, 4)] // board level 0: the default maximum is still 4
    [InlineData(3, "2", 2)]
    [InlineData(5, "9", 4)] // a limit above the cast: every basic character once
    public void The_refill_fills_the_strip_up_to_the_limit_with_distinct_basic_customers(int playerLevel, string? max, int expected)
    {
        // A null maximum leaves the key out altogether, which tests the default and not an empty
        // setting.
        var config = new Dictionary<string, string>();
        if (max != null)
        {
            config["MaxCustomers"] = max;
        }
        Rig(config, playerLevel);
        var gf = Board();
        var strip = Strip(gf);
        Assert.Equal(expected, strip.Count);
        Assert.All(strip, s => Assert.False(s.character!.collectable));
        Assert.Equal(strip.Count, strip.Select(s => s.character).Distinct().Count());
        Assert.All(strip, s => Assert.Single(s.orders));
        // The refill has to store the strip as well as show it.
        Assert.Equal(strip.Count, SavedStrip.Load("").Count);
        // a refill on a full strip adds nobody
        gf.UpdateCustomers();
        Assert.Equal(strip.Count, Strip(gf).Count);
    }

    [Fact]
    public void An_authored_cap_limits_the_strip()
    {
        Rig();
        // Repeats the steps of Board by hand because the cap must be set between building and
        // enabling. With no configured maximum, level 3 would give four customers, so two can only
        // come from the cap.
        var gf = _rig!.BuildIdle();
        gf.limitCustomers = 2;
        gf.enabled = true;
        _rig.host.Step(3);
        gf.InitCustomers();
        Assert.Equal(2, Strip(gf).Count);
    }

    [Fact]
    public void Orders_and_board_marks_follow_the_board_as_it_changes()
    {
        Rig(new() { ["MaxCustomers"] = "3" });
        // Two customers want the same item and the third another one, so a single cup_2 must
        // satisfy winnie and cedric and leave agnes alone.
        SeedStrip("", "winnie,cup_2;cedric,cup_2;agnes,cup_3;");
        var gf = Board();
        Assert.Equal("winnie cedric agnes", Names(gf));
        _rig!.Clear();
        Evaluate(gf);
        Assert.All(Strip(gf), s => Assert.False(s.completeOrder!.gameObject.activeSelf));

        // one item checks the matching order of every customer that wants it
        var cup = _rig.Put("cup_2", 0, 0);
        var other = _rig.Put("cup_1", 1, 0);
        Evaluate(gf);
        Assert.True(Checked(Customer(gf, "winnie"), 0));
        Assert.True(Checked(Customer(gf, "cedric"), 0));
        Assert.False(Checked(Customer(gf, "agnes"), 0));
        Assert.True(Customer(gf, "winnie").completeOrder!.gameObject.activeSelf);
        Assert.True(Customer(gf, "cedric").OrderCompleted());
        Assert.False(Customer(gf, "agnes").completeOrder!.gameObject.activeSelf);
        // The mark on a board item means that some customer wants it: cup_2 gets one, and cup_1,
        // which nobody ordered, does not.
        Assert.NotNull(cup.checkmark);
        Assert.Null(other.checkmark);
        Assert.Contains("0,0,cup_2", Backend.GetString("Board", ""));

        // the item leaves: checks, buttons and the mark go with it
        cup.gameObject.SetParent(null);
        GameObject.Destroy(cup.gameObject);
        Evaluate(gf);
        Assert.All(Strip(gf), s => Assert.False(Checked(s, 0)));
        Assert.All(Strip(gf), s => Assert.False(s.OrderCompleted()));

        // an item produced onto the board is evaluated when it lands, without anyone asking
        gf.Spawn(Vector3.Zero, gf.FindTile("cup_3")!, false, 100, 1);
        // Evaluate is deliberately not called: landing alone must trigger the check.
        _rig.host.Advance(1);
        Assert.True(Checked(Customer(gf, "agnes"), 0));
        // A customer whose order can be filled moves to the front; agnes stood last before cup_3
        // came.
        Assert.Equal("agnes", Names(gf).Split(' ')[0]);
        Assert.NotNull(gf.field.Single(c => c.item?.name == "cup_3").item!.checkmark);
    }

    /// <summary>
    /// The prefix separates the stored keys of an event board from those of the main one, and each
    /// currency is tried on both. The names need care: "coin" raises Gems, while "star" raises
    /// Coins.
    /// </summary>
    [Theory]
    [InlineData("", "", "coin")]
    [InlineData("", "", "star")]
    [InlineData("Fair", "fair", "coin")]
    [InlineData("Fair", "fair", "star")]
    public void Serving_takes_the_items_pays_the_reward_and_brings_the_next_customer(string prefix, string config, string currency)
    {
        Rig(new() { [prefix + "MaxCustomers"] = "2" });
        Backend.SetInt("Gems", 50);
        SeedStrip(prefix, "winnie,cup_3;cedric,cup_1;");
        var gf = Board(prefix, config);
        var winnie = Customer(gf, "winnie");
        winnie.character!.currency = currency;
        // The reward is the cost of the ordered cup_3. It is the amount paid in coin; a star
        // customer pays a single star whatever this number is.
        Assert.Equal(3, winnie.GetReward());
        _rig!.Clear();
        _rig.Put("cup_3", 2, 2);
        // A second matching item shows that a serve takes just what was ordered and not everything
        // that matches.
        _rig.Put("cup_3", 4, 2);
        Evaluate(gf);
        Assert.True(winnie.OrderCompleted());

        // Goes through the host by object path, so the button must be reachable by a tap and not
        // merely respond to Click.
        _rig.host.Tap("customer_winnie/completeOrder");
        Assert.True(winnie.happy);
        _rig.host.Advance(3);

        // one of the two items went into the customer
        Assert.Single(gf.field, c => c.item?.name == "cup_3");
        // Gems are shared between boards: 50 + 3 = 53 also when an event board pays, and no
        // prefixed Gems key may appear. Coins and OrderId belong to the board and carry its
        // prefix.
        Assert.Equal(currency == "coin" ? 53 : 50, Backend.GetInt("Gems", 0));
        Assert.Equal(currency == "star" ? 1 : 0, Backend.GetInt(prefix + "Coins", 0));
        if (prefix.Length > 0)
        {
            Assert.False(Backend.HasKey(prefix + "Gems"));
        }
        Assert.Equal(1, Backend.GetInt(prefix + "OrderId", 0));
        // The count of a character's orders has no prefix, so it is shared by the boards.
        Assert.Equal(1, Backend.GetInt("winnie_order", 0));
        Assert.True(winnie.gameObject.destroyed || winnie.gameObject.destroying);
        // the next customer may be anyone not on the strip, the one just served too
        Assert.DoesNotContain(winnie, Strip(gf));
        Assert.Equal(2, Strip(gf).Count);
        // The remaining customer moves up to lead the saved strip and the newcomer is added
        // behind.
        Assert.StartsWith("cedric,cup_1;", Backend.GetString(prefix + "Customers", ""));
        Assert.Equal(2, SavedStrip.Load(prefix).Count);
    }

    /// <summary>
    /// The second cup_2 is what gives this test its point: after the first serve the order could
    /// still be filled, so the second tap must be stopped by the customer's own state and not by a
    /// lack of items. One serve means 2 gems, one order counted and one cup left.
    /// </summary>
    [Fact]
    public void A_customer_is_served_once_even_when_tapped_twice()
    {
        Rig(new() { ["MaxCustomers"] = "1" });
        Backend.SetInt("Gems", 0);
        SeedStrip("", "winnie,cup_2;");
        var gf = Board();
        _rig!.Clear();
        _rig.Put("cup_2", 2, 2);
        _rig.Put("cup_2", 4, 2);
        Evaluate(gf);
        var winnie = Customer(gf, "winnie");
        winnie.completeOrder!.Click();
        Evaluate(gf);
        winnie.completeOrder.Click();
        _rig.host.Advance(3);
        Assert.Equal(2, Backend.GetInt("Gems", 0));
        Assert.Equal(1, Backend.GetInt("OrderId", 0));
        Assert.Single(gf.field, c => c.item?.name == "cup_2");
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("star")]
    public void A_game_ended_at_any_moment_of_a_serve_has_served_the_customer_once_or_not_at_all(string currency)
    {
        // The settings file is needed because this test reads what is on disk, not the values in
        // memory.
        Rig(new() { ["MaxCustomers"] = "2" }, settingsFile: true);
        Backend.SetInt("Gems", 50);
        SeedStrip("", "winnie,cup_3;cedric,cup_1;");
        var gf = Board();
        var winnie = Customer(gf, "winnie");
        winnie.character!.currency = currency;
        _rig!.Clear();
        // Only one cup_3 is put down, so its absence from the saved board proves that it was
        // taken.
        _rig.Put("cup_3", 2, 2);
        Evaluate(gf);
        // Lets the state before the serve settle and reach the file, so that later differences
        // come from the click.
        _rig.host.Step(2);

        // what a restart would read, after every frame of the serve (the settings are written at the end of each)
        winnie.completeOrder!.Click();
        var served = new List<bool>();
        // The limit of 200 frames keeps a customer who never leaves from hanging the test; the
        // check after the loop then reports it.
        for (var frame = 0; frame < 200 && !winnie.gameObject.destroyed; frame++)
        {
            _rig.host.Frame();
            var disk = _rig.ReadSettingsFile();
            var paid = currency == "coin" ? disk.GetInt("Gems") == 53 : disk.GetInt("Coins") == 1;
            var counted = disk.GetInt("OrderId") == 1 && disk.GetInt("winnie_order") == 1;
            // the served customer led the saved strip; one drawn again later is appended at its end
            var gone = !disk.GetString("Customers").StartsWith("winnie,cup_3;", StringComparison.Ordinal);
            var taken = !disk.GetString("Board").Contains("cup_3", StringComparison.Ordinal);
            // The four facts must change in the same write. A file with, say, the payment but not
            // the removed item would let a restart serve the same order again, so any mix of true
            // and false fails and the message names the frame.
            Assert.True(paid == counted && counted == gone && gone == taken,
                $"frame {frame}: paid {paid}, counted {counted}, left the strip {gone}, items taken {taken}");
            served.Add(paid);
        }
        // Stronger than the check in the loop: the first frame after the click must already have
        // written the finished serve, so the rest of the animation cannot lose it.
        Assert.All(served, Assert.True);
        Assert.True(winnie.gameObject.destroyed);
        Assert.Equal(currency == "coin" ? 53 : 50, Backend.GetInt("Gems", 0));
    }

    [Fact]
    public void The_top_bar_shows_a_payment_when_its_picture_lands()
    {
        Rig(new() { ["MaxCustomers"] = "1" });
        Backend.SetInt("Gems", 50);
        SeedStrip("", "winnie,cup_3;");
        var gf = Board();
        var winnie = Customer(gf, "winnie");
        winnie.character!.currency = "coin";
        _rig!.Clear();
        _rig.Put("cup_3", 2, 2);
        Evaluate(gf);
        winnie.completeOrder!.Click();
        _rig.host.Step(2);
        // The stored amount changes at once, while the text waits for the flying picture. Code
        // that needs the true amount must therefore read the store and not the label.
        Assert.Equal(53, Backend.GetInt("Gems", 0));
        Assert.Equal("50", gf.crystals!.text);
        _rig.host.Advance(3);
        Assert.Equal("53", gf.crystals.text);
    }

    [Fact]
    public void A_fresh_board_layout_does_not_bring_back_a_saved_strip()
    {
        Rig(new() { ["MaxCustomers"] = "3" });
        // Writes the strip without a board record, which is why SeedStrip is not used here.
        Backend.SetString("Customers", "winnie,cup_2;cedric,cup_2;");
        var gf = Board();
        Assert.False(Names(gf).StartsWith("winnie cedric", StringComparison.Ordinal));
        Assert.False(gf.boardRecordLoaded);
    }

    [Fact]
    public void The_saved_strip_comes_back_without_story_customers_duplicates_or_empty_entries()
    {
        Rig(new() { ["MaxCustomers"] = "3" });
        // Read from the left: empty entries are skipped, odette is a story customer and is
        // dropped, cedric keeps his place with one order although gone_9 is not in the catalogue,
        // the second winnie loses to the first, and agnes keeps the first two of her three orders.
        SeedStrip("", ";winnie,cup_2;odette,cup_3;;cedric,gone_9;winnie,cup_3;agnes,cup_1,cup_3,cup_2;");
        var gf = Board();
        Assert.Equal("winnie cedric agnes", Names(gf));
        Assert.Equal(["cup_2"], Customer(gf, "winnie").model.orders);
        Assert.Single(Customer(gf, "cedric").model.orders);
        Assert.Equal(["cup_1", "cup_3"], Customer(gf, "agnes").model.orders);
        // The reward is the sum of the remaining orders, cup_1 for 1 and cup_3 for 3.
        Assert.Equal(1 + 3, Customer(gf, "agnes").GetReward());

        // a served customer rewrites the strip; a new board on the same store rebuilds it as it was
        _rig!.Clear();
        _rig.Put("cup_2", 0, 0);
        Evaluate(gf);
        Customer(gf, "winnie").completeOrder!.Click();
        _rig.host.Advance(3);
        var saved = Backend.GetString("Customers", "");
        Assert.Equal(3, SavedStrip.Parse(saved).Count);
        Assert.StartsWith("cedric,", saved);
        // The text written by the serve must equal the live strip written out now, so store and
        // screen agree before the board is rebuilt.
        var before = SavedStrip.Write(Strip(gf).Select(s => s.model.ToSaved()));
        Assert.Equal(saved, before);
        // the strip comes back with a saved board, and the board above is empty again after the serve
        _rig.Put("cup_1", 6, 8);
        gf.Save();
        // The old board is destroyed and a frame run before the new one is built on the same
        // store, so the two do not live side by side.
        GameObject.Destroy(gf.gameObject);
        _rig.host.Frame();
        var again = Board();
        Assert.Equal(before, SavedStrip.Write(Strip(again).Select(s => s.model.ToSaved())));
    }

    [Fact]
    public void The_strip_is_as_wide_as_its_customers_and_their_gaps_and_scrolls_between_its_ends()
    {
        Rig(new() { ["MaxCustomers"] = "3" });
        SeedStrip("", "winnie,cup_2;agnes,cup_1,cup_3;cedric,cup_1;");
        var gf = Board();
        var area = gf.customersArea!.rectTransform!;
        const float gap = GameField.CustomerSpacing;
        // A customer with one order is 465 wide and one with two is 665. Each is followed by a
        // gap, the last included, so the three add up to 1595 plus three gaps.
        Assert.Equal((465 + gap) + (665 + gap) + (465 + gap), area.sizeDelta.X, 0.01);
        // The slot is placed by its centre, so the first one sits half its width from the left
        // edge.
        Assert.Equal(465 / 2f, Strip(gf)[0].rectTransform!.anchoredPosition.X, 0.01);

        // the fixed element at position 0 counts while it is shown
        gf.customersArea.GetChild(0).SetActive(true);
        _rig!.host.Frame();
        Assert.Equal((200 + gap) + (465 + gap) + (665 + gap) + (465 + gap), area.sizeDelta.X, 0.01);
        gf.customersArea.GetChild(0).SetActive(false);
        _rig.host.Frame();

        var strip = gf.customersArea.parent!.GetComponent<CustomerStrip>()!;
        var view = strip.rectTransform!.rect.width;
        // Far more than the strip's width, so the position must stop at an end: at view width
        // minus strip width here, and at 0 when scrolled the other way.
        strip.ScrollBy(-100000);
        Assert.Equal(view - area.sizeDelta.X, area.anchoredPosition.X, 0.01);
        strip.ScrollBy(100000);
        Assert.Equal(0, area.anchoredPosition.X);
    }

    [Fact]
    public void A_chapter_start_refreshes_the_inventory_button()
    {
        Rig();
        var gf = Board();
        Assert.False(gf.inventory!.activeSelf);
        // an item queued behind the board's back, as a grant from another part of the game would
        Backend.SetString("Inventory", ",cup_1");
        // A second call on a running board stands for the chapter start; it is what makes the
        // button read the store again.
        gf.InitCustomers();
        Assert.True(gf.inventory.activeSelf);
        Assert.Equal("1", gf.inventoryCount!.text);
    }

    [Theory]
    [InlineData("", "", 0, true)]
    [InlineData("", "", 5, false)]
    // an event board's own level does not count: the player's level decides
    [InlineData("Fair", "fair", 0, true)]
    [InlineData("Fair", "fair", 5, false)]
    public void A_fulfilled_customer_scrolls_into_view_only_for_a_new_player(string prefix, string config, int playerLevel, bool scrolls)
    {
        Rig(playerLevel: playerLevel);
        if (prefix.Length > 0)
        {
            // The event board's own level is kept at 0, so the case with player level 5 would
            // scroll if the wrong level were read.
            Backend.SetInt(prefix + "Lvl", 0);
        }
        var gf = Board(prefix, config);
        var area = gf.customersArea!.rectTransform!;
        // Starts the area scrolled to the left. One frame is enough, since any movement back
        // towards 0 raises X above -600.
        area.anchoredPosition = new Vector2(-600, area.anchoredPosition.Y);
        gf.StartMoveCustomersArea();
        _rig!.host.Frame();
        Assert.Equal(scrolls, area.anchoredPosition.X > -600);
    }

    [Fact]
    public void A_customer_is_as_wide_as_its_orders_need_and_narrower_without_any()
    {
        Rig(new() { ["MaxCustomers"] = "1" });
        SeedStrip("", "agnes,cup_1,cup_3;");
        var gf = Board();
        var agnes = Customer(gf, "agnes");
        // Each order beyond the first adds 200 to the base of 465. With none left the same step is
        // taken off, giving 265, and the orders frame shrinks to 40.
        Assert.Equal(465 + 200, agnes.rectTransform!.sizeDelta.X, 0.01);
        agnes.RemoveOrders();
        // The new width is read after a frame, not straight after the orders are removed.
        _rig!.host.Frame();
        Assert.Equal(465 - 200, agnes.rectTransform.sizeDelta.X, 0.01);
        Assert.Equal(40, agnes.ordersFrame!.rectTransform!.sizeDelta.X, 0.01);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Tapping_an_order_shows_the_item_unless_the_tutorial_overlay_holds_the_screen(bool overlay, bool shown)
    {
        Rig(new() { ["MaxCustomers"] = "1" });
        SeedStrip("", "winnie,cup_2;");
        var gf = Board();
        // Replaces the hook through which the board asks about the overlay, so no real tutorial
        // has to run.
        gf.services.Get<Game.Core.GameHooks>().tutorialOverlayVisible = () => overlay;
        Customer(gf, "winnie").slots[0].Click();
        Assert.Equal(shown, gf.infoTile?.name == "cup_2");
    }

    [Fact]
    public void The_characters_button_opens_the_list_and_the_board_is_what_the_windows_see()
    {
        Rig();
        var gf = Board();
        // The windows reach the board through CustomerHost, so it must point to the board just
        // built and not to a copy.
        Assert.Same(gf, CustomerHost.board);
        gf.Map();
        gf.collectables!.Click();
        Assert.True(gf.charactersWindow!.gameObject.activeSelf);
        var odette = gf.characters.First(c => c.name == "odette");
        // Showing odette with the flag set also changes her stored progress: her experience reads
        // 1 afterwards.
        gf.ShowCustomerInfo(odette, true);
        Assert.True(gf.customerInfo!.gameObject.activeSelf);
        Assert.Equal(1, odette.GetExp());
    }
}
