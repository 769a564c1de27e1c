using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.UI;
using CafeClues.TestSupport;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// The board tutorial as a new player meets it: the real game on a fresh data folder and the real backend on
/// loopback, played by pointer alone.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class TutorialTests
{
    private static GameField board => GameField.instance!;

    private static int step => Backend.GetInt("Tutorial", 0);

    private static string? Item(int cell) => board.field[cell].item?.name;

    private static bool Locked(int cell) => board.field[cell].item?.locked ?? false;

    private static Tutorial overlay => board.tutorial.overlay!;

    /// <summary>Starts the game and runs until the first step's overlay is up on the board.</summary>
    private static void StartAtFirstStep(GameTestHost game)
    {
        game.RunUntilPlaying();
        // a chapter's opening may play first: its lines go on with a tap
        for (var i = 0; i < 120 && !(GameField.instance is { mode: 0 } && overlay.showing); i++)
        {
            game.RunGameSeconds(0.5);
            if (GameField.instance is { mode: 1 })
            {
                game.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.8f));
            }
        }
        Assert.True(game.RunUntil(() => GameField.instance is { mode: 0 } && overlay.showing && overlay.visible),
            $"mode {GameField.instance?.mode}, step {step}, ready {GameField.instance?.updateTutorial}, overlay {overlay.showing} " +
            $"{overlay.visible}, strip {board.customersArea?.childCount}, scene {game.activeScene}: " +
            string.Join(" | ", game.Messages().Where(m => m.Contains("story", StringComparison.OrdinalIgnoreCase) || m.Contains("chapter", StringComparison.OrdinalIgnoreCase)).Take(12)));
        game.RunGameSeconds(0.5);
    }

    private static void Tap(GameTestHost game, string name)
    {
        game.host.Tap(name);
        game.RunGameSeconds(0.3);
    }

    private static void Drag(GameTestHost game, int from, int to)
    {
        game.host.Drag(from.ToString(System.Globalization.CultureInfo.InvariantCulture), to.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.4);
        game.RunGameSeconds(1);
    }

    private static void Press(GameTestHost game, GameObject button)
    {
        game.host.TapScreen(ObjectLocator.ScreenCenter(button));
        game.RunGameSeconds(0.3);
    }

    /// <summary>
    /// Plays on as a player would until <paramref name="done"/>: spends a star in the mission list (or closes it
    /// when there is nothing to spend on), goes on through a scene's lines with a tap, takes a level's reward, and
    /// goes back to the board once the story is idle.
    /// </summary>
    private static void PlayOn(GameTestHost game, Func<bool> done, double seconds = 120)
    {
        for (double t = 0; t < seconds && !done(); t += 0.5)
        {
            game.RunGameSeconds(0.5);
            var gf = board;
            if (Tasks.IsVisible() && Tasks.instance is { applying: false } tasks)
            {
                if (tasks.ok is { } ok && ok.gameObject.activeInHierarchy && ok.interactable)
                {
                    Press(game, ok.gameObject);
                }
                else
                {
                    game.host.Key(Key.Escape);
                }
            }
            else if (gf.level.window is { isOpen: true, levelUp: true } w && w.getReward != null)
            {
                game.RunGameSeconds(1);
                Press(game, w.getReward.gameObject);
            }
            else if (gf.mode == 1)
            {
                if (CafeClues.Game.Story.ScriptParser.instance?.IsBusy() ?? false)
                {
                    game.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.8f));
                }
                else if (gf.play is { } play && play.gameObject.activeInHierarchy)
                {
                    Press(game, play.gameObject);
                }
            }
        }
        Assert.True(done(), $"mode {board.mode}, step {step}, level {Backend.GetInt("Lvl", 0)}, tasks {Tasks.IsVisible()}, " +
            $"level window {board.level.window!.isOpen}, inventory {Backend.GetString("Inventory", "")}");
    }

    /// <summary>Taps the generator twice (a select, then a use) and lets the product land.</summary>
    private static void Produce(GameTestHost game, int cell)
    {
        Tap(game, cell.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tap(game, cell.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.RunGameSeconds(1);
    }

    /// <summary>Steps 0 to 5: the customer, two productions and three merges up to the goggles in cell 22.</summary>
    private static void PlayToTheOrder(GameTestHost game)
    {
        Tap(game, "31");
        Assert.Equal(1, step);
        Assert.Null(Item(24));

        Produce(game, 31);
        Assert.Equal("optic_1", Item(24));
        Assert.Equal(2, step);

        Drag(game, 24, 23);
        Assert.Equal("optic_2", Item(23));
        Assert.False(Locked(23));
        Assert.Null(Item(24));
        // the merge beside the box cracked it into a bagged lens
        Assert.Equal("optic_1", Item(22));
        Assert.True(Locked(22));
        Assert.Equal(3, step);

        Produce(game, 31);
        Assert.Equal("optic_1", Item(24));
        Assert.Equal(4, step);

        Drag(game, 24, 22);
        Assert.Equal("optic_2", Item(22));
        Assert.Equal(5, step);

        Drag(game, 23, 22);
        Assert.Equal("optic_3", Item(22));
        Assert.Equal(6, step);
    }

    /// <summary>
    /// The first step stands on the real start: the story's first customer waits in the strip, whose reward reads
    /// the character's experience, and the overlay is asked for every frame. Neither allocates.
    /// </summary>
    [Fact]
    public async Task The_first_step_with_its_customer_waiting_allocates_nothing_a_frame()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Assert.Equal(0, step);
        game.host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.host.Step(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        // the strip once made its customer's experience key anew every frame (48 bytes); in this headless run about 24
        // bytes a frame are still spent elsewhere (the window's frames of the step allocate nothing)
        Assert.True(perFrame < 32, $"{perFrame} bytes a frame");
        Assert.True(overlay.showing);
    }

    [Fact]
    public async Task A_new_player_is_walked_from_the_first_customer_to_the_reward_generator_and_never_again()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);

        // step 0: the story's first customer orders the goggles; the interface waits, the board holds still
        Assert.Equal(0, step);
        var customer = board.customersArea!.GetChild(1);
        Assert.Equal(["optic_3"], customer.GetComponent<CafeClues.Game.Customers.CustomerSlot>()!.model.orders);
        Assert.Equal(LocalizedString.Localize("tutorial0"), overlay.text!.text);
        Assert.False(board.map!.gameObject.activeSelf);
        Assert.False(board.shop!.gameObject.activeSelf);
        Assert.False(board.topBar.topUI!.gameObject.activeSelf);
        Assert.True(board.IsPaused());
        Assert.Equal(1, Backend.GetInt("Tutorial-1", 0));

        PlayToTheOrder(game);

        // step 6: the overlay points at the customer; serving brings the interface back
        Assert.Equal(LocalizedString.Localize("tutorial5"), overlay.text!.text);
        Tap(game, customer.name + "/completeOrder");
        Assert.Equal(7, step);
        Assert.True(board.map!.gameObject.activeSelf);
        Assert.True(board.topBar.topUI!.gameObject.activeSelf);

        // the star opens the mission list: spent on the mission where there is one (the first star must be), else
        // the notes are closed; the mission's scene plays through, the level rises and its reward is taken
        PlayOn(game, () => overlay.showing && overlay.text!.text == LocalizedString.Localize("tutorial7"));
        Assert.Equal(1, Backend.GetInt("Lvl", 0));
        Assert.Equal(["shelf_5"], InventoryQueue.Split(Backend.GetString("Inventory", "")));

        // the inventory tip: a tap anywhere drops the reward onto the board, and the last step asks to tap it
        game.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        game.RunGameSeconds(2);
        Assert.Equal("shelf_5", Item(45));
        Assert.Equal(9, step);
        Assert.Equal(LocalizedString.Localize("tutorial11"), overlay.text!.text);

        // step 9: only the new generator may be used
        var energy = Backend.GetInt("Energy", 0);
        Produce(game, 31);
        Assert.Equal(9, step);
        Assert.Equal(energy, Backend.GetInt("Energy", 0));
        Produce(game, 45);
        Assert.Equal(-1, step);
        Assert.False(overlay.visible);
        Assert.False(board.IsPaused());
        Assert.True(board.storage!.activeSelf);

        // a finished tutorial is never shown again: the store is kept and no overlay comes back
        game.Restart();
        game.RunUntilPlaying();
        game.RunGameSeconds(3);
        Assert.Equal(-1, step);
        Assert.Equal("shelf_5", Item(45));
        Assert.False(overlay.visible);
    }

    [Fact]
    public async Task A_restart_in_the_middle_wipes_the_store_and_starts_again_from_the_first_step()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Tap(game, "31");
        Produce(game, 31);
        Drag(game, 24, 23);
        Produce(game, 31);
        Assert.Equal(4, step);

        game.Restart();
        StartAtFirstStep(game);
        Assert.Equal(0, step);
        Assert.Equal("bag_5", Item(31));
        Assert.Null(Item(24));
        Assert.Equal("optic_1", Item(23));
        Assert.True(Locked(23));
        Assert.Equal("crate_1", Item(22));
        Assert.Equal(LocalizedString.Localize("tutorial0"), overlay.text!.text);
    }

    /// <summary>
    /// The generator is used by a second tap: the sentence says so, and the first tap is answered at once by the
    /// sentence asking for one more; a tap elsewhere takes the selection, and the first sentence comes back.
    /// </summary>
    [Fact]
    public async Task The_first_tap_on_the_generator_is_answered_by_a_request_for_one_more()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Tap(game, "31");
        Assert.Equal(1, step);
        Assert.Equal(LocalizedString.Localize("tutorial1"), overlay.text!.text);
        Assert.Contains("twice", overlay.text.text, StringComparison.OrdinalIgnoreCase);

        game.host.Tap("31");
        game.RunGameSeconds(0.1);
        Assert.Equal(1, step);
        Assert.Equal(LocalizedString.Localize("tutorial1again"), overlay.text!.text);

        game.host.Tap("30");
        game.RunGameSeconds(0.1);
        Assert.Equal(LocalizedString.Localize("tutorial1"), overlay.text!.text);

        Produce(game, 31);
        Assert.Equal(2, step);
        Assert.Equal(LocalizedString.Localize("tutorial2"), overlay.text!.text);
    }

    [Fact]
    public async Task A_first_start_shows_the_whole_opening_and_a_restart_in_the_tutorial_comes_back_to_the_tutorial_at_once()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        var shown = new HashSet<string>();
        var overlayAt = -1.0;
        game.beforeFrame = () =>
        {
            var w = StoryWindows.instance;
            if (GameVideoPlayer.Playing)
            {
                shown.Add(w!.videoPlayer!.skip!.gameObject.activeInHierarchy ? "clip with skip" : "clip");
            }
            if (w?.chapterTitle is { } title && title.gameObject.activeInHierarchy)
            {
                shown.Add("title");
            }
            if (ChapterBegin.IsVisible())
            {
                shown.Add("chapter card");
            }
            if (w?.talk is { } talk && talk.gameObject.activeInHierarchy)
            {
                shown.Add("talk");
            }
            if (overlayAt < 0 && GameField.instance is { mode: 0 } && overlay.showing)
            {
                overlayAt = Time.timeAsDouble;
            }
        };
        StartAtFirstStep(game);
        // a new player's clip cannot be skipped at its start, only after its first seconds
        Assert.Equal(["chapter card", "clip", "clip with skip", "talk", "title"], shown.Order());
        Tap(game, "31");
        Produce(game, 31);
        Assert.Equal(2, step);

        shown.Clear();
        overlayAt = -1;
        game.Restart();
        StartAtFirstStep(game);
        // nothing of the opening again; the board and its first step, from a fresh store, within seconds of the start
        Assert.Empty(shown);
        Assert.InRange(overlayAt, 0, 4);
        Assert.Equal(0, step);
        Assert.Equal("bag_5", Item(31));
        Assert.Null(Item(24));
        Assert.Equal("optic_1", Item(23));
        Assert.Equal(LocalizedString.Localize("tutorial0"), overlay.text!.text);
        Assert.Equal(["optic_3"], board.customersArea!.GetChild(1).GetComponent<CafeClues.Game.Customers.CustomerSlot>()!.model.orders);
    }

    [Fact]
    public async Task At_the_first_merge_only_the_new_lens_onto_the_bagged_one_merges()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Tap(game, "31");
        Produce(game, 31);
        Assert.Equal(2, step);
        // two more equal lenses elsewhere on the board
        board.grid.Spawn(4, 4, "optic_1");
        board.grid.Spawn(4, 5, "optic_1");
        game.RunGameSeconds(0.2);

        // (from, to): a free cell, the generator, a swap with the bagged lens the other way, the other pair
        foreach (var (from, to) in new[] { (24, 30), (24, 31), (24, 32), (32, 39), (39, 32) })
        {
            var before = (Item(from), Item(to));
            Drag(game, from, to);
            Assert.Equal(before, (Item(from), Item(to)));
            Assert.Equal(2, step);
        }
        // a single tap on the generator only selects it, a second one is refused at this step
        Produce(game, 31);
        Assert.Equal(2, step);

        Drag(game, 24, 23);
        Assert.Equal("optic_2", Item(23));
        Assert.Equal(3, step);
    }

    /// <summary>The overlay's sentence stands where the item panel is: one of the two at a time.</summary>
    [Fact]
    public void While_a_tip_shows_the_item_panel_gives_way_to_its_sentence_and_comes_back_after()
    {
        using var rig = new BoardRig(LevelUpTests.Catalogue);
        var gf = rig.Build();
        var tip = gf.tutorial.overlay!;
        rig.host.Step(5);
        gf.InitCustomers();
        rig.host.Step(2);
        rig.host.Tap("31");
        Assert.True(gf.panel.root!.activeInHierarchy);

        gf.AddItem("shelf_5", false);
        rig.host.Advance(1.05);
        Assert.True(tip.showing);
        // from the tip's first frame on, while it still fades in
        Assert.True(tip.cg!.alpha < 1);
        Assert.False(gf.panel.root.activeInHierarchy);
        rig.host.Advance(1);
        Assert.False(gf.panel.root.activeInHierarchy);

        rig.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        rig.host.Advance(2);
        Assert.False(tip.visible);
        Assert.True(gf.panel.root.activeInHierarchy);
    }

    [Fact]
    public void After_the_tutorial_the_map_tip_shows_once_and_the_inventory_tip_starts_no_step_again()
    {
        using var rig = new BoardRig(LevelUpTests.Catalogue);
        var gf = rig.Build();
        var tip = gf.tutorial.overlay!;
        var centre = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        rig.host.Step(5);
        // the tips run once a chapter has set up the strip
        gf.InitCustomers();
        rig.host.Step(2);

        Backend.SetInt("MapNotification", 1);
        rig.host.Advance(1.5);
        Assert.True(tip.showing);
        Assert.Equal(LocalizedString.Localize("tutorial6"), tip.text!.text);
        // the guarded buttons wait while it shows
        rig.host.Tap("addLvl");
        Assert.False(gf.level.window!.isOpen);
        rig.host.TapScreen(centre);
        rig.host.Advance(0.5);
        Assert.Equal(1, gf.mode);
        Assert.False(tip.visible);
        // the badge takes the map button into renovation: back from it, then to the board
        Assert.True(gf.buttons.renovating);
        rig.host.Tap("renovationBack");
        rig.host.Step(1);
        rig.host.Tap("GameField/bottomUI/play");
        rig.host.Advance(2);
        Assert.False(tip.showing);
        Assert.Equal(1, Backend.GetInt("tutorial6", 0));

        // the first grant ever: the tip drops it onto the board, and a finished tutorial stays finished
        gf.AddItem("shelf_5", false);
        rig.host.Advance(1.5);
        Assert.True(tip.showing);
        Assert.Equal(LocalizedString.Localize("tutorial7"), tip.text!.text);
        rig.host.TapScreen(centre);
        rig.host.Advance(2);
        Assert.Equal(-1, step);
        Assert.Equal("", Backend.GetString("Inventory", ""));
        Assert.Contains(gf.field, c => c.item?.name == "shelf_5");
        Assert.False(tip.visible);
    }

    /// <summary>
    /// Plays frames through one whole loop of the help hand, from a fresh start of its gesture to the next, and
    /// counts its presses (each time it shrinks below its size).
    /// </summary>
    private static int PressesInOneLoop(GameTestHost game)
    {
        var hand = overlay.hand!;
        // to the end of a loop, then to the start of the next
        Assert.True(game.host.RunUntil(() => overlay.t >= 1));
        Assert.True(game.host.RunUntil(() => overlay.t == 0));
        var presses = 0;
        var pressed = false;
        var arrived = false;
        for (var frames = 0; frames < 2000; frames++)
        {
            game.host.Frame();
            arrived |= overlay.t >= 1;
            if (arrived && overlay.t == 0)
            {
                return presses;
            }
            var down = hand.localScale.X < 0.97f;
            if (down && !pressed)
            {
                presses++;
            }
            pressed = down;
        }
        Assert.Fail($"the hand did not loop ({presses} presses, t {overlay.t})");
        return presses;
    }

    /// <summary>
    /// The generator is used by two taps: on its steps the hand presses twice where its gesture ends, then rests; on
    /// a merge step it makes a single one.
    /// </summary>
    [Fact]
    public async Task The_hand_shows_a_double_tap_on_the_generator_steps_and_a_single_one_elsewhere()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Tap(game, "31");
        Assert.Equal(1, step);
        Assert.Equal(2, PressesInOneLoop(game));
        // the presses and a shake of the sentence run on without allocating (the first step's own figure)
        game.host.Tap("30");
        game.host.Step(2);
        Assert.True(overlay.nudge > 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.host.Step(300);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Assert.True(perFrame < 32, $"{perFrame} bytes a frame");
        Tap(game, "31");

        Produce(game, 31);
        Assert.Equal(2, step);
        Assert.Equal(1, PressesInOneLoop(game));

        Drag(game, 24, 23);
        Assert.Equal(3, step);
        Assert.Equal(2, PressesInOneLoop(game));
    }

    private static string BoardText() =>
        string.Join(",", board.field.Select(c => c.item is { } t ? $"{t.name}{(t.locked ? "*" : "")}" : "-"));

    /// <summary>
    /// A tap the step does not ask for (another cell, the box, the bagged item, a third tap on the generator at the
    /// merge step) changes nothing on the board and is answered by the sentence shaking; the taps the step asks for
    /// are not, and the shake settles back where the sentence stands.
    /// </summary>
    [Fact]
    public async Task A_tap_the_step_does_not_ask_for_shakes_the_sentence_and_changes_nothing()
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        StartAtFirstStep(game);
        Tap(game, "31");
        Assert.Equal(1, step);

        // (cell, whether the step asks for it, the step the tap leaves): at step 1 the generator is asked for
        foreach (var (cell, asked, after) in new[] { (30, false, 1), (22, false, 1), (23, false, 1), (31, true, 1), (31, true, 2),
                     (31, false, 2), (24, false, 2), (22, false, 2) })
        {
            game.RunGameSeconds(1);
            Assert.Equal(0, overlay.nudge);
            var before = BoardText();
            var stepBefore = step;
            game.host.Tap(cell.ToString(System.Globalization.CultureInfo.InvariantCulture));
            game.RunGameSeconds(0.05);
            Assert.True(!asked == overlay.nudge > 0, $"cell {cell} at step {stepBefore}: nudge {overlay.nudge}");
            Assert.Equal(after, step);
            if (!asked)
            {
                Assert.Equal(before, BoardText());
                game.RunGameSeconds(0.1);
                Assert.True(overlay.textCard!.localScale.X > 1.02f, $"scale {overlay.textCard.localScale}");
            }
        }
        game.RunGameSeconds(1);
        Assert.Equal(0, overlay.nudge);
        Assert.Equal(0, overlay.textCard!.anchoredPosition.X);
        Assert.Equal(System.Numerics.Vector3.One, overlay.textCard.localScale);
    }
}
