using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Windows;

/// <summary>
/// Windows that take the screen one at a time: asked for together (in one frame, or while one is up), they open
/// one after the other by their turn, and each one's callback runs once it has been shown and closed.
/// </summary>
public sealed class WindowTurnTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _opened = new();
    private readonly List<string> _closed = new();

    public void Dispose() => _host.Dispose();

    private sealed class Card : GameWindow
    {
        public WindowTurn rank;

        public override WindowTurn turn => rank;

        public void Show(Action opened, Action onClosed, bool atFrameEnd) => TakeTurn(() =>
        {
            opened();
            Open(onClosed);
        }, atFrameEnd);

        public static Card Create(string name, WindowTurn rank)
        {
            var root = GameObject.CreateUI(name, null);
            root.SetActive(false);
            var w = root.AddComponent<Card>();
            w.rank = rank;
            w.frame = GameObject.CreateUI("window", root);
            w.cg = root.AddComponent<CanvasGroup>();
            return w;
        }
    }

    private static WindowTurn Rank(char c) => c switch
    {
        'm' => WindowTurn.Message,
        's' => WindowTurn.Story,
        'r' => WindowTurn.Reward,
        _ => WindowTurn.None,
    };

    /// <summary>
    /// Each asking is a window's name, whose first letter gives its turn (m message, s story, r reward, n none) and
    /// a trailing "!" that it lets the windows asked for in the same frame go first. The first group is asked for
    /// in one frame; a "|" starts the next frame's group.
    /// </summary>
    [Theory]
    // the level-up, found due early in a frame, makes way for a story card asked for later in it
    [InlineData("r1! s1", "s1 r1")]
    // asked for while a story card is up: the message goes before the reward that was asked for first
    [InlineData("s1 | r1 m1", "s1 m1 r1")]
    [InlineData("r1! m1 s1", "m1 s1 r1")]
    // a second story card waits behind the message asked for after it, and the reward behind both
    [InlineData("s1 | r1! s2 m1", "s1 m1 s2 r1")]
    // the same turn goes in the order asked
    [InlineData("s1 s2 s3", "s1 s2 s3")]
    // a window that takes no turn opens at once and holds none back
    [InlineData("s1 n1 | r1", "s1 n1 r1")]
    public void Windows_asked_for_together_open_one_at_a_time_by_turn_and_each_reports_once_closed(string asked, string order)
    {
        var cards = new Dictionary<string, Card>();
        var groups = asked.Split('|', StringSplitOptions.TrimEntries);
        foreach (var group in groups)
        {
            foreach (var a in group.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var name = a.TrimEnd('!');
                var card = cards[name] = Card.Create(name, Rank(name[0]));
                card.Show(() => _opened.Add(name), () => _closed.Add(name), a.EndsWith('!'));
            }
            _host.Frame(0.05);
        }

        var windows = _host.runtime.services.Get<OpenWindows>();
        for (var frame = 0; frame < 200 && _closed.Count < cards.Count; frame++)
        {
            var up = cards.Values.Where(c => c.turn != WindowTurn.None && c.isOpen).ToList();
            Assert.True(up.Count <= 1, "on screen together: " + string.Join(", ", up.Select(c => c.gameObject.name)));
            foreach (var c in cards.Values)
            {
                if (c.isOpen && c.t >= GameWindow.OpenT)
                {
                    c.Close();
                }
            }
            _host.Frame(0.1);
        }
        Assert.Equal(order, string.Join(' ', _opened));
        Assert.Equal(order, string.Join(' ', _closed));
        Assert.Equal(0, windows.waiting);
    }

    [Fact]
    public void A_window_asked_for_again_while_it_is_up_opens_at_once_and_one_destroyed_while_waiting_is_passed_over()
    {
        var story = Card.Create("s1", WindowTurn.Story);
        var gone = Card.Create("m1", WindowTurn.Message);
        var reward = Card.Create("r1", WindowTurn.Reward);
        story.Show(() => _opened.Add("s1"), () => _closed.Add("s1"), false);
        gone.Show(() => _opened.Add("m1"), () => _closed.Add("m1"), false);
        reward.Show(() => _opened.Add("r1"), () => _closed.Add("r1"), false);
        // asked again while up, the card opens again over itself; the others keep waiting
        story.Show(() => _opened.Add("s1 again"), () => _closed.Add("s1 again"), false);
        Assert.Equal(["s1", "s1 again"], _opened);
        GameObject.Destroy(gone.gameObject);
        _host.Advance(1);
        story.Close();
        _host.Advance(1);
        Assert.Equal(["s1", "s1 again", "r1"], _opened);
        Assert.True(reward.isOpen);
        Assert.Equal(0, _host.runtime.services.Get<OpenWindows>().waiting);
    }
}
