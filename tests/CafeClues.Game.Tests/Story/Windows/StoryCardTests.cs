/*
 * Opens each story card with a callback that raises a counter, moves the headless clock, and reads
 * the counter on both sides of the moment the card should report. The cards differ in that moment:
 * the title and the caption report once faded, the chapter page as its fade starts, the case
 * window when play is pressed. The last test drives them from a Lua script, where each command
 * holds the script until its window reports. Time moves only through the rig's host, so the order
 * of advances and checks matters.
 */
using CafeClues.Engine;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story.Windows;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>The new-task banner, the chapter cards and the case-complete window: when each opens, closes and reports.</summary>
public sealed class StoryCardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the windows, the recorded sounds
    /// and the sent analytics start afresh every time.
    /// </summary>
    private readonly StoryWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The report falls between 4.3 and 4.6 seconds: 1 + 3.3 seconds leave the counter at 0,
    /// another 0.3 brings it to 1. The five seconds after that show that a finished banner does not
    /// report again.
    /// </summary>
    [Fact]
    public void The_new_task_banner_slides_in_stays_and_slides_out_and_reports_after_four_and_a_half_seconds()
    {
        // The mission index counts from 0, so index 2 is the third mission: text key chapter11_m3
        // and picture Mission_3.
        _rig.SetMission(2, 0);
        var banner = _rig.windows.newTask!;
        var done = 0;
        _rig.windows.ShowNewTask(() => done++);
        Assert.True(NewTask.IsVisible());
        Assert.Equal(LocalizationLoader.Localize("chapter11_m3"), banner.missionTask!.text);
        Assert.Equal("chapters/s01c01/Mission_3", banner.missionCover!.sprite!.path);
        Assert.Contains("Started Level 2_3", _rig.analytics.sent);
        Assert.Equal(NewTask.SlideX(0), banner.frame!.rectTransform!.anchoredPosition.X, 1);

        _rig.host.Advance(1);
        Assert.Equal(-250 * NewTask.SlideUnit, banner.frame.rectTransform.anchoredPosition.X, 1);
        _rig.host.Advance(3.3);
        Assert.Equal(0, done);
        Assert.True(banner.frame.rectTransform.anchoredPosition.X > -250 * NewTask.SlideUnit);
        _rig.host.Advance(0.3);
        Assert.Equal(1, done);
        Assert.False(NewTask.IsVisible());
        _rig.host.Advance(5);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Closing takes two steps: the tap starts the fade, and the callback runs when the fade is
    /// over, between 0.3 and 0.6 seconds later. The hint is checked 0.1 seconds before HintAfter
    /// and about 0.5 after it.
    /// </summary>
    [Fact]
    public void The_chapter_title_shows_its_two_texts_offers_a_tap_after_a_moment_and_reports_once_it_has_faded()
    {
        var card = _rig.windows.chapterTitle!;
        var done = 0;
        _rig.windows.ShowChapterTitle("chapter11_title", "chapter11_number", () => done++);
        Assert.Contains("chaptertitle", _rig.board.sounds);
        Assert.Equal("Chapter 1", card.chapterNumber!.text);
        Assert.Equal("The Missing Recipe Book", card.chapterTitle!.text);
        Assert.Equal("chapters/s01c01/ChapterCover", card.cover!.sprite!.path);
        _rig.host.Advance(TapToContinueCard.HintAfter - 0.1);
        Assert.False(card.tapToContinue!.gameObject.activeSelf);
        _rig.host.Advance(0.6);
        Assert.True(card.tapToContinue.gameObject.activeSelf);
        // The hint pulses with the absolute sine of the time since it was due: half a second in,
        // about sin(0.5) = 0.48. Reading the card's own elapsed keeps the clock's frame steps out
        // of the expected value.
        Assert.Equal(MathF.Abs(MathF.Sin(card.elapsed - TapToContinueCard.HintAfter)), card.tapToContinue.color.a, 2);

        _rig.host.Tap("StoryWindows/ChapterTitle/back");
        _rig.host.Advance(0.3);
        Assert.Equal(0, done);
        _rig.host.Advance(0.3);
        Assert.Equal(1, done);
        Assert.False(card.shown);

        // a text that is not a key is shown as it is; the back key closes the card as well
        _rig.windows.ShowChapterTitle("A Stormy Night", "Prologue", () => done++);
        Assert.Equal("Prologue", card.chapterNumber.text);
        Assert.Equal("A Stormy Night", card.chapterTitle.text);
        _rig.host.Advance(0.5);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);
        Assert.Equal(2, done);
    }

    [Fact]
    public void The_location_caption_names_the_place_and_the_time_holds_the_board_and_reports_once_it_has_faded()
    {
        var caption = _rig.windows.locationCaption!;
        var windows = _rig.host.runtime.services.Get<OpenWindows>();
        var done = 0;
        _rig.windows.ShowLocationCaption("loc_market", "time_morning", () => done++);
        Assert.Equal(["window"], _rig.board.sounds);
        // The number field carries the place and the title field the time of day, in the order of
        // the arguments.
        Assert.Equal("The Flower Market on Fountain Square", caption.number!.text);
        Assert.Equal("Morning", caption.title!.text);
        Assert.Equal(0, caption.cg!.alpha);
        Assert.True(windows.HoldBoard());
        _rig.host.Advance(0.2);
        // The opacity is twice the opening time t and may pass 1: the later check finds 1.8 with t
        // at OpenT, so t comes to rest at 0.9.
        Assert.Equal(2 * caption.t, caption.cg.alpha, 3);
        _rig.host.Advance(TapToContinueCard.HintAfter - 0.3);
        Assert.False(caption.tapToContinue!.gameObject.activeSelf);
        _rig.host.Advance(0.6);
        Assert.True(caption.tapToContinue.gameObject.activeSelf);
        Assert.Equal(MathF.Abs(MathF.Sin(caption.elapsed - TapToContinueCard.HintAfter)), caption.tapToContinue.color.a, 2);
        _rig.host.Advance(2.9 - caption.elapsed);
        Assert.Equal(GameWindow.OpenT, caption.t);
        Assert.Equal(1.8f, caption.cg.alpha, 3);

        // a tap anywhere closes it with the button's sound; the story goes on once it has faded
        _rig.host.Tap("StoryWindows/LocationCaption/back");
        Assert.Equal(["window", "btn", "window"], _rig.board.sounds);
        // The tap itself frees the board, while the card is still fading and its callback has not
        // run yet.
        Assert.False(windows.HoldBoard());
        _rig.host.Advance(0.3);
        Assert.Equal(0, done);
        Assert.True(caption.shown);
        // the fading card shows the board through it: its hint is gone at once, not drawn over the board's texts
        Assert.False(caption.tapToContinue.gameObject.activeInHierarchy);
        _rig.host.Advance(0.3);
        Assert.Equal(1, done);
        Assert.False(caption.shown);

        // shown again: the hint hides until its time, a text that is no key shows as it is, the back key closes it
        _rig.windows.ShowLocationCaption("The Old Pier", "time_afternoon", () => done++);
        Assert.False(caption.tapToContinue.gameObject.activeSelf);
        Assert.Equal("The Old Pier", caption.number.text);
        Assert.Equal("Afternoon", caption.title.text);
        _rig.host.Advance(0.5);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(0.6);
        Assert.Equal(2, done);
        Assert.False(caption.shown);
    }

    /// <summary>
    /// At 2.95 seconds the callback has not run; at 3.05 it has, with the card still shown. Half a
    /// second later the card is gone and the counter is still 1, so the end of the fade does not
    /// report a second time.
    /// </summary>
    [Fact]
    public void The_chapter_begin_card_closes_itself_after_its_time_and_reports_as_it_starts_to_fade()
    {
        var card = _rig.windows.chapterBegin!;
        // A card is created with PageTime as its limit, so the shorter one is set here before the
        // card opens.
        card.maxTime = ChapterBegin.DefaultMaxTime;
        var done = 0;
        _rig.windows.ShowChapterBegin("chapter11_begin", () => done++);
        Assert.True(ChapterBegin.IsVisible());
        Assert.StartsWith("A week later", card.chapterTitle!.text);
        _rig.host.Advance(2.95);
        Assert.Equal(0, done);
        _rig.host.Advance(0.1);
        Assert.Equal(1, done);
        Assert.True(card.shown);
        _rig.host.Advance(0.5);
        Assert.False(ChapterBegin.IsVisible());
        Assert.Equal(1, done);

        // a tap ends it at once
        _rig.windows.ShowChapterBegin("chapter11_begin", () => done++);
        _rig.host.Advance(0.5);
        _rig.host.Tap("StoryWindows/ChapterBegin/back");
        Assert.Equal(2, done);
        Assert.Contains("btn", _rig.board.sounds);
        // the shipped card gives the player time to read
        Assert.Equal(ChapterBegin.PageTime, ChapterBegin.Create(new GameObject("spare")).maxTime);
    }

    /// <summary>
    /// The time grows with the length of the text between two limits: 20 letters give 3 seconds,
    /// 100 give 4.5 and 400 give 8. Checking 0.1 seconds before and after that time ties the
    /// callback to pageSeconds.
    /// </summary>
    [Theory]
    // a short page still stays long enough to be seen; a long one never holds the story past the page time
    [InlineData(20, 3)]
    [InlineData(100, 4.5)]
    [InlineData(400, 8)]
    public void The_chapter_begin_page_stays_for_its_reading_time_and_its_bar_runs_out_with_it(int letters, double seconds)
    {
        var card = _rig.windows.chapterBegin!;
        var done = 0;
        _rig.windows.ShowChapterBegin(new string('a', letters), () => done++);
        Assert.Equal(seconds, card.pageSeconds, 2);
        _rig.host.Advance(seconds / 2);
        Assert.InRange(card.timer!.rectTransform!.sizeDelta.X, 0.4f * ChapterBegin.TimerWidth, 0.6f * ChapterBegin.TimerWidth);
        _rig.host.Advance(seconds / 2 - 0.1);
        Assert.Equal(0, done);
        _rig.host.Advance(0.2);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Paying and going on are separate: the reward is added while the window opens, so caseReward
    /// must be set before that, and the callback runs within the click on play. The balance is read
    /// again after closing because a second payment would show there: 5 + 35 must stay 40.
    /// </summary>
    [Fact]
    public void The_case_complete_window_pays_the_case_reward_at_once_and_the_story_goes_on_at_play()
    {
        var w = _rig.windows.investigationComplete!;
        Backend.SetInt("Gems", 5);
        _rig.board.caseReward = 35;
        var done = 0;
        _rig.windows.ShowInvestigationCompleted(() => done++);
        Assert.Equal(40, Backend.GetInt("Gems", 0));
        Assert.Equal("+35", w.reward!.text);
        _rig.host.Advance(0.5);
        Assert.Equal((1.1f + 1.5f) * 0.6f, w.frame!.transform.localScale.X, 2);
        // it waits for play, not for the back key
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.True(w.isOpen);
        Assert.Equal(0, done);
        w.play!.Click();
        Assert.Equal(1, done);
        _rig.host.Advance(0.5);
        Assert.False(w.shown);
        Assert.Equal(40, Backend.GetInt("Gems", 0));
        // without a served configuration a case pays 20
        Assert.Equal(20, new FieldStoryWindowBoard().caseReward);
    }

    /// <summary>
    /// Each Print follows a command, so its line in the log shows that the command has let the
    /// script go on. A logged line stays in the log, which is why the checks that it is absent come
    /// before the window is closed.
    /// </summary>
    [Fact]
    public void The_story_commands_open_their_windows_and_wait_for_each_one()
    {
        var finished = _rig.Run("""
            ShowChapterTitle("chapter11_title", "chapter11_number")
            Print("title closed")
            ChapterText("chapter11_begin")
            Print("chapter text closing")
            InvestigationCompleted()
            Print("case closed")
            ShowNewTask()
            Print("banner gone")
            ShowLocationCaption("loc_cafe", "time_morning")
            Print("caption gone")
            """);
        bool Said(string line) => _rig.log.Infos().Contains(line);
        _rig.host.Frame();
        Assert.True(_rig.windows.chapterTitle!.isOpen);
        _rig.host.Advance(1);
        Assert.False(Said("title closed"));
        _rig.windows.chapterTitle.back!.Click();
        _rig.host.Advance(0.6);
        Assert.True(Said("title closed"));
        Assert.True(ChapterBegin.IsVisible());
        // No page stays longer than PageTime, so this advance ends it whatever the length of its
        // text.
        _rig.host.Advance(ChapterBegin.PageTime + 0.1);
        Assert.True(Said("chapter text closing"));
        Assert.True(_rig.windows.investigationComplete!.isOpen);
        _rig.host.Advance(2);
        Assert.False(Said("case closed"));
        _rig.windows.investigationComplete.play!.Click();
        // One frame is enough, since play reports at once; the title card needed 0.6 seconds for
        // its fade.
        _rig.host.Frame();
        Assert.True(Said("case closed"));
        Assert.True(NewTask.IsVisible());
        // This goes just past the banner's report at about 4.5 seconds. The frame after it lets
        // the script open the caption, which then waits for its tap however long the clock runs.
        _rig.host.Advance(4.6);
        Assert.True(Said("banner gone"));
        _rig.host.Frame();
        Assert.True(_rig.windows.locationCaption!.isOpen);
        Assert.Equal("The Café on Lantern Street", _rig.windows.locationCaption.number!.text);
        _rig.host.Advance(5);
        Assert.False(Said("caption gone"));
        _rig.windows.locationCaption.back!.Click();
        _rig.host.Advance(0.6);
        Assert.True(Said("caption gone"));
        _rig.host.Frame();
        Assert.True(finished());
    }
}
