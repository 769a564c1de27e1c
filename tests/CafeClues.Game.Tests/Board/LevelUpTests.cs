/*
 * Feeds experience to the game and checks the level, the reward window and the inventory that
 * follow. Most tests write Lvl and Exp straight to the Backend and step a headless BoardRig until
 * the board reacts; the restart test runs a whole GameTestHost against a loopback server, to show
 * what outlives the process. The Backend is static state shared by test and game, so values are
 * written only once the board or game is up, and frames must run before anything is asserted.
 * Stored levels count from zero, while the window shows them one higher.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.UI.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>The level rising when the experience bar fills, and its reward taken exactly once.</summary>
public sealed class LevelUpTests : IDisposable
{
    /// <summary>The board fixture with the two level rewards of the game.</summary>
    public const string Catalogue = BoardRig.Fixture + """

        chain shelf
          item shelf_1
          item shelf_2
          item shelf_3
          item shelf_4
          item shelf_5
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test inherits another's rig.
    /// </summary>
    private readonly BoardRig _rig = new(Catalogue);

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    /// <summary>
    /// Lvl and Exp are written with no frame between them, so the game meets them as a pair. The
    /// three frames at the end are enough for three levels at one a frame: Board(0, 11) returns
    /// with Lvl at 3.
    /// </summary>
    private GameField Board(int lvl, int exp)
    {
        var gf = _rig.Build();
        host.Step(5);
        // the inventory tip of the first grant ever was seen long ago
        Backend.SetInt(StoreKeys.InventoryTip, 1);
        Backend.SetInt("Lvl", lvl);
        Backend.SetInt("Exp", exp);
        host.Step(3);
        return gf;
    }

    private static string[] Inventory() => InventoryQueue.Split(Backend.GetString("Inventory", ""));

    [Fact]
    public void A_full_bar_opens_the_level_up_which_raises_the_level_and_offers_its_reward_once()
    {
        // One point fills the bar of level 0, so the level-up is already open when Board returns.
        var gf = Board(0, 1);
        var w = gf.level.window!;
        Assert.True(w.isOpen);
        Assert.True(w.levelUp);
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        Assert.Equal(["shelf_5"], w.rewards);
        Assert.True(gf.IsPaused());

        // a level-up cannot be closed but by taking its reward
        host.Advance(1);
        host.Key(Key.Escape);
        Assert.True(w.isOpen);
        Assert.False(w.close!.gameObject.activeSelf);

        host.Advance(1);
        host.Tap("NewLevel/window/card/getReward");
        host.Advance(1);
        Assert.False(w.shown);
        Assert.Equal(["shelf_5"], Inventory());
        // The fallback of -1 differs from the expected 1, so a mark that was never written would
        // fail here.
        Assert.Equal(1, Backend.GetInt("LvlReward", -1));

        // the level button shows the next level's reward dimmed; tapping it grants nothing
        host.Tap("addLvl");
        host.Advance(1);
        Assert.True(w.isOpen);
        Assert.False(w.levelUp);
        Assert.Equal(["unlimenergy_1"], w.rewards);
        Assert.False(w.getReward!.interactable);
        host.Tap("NewLevel/window/card/getReward");
        Assert.Equal(["shelf_5"], Inventory());
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        host.Key(Key.Escape);
        host.Advance(1);
        Assert.False(w.shown);
    }

    [Fact]
    public void Experience_for_several_levels_raises_them_one_a_frame_and_offers_every_reward()
    {
        // 11 points fill the first three bars. The rewards of levels 1, 2 and 3 gather in that
        // order in a single window, and one GetReward pays them all.
        var gf = Board(0, 11);
        Assert.Equal(3, Backend.GetInt("Lvl", 0));
        var w = gf.level.window!;
        Assert.Equal(["shelf_5", "unlimenergy_1", "unlimenergy_1"], w.rewards);
        w.GetReward();
        host.Advance(1);
        Assert.Equal(["shelf_5", "unlimenergy_1", "unlimenergy_1"], Inventory());
        Assert.False(gf.level.rewardPending);
        Assert.False(w.shown);
    }

    [Fact]
    public void A_store_from_before_rewards_were_kept_pays_no_old_level_again()
    {
        // The test writes no LvlReward, so the store does not say whether levels 1 to 4 were paid.
        // The window must stay shut at 20 points, and at 22 only the reward of level 5 is offered.
        var gf = Board(4, 20);
        Assert.False(gf.level.window!.shown);
        Backend.SetInt("Exp", 22);
        host.Step(2);
        Assert.Equal(5, Backend.GetInt("Lvl", 0));
        Assert.Equal(["unlimenergy_1"], gf.level.window.rewards);
    }

    [Fact]
    public void An_event_board_never_opens_the_level_up()
    {
        // An event board keeps its own keys under its prefix, here FairExp and FairLvl. 12000
        // points is far beyond the 11 that raise three levels on the main board, yet the level
        // stays 0.
        var gf = _rig.Build("Fair", "fair");
        host.Step(5);
        Backend.SetInt("FairExp", 12000);
        host.Step(5);
        Assert.False(gf.level.window!.shown);
        Assert.Equal(0, Backend.GetInt("FairLvl", 0));
    }

    [Fact]
    public void Reaching_the_third_level_brings_basic_customers()
    {
        var gf = Board(0, 0);
        var strip = gf.customersArea!;
        var before = strip.childCount;
        Assert.Equal(0, gf.GetCustomersCount(false));
        Backend.SetInt("Exp", 11);
        host.Step(5);
        // An open level-up pauses the board, so its reward is taken before a second is let run for
        // the customer to arrive.
        gf.level.window!.GetReward();
        host.Advance(1);
        Assert.True(gf.GetCustomersCount(false) >= 1, "a basic customer came");
        Assert.True(strip.childCount > before);
    }
}

/// <summary>A reward on offer when the game stopped is offered again, and taken only once, across restarts.</summary>
public sealed class LevelRewardRestartTests
{
    [Fact]
    public async Task The_reward_waits_across_a_restart_and_is_granted_once()
    {
        // Disposal runs in reverse order, so the game stops before the server it talks to.
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        game.RunUntilPlaying();
        Backend.SetInt("Exp", 1);
        Assert.True(game.RunUntil(() => GameField.instance?.level.window?.isOpen == true));
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        static string Says(NewLevel w) => $"{w.bigLevel!.text}, {w.lvl!.text}->{w.newLvl!.text}, {w.lvlExp!.text}";
        // the level reached, the step from the level before and the bar that filled
        Assert.Equal("2, 1->2, 1/1", Says(GameField.instance!.level.window!));

        // the game stops with the reward still on offer
        game.Restart();
        game.RunUntilPlaying();
        Assert.True(game.RunUntil(() => GameField.instance?.level.window?.isOpen == true));
        // The window is looked up again through GameField.instance, because the one seen earlier
        // belonged to the run that was stopped.
        var w = GameField.instance!.level.window!;
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        Assert.Equal(["shelf_5"], w.rewards);
        // shown again, it tells the same level, not the one after it
        Assert.Equal("2, 1->2, 1/1", Says(w));
        Assert.True(w.levelUp);
        w.GetReward();
        game.RunGameSeconds(1.5);
        // Single with a value counts only the entries equal to it, so this proves one shelf_5
        // whatever else the inventory holds.
        Assert.Single(InventoryQueue.Split(Backend.GetString("Inventory", "")), "shelf_5");

        // This time the reward was taken before the stop, so a second of play must neither open
        // the window nor add another shelf_5.
        game.Restart();
        game.RunUntilPlaying();
        game.RunGameSeconds(1);
        Assert.False(GameField.instance!.level.window!.shown);
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        Assert.Single(InventoryQueue.Split(Backend.GetString("Inventory", "")), "shelf_5");
    }
}

/// <summary>Level rewards named by the served configuration.</summary>
public sealed class ConfiguredLevelRewardTests
{
    [Fact]
    public void A_configured_reward_replaces_the_built_in_one_of_its_level_and_unknown_names_are_skipped()
    {
        // The value is a list split at semicolons. Level 2 gives shelf_4 and shelf_3 in place of
        // its unlimenergy_1, nosuch_9 is dropped because the catalogue has no such item, and
        // LvlReward_9 stays out because only level 3 is reached.
        using var rig = new BoardRig(LevelUpTests.Catalogue, config: new() { ["LvlReward_2"] = "shelf_4;nosuch_9;shelf_3", ["LvlReward_9"] = "shelf_1" });
        var gf = rig.Build();
        rig.host.Step(5);
        Backend.SetInt("Lvl", 0);
        Backend.SetInt("Exp", 11);
        rig.host.Step(3);
        Assert.Equal(3, Backend.GetInt("Lvl", 0));
        Assert.Equal(["shelf_5", "shelf_4", "shelf_3", "unlimenergy_1"], gf.level.window!.rewards);
    }
}
