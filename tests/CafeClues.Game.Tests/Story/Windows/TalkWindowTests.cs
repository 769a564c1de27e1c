/*
 * Checks the talk window at two levels: some tests say lines directly through the story windows
 * and count the callbacks, others run Lua dialogues and ask whether the script has finished.
 * OpenTalk clears the stage, each line then puts its speaker on a side and sets the text, and
 * next, Space or skip completes the line so that the script can go on. Portraits stay between the
 * lines of one dialogue, so the order of the lines in a test decides who is on screen.
 */
using CafeClues.Engine;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story.Windows;

/// <summary>The talk window: portraits in their emotion and on their side, the name plates, next, Space and skip-all.</summary>
public sealed class TalkWindowTests : IDisposable
{
    private readonly StoryWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Single makes the test fail at once if a portrait is missing or there are two with the same
    /// uid.
    /// </summary>
    private GameObject Portrait(string uid) => _rig.talk.characters.Single(p => p.name == uid);

    private string[] ShownEmotions(string uid) =>
        Portrait(uid).children.Where(c => c.activeSelf).Select(c => c.name).ToArray();

    /// <summary>
    /// Fixes the arguments these tests do not vary. The animation defaults to empty, which leaves
    /// the choice of the portrait's picture to the emotion.
    /// </summary>
    private void Say(string who, string emotion, string key, Action? done = null, string animation = "") =>
        _rig.windows.Say(who, emotion, key, "", "", "", animation, true, true, done ?? (() => { }));

    /// <summary>
    /// OpenTalk alone shows nothing; the first line brings the window up. Once next has completed
    /// the line, further presses of next or skip must not call its callback again, or a script
    /// would be moved on twice.
    /// </summary>
    [Fact]
    public void A_line_shows_the_speaker_in_its_emotion_on_its_side_and_next_finishes_it_once()
    {
        _rig.windows.OpenTalk();
        Assert.False(_rig.talk.shown);
        var done = 0;
        Say("quillane", "spec:Angry", "chapter11_si_1", () => done++);

        Assert.True(_rig.talk.shown);
        Assert.True(Portrait("quillane").activeSelf);
        // The emotion is looked up without its prefix and in lower case: "spec:Angry" shows the
        // child "angry".
        Assert.Equal(["angry"], ShownEmotions("quillane"));
        Assert.True(_rig.talk.nameLeftObject!.activeSelf);
        Assert.False(_rig.talk.nameRightObject!.activeSelf);
        Assert.Equal("Quillane", _rig.talk.nameLeft!.text);
        Assert.Equal(LocalizationLoader.Localize("chapter11_si_1"), _rig.talk.text!.text);
        Assert.StartsWith("Morning, Inspector!", _rig.talk.text.text);

        // the frame swells with the eased time alone and rests at full size
        _rig.host.Advance(0.2);
        // The expected scale is computed from the window's own t, so the check does not depend on
        // how many frames the advance took.
        Assert.Equal(GameWindow.EaseInOutBack(_rig.talk.t), _rig.talk.frame!.transform.localScale.X, 3);
        _rig.host.Advance(0.5);
        Assert.Equal(GameWindow.OpenT, _rig.talk.t, 3);
        Assert.Equal(1f, _rig.talk.frame.transform.localScale.X, 3);

        _rig.host.Tap("Talk/next");
        Assert.Equal(1, done);
        _rig.talk.PressNext();
        _rig.talk.PressSkip();
        Assert.Equal(1, done);
        // nothing said next: the window fades away
        _rig.host.Advance(0.6);
        Assert.False(_rig.talk.shown);
    }

    /// <summary>
    /// Brannock and Quillane share the left side, so one replaces the other, while Odette and
    /// Rosalind share the right. A speaker on one side leaves the portrait on the other side
    /// standing, but only the speaker's name plate is shown.
    /// </summary>
    [Fact]
    public void The_companion_takes_the_detectives_place_and_a_right_speaker_leaves_the_left_one_listening()
    {
        _rig.windows.OpenTalk();
        Say("brannock", "default", "chapter11_si_2");
        Assert.True(Portrait("brannock").activeSelf);
        Say("quillane", "happy", "chapter11_si_3");
        Assert.False(Portrait("brannock").activeSelf);
        Assert.Equal(["happy"], ShownEmotions("quillane"));

        Say("odette", "surprised", "chapter11_si_4");
        Assert.True(Portrait("quillane").activeSelf);
        Assert.Equal(["surprised"], ShownEmotions("odette"));
        Assert.True(_rig.talk.nameRightObject!.activeSelf);
        Assert.False(_rig.talk.nameLeftObject!.activeSelf);
        Assert.Equal("Odette Lark", _rig.talk.nameRight!.text);
        // the one speaking is drawn in full colour, the listener darker
        Assert.Equal(Color.white, Portrait("odette").FindChild("surprised")!.GetComponent<Engine.UI.Image>()!.color);
        Assert.NotEqual(Color.white, Portrait("quillane").FindChild("happy")!.GetComponent<Engine.UI.Image>()!.color);

        // another right speaker stands where Odette stood
        Say("rosalind", "sleepy", "chapter11_si_5");
        Assert.False(Portrait("odette").activeSelf);
        // Rosalind is asked for "sleepy" and shows "default", the picture used when the emotion
        // finds none of its own.
        Assert.Equal(["default"], ShownEmotions("rosalind"));
        Assert.True(Portrait("quillane").activeSelf);

        // an animation emotion, when given, wins over the line's emotion
        Say("rosalind", "happy", "chapter11_si_6", animation: "Worried");
        Assert.Equal(["worried"], ShownEmotions("rosalind"));

        // a new dialogue starts with nobody on screen
        _rig.windows.OpenTalk();
        Assert.All(_rig.talk.characters, p => Assert.False(p.activeSelf));
        Assert.False(_rig.talk.shown);
    }

    /// <summary>
    /// Speakers are matched by exact case, unlike emotions: "Brannock" is not "brannock". The
    /// callback still has to run, because a script waiting on the line would otherwise never go on.
    /// </summary>
    [Theory]
    [InlineData("greave")]
    [InlineData("Brannock")]
    [InlineData("")]
    public void A_speaker_the_chapter_does_not_list_says_nothing_and_the_line_is_done_at_once(string who)
    {
        _rig.windows.OpenTalk();
        var done = 0;
        Say(who, "happy", "chapter11_si_1", () => done++);
        Assert.Equal(1, done);
        Assert.False(_rig.talk.shown);
    }

    /// <summary>
    /// The 24 lines alternate between Odette on odd numbers and Brannock on even ones. Their keys
    /// are not in the text table, so "line1" appears as it is and tells which line is up.
    /// </summary>
    [Fact]
    public void Skip_answers_the_rest_of_a_long_dialogue_at_once_and_the_next_dialogue_is_shown_again()
    {
        var lines = string.Join(",\n", Enumerable.Range(1, 24).Select(i =>
            $"{{ \"{(i % 2 == 0 ? "brannock" : "odette")}\", \"default\", \"line{i}\" }}"));
        var finished = _rig.Run($$"""
            Dialog({ {{lines}} })
            Print("after the first dialogue")
            Dialog({ { "quillane", "happy", "chapter11_si_1" } })
            """);
        _rig.host.Frame();
        Assert.Equal("line1", _rig.talk.text!.text);
        _rig.talk.PressNext();
        Assert.Equal("line2", _rig.talk.text.text);
        _rig.host.Advance(0.5);
        // The count so far is kept so that the later check sees only the sounds made from the skip
        // on.
        var sounds = _rig.board.sounds.Count;

        _rig.host.Tap("Talk/frame/panel/skip");
        // the rest of the first dialogue went by without a line shown; the second one starts afresh
        Assert.Contains("after the first dialogue", _rig.log.Infos());
        // The skip flag must be down again by the next dialogue, or its line would be answered
        // unseen as well.
        Assert.False(_rig.talk.skipAll);
        Assert.StartsWith("Morning, Inspector!", _rig.talk.text.text);
        // no line of the skipped rest made a sound: only the dialogue's end and the next dialogue's line
        Assert.Equal(["btn", "window", "window"], _rig.board.sounds.Skip(sounds));
        Assert.False(finished());
        _rig.host.Key(Key.Space);
        _rig.host.Advance(0.1);
        Assert.True(finished());
        _rig.host.Advance(0.6);
        Assert.False(_rig.talk.shown);
    }

    /// <summary>
    /// The key is set down once and not released between frames, so each frame must count as a new
    /// press: a gives way to b, b to c, and the third frame completes c.
    /// </summary>
    [Fact]
    public void Holding_space_presses_next_on_every_frame()
    {
        var finished = _rig.Run("""Dialog({ { "odette", "happy", "a" }, { "odette", "happy", "b" }, { "odette", "happy", "c" } })""");
        _rig.host.Frame();
        Assert.Equal("a", _rig.talk.text!.text);
        _rig.host.input.SetKey(Key.Space, true);
        _rig.host.Frame();
        Assert.Equal("b", _rig.talk.text.text);
        _rig.host.Frame();
        Assert.Equal("c", _rig.talk.text.text);
        _rig.host.Frame();
        _rig.host.input.SetKey(Key.Space, false);
        _rig.host.Frame();
        Assert.True(finished());
    }

    /// <summary>
    /// Parallel waits for both lines, but only one text is on screen. A single next therefore has
    /// to complete the replaced line too, or the script would hang in Parallel.
    /// </summary>
    [Fact]
    public void Two_lines_said_at_once_show_the_later_one_and_both_are_done_by_its_next()
    {
        var finished = _rig.Run("""
            StartDialog()
            Parallel(function()
                Say("odette", "happy", "first", "", "", "", "", true, true)
                Say("rosalind", "happy", "second", "", "", "", "", true, true)
            end)
            EndDialog()
            """);
        _rig.host.Frame();
        Assert.Equal("second", _rig.talk.text!.text);
        Assert.False(finished());
        _rig.talk.PressNext();
        _rig.host.Advance(0.1);
        Assert.True(finished());
    }
}
