using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story.Windows;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>The board opens the story's mission list from its buttons and a story customer, and its music makes way for clips.</summary>
public sealed class BoardMissionListTests : IDisposable
{
    private readonly BoardRig _rig = new();
    private readonly GameField _board;
    private readonly StoryWindows _windows;

    public BoardMissionListTests()
    {
        _board = _rig.Build();
        _windows = StoryWindows.Build();
        _rig.Track(_windows.gameObject);
        StoryWindowRig.Host(_rig);
        Backend.SetInt(StoryKeys.TutorialStars, 1);
        Backend.SetInt("chapter11", 1);
        Backend.SetInt(StoryKeys.MissionStatus("chapter11", 1), 100);
    }

    public void Dispose() => _rig.Dispose();

    private Tasks tasks => _windows.tasks!;

    [Fact]
    public void The_tasks_button_of_the_location_view_opens_the_list_and_a_star_spent_there_is_applied_by_the_board()
    {
        Backend.SetInt(BoardKeys.Coins(""), 1);
        _board.Map();
        GameField.ShowTasks();
        Assert.True(Tasks.IsVisible());
        Assert.True(_board.IsPaused());
        _rig.host.Advance(0.5);
        tasks.ok!.Click();
        _rig.host.Advance(0.7);
        // the story host applied the star: the second mission's first action is done, the next one is worked on
        Assert.Equal(1, Backend.GetInt(StoryKeys.MissionStatus("chapter11", 1), 0));
        Assert.Equal(0, Backend.GetInt(BoardKeys.Coins(""), 0));
        Assert.Equal(1, _board.mode);
        _rig.host.Advance(0.5);
        Assert.False(Tasks.IsVisible());
        Assert.False(_board.IsPaused());
    }

    [Fact]
    public void The_stars_button_offers_stars_without_one_and_the_list_with_one_and_a_story_customer_opens_it_too()
    {
        _board.addCoins!.Click();
        Assert.False(Tasks.IsVisible());
        var coinsWindow = _board.windows.coins!;
        Assert.True(coinsWindow.isOpen);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);
        Assert.False(coinsWindow.isOpen);

        Backend.SetInt(BoardKeys.Coins(""), 2);
        _board.addCoins.Click();
        Assert.True(Tasks.IsVisible());
        Assert.Equal("2", tasks.coins!.text);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);
        Assert.False(Tasks.IsVisible());

        _board.customers.PortraitTapped();
        Assert.True(Tasks.IsVisible());
        // without a star in hand, ok offers stars and the board's coins window is asked for
        Backend.SetInt(BoardKeys.Coins(""), 0);
        _rig.host.Advance(0.5);
        tasks.ok!.Click();
        _rig.host.Frame();
        Assert.True(coinsWindow.isOpen);
        Assert.Equal(100, Backend.GetInt(StoryKeys.MissionStatus("chapter11", 1), 0));
    }

    [Fact]
    public void A_tip_due_while_the_list_is_up_waits_for_the_board_so_the_star_spent_there_still_switches_to_the_location()
    {
        _board.InitCustomers();
        Backend.SetInt(BoardKeys.Coins(""), 1);
        _board.addCoins!.Click();
        Assert.True(Tasks.IsVisible());
        // a renovation spot became affordable: the map tip is due a second later, while the list is up
        Backend.SetInt("MapNotification", 1);
        _rig.host.Advance(1.5);
        var tip = _board.tutorial.overlay!;
        Assert.False(tip.visible, "a tip opened under the list, where it holds the board's buttons unseen: " + tip.text!.text);
        tasks.ok!.Click();
        _rig.host.Advance(2);
        Assert.Equal(1, _board.mode);
        Assert.False(Tasks.IsVisible());

        // back on the board, the tip it waited for shows once, and tapping it opens the location view again
        _board.Play();
        _rig.host.Advance(1);
        Assert.True(tip.showing);
        Assert.Equal(LocalizedString.Localize("tutorial6"), tip.text!.text);
        _rig.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        _rig.host.Advance(0.5);
        Assert.Equal(1, _board.mode);
        _board.Play();
        _rig.host.Advance(2);
        Assert.False(tip.showing);
    }

    [Fact]
    public void A_tip_on_screen_steps_back_when_a_star_opens_the_list_over_it_and_comes_back_on_the_board()
    {
        _board.InitCustomers();
        Backend.SetInt(StoreKeys.InventoryTip, 0);
        _board.AddItem("crate_1", false);
        _rig.host.Advance(1.5);
        var tip = _board.tutorial.overlay!;
        Assert.True(tip.showing);
        Assert.Equal(LocalizedString.Localize("tutorial7"), tip.text!.text);

        // a star earned by an order opens the list over the board
        Backend.SetInt(BoardKeys.Coins(""), 1);
        _board.OpenMissionList();
        _rig.host.Frame();
        Assert.True(Tasks.IsVisible());
        Assert.False(tip.visible, "the tip stayed under the list, holding the board's buttons unseen");
        _rig.host.Advance(0.5);
        tasks.ok!.Click();
        _rig.host.Advance(2);
        Assert.Equal(1, _board.mode);

        _board.Play();
        _rig.host.Advance(1);
        Assert.True(tip.showing);
        Assert.Equal(LocalizedString.Localize("tutorial7"), tip.text.text);
    }

    /// <summary>Asks for something once, from its first frame's update (as the story does from its own).</summary>
    private sealed class AskOnce : Component
    {
        public Action? ask;

        protected override void Update()
        {
            var a = ask;
            ask = null;
            a?.Invoke();
        }
    }

    [Fact]
    public void A_level_up_and_a_caption_due_at_once_open_one_after_the_other_and_a_caption_asked_over_the_level_up_waits_for_its_reward()
    {
        var level = _board.level.window!;
        var caption = _windows.locationCaption!;
        var captions = 0;
        _rig.Track(new GameObject("story")).AddComponent<AskOnce>().ask =
            () => _windows.ShowLocationCaption("loc_cafe", "time_morning", () => captions++);
        // the bar fills in the same frame as the story enters a location
        Backend.SetInt(_board.keys.exp, _board.GetLvlExp(1));
        _rig.host.Frame();
        Assert.True(caption.isOpen);
        Assert.False(level.shown);
        // the level rises as its window opens, in its turn
        Assert.Equal(0, Backend.GetInt(_board.keys.lvl, 0));
        _rig.host.Advance(1);
        Assert.False(level.shown);
        caption.back!.Click();
        _rig.host.Advance(0.6);
        Assert.Equal(1, captions);
        Assert.True(level.isOpen);
        Assert.True(level.levelUp);
        Assert.Equal(1, Backend.GetInt(_board.keys.lvl, 0));
        Assert.False(caption.shown);

        // the story asks for its caption while the level-up is up: it waits for the reward, and then reports
        _windows.ShowLocationCaption("loc_cafe", "time_morning", () => captions++);
        _rig.host.Advance(1);
        Assert.False(caption.shown);
        level.GetReward();
        _rig.host.Advance(0.6);
        Assert.True(caption.isOpen);
        Assert.False(level.shown);
        caption.back.Click();
        _rig.host.Advance(0.6);
        Assert.Equal(2, captions);
        Assert.Equal(0, _rig.host.runtime.services.Get<OpenWindows>().waiting);
    }

    [Fact]
    public void A_thing_of_the_location_opens_the_list_by_its_button_or_by_a_tap_on_the_scene_but_not_by_a_drag()
    {
        _board.Map();
        var sign = new GameObject("sign");
        sign.AddComponent<Engine.UI.Button>();
        sign.AddComponent<ShowCurrentMission>();
        _rig.Track(sign);
        sign.GetComponent<Engine.UI.Button>()!.Click();
        Assert.True(Tasks.IsVisible());
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);

        // a tap on the scene itself: nothing of the interface may be under the pointer
        foreach (var b in _board.backgrounds)
        {
            b.SetActive(false);
        }
        var at = new System.Numerics.Vector2(270, 700);
        var clock = _rig.Track(new GameObject("clock")).AddComponent<ShowCurrentMission>();
        var hits = 0;
        clock.hitsScene = p =>
        {
            hits++;
            return true;
        };
        _rig.host.DragScreen(at, at + new System.Numerics.Vector2(0, 40));
        Assert.False(Tasks.IsVisible());
        Assert.Equal(0, hits);
        _rig.host.TapScreen(at);
        Assert.True(Tasks.IsVisible());
        Assert.Equal(1, hits);
    }

    [Fact]
    public void The_story_music_of_the_board_fades_out_for_a_clip_and_comes_back_after_it()
    {
        var music = _board.sfxMusicStory!;
        _rig.host.Advance(3);
        Assert.True(music.currentVolume > 0.5f);
        var ended = false;
        _windows.PlayVideo("season1_opening", () => ended = true);
        Assert.True(GameVideoPlayer.Playing);
        _rig.host.Advance(3.2);
        Assert.Equal(0, music.currentVolume);
        _rig.host.Tap("StoryWindows/GameVideoPlayer/skip");
        _rig.host.Frame();
        Assert.True(ended);
        _rig.host.Advance(1);
        Assert.True(music.currentVolume > 0.3f);
    }
}
