using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Story;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Bot;

/// <summary>What the bot's season came to.</summary>
public sealed record BotResult(bool done, string stuck, double minutes, int waits, int level, IReadOnlyList<double> chapterMinutes, BotCounts counts);

/// <summary>How often the bot did each thing.</summary>
public sealed class BotCounts
{
    public int taps, merges, served, sold, taken, collected, windows, rewards, stars, handFollowed;

    public override string ToString() =>
        $"{taps} taps, {merges} merges, {served} served, {stars} stars spent, {rewards} level rewards, {taken} taken from the inventory, " +
        $"{collected} collected, {sold} sold, {windows} window presses, {handFollowed} help-hand moves";
}

/// <summary>
/// Plays the game as a person would, through the pointer only: answers whatever window is open with its most
/// forward button, follows the help hand while the tutorial runs, serves every customer it can, takes what the
/// inventory holds, merges towards what the customers want, taps generators for the chains they order, collects
/// resources, sells what nobody wants when the board is full, spends its stars on the missions and waits for
/// energy when nothing else is left.
/// </summary>
public sealed class Player
{
    /// <summary>Button names in the order a player presses them to get on.</summary>
    private static readonly string[] Forward =
        ["getReward", "agree", "ok", "accept", "next", "skip", "play", "continue", "claim", "collect", "close", "back"];

    private readonly BotGame _game;
    private readonly IReadOnlyList<SeasonChapter> _chapters;
    private readonly int _chapterGoal;
    private readonly Action<string> _say;
    private readonly BotCounts _n = new();
    private readonly List<double> _chapterMinutes = new();
    private ISeasonProgress? _progress;
    private GameWindow? _lastWindow;
    private int _windowPresses;
    private double _lastProgressAt;
    private int _waits;
    private bool _waiting;

    /// <summary>Game minutes without a star or a level before the bot calls itself stuck.</summary>
    public double patienceMinutes = 150;

    public Player(BotGame game, IReadOnlyList<SeasonChapter> chapters, int chapterGoal, Action<string> say)
    {
        _game = game;
        _chapters = chapters;
        _chapterGoal = Math.Min(chapterGoal, chapters.Count);
        _say = say;
    }

    private GameField gf => GameField.instance ?? throw new InvalidOperationException("no board");

    private static int Level => Backend.GetInt(StoreKeys.PlayerLevel, 0);

    private static int Energy => Backend.GetInt(StoreKeys.Energy, 0);

    public BotResult Play()
    {
        if (!_game.RunUntilReal(() => _game.playing || AnyWindowOpen(), 20))
        {
            return Stuck("the game scene did not open: " + string.Join(" | ", _game.errors));
        }
        var lastLevel = Level;
        var lastStars = 0;
        for (var step = 0; ; step++)
        {
            if (_progress == null && _game.playing && GameField.instance != null)
            {
                AttachProgress();
            }
            if (_progress != null)
            {
                while (_chapterMinutes.Count < _progress.chaptersDone && _chapterMinutes.Count < _chapters.Count)
                {
                    _chapterMinutes.Add(_game.minutes);
                    _say($"chapter {_chapterMinutes.Count} done at {Minutes(_game.minutes)} min");
                    _lastProgressAt = _game.minutes;
                }
                if (_chapterMinutes.Count >= _chapterGoal)
                {
                    return new BotResult(true, "", _game.minutes, _waits, Level, _chapterMinutes, _n);
                }
            }
            if (Level != lastLevel || _n.stars != lastStars)
            {
                lastLevel = Level;
                lastStars = _n.stars;
                _lastProgressAt = _game.minutes;
            }
            if (_game.minutes - _lastProgressAt > patienceMinutes)
            {
                return Stuck($"no order can be made: {patienceMinutes:0} min without a star or a level; the strip wants {Wants()}; board: {Layout()}");
            }
            var problem = Act();
            if (problem != null)
            {
                return Stuck(problem);
            }
        }
    }

    /// <summary>The counts so far.</summary>
    public BotCounts counts => _n;

    private BotResult Stuck(string why) => new(false, why, _game.minutes, _waits, Level, _chapterMinutes, _n);

    private void AttachProgress()
    {
        if (ScriptParser.instance is { } host)
        {
            _progress = new HostProgress(host);
            _say("the story host runs the chapters");
            return;
        }
        var standIn = new StandInStory(_chapters);
        _game.runtime.services.Set<ICustomerStory>(standIn);
        _progress = standIn;
        gf.InitCustomers();
        _say("no story host in this build: the bot's stand-in counts the missions' stars from the chapter scripts");
    }

    /// <summary>One thing a player would do now; an explanation when nothing can be done any more.</summary>
    private string? Act()
    {
        if (!_game.playing)
        {
            return AnswerWindow() ?? Idle(0.5);
        }
        if (_progress is { busy: true } && !AnyWindowOpen())
        {
            return Idle(0.5);
        }
        if (LootBox.instance is { } loot && loot.gameObject.activeInHierarchy)
        {
            return AnswerLoot(loot);
        }
        if (AnyWindowOpen() || AnyWindowClosing())
        {
            return AnswerWindow();
        }
        _lastWindow = null;
        _windowPresses = 0;
        if (_progress is { SpendsStarsItself: true })
        {
            _progress.SpendStar(gf);
            _n.stars++;
            return Idle(1);
        }
        if (Backend.GetInt(gf.keys.coins, 0) > 0 && _progress is HostProgress && _progress.wanted != null)
        {
            // a star waits: the star counter opens the mission list
            if (gf.addCoins is { } stars && stars.gameObject.activeInHierarchy && stars.interactable)
            {
                _game.Tap(stars.gameObject);
                _n.taps++;
                return Idle(0.5);
            }
        }
        if (FollowHand())
        {
            return null;
        }
        if (Serve() || TakeFromInventory() || Merge() || Collect() || (HasFreeCell() && Produce()))
        {
            _waiting = false;
            return null;
        }
        if (!HasFreeCell() && Sell())
        {
            return null;
        }
        return WaitForEnergy();
    }

    // ---- windows ----

    private IEnumerable<GameWindow> Windows() => _game.runtime.services.Get<OpenWindows>().windows;

    private bool AnyWindowOpen() => Windows().Any(w => w.isOpen);

    private bool AnyWindowClosing() => Windows().Any(w => w.shown && !w.isOpen);

    /// <summary>Presses the most forward button of the window on top; a window that will not close is a stuck game.</summary>
    private string? AnswerWindow()
    {
        var w = Windows().LastOrDefault(x => x.isOpen);
        if (w == null)
        {
            return Idle(0.2);
        }
        if (w.t < GameWindow.OpenT)
        {
            // still opening: its buttons take no press yet
            return Idle(0.2);
        }
        if (!ReferenceEquals(w, _lastWindow))
        {
            _lastWindow = w;
            _windowPresses = 0;
        }
        if (++_windowPresses > 12)
        {
            return $"a window that does not close: {w.gameObject.name} after {_windowPresses - 1} presses";
        }
        var button = PickButton(w);
        if (button == null)
        {
            _game.host.Key(Key.Escape);
        }
        else
        {
            if (button.name == "getReward")
            {
                _n.rewards++;
            }
            else if (button.name == "ok" && w is CafeClues.Game.Story.Windows.Tasks && Backend.GetInt(gf.keys.coins, 0) > 0)
            {
                _n.stars++;
            }
            _game.Tap(button);
        }
        _n.windows++;
        return Idle(0.6);
    }

    private static GameObject? PickButton(GameWindow w)
    {
        GameObject? best = null;
        var bestRank = int.MaxValue;
        foreach (var b in w.gameObject.GetComponentsInChildren<Button>())
        {
            if (!b.gameObject.activeInHierarchy || !b.interactable)
            {
                continue;
            }
            var rank = Array.IndexOf(Forward, b.gameObject.name);
            if (rank >= 0 && rank < bestRank)
            {
                bestRank = rank;
                best = b.gameObject;
            }
        }
        return best;
    }

    private string? AnswerLoot(LootBox loot)
    {
        if (++_windowPresses > 12)
        {
            return "a window that does not close: the loot box";
        }
        // the chest opens under a press on it; a second press anywhere takes what it held
        if ((loot.col ?? loot.chest) is { activeInHierarchy: true } chest)
        {
            _game.Tap(chest);
        }
        else
        {
            _game.host.TapScreen(new Vector2(_game.runtime.screenWidth / 2f, _game.runtime.screenHeight / 2f));
        }
        _n.windows++;
        return Idle(1.2);
    }

    // ---- the tutorial's hand ----

    /// <summary>While the tutorial runs, does what the help hand shows: a drag from where it starts to where it ends, or a tap.</summary>
    private bool FollowHand()
    {
        if (TutorialStep.complete)
        {
            return false;
        }
        var hints = gf.hints;
        if (hints.hand is not { } hand || !hand.gameObject.activeInHierarchy || hand.alpha < 0.3f)
        {
            return false;
        }
        var a = new Vector2(hints.handA.X, hints.handA.Y);
        var b = new Vector2(hints.handB.X, hints.handB.Y);
        if (Vector2.Distance(a, b) < 80)
        {
            _game.host.TapScreen(b);
            _game.host.TapScreen(b);
        }
        else
        {
            _game.DragScreen(a, b);
        }
        _n.handFollowed++;
        Idle(0.5);
        return true;
    }

    // ---- the board ----

    /// <summary>Item names the customers on the strip still want, with how many of each.</summary>
    private Dictionary<string, int> Wanted()
    {
        var wanted = new Dictionary<string, int>();
        foreach (var slot in Slots())
        {
            foreach (var o in slot.orders)
            {
                wanted[o.name] = wanted.GetValueOrDefault(o.name) + 1;
            }
        }
        if (_progress?.wanted is { } story)
        {
            foreach (var name in story)
            {
                wanted.TryAdd(name, 1);
            }
        }
        return wanted;
    }

    private string Wants() =>
        string.Join(", ", Slots().Select(s => s.character!.name + " " + string.Join("+", s.orders.Select(o => o.name)))) +
        (_progress?.wanted is { } story ? "; the mission asks for " + string.Join("+", story) : "");

    private IEnumerable<CustomerSlot> Slots()
    {
        if (gf.customersArea is not { } area)
        {
            yield break;
        }
        foreach (var c in area.children)
        {
            if (c.GetComponent<CustomerSlot>() is { hasCharacter: true, hide: false } slot && c.activeInHierarchy)
            {
                yield return slot;
            }
        }
    }

    private bool Serve()
    {
        foreach (var slot in Slots())
        {
            if (slot.completeOrder is { } button && button.gameObject.activeInHierarchy && !slot.serving)
            {
                _game.Tap(button.gameObject);
                Idle(3);
                _n.served++;
                return true;
            }
        }
        return false;
    }

    private bool TakeFromInventory()
    {
        if (gf.inventory is { activeInHierarchy: true } inv && HasFreeCell())
        {
            _game.Tap(inv);
            Idle(0.5);
            _n.taken++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A pair to merge: onto a bagged item first, then pairs of the chains the customers want below the level
    /// they want, then any pair, but never the last two of an item somebody is waiting for.
    /// </summary>
    private bool Merge()
    {
        var wanted = Wanted();
        var cat = gf.catalogue;
        var counts = new Dictionary<string, int>();
        foreach (var c in gf.field)
        {
            if (c.item is { } t && !t.HasBubble)
            {
                counts[t.name] = counts.GetValueOrDefault(t.name) + 1;
            }
        }
        var wantedChains = new Dictionary<string, int>();
        foreach (var w in wanted.Keys)
        {
            var chain = cat.TileSequenceName(w);
            wantedChains[chain] = Math.Max(wantedChains.GetValueOrDefault(chain), cat.TileLvl(w));
        }
        (FieldCell from, FieldCell to)? best = null;
        var bestScore = int.MinValue;
        var cells = gf.field;
        for (var i = 0; i < cells.Count; i++)
        {
            var b = cells[i].item;
            if (b == null || b.IsBox || b.HasBubble || cat.TileMaxLvl(b.name) || b.IsLoot)
            {
                continue;
            }
            var spare = counts.GetValueOrDefault(b.name) - wanted.GetValueOrDefault(b.name);
            if (spare < 2)
            {
                continue;
            }
            var chain = cat.TileSequenceName(b.name);
            var score = 0;
            if (wantedChains.TryGetValue(chain, out var top))
            {
                score = cat.TileLvl(b.name) < top ? 30 - cat.TileLvl(b.name) : -5;
            }
            for (var j = 0; j < cells.Count; j++)
            {
                var a = cells[j].item;
                if (j == i || a == null || a.IsBox || a.HasBubble || !MergeCatalogue.SameType(a, b))
                {
                    continue;
                }
                if (a.locked && b.locked)
                {
                    continue;
                }
                var s = score + (a.locked || b.locked ? 50 : 0);
                if (s > bestScore)
                {
                    bestScore = s;
                    best = b.locked ? (cells[j], cells[i]) : (cells[i], cells[j]);
                }
            }
        }
        if (best is not { } pair)
        {
            return false;
        }
        _game.Drag(pair.from.gameObject, pair.to.gameObject);
        Idle(0.5);
        _n.merges++;
        return true;
    }

    /// <summary>Resources on the board are tapped in; a chest is opened when there is room for what it holds.</summary>
    private bool Collect()
    {
        foreach (var c in gf.field)
        {
            if (c.item is { locked: false, HasBubble: false, IsLoot: false } t && t.HasAddCommand())
            {
                TapTwice(c);
                _n.collected++;
                return true;
            }
        }
        if (!HasFreeCell())
        {
            return false;
        }
        foreach (var c in gf.field)
        {
            if (c.item is { locked: false, IsLoot: true, HasBubble: false })
            {
                TapTwice(c);
                _n.collected++;
                return true;
            }
        }
        return false;
    }

    /// <summary>Taps the generator with charges whose products the customers want most; any other with charges otherwise.</summary>
    private bool Produce()
    {
        var energy = Energy;
        var wantedChains = Wanted().Keys.Select(gf.catalogue.TileSequenceName).ToHashSet();
        FieldCell? best = null;
        var bestScore = int.MinValue;
        foreach (var c in gf.field)
        {
            var t = c.item;
            if (t == null || !t.IsGenerator || t.locked || t.HasBubble || t.currentEnergy <= 0 || t.container.Length == 0)
            {
                continue;
            }
            var score = t.container.Count(p => wantedChains.Contains(gf.catalogue.TileSequenceName(p.name)));
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best == null || energy <= 0)
        {
            return false;
        }
        TapTwice(best);
        return true;
    }

    /// <summary>A full board with nothing to merge: the least item of a chain nobody wants goes, through the item panel.</summary>
    private bool Sell()
    {
        var wanted = Wanted();
        var wantedChains = wanted.Keys.Select(gf.catalogue.TileSequenceName).ToHashSet();
        FieldCell? least = null;
        var leastScore = int.MaxValue;
        foreach (var c in gf.field)
        {
            var t = c.item;
            if (t == null || !ItemPanel.CanSell(t) || wanted.ContainsKey(t.name))
            {
                continue;
            }
            var score = gf.TileLvl(t.name) + (wantedChains.Contains(gf.catalogue.TileSequenceName(t.name)) ? 10 : 0);
            if (score < leastScore)
            {
                leastScore = score;
                least = c;
            }
        }
        if (least == null || gf.panel.sell is not { } sell)
        {
            return false;
        }
        if (gf.selected != least.item)
        {
            _game.Tap(least.gameObject);
        }
        Idle(0.2);
        if (!sell.gameObject.activeInHierarchy)
        {
            return false;
        }
        _game.Tap(sell.gameObject);
        Idle(0.5);
        _n.sold++;
        return true;
    }

    /// <summary>Nothing to do but wait: a minute at a time until energy or a recharged generator is back.</summary>
    private string? WaitForEnergy()
    {
        if (!_waiting)
        {
            _waiting = true;
            _waits++;
        }
        var start = _game.minutes;
        while (_game.minutes - start < 1)
        {
            _game.Frame(1);
        }
        if (_game.minutes - _lastProgressAt > patienceMinutes)
        {
            return $"no move left: {Energy} energy, nothing to merge, serve or tap; the strip wants {Wants()}; board: {Layout()}";
        }
        return null;
    }

    private void TapTwice(FieldCell c)
    {
        if (gf.selected != c.item)
        {
            _game.Tap(c.gameObject);
        }
        _game.Tap(c.gameObject);
        _n.taps++;
        Idle(0.4);
    }

    private string? Idle(double seconds)
    {
        _game.Run(seconds);
        return null;
    }

    private bool HasFreeCell() => gf.field.Any(c => gf.grid.IsFree(c));

    private string Layout() => string.Join(" ", gf.field.Where(c => c.item != null).Select(c => c.item!.name + (c.item!.locked ? "*" : "")));

    private static string Minutes(double m) => m.ToString("0", CultureInfo.InvariantCulture);
}
