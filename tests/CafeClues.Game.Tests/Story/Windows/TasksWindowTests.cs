/*
 * Sets up the stored progress (mission index, mission status, stars, tutorial counter), opens the
 * mission list and checks what it shows and what it writes back. Show takes the action to run once
 * a star is spent; with null the list is only for looking. Pressing ok then leads one of three
 * ways: it closes the list, offers stars when there are none, or spends one and runs the action
 * after the star's flight. Progress must be stored before Show, since the tests open the list
 * again after each change to see it.
 */
using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story.Windows;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>The mission list: what it shows of the chapter and its mission, and spending a star on it.</summary>
public sealed class TasksWindowTests : IDisposable
{
    private readonly StoryWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Tasks tasks => _rig.tasks;

    /// <summary>
    /// Stars are kept under the coins key. The empty prefix matches the boardPrefix of the
    /// recording board, so the test and the window read the same value.
    /// </summary>
    private static int Stars => Backend.GetInt(BoardKeys.Coins(""), 0);

    [Fact]
    public void It_shows_the_chapter_its_progress_and_the_current_mission_with_their_covers()
    {
        _rig.SetMission(2, 0);
        tasks.Show(null);
        Assert.Equal("Chapter 1", tasks.chapterNumber!.text);
        Assert.Equal("The Missing Recipe Book", tasks.chapterTitle!.text);
        Assert.Equal(LocalizationLoader.Localize("chapter11_m3"), tasks.missionTask!.text);
        // mission index 2 of 8
        Assert.Equal("25%", tasks.chapterProgress!.text);
        Assert.Equal(0.25f, tasks.investigationProgress!.fillAmount, 3);
        Assert.Equal("chapters/s01c01/ChapterCover", tasks.chapterCover!.sprite!.path);
        Assert.Equal("chapters/s01c01/Mission_3", tasks.missionCover!.sprite!.path);
        Assert.False(tasks.noMission!.activeSelf);

        // a mission without its own cover keeps the one shown before
        _rig.SetMission(7, 0);
        tasks.Show(null);
        Assert.Equal("chapters/s01c01/Mission_3", tasks.missionCover.sprite!.path);
        // Seven of eight missions are 87.5 percent, and the text drops the fraction instead of
        // rounding it up.
        Assert.Equal("87%", tasks.chapterProgress.text);
    }

    /// <summary>
    /// The boxes follow the mission's number of actions: three for mission 1, two for mission 2,
    /// none for mission 0 with its single action. The ticks are what the status holds beyond a
    /// hundred, if it has one: 102 and 2 would both mean two ticks, 100 and 0 none.
    /// </summary>
    [Theory]
    [InlineData(1, 101, 3, 1)]
    [InlineData(1, 100, 3, 0)]
    [InlineData(1, 0, 3, 0)]
    [InlineData(1, 1, 3, 1)]
    [InlineData(1, 102, 3, 2)]
    [InlineData(2, 1, 2, 1)]
    [InlineData(0, 100, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void A_box_per_action_of_a_mission_of_several_and_a_tick_for_each_star_spent_on_it(int mission, int status, int boxes, int ticks)
    {
        _rig.SetMission(mission, status);
        tasks.Show(null);
        Assert.Equal(boxes, tasks.checkboxBg.Count(b => b.activeSelf));
        // Ticks are counted in visible boxes only, so the state of a hidden box does not matter.
        Assert.Equal(ticks, tasks.checkboxBg.Where(b => b.activeSelf).Count(b => b.FindChild("checkbox")!.activeSelf));
        // ticks fill the boxes from the first
        for (var i = 0; i < ticks; i++)
        {
            Assert.True(tasks.checkbox[i].activeSelf);
        }
    }

    [Fact]
    public void Without_a_star_ok_closes_the_list_and_offers_stars_and_nothing_is_spent()
    {
        // With the tutorial counter at 1 this is not the first star, so the list may be left
        // without spending.
        Backend.SetInt(StoryKeys.TutorialStars, 1);
        _rig.SetMission(1, 100);
        var applied = 0;
        tasks.Show(() => applied++);
        _rig.host.Advance(0.5);
        tasks.ok!.Click();
        Assert.Equal(1, _rig.board.coinsWindows);
        Assert.True(tasks.closeWindow);
        Assert.Equal(0, Stars);
        Assert.Equal(0, _rig.board.mapPresses);
        Assert.DoesNotContain(_rig.analytics.sent, s => s.StartsWith("Completed Level", StringComparison.Ordinal));
        _rig.host.Advance(1);
        Assert.False(tasks.shown);
        Assert.Equal(0, applied);
        Assert.Equal(1, Backend.GetInt(StoryKeys.TutorialStars, 0));
    }

    /// <summary>
    /// The star is taken and the analytics sent at the press, but the action waits for the flight:
    /// it has not run after 0.4 seconds and has after 0.7. Until then applying is set and the list
    /// ignores further input, so one press cannot cost two stars.
    /// </summary>
    [Fact]
    public void A_spent_star_flies_to_the_mission_then_the_apply_action_runs_and_the_list_closes()
    {
        Backend.SetInt(BoardKeys.Coins(""), 2);
        _rig.SetMission(2, 100);
        var applied = 0;
        tasks.Show(() => applied++);
        // the first star of all: the list can only be left by spending it
        Assert.False(tasks.close!.gameObject.activeSelf);
        Assert.False(tasks.back!.interactable);
        Assert.True(tasks.hand!.activeSelf);
        Assert.Equal("2", tasks.coins!.text);
        _rig.host.Advance(0.5);
        Assert.Equal(GameWindow.OpenT, tasks.t, 3);
        Assert.Equal(2.6f, tasks.frame!.transform.localScale.X, 2);

        _rig.host.Tap("StoryWindows/Tasks/window/body/panel/ok");
        Assert.NotNull(tasks.ok);
        Assert.Equal(1, Stars);
        Assert.Equal("1", tasks.coins.text);
        Assert.Equal(1, _rig.board.mapPresses);
        Assert.Contains("missionapply", _rig.board.sounds);
        Assert.Contains("Completed Level 2_3", _rig.analytics.sent);
        Assert.True(tasks.applying);
        Assert.False(tasks.ok.interactable);
        // a second press and the back key wait for the star
        tasks.ok.Click();
        _rig.host.Key(Key.Escape);
        Assert.Equal(1, Stars);
        Assert.False(tasks.closeWindow);

        _rig.host.Advance(0.4);
        Assert.Equal(0, applied);
        _rig.host.Advance(0.3);
        Assert.Equal(1, applied);
        Assert.True(tasks.closeWindow);
        // Spending raises the tutorial counter, and this is what unlocks the close button and the
        // background on the next opening.
        Assert.Equal(1, Backend.GetInt(StoryKeys.TutorialStars, 0));
        Assert.Null(tasks.gameObject.FindChild("flyingStar"));
        _rig.host.Advance(0.5);
        Assert.False(tasks.shown);
        Assert.Equal(1, applied);

        // from now on the list can be closed without spending
        tasks.Show(() => applied++);
        Assert.True(tasks.close.gameObject.activeSelf);
        Assert.True(tasks.back.interactable);
        Assert.False(tasks.hand.activeSelf);
        _rig.host.Advance(0.5);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);
        Assert.False(tasks.shown);
        Assert.Equal(1, applied);
        Assert.Equal(1, Stars);
    }

    /// <summary>
    /// Three stars are in store, so it is the missing action, not a lack of stars, that keeps ok
    /// from spending.
    /// </summary>
    [Fact]
    public void Opened_only_to_look_ok_closes_it_and_without_a_mission_nothing_can_be_spent()
    {
        Backend.SetInt(BoardKeys.Coins(""), 3);
        tasks.Show(null);
        tasks.ok!.Click();
        Assert.True(tasks.closeWindow);
        Assert.Equal(3, Stars);

        // The last of the eight missions has index 7, so index 8 means that none is left.
        _rig.SetMission(8, 0);
        tasks.Show(() => { });
        Assert.True(tasks.noMission!.activeSelf);
        Assert.False(tasks.ok.gameObject.activeSelf);
        Assert.Equal("", tasks.missionTask!.text);
        // nothing to spend on: even before the first star the list can be left
        Backend.SetInt(StoryKeys.TutorialStars, 0);
        tasks.Show(() => { });
        Assert.True(tasks.close!.gameObject.activeSelf);
        Assert.True(tasks.back!.interactable);
    }
}
