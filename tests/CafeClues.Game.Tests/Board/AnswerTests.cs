/*
 * Makes one player action at a time on a headless board and watches both the recorded sounds and
 * the state of the animated objects. Act prepares the board, performs the action and returns the
 * expected clip with a condition for the movement; the theory then runs frames until both are met.
 * Customer and Board build the two starting positions. Cells are addressed by (i, j) in code but
 * tapped by name, and the name is i + 7 * j, so (3, 3) is "24". Progress lives in Backend, and
 * writing there stands for gains and losses.
 */
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Audio;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// What answers a move the player waits on: each plays its sound and sets something moving on screen (a serve,
/// a star or gems landing in the top bar, a resource collected, a level reached, a merge, a cracked box, a
/// generator tap), and the board's frames stay free of allocations while those movements run.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class AnswerTests : IDisposable
{
    /// <summary>The board fixture and one chain customers may order.</summary>
    private const string Catalogue = LevelUpTests.Catalogue + """

        chain cup
          availableForOrder
          item cup_1
          item cup_2
          item cup_3
        """;

    private readonly RecordingAudio _audio;
    private readonly BoardRig _rig;

    public AnswerTests()
    {
        // One customer at most, so the slot under test is the only one served.
        _rig = new BoardRig(Catalogue, config: new() { ["MaxCustomers"] = "1" });
        _audio = new RecordingAudio(_rig.services);
        Backend.SetInt("Lvl", 3);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _audio.Dispose();
    }

    /// <summary>
    /// False also for a missing object or one that has never popped and so has no ScalePop.
    /// </summary>
    private static bool Popping(GameObject? o) => o?.GetComponent<ScalePop>() is { playing: true };

    /// <summary>A started board with a chapter begun and one customer, winnie, who wants cup_3 and pays in <paramref name="currency"/>.</summary>
    private (GameField gf, CustomerSlot winnie) Customer(string currency)
    {
        // The saved customer and board are written before the board is built, so that it starts
        // from them.
        Backend.SetString("Customers", "winnie,cup_3;");
        Backend.SetString("Board", "0,0,none;");
        Backend.SetInt("Gems", 50);
        Backend.SetInt(StoreKeys.InventoryTip, 1);
        var gf = _rig.BuildIdle();
        // Seeded before the board is enabled, so that its customers do not vary between runs.
        gf.customerRandom = new Random(5);
        gf.enabled = true;
        _rig.host.Step(3);
        gf.InitCustomers();
        _rig.host.Frame();
        var winnie = gf.customersArea!.GetChild(1).GetComponent<CustomerSlot>()!;
        Assert.Equal("winnie", winnie.character!.name);
        // Set on the live character, after the name check has shown that the slot holds the right
        // one.
        winnie.character.currency = currency;
        _rig.Clear();
        _rig.Put("cup_3", 2, 2);
        // The order is checked again because the item was put on the board directly and not by a
        // player's move.
        gf.CheckOrders();
        // Lets what the setup started settle, so that it is not taken for the answer.
        _rig.host.Step(30);
        Assert.True(winnie.OrderCompleted());
        return (gf, winnie);
    }

    private GameField Board()
    {
        Backend.SetInt(StoreKeys.InventoryTip, 1);
        var gf = _rig.BuildEmpty();
        _rig.host.Step(30);
        return gf;
    }

    /// <summary>
    /// Sets up the board for one answer, makes the move, and says which clip answers it and what must be moving
    /// in the same frame.
    /// </summary>
    private (string clip, Func<bool> moving) Act(string answer)
    {
        var host = _rig.host;
        switch (answer)
        {
            case "the served customer bounces as the order flies in":
            {
                var (_, winnie) = Customer("star");
                var item = _rig.Cell(2, 2).item!;
                // Taken before the tap, so that any later difference means the item has left its
                // cell.
                var start = item.transform.position;
                // Forgets the sounds of the setup; each case does this just before its action.
                _audio.played.Clear();
                host.Tap("customer_winnie/completeOrder");
                return ("audio/order", () => Popping(winnie.portrait?.gameObject) && item.transform.position != start);
            }
            case "a star lands on the coins counter":
            {
                var (gf, _) = Customer("star");
                _audio.played.Clear();
                host.Tap("customer_winnie/completeOrder");
                // Asks for the new number as well as the pop, so the reward must have arrived. The
                // count goes from nothing to 1.
                return ("audio/reward", () => Popping(gf.coins?.gameObject) && gf.coins!.text == "1");
            }
            case "gems land on the gems counter":
            {
                var (gf, _) = Customer("coin");
                _audio.played.Clear();
                host.Tap("customer_winnie/completeOrder");
                // The currency named coin is paid into the gems counter: 50 gems and a reward of 3
                // make 53.
                return ("audio/reward", () => Popping(gf.crystals?.gameObject) && gf.crystals!.text == "53");
            }
            case "a collected resource lands on its counter":
            {
                var gf = Board();
                Backend.SetInt("Energy", 40);
                // Lets the counter show 40 first, because a counter does not pop when it is first
                // shown.
                host.Step(2);
                _rig.Put("energy_1", 3, 3);
                host.Step(30);
                _audio.played.Clear();
                host.Tap("24");
                host.Tap("24");
                return ("audio/reward", () => Popping(gf.energy?.gameObject));
            }
            case "the level reached bounces in with its window":
            {
                var gf = Board();
                _audio.played.Clear();
                // The fixture starts at level 3; going back to 0 with one point of experience
                // makes the level rise in the frames that follow, without any move on the board.
                Backend.SetInt("Lvl", 0);
                Backend.SetInt("Exp", 1);
                return ("audio/newlvl", () => gf.level.window!.isOpen && Popping(gf.level.window.bigLevel?.gameObject));
            }
            case "the top bar's level counter pops when the level rises":
            {
                var gf = Board();
                _audio.played.Clear();
                Backend.SetInt("Lvl", 0);
                Backend.SetInt("Exp", 1);
                return ("audio/newlvl", () => Popping(gf.lvl?.gameObject) && gf.lvl!.text == "2");
            }
            case "a merge pops the item it makes":
            {
                Board();
                _rig.Put("optic_1", 1, 1);
                _rig.Put("optic_1", 3, 1);
                host.Step(30);
                _audio.played.Clear();
                host.Drag("10", "8");
                // A scale below 1 means that the merged item is still growing, so the condition
                // holds only during the animation.
                return ("audio/merge", () => _rig.Cell(1, 1).item is { name: "optic_2", scale: < 1 });
            }
            case "a box cracked by a merge knocks and its item grows in":
            {
                Board();
                _rig.Put("optic_1", 1, 1);
                _rig.Put("optic_1", 3, 1);
                // The crate stands next to (1, 1), where the merge happens, and so is cracked by
                // it.
                _rig.Put("crate_1", 1, 2);
                host.Step(30);
                _audio.played.Clear();
                host.Drag("10", "8");
                // The crate's cell now holds an optic_1, seen while it is still growing.
                return ("audio/box", () => _rig.Cell(1, 2).item is { name: "optic_1", scale: < 1 });
            }
            case "a generator tap jellies the generator and flies out its product":
            {
                var gf = Board();
                var bag = _rig.Put("bag_5", 3, 4);
                host.Step(30);
                // The first tap comes before the recording is cleared, so it is the second tap
                // that is judged.
                host.Tap("31");
                host.Step(30);
                _audio.played.Clear();
                host.Tap("31");
                return ("audio/box", () => bag.jellyTime > 0 && gf.grid.flyingCount == 1);
            }
        }
        // A misspelt case name fails loudly instead of testing nothing.
        throw new ArgumentException(answer);
    }

    [Theory]
    [InlineData("the served customer bounces as the order flies in")]
    [InlineData("a star lands on the coins counter")]
    [InlineData("gems land on the gems counter")]
    [InlineData("a collected resource lands on its counter")]
    [InlineData("the level reached bounces in with its window")]
    [InlineData("the top bar's level counter pops when the level rises")]
    [InlineData("a merge pops the item it makes")]
    [InlineData("a box cracked by a merge knocks and its item grows in")]
    [InlineData("a generator tap jellies the generator and flies out its product")]
    public void Each_answer_plays_its_sound_and_sets_something_moving(string answer)
    {
        var (clip, moving) = Act(answer);
        // Recorded clips stay in the list, so the sound may come some frames before the movement,
        // but the movement has to be going on in the frame that ends the wait.
        Assert.True(_rig.host.RunUntil(() => _audio.played.Contains(clip) && moving(), 6),
            $"{answer}: played [{string.Join(", ", _audio.played)}], moving {moving()}");
    }

    /// <summary>An effect whose file is missing plays nothing in the window; every one the board plays is shipped and licensed.</summary>
    [Fact]
    public void Every_effect_the_board_plays_is_shipped_with_its_licence()
    {
        Board();
        var licences = File.ReadAllText(Path.Combine(Repo.Content, "LICENSES-media.md"));
        // Inactive objects are searched too, since effects may sit in closed windows; sources
        // without a clip are left out.
        var sources = GameObject.FindObjectsOfType<AudioSource>(true).FindAll(s => s.clip != null);
        // Makes sure the search found the board's effects, as the loop would pass on an empty
        // list.
        Assert.Contains(sources, s => s.clip?.path == "audio/reward");
        foreach (var s in sources)
        {
            // Streamed clips are kept as ogg files, the others as wav.
            var file = s.clip!.path + (s.clip.streamed ? ".ogg" : ".wav");
            Assert.True(File.Exists(Path.Combine(Repo.Content, file)), file);
            Assert.Contains("`" + Path.GetFileName(file) + "`", licences, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    public void The_boxes_one_merge_cracks_knock_once(int boxes, int knocks)
    {
        Board();
        _rig.Put("optic_1", 2, 2);
        // Far from the other one, so its own cell, "40", is not next to any of the crates; the
        // merge happens at "16", which is (2, 2).
        _rig.Put("optic_1", 5, 5);
        (int i, int j)[] around = [(2, 1), (1, 2), (2, 3)];
        for (var b = 0; b < boxes; b++)
        {
            _rig.Put("crate_1", around[b].i, around[b].j);
        }
        _rig.host.Step(30);
        _audio.played.Clear();
        _rig.host.Drag("40", "16");
        // Waits long enough for a second knock to be heard if there were one.
        _rig.host.Advance(1);
        Assert.Equal("optic_2", _rig.Cell(2, 2).item?.name);
        Assert.Equal(knocks, _audio.played.FindAll(p => p == "audio/box").Count);
        Assert.Single(_audio.played, p => p == "audio/merge");
    }

    [Fact]
    public void A_counter_pops_only_when_its_number_rises_and_not_at_its_first_show()
    {
        var gf = Board();
        Assert.False(Popping(gf.crystals!.gameObject));
        Assert.False(Popping(gf.coins!.gameObject));
        // A falling number must not pop; the gain of 25 afterwards must, although it follows a
        // loss.
        Backend.SetInt("Gems", Backend.GetInt("Gems", 0) - 10);
        _rig.host.Frame();
        Assert.False(Popping(gf.crystals.gameObject));
        Backend.SetInt("Gems", Backend.GetInt("Gems", 0) + 25);
        _rig.host.Frame();
        Assert.True(Popping(gf.crystals.gameObject));
        // The counters are independent: coins did not change.
        Assert.False(Popping(gf.coins.gameObject));
        // the pop settles back to the counter's own scale
        var rest = gf.crystals.gameObject.GetComponent<ScalePop>()!.restScale;
        _rig.host.Advance(1);
        Assert.False(Popping(gf.crystals.gameObject));
        Assert.Equal(rest, gf.crystals.transform.localScale);
    }

    [Fact]
    public void Board_frames_allocate_nothing_while_the_answers_pops_run()
    {
        // Everything up to the loop is a warm-up, so that objects and text made on first use are
        // not charged to the frames measured later.
        var (gf, _) = Customer("coin");
        _rig.host.Tap("customer_winnie/completeOrder");
        // the whole serve, then a level-up taken: every pop has been made once
        _rig.host.Advance(5);
        Backend.SetInt("Lvl", 0);
        Backend.SetInt("Exp", 1);
        Assert.True(_rig.host.RunUntil(() => gf.level.window!.isOpen, 2));
        _rig.host.Advance(1);
        // Takes the reward, which finishes the level-up before measuring starts.
        _rig.host.Tap("NewLevel/window/card/getReward");
        _rig.host.Advance(2);

        // the frame that shows a new number makes its text; the frames of the pops that follow make nothing
        long popping = 0;
        for (var round = 0; round < 3; round++)
        {
            Backend.SetInt("Gems", Backend.GetInt("Gems", 0) + 1);
            Backend.SetInt("Coins", Backend.GetInt("Coins", 0) + 1);
            // Kept out of the measurement, as showing the new numbers creates text.
            _rig.host.Frame();
            Assert.True(Popping(gf.crystals!.gameObject) && Popping(gf.coins!.gameObject));
            // Counts this thread's allocations only, so the frames have to run on the test's own
            // thread, as they do here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _rig.host.Step(40);
            popping += GC.GetAllocatedBytesForCurrentThread() - before;
            // Both pops have ended, so the 40 frames measured cover them to their finish.
            Assert.False(Popping(gf.crystals.gameObject) || Popping(gf.coins.gameObject));
        }
        // Three rounds of 40 frames make 120. The limit of 16 bytes a frame, under 1920 in all,
        // allows for small noise but not for an object made in every frame.
        var perFrame = popping / 120.0;
        Assert.True(perFrame < 16, $"{perFrame} bytes a frame");
    }
}
