/*
 * Tests loot from the draw to the closed window, on a headless board with a small character cast
 * built per test. Some tests call LootDraw directly with a fixed Random, while others put a chest
 * or card in a cell, tap it open and read the resulting LootBox. Board must run before Character
 * or OpenLoot, because it creates the parent object and the board they rely on. Results are read
 * back from Backend, which holds the level, gems, experience, drop position and inventory queue as
 * plain keys. Time moves only when the host is stepped or advanced, so delays in the box are
 * checked at chosen moments.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Board.Inventory;

/// <summary>Chests and cards: the draws, the loot box played by taps, the chest offer.</summary>
public sealed class LootBoxTests : IDisposable
{
    private readonly BoardRig _rig = new(InventoryFixture.Catalogue);
    /// <summary>
    /// Parent of the characters a test creates. It is null until Board has run, and Character
    /// dereferences it without a check.
    /// </summary>
    private GameObject? _cast;

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    /// <summary>
    /// Builds the board, empties its cells and swaps the shipped characters for none, so a draw can
    /// only find what the test adds. The seed fixes lootRandom and with it the draws the board
    /// itself makes.
    /// </summary>
    private GameField Board(int seed = 1)
    {
        var gf = _rig.Build();
        _rig.Clear();
        gf.lootRandom = new Random(seed);
        // these tests bring their own small cast in place of the shipped one
        foreach (var shipped in gf.characters)
        {
            GameObject.Destroy(shipped.gameObject);
        }
        // Destroying the objects does not take them out of this list, and a draw reads its
        // candidates from the board, so the list is emptied as well.
        gf.characters.Clear();
        _board = gf;
        _cast = new GameObject("cast", gf.gameObject);
        // Lets the destroyed characters go and the new objects start before a test touches the
        // board.
        host.Step(5);
        return gf;
    }

    /// <summary>
    /// Creates a character under the cast and registers it with the board by hand. The prefix is
    /// the letter a drop list matches, and card names the loot item that belongs to this character.
    /// </summary>
    private SpriteCharacter Character(string name, string prefix = "", string card = "", bool legendary = false, bool unlocked = true)
    {
        var c = InventoryFixture.Character(_cast!, name, prefix, card, legendary: legendary, unlocked: unlocked);
        _board!.characters.Add(c);
        return c;
    }

    private GameField? _board;

    /// <summary>Puts the loot item in a cell and uses it: a tap to select, a tap to open.</summary>
    private LootBox OpenLoot(string item)
    {
        // Column 3, row 4 is the cell named 31, as a row has seven cells: 4 * 7 + 3. Both taps
        // below go to that name.
        _rig.Put(item, 3, 4);
        host.Step(5);
        host.Tap("31");
        host.Tap("31");
        Assert.NotNull(LootBox.instance);
        return LootBox.instance!;
    }

    /// <summary>
    /// Reads the saved inventory string, so a test sees what would survive a restart and not just
    /// what is on screen.
    /// </summary>
    private static string[] Queue() => InventoryQueue.Split(Backend.GetString("Inventory", ""));

    [Fact]
    public void A_chest_draws_two_items_gated_by_the_player_level_and_location_the_same_way_for_the_same_seed()
    {
        var gf = Board();
        var chest = gf.FindTile("chest")!;
        // No level or location is stored yet, so only gift_1 passes. Level 2 then adds gift_2, and
        // location 1 adds gift_3 on top of it.
        Assert.Equal(["gift_1"], Names(LootDraw.Eligible(chest.container)));
        Backend.SetInt("Lvl", 2);
        Assert.Equal(["gift_1", "gift_2"], Names(LootDraw.Eligible(chest.container)));
        Backend.SetInt("Location", 1);
        var all = LootDraw.Eligible(chest.container);
        Assert.Equal(["gift_1", "gift_2", "gift_3"], Names(all));

        var a = new List<string>();
        var b = new List<string>();
        // Two generators with one seed must give the same thirty pairs, which shows that the draw
        // takes its chance from the passed Random and from nowhere else.
        var rngA = new Random(42);
        var rngB = new Random(42);
        for (var i = 0; i < 30; i++)
        {
            var (d, e) = LootDraw.Items(all, rngA)!.Value;
            a.Add(d.name + "+" + e.name);
            var (d2, e2) = LootDraw.Items(all, rngB)!.Value;
            b.Add(d2.name + "+" + e2.name);
        }
        Assert.Equal(a, b);
        // two independent draws: both orders and pairs of one kind turn up
        Assert.Contains(a, p => p.Split('+')[0] == p.Split('+')[1]);
        Assert.Contains(a, p => p.Split('+')[0] != p.Split('+')[1]);
        // An empty pool gives null instead of a pair, so a caller has to check before it takes
        // Value.
        Assert.Null(LootDraw.Items(new List<Tile>(), rngA));
    }

    [Fact]
    public void An_event_board_gates_chests_by_the_player_level_not_its_own()
    {
        var gf = _rig.Build("Fair", "fair");
        // The event board's own level and location are set high on purpose. The plain Lvl key
        // stays unset, so gift_2 and gift_3 must remain out of reach.
        Backend.SetInt("FairLvl", 5);
        Backend.SetInt("FairLocation", 5);
        Assert.Equal(["gift_1"], Names(LootDraw.Eligible(gf.FindTile("chest")!.container)));
    }

    [Fact]
    public void The_chest_opens_with_its_sound_and_a_bounce_of_what_it_held_and_the_first_grant_tip_waits_for_the_box()
    {
        using var audio = new RecordingAudio(RunServices.Current!);
        var gf = Board();
        Character("odette", "o");
        // a chapter has started: the board's tips may show
        gf.updateTutorial = true;
        // the chest's items are the first grant ever: the inventory tip is due a second later
        Backend.SetInt(StoreKeys.InventoryTip, 0);
        var box = OpenLoot("chest");
        // Longer than the one second after which the tip is due, so a tip still hidden here is
        // being held back by the box and is not merely early.
        host.Advance(1.5);
        // it waits for the box: over it, it would take the tap meant for the chest and drop an item
        Assert.False(gf.tutorial.overlay!.showing);
        var rest = box.content!.transform.localScale;
        // Drops the sounds made while the box was being opened, leaving the list to the tap on the
        // chest alone.
        audio.played.Clear();
        // Both items are queued as soon as the box exists. The tap on the chest only reveals them,
        // hence the same count after it.
        Assert.Equal(2, Queue().Length);
        host.Tap("GameField/LootBox/chest/body");
        Assert.Equal(2, Queue().Length);
        Assert.Equal(["audio/order"], audio.played);
        var pop = box.content.GetComponent<Engine.Animation.ScalePop>();
        Assert.True(pop is { playing: true });
        // Catches the bounce on its way up: the content has to pass 110% of its resting width
        // within 0.3 seconds. A second later it must be back at exactly the resting scale.
        Assert.True(host.RunUntil(() => box.content.transform.localScale.X > rest.X * 1.1f, 0.3));
        host.Advance(1);
        Assert.False(pop.playing);
        Assert.Equal(rest, box.content.transform.localScale);

        // the box gone, the tip shows over the board
        host.Tap("GameField/LootBox/content");
        Assert.True(host.RunUntil(() => gf.tutorial.overlay.showing, 2));
        Assert.Equal(2, Queue().Length);
    }

    [Fact]
    public void Opening_a_chest_queues_its_two_items_reveals_the_card_and_ends_in_the_character_window()
    {
        var gf = Board();
        var odette = Character("odette", "o");
        // At level 2 the pool is gift_1 and gift_2, so either may come up twice and the test
        // compares with the box's own pair.
        Backend.SetInt("Lvl", 2);
        var box = OpenLoot("chest");
        Assert.DoesNotContain(gf.field, c => c.item?.name == "chest");
        Assert.Same(odette, box.customer);
        Assert.Equal([box.items!.Value.first.name, box.items.Value.second.name], Queue());
        Assert.All(Queue(), n => Assert.Contains(n, new[] { "gift_1", "gift_2" }));
        Assert.True(box.chest!.activeSelf);
        Assert.False(box.content!.activeSelf);
        // Slot 1 of loot and cards belongs to the character and slot 0 to the first item.
        Assert.Same(odette.avatar, box.loot[1].sprite);
        Assert.Same(gf.ItemSprite(box.items.Value.first.name), box.loot[0].sprite);
        Assert.Equal("+2", box.levelupOrders!.text);

        // a press away from the chest does nothing; the tap hint shows for a second and a half every five
        host.Tap("GameField/LootBox/content");
        Assert.False(box.content.activeSelf);
        // The clock reaches 2.5 seconds with no hint, 5.5 with the hint up since 5, and 7 with it
        // gone again after 6.5.
        host.Advance(2.5);
        Assert.False(box.tap!.activeSelf);
        host.Advance(3);
        Assert.True(box.tap.activeSelf);
        host.Advance(1.5);
        Assert.False(box.tap.activeSelf);

        host.Tap("GameField/LootBox/chest/body");
        Assert.True(box.content.activeSelf);
        Assert.False(box.tap.activeSelf);
        Assert.False(box.customerNameObj!.activeSelf);
        // The name is held back after the reveal, so it is hidden right after the tap and visible
        // 1.2 seconds later.
        host.Advance(1.2);
        Assert.True(box.customerNameObj.activeSelf);
        Assert.True(box.cards[0].activeSelf);
        Assert.True(box.cards[1].activeSelf);

        host.Tap("GameField/LootBox/content");
        // The closed box needs a couple of frames before both the static instance and the child
        // object are gone.
        host.Step(2);
        Assert.Null(LootBox.instance);
        Assert.Null(gf.gameObject.FindChild("LootBox"));
        // no character window in this scene: the card's experience is still given
        Assert.Equal(1, odette.GetExp());
    }

    [Fact]
    public void A_card_opens_at_once_gives_no_items_and_a_press_after_a_second_opens_the_character_window()
    {
        var gf = Board();
        var info = gf.customerInfo!;
        // The card argument ties this character to the loot item of the same name, so the draw has
        // one possible result.
        var rosalind = Character("rosalind", "r", card: "card");
        var box = OpenLoot("card");
        Assert.Same(rosalind, box.customer);
        Assert.Null(box.items);
        Assert.Empty(Queue());
        host.Step(2);
        Assert.False(box.chest!.activeSelf);
        Assert.True(box.content!.activeSelf);
        Assert.False(box.cards[0].activeSelf);
        Assert.False(box.loot[2].gameObject.activeSelf);
        // This press comes too early and must leave the box open. The same press one second later
        // closes it, which keeps the tap that opened the card from also skipping it.
        host.Tap("GameField/LootBox/content");
        Assert.NotNull(LootBox.instance);
        host.Advance(1);
        host.Tap("GameField/LootBox/content");
        host.Step(2);
        Assert.Null(LootBox.instance);
        Assert.True(info.gameObject.activeSelf);
        Assert.Same(rosalind, info.customer);
        Assert.Equal(1, rosalind.GetExp());
    }

    [Fact]
    public void A_card_counts_when_it_is_opened_so_a_game_ended_before_the_box_is_tapped_loses_nothing()
    {
        var gf = Board();
        var rosalind = Character("rosalind", "r", card: "card");
        // One point short of a level: the card brings the experience to 5, which raises the order
        // allowance by addOrders.
        Backend.SetInt("rosalind_exp", 4);
        // Taken before the card is opened, because opening it already changes maxOrders.
        var allowance = rosalind.maxOrders;
        var box = OpenLoot("card");
        // A single frame is enough for the board to be saved without the card. If experience were
        // added later than that save, ending the game in between would lose the card.
        host.Frame();

        // the card has left the board and counted, in the same frame: its experience and the level it reached
        Assert.DoesNotContain("card", Backend.GetString("Board", ""));
        Assert.Equal(5, rosalind.GetExp());
        Assert.Equal(allowance + rosalind.addOrders, Backend.GetInt("rosalind_max", 0));

        // the box and the window only show it
        host.Advance(1.5);
        // Closes the box directly, after its delay has passed. The asserts below check that
        // neither closing nor the character window adds the point or the allowance a second time.
        box.Finish();
        host.Advance(2);
        Assert.Same(rosalind, gf.customerInfo!.customer);
        Assert.Equal(5, rosalind.GetExp());
        Assert.Equal(allowance + rosalind.addOrders, rosalind.maxOrders);
    }

    [Fact]
    public void A_card_always_gives_its_own_character_and_a_legendary_card_without_one_draws_among_the_legendary()
    {
        var gf = Board();
        Character("a", "a");
        // The holder is locked and still has to win all forty draws: a card's own character comes
        // before any test of being unlocked.
        var holder = Character("b", "b", card: "card", unlocked: false);
        var queen1 = Character("q1", "q", legendary: true);
        var queen2 = Character("q2", "q", legendary: true, unlocked: false);
        var chars = gf.LootCharacters();
        var seen = new HashSet<string>();
        var rng = new Random(3);
        for (var i = 0; i < 40; i++)
        {
            Assert.Same(holder, LootDraw.Character(chars, "card", false, false, "", "Drop", rng));
            // No character holds cardqueen, so the draw goes to the legendary ones. The locked q2
            // belongs to the expected set too.
            seen.Add(LootDraw.Character(chars, "cardqueen", true, false, "", "Drop", rng)!.name);
        }
        Assert.Equal(new HashSet<string> { queen1.name, queen2.name }, seen);
    }

    [Fact]
    public void A_drop_list_with_determined_drops_draws_its_letters_in_turn()
    {
        var gf = Board();
        Character("amber", "a");
        Character("basil", "b");
        Character("other", "c");
        // With determined drops on, the letters of the list are matched against the prefixes and
        // chance plays no part. The character with prefix c is never named by the list.
        gf.determinatedDrop = true;
        gf.boardDroplist = "ab";
        var chars = gf.LootCharacters();
        var drawn = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            drawn.Add(LootDraw.Character(chars, "chest", false, gf.determinatedDrop, gf.boardDroplist, gf.Key("Drop"), gf.lootRandom)!.name);
        }
        Assert.Equal(["amber", "basil", "amber", "basil", "amber"], drawn);
        // Five draws from a list of two use positions 0, 1, 0, 1, 0, so the stored next position
        // is 1.
        Assert.Equal(1, Backend.GetInt("Drop", 0));
        // a stored position past the list's end starts it again
        Backend.SetInt("Drop", 7);
        Assert.Equal("amber", LootDraw.Character(chars, "chest", false, true, "ab", "Drop", gf.lootRandom)!.name);
    }

    [Fact]
    public void Without_a_candidate_the_pool_is_every_collectable_unlocked_character_that_is_not_legendary()
    {
        var gf = Board();
        Character("locked", "l", unlocked: false);
        Character("queen", "q", legendary: true);
        var open = Character("open", "o");
        InventoryFixture.Character(_cast!, "basic", "x", collectable: false);
        var chars = gf.LootCharacters();
        for (var i = 0; i < 20; i++)
        {
            // The letter z matches no prefix, so each draw falls back to the general pool, where
            // the locked and the legendary character do not count.
            Assert.Same(open, LootDraw.Character(chars, "chest", false, true, "z", "Drop", gf.lootRandom));
        }
    }

    [Fact]
    public void A_chest_with_nothing_at_this_level_and_no_character_opens_empty_and_closes_without_failing()
    {
        var gf = Board();
        Character("locked", "l", unlocked: false);
        // This chest has no item for the starting level and the cast has no unlocked character, so
        // both halves of the draw come back null and the box must cope with that at every stage.
        var box = OpenLoot("emptychest");
        Assert.Null(box.customer);
        Assert.Null(box.items);
        Assert.Empty(Queue());
        Assert.False(box.cards[0].activeSelf);
        Assert.False(box.cards[1].activeSelf);
        Assert.False(box.loot[0].gameObject.activeSelf);
        host.Tap("GameField/LootBox/chest/body");
        Assert.True(box.content!.activeSelf);
        // Past the moment at which a name would appear. Without a character it has to stay hidden.
        host.Advance(1.5);
        Assert.False(box.customerNameObj!.activeSelf);
        host.Tap("GameField/LootBox/content");
        host.Step(2);
        Assert.Null(LootBox.instance);
        Assert.Equal(0, Backend.GetInt("locked_exp", 0));
    }

    [Fact]
    public void A_chest_with_items_but_no_character_still_queues_its_items()
    {
        var gf = Board();
        var box = OpenLoot("chest");
        Assert.Null(box.customer);
        // The pair is certain without looking at the seed: at the starting level gift_1 is the
        // only item in the pool, so both draws give it.
        Assert.Equal(["gift_1", "gift_1"], Queue());
        Assert.True(box.cards[0].activeSelf);
        Assert.False(box.cards[1].activeSelf);
        host.Tap("GameField/LootBox/chest/body");
        host.Tap("GameField/LootBox/content");
        host.Step(2);
        Assert.Null(LootBox.instance);
    }

    [Fact]
    public void A_legendary_card_shows_on_the_second_set_of_cards()
    {
        var gf = Board();
        var queen = Character("queen", "q", legendary: true);
        var box = OpenLoot("cardqueen");
        Assert.Same(queen, box.customer);
        Assert.False(box.cards[1].activeSelf);
        // A legendary character uses cardsp, lootp and customerNamePObj in place of cards, loot
        // and customerNameObj, with the same slot numbers.
        Assert.True(box.cardsp[1].activeSelf);
        Assert.False(box.cardsp[0].activeSelf);
        Assert.Same(queen.avatar, box.lootp[1].sprite);
        host.Advance(1.2);
        Assert.True(box.customerNamePObj!.activeSelf);
    }

    [Fact]
    public void Chests_bought_for_gems_queue_in_the_inventory_ten_for_the_price_of_nine()
    {
        var gf = Board();
        // Enough for ten chests and one more: 250 - 225 leaves 25, the price of a single chest.
        // The third purchase then finds no gems.
        Backend.SetInt("Gems", 250);
        host.Tap("storage");
        host.Advance(1);
        // The chest offer sits inside the storage window, which is why the test opens that first.
        var offer = gf.storageWindow!.gameObject.GetComponentInChildren<Chests>()!;
        Assert.Equal("25", offer.chest1Price!.text);
        Assert.Equal("225", offer.chest10Price!.text);
        host.Tap("buy10");
        Assert.Equal(25, Backend.GetInt("Gems", 0));
        Assert.Equal(10, Queue().Length);
        Assert.All(Queue(), n => Assert.Equal("chest", n));
        host.Tap("buy1");
        Assert.Equal(0, Backend.GetInt("Gems", 0));
        Assert.Equal(11, Queue().Length);
        host.Tap("buy1");
        Assert.Equal(11, Queue().Length);
        Assert.Contains("notenoughgems", InventoryFixture.Messages(gf));
        // Gives the animation of the chest picture time to end. It must settle at PictureScale
        // even after several quick purchases.
        host.Advance(1);
        Assert.Equal(Chests.PictureScale, offer.chest1!.transform.localScale.X, 3);
    }

    private static string[] Names(List<Tile> tiles) => tiles.ConvertAll(t => t.name).ToArray();
}
