/*
 * Exercises the base window through Note, a minimal subclass that exposes opening and lets a test
 * choose whether it holds the board or ignores the back key. Create builds it hidden, Show opens
 * it, and the headless host's clock drives the animation. Closing has two stages, which several
 * tests separate: the window stops being open at once but stays shown until its animation ends,
 * when OnHidden and the callback run.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Windows;

/// <summary>The window base as a new window uses it: open, the eased body, the back key, closing and its callback.</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Note : GameWindow
    {
        /// <summary>
        /// Counts the calls to OnHidden, so that a window hidden twice would be noticed.
        /// </summary>
        public int hidden;
        public bool holds;
        public bool noBack;

        public override bool holdsBoard => holds;

        protected override float windowFactor => 0.5f;

        protected override bool closesOnEscape => !noBack;

        public void Show(Action? onClosed = null) => Open(onClosed);

        protected override void OnHidden() => hidden++;

        public static Note Create()
        {
            var root = GameObject.CreateUI("Note", null);
            // The root is switched off before the window is added, so it starts hidden and has its
            // frame and canvas group before Show.
            root.SetActive(false);
            var w = root.AddComponent<Note>();
            w.frame = GameObject.CreateUI("window", root);
            w.cg = root.AddComponent<CanvasGroup>();
            return w;
        }
    }

    [Fact]
    public void An_open_window_rests_at_its_eased_scale_and_twice_its_time_in_opacity()
    {
        var w = Note.Create();
        w.Show();
        Assert.Equal(0f, w.cg!.alpha);
        _host.Advance(1);
        Assert.Equal(GameWindow.OpenT, w.t, 4);
        // The resting time is 0.9 and the opacity is twice that, 1.8; the value is not limited to
        // 1.
        Assert.Equal(1.8f, w.cg.alpha, 4);
        // The 0.5 is this window's own windowFactor, which multiplies the whole eased scale.
        Assert.Equal(0.5f * (1.1f + 1.5f * GameWindow.EaseInOutBack(0.9f)), w.frame!.transform.localScale.X, 4);
        Assert.True(w.isOpen);
    }

    [Fact]
    public void The_back_key_closes_and_the_callback_runs_once_when_it_has_hidden()
    {
        var w = Note.Create();
        var closed = 0;
        w.Show(() => closed++);
        _host.Advance(1);
        _host.Key(Key.Escape);
        // Right after the key the window is closing and no longer open, yet still shown. The
        // callback has not run at 0.3 seconds but has by 0.6.
        Assert.True(w.closeWindow);
        Assert.False(w.isOpen);
        Assert.True(w.shown);
        _host.Advance(0.3);
        Assert.Equal(0, closed);
        _host.Advance(0.3);
        Assert.False(w.shown);
        Assert.Equal(1, closed);
        Assert.Equal(1, w.hidden);
        _host.Advance(1);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_window_that_keeps_the_back_key_to_itself_stays_open()
    {
        var w = Note.Create();
        w.noBack = true;
        w.Show();
        _host.Advance(0.5);
        _host.Key(Key.Escape);
        _host.Advance(1);
        Assert.True(w.isOpen);
    }

    [Fact]
    public void Only_an_open_window_that_holds_the_board_counts_as_holding_it()
    {
        var open = _host.runtime.services.Get<OpenWindows>();
        var w = Note.Create();
        w.holds = true;
        Assert.False(open.HoldBoard());
        w.Show();
        Assert.True(open.HoldBoard());
        w.Close();
        // The board is released as soon as closing begins, while the window leaves the list of
        // open windows only once it has hidden.
        Assert.False(open.HoldBoard());
        _host.Advance(1);
        Assert.Empty(open.windows);
    }

    /// <summary>
    /// The curve runs from -0.3 to 0.7, not from 0 to 1, and keeps its end value beyond that, as
    /// the case of 2 shows.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.7f, 1f)]
    [InlineData(2f, 1f)]
    public void The_curve_starts_at_zero_and_ends_at_one(float x, float expected) =>
        Assert.Equal(expected, GameWindow.EaseInOutBack(x), 4);
}
