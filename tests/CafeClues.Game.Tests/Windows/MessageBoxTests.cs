/*
 * Drives one message box on a headless host, where input and the passing of time are simulated.
 * xUnit makes a new instance of the class for each test, so the constructor gives every test its
 * own host, canvas and box, and Dispose ends the host. A typical test calls Show, advances a
 * second, answers by tap, click or key, and advances again before it checks that the box is gone.
 * Callbacks count the answers, and the box reports its sounds by name into a shared list.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Windows;

/// <summary>The message box as players meet it: its buttons by tap, its texts localised, the back key, its sounds.</summary>
public sealed class MessageBoxTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _sounds = new();
    private readonly MessageBox _box;

    public MessageBoxTests()
    {
        // The content root is in place before the localisation loader is created; the tests expect
        // real wording, such as "Leaving already?" for the key "title".
        _host.runtime.services.contentRoot = Repo.Content;
        LocalizationLoader.Create();
        var canvas = Canvas.Create("Windows");
        _box = MessageBox.Create(canvas.gameObject, _sounds.Add);
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A button under an inactive parent counts as not shown, and so does one that is null, so a
    /// false result does not prove that the button exists.
    /// </summary>
    private static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy;

    [Fact]
    public void It_starts_hidden_as_the_scene_s_message_box()
    {
        Assert.Same(_box, MessageBox.instance);
        Assert.False(_box.shown);
        Assert.False(_host.runtime.services.Get<OpenWindows>().HoldBoard());
    }

    [Fact]
    public void One_button_ok_runs_its_action_once_and_closes()
    {
        var answered = 0;
        _box.Show("title", "quit", () => answered++);
        _host.Advance(1);
        Assert.Equal("Leaving already?", _box.title!.text);
        Assert.Equal("Close Café Clues? Your progress is saved.", _box.text!.text);
        Assert.True(Shown(_box.okCenter));
        Assert.False(Shown(_box.ok));
        Assert.False(Shown(_box.cancel));
        Assert.True(_host.runtime.services.Get<OpenWindows>().HoldBoard());

        // The tap answers and starts the closing; the direct click then lands while the box is
        // still on its way out and must not count a second time.
        _host.Tap("MessageBox/window/okCenter");
        _box.okCenter!.Click();
        Assert.Equal(1, answered);
        Assert.True(_box.closeWindow);
        _host.Advance(1);
        Assert.False(_box.shown);
        // Opening, the tap and closing give one sound each; the second click adds no "btn".
        Assert.Equal(["window", "btn", "window"], _sounds);
    }

    [Fact]
    public void Two_buttons_ok_is_tinted_and_cancel_runs_only_its_own_action()
    {
        var ok = 0;
        var cancelled = 0;
        _box.Show("title", "quit", () => ok++, true, () => cancelled++);
        _host.Advance(1);
        Assert.True(Shown(_box.ok));
        Assert.True(Shown(_box.cancel));
        Assert.False(Shown(_box.okCenter));
        Assert.Equal(Color.FromHex("#9ccf8f") * MessageBox.OkTint, _box.ok!.targetGraphic!.color);
        Assert.Equal("OK", _box.ok.gameObject.FindChild("caption")!.GetComponent<Text>()!.text);

        _host.Tap("MessageBox/window/cancel");
        _host.Advance(1);
        Assert.Equal((0, 1), (ok, cancelled));
        Assert.False(_box.shown);
    }

    [Fact]
    public void The_back_key_and_the_close_button_close_without_an_answer()
    {
        var answers = 0;
        // Both callbacks raise the same counter, so an answer of either kind would show up in the
        // final check for zero.
        _box.Show("title", "quit", () => answers++, true, () => answers++);
        _host.Advance(1);
        _host.Key(Key.Escape);
        _host.Advance(1);
        Assert.False(_box.shown);
        Assert.Equal(["window", "window"], _sounds);

        _box.Show("title", "quit", () => answers++);
        _host.Advance(1);
        _host.Tap("MessageBox/window/close");
        _host.Advance(1);
        Assert.False(_box.shown);
        Assert.Equal(0, answers);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("close")]
    [InlineData("button")]
    public void A_box_the_game_cannot_go_without_answers_however_it_is_closed(string how)
    {
        var retries = 0;
        // The request goes through a separate object, yet the checks read _box: it has to reach
        // the scene's one message box.
        new SceneMessageBox().ShowRequired("chapter_error_header", "chapter_missing_text", "retry", () => retries++);
        _host.Advance(1);
        Assert.True(_box.shown);
        Assert.Equal("retry", _box.okKey);
        switch (how)
        {
            case "key": _host.Key(Key.Escape); break;
            case "close": _host.Tap("MessageBox/window/close"); break;
            default: _host.Tap("MessageBox/window/okCenter"); break;
        }
        _host.Advance(1);
        Assert.Equal(1, retries);
        Assert.False(_box.shown);

        // the next box, an ordinary one, closes without an answer again
        _box.Show("title", "quit", () => retries++);
        _host.Advance(1);
        _host.Key(Key.Escape);
        _host.Advance(1);
        Assert.Equal(1, retries);
    }

    [Fact]
    public void An_answer_that_shows_another_message_leaves_that_one_open()
    {
        // The second Show runs inside the first one's answer, so the closing that follows an
        // answer must not take the new message down with it.
        _box.Show("title", "quit", () => _box.Show("cloudsaveheader", "cloudsave"));
        _host.Advance(1);
        _box.okCenter!.Click();
        _host.Advance(1);
        Assert.True(_box.isOpen);
        Assert.Equal("Saved game found", _box.title!.text);
        Assert.Equal("cloudsave", _box.textKey);
    }
}
