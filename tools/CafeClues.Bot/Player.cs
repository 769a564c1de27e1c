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
    /// <summary>The longest a basic customer stood on the strip before being served or gone, in game minutes.</summary>
    public double longestCustomer;

    /// <summary>Basic customers who waited 20 minutes or more: their orders, the wait and the level they came at.</summary>
    public readonly List<string> longWaits = new();

    public int refills, taps, merges, served, sold, taken, collected, windows, rewards, stars, handFollowed, renovations;

    public override string ToString() =>
        $"{taps} taps, {merges} merges, {served} served, {stars} stars spent, {rewards} level rewards, {taken} taken from the inventory, " +
        $"{collected} collected, {sold} sold, {windows} window presses, {handFollowed} help-hand moves, {refills} energy refills bought, {renovations} renovations, a basic customer waited at most {longestCustomer:0} min";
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
    private readonly int _chapterGoal;
    private readonly Action<string> _say;
    private readonly BotCounts _n = new();
    private readonly List<double> _chapterMinutes = new();
    private readonly List<int> _chapterLevels = new();

    /// <summary>The player's level at the end of each chapter played.</summary>
    public IReadOnlyList<int> chapterLevels => _chapterLevels;
    private StoryProgress? _progress;
    private GameWindow? _lastWindow;
    private string? _lastPage;
    private int _windowPresses;
    private double _lastProgressAt;
    private int _waits;
    private bool _waiting;
    private bool _buying;
    private int _viewWaits;
    private int _bought;

    private bool _renovating;

    /// <summary>Stars from the board's star items, set aside for renovation: the story takes the stars its customers pay.</summary>
    private int _fund;

    /// <summary>Game minutes at which the last star item was tapped in.</summary>
    private double _fundAt;

    /// <summary>Game minutes before which the bot does not try to renovate again after a spot would not sell.</summary>
    private double _renovateAfter;

    /// <summary>Game minutes without a star or a level before the bot calls itself stuck.</summary>
    public double patienceMinutes = 150;

    public Player(BotGame game, int chapterGoal, Action<string> say)
    {
        _game = game;
        _chapterGoal = Math.Min(chapterGoal, StoryProgress.seasonChapters);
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
                if (ScriptParser.instance is not { } host)
                {
                    return Stuck("the game scene runs no story host");
                }
                _progress = new StoryProgress(host);
            }
            if (_progress != null)
            {
                _progress.Observe();
                while (_chapterMinutes.Count < _progress.chaptersDone && _chapterMinutes.Count < StoryProgress.seasonChapters)
                {
                    _chapterMinutes.Add(_game.minutes);
                    _chapterLevels.Add(Level);
                    _say($"chapter {_chapterMinutes.Count} done at {Minutes(_game.minutes)} min");
                    _lastProgressAt = _game.minutes;
                    // a chapter counts as played only when every action of every one of its missions has played
                    var skipped = _progress.SkippedIn(_chapterMinutes.Count - 1);
                    if (skipped.Count > 0)
                    {
                        return Stuck($"skipped {string.Join(", ", skipped)}");
                    }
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
            if (step % 50 == 0)
            {
                WatchStrip();
            }
            var problem = Act();
            if (problem != null)
            {
                return Stuck(problem);
            }
        }
    }

    /// <summary>The counts so far.</summary>
    public BotCounts counts
    {
        get
        {
            _n.refills = _bought;
            return _n;
        }
    }

    private readonly Dictionary<CustomerSlot, double> _arrived = new();
    private readonly Dictionary<CustomerSlot, int> _levelAt = new();

    /// <summary>Notes when each basic customer arrived, and how long the one waiting longest has stood there.</summary>
    private void WatchStrip()
    {
        if (GameField.instance == null)
        {
            return;
        }
        var now = _game.minutes;
        var seen = new HashSet<CustomerSlot>();
        foreach (var slot in Slots())
        {
            if (slot.character is { collectable: false })
            {
                seen.Add(slot);
                _arrived.TryAdd(slot, now);
                _levelAt.TryAdd(slot, Level);
                _n.longestCustomer = Math.Max(_n.longestCustomer, now - _arrived[slot]);
            }
        }
        foreach (var gone in _arrived.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            var waited = now - _arrived[gone];
            if (waited >= 20)
            {
                _n.longWaits.Add($"{string.Join("+", gone.orders.Select(o => o.name))} {waited:0} min from level {_levelAt[gone]}");
            }
            _arrived.Remove(gone);
            _levelAt.Remove(gone);
        }
    }

    private BotResult Stuck(string why) => new(false, why + "; " + State(), _game.minutes, _waits, Level, _chapterMinutes, _n);

    /// <summary>What the screen holds, for a stuck line.</summary>
    private string State()
    {
        var open = string.Join(", ", Windows().Where(w => w.shown).Select(w => w.gameObject.name));
        var view = GameField.instance is { } board ? (board.mode == 0 ? "board view" : "location view") : "no board";
        var tutorial = Tutorial.instance is { showing: true } t ? $"tutorial step {TutorialStep.current} \"{t.text?.text}\"" : $"tutorial step {TutorialStep.current}";
        var story = ScriptParser.instance is { } host ? $"story busy {host.busy}, chapter started {host.chapterStarted}" : "no story host";
        var stars = GameField.instance is { } g ? $"{Backend.GetInt(g.keys.coins, 0)} stars ({_fund} for renovation){(g.buttons.renovating ? ", renovating" : "")}" : "";
        return $"{view}; windows: {(open.Length == 0 ? "none" : open)}; {tutorial}; {story}; {stars}";
    }

    /// <summary>One thing a player would do now; an explanation when nothing can be done any more.</summary>
    private string? Act()
    {
        if (!_game.playing)
        {
            return AnswerWindow() ?? Idle(0.5);
        }
        if (_progress is { busy: true } && GameField.instance is { mode: not 0 } && !AnyWindowOpen() && Tutorial.instance is not { showing: true })
        {
            // a scene of the story plays in the location view
            return Idle(0.5);
        }
        if (LootBox.instance is { } loot && loot.gameObject.activeInHierarchy)
        {
            return AnswerLoot(loot);
        }
        if (Tutorial.instance is { visible: true, showing: true } overlay && !(_tutorialTries >= 3 && _tutorialTries % 3 == 0 && AnyWindowOpen()))
        {
            return FollowTutorial(overlay);
        }
        if (AnyWindowOpen() && _tutorialTries > 0)
        {
            // a window over the guide's overlay takes the presses first
            _tutorialTries++;
            return AnswerWindow();
        }
        _tutorialTries = 0;
        if (FollowHand())
        {
            return null;
        }
        if (AnyWindowOpen() || AnyWindowClosing())
        {
            return AnswerWindow();
        }
        _lastWindow = null;
        _windowPresses = 0;
        if (gf.mode != 0 && (_renovating || gf.buttons.renovating) && RenovateInView())
        {
            // the map button opens renovation by itself when a spot can be bought
            return Idle(1);
        }
        if (gf.mode != 0)
        {
            // the location view: its play button goes back to the board
            if (gf.play is { } play && play.gameObject.activeInHierarchy && play.interactable)
            {
                _game.Tap(play.gameObject);
                _n.windows++;
                return Idle(1);
            }
            if (_progress is { busy: true })
            {
                return Idle(1);
            }
            if (++_viewWaits > 60)
            {
                return "a window that does not close: the location view shows no play button";
            }
            return Idle(1);
        }
        _viewWaits = 0;
        if (Renovate())
        {
            return Idle(1);
        }
        if (_game.minutes - _fundAt > 0.2)
        {
            // a star item's flight has landed by now: no more is set aside than the counter holds
            _fund = Fund();
        }
        if (Backend.GetInt(gf.keys.coins, 0) > _fund && _progress?.wanted != null)
        {
            // a star waits: the star counter opens the mission list
            if (gf.addCoins is { } stars && stars.gameObject.activeInHierarchy && stars.interactable)
            {
                _game.Tap(stars.gameObject);
                _n.taps++;
                return Idle(0.5);
            }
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
        if (BuyEnergy())
        {
            return null;
        }
        return WaitForEnergy();
    }

    // ---- renovation ----

    private static CafeClues.Game.Locations.Renovation.Location? Renovation() =>
        CafeClues.Game.Locations.LocationView.instance?.scene?.GetComponent<CafeClues.Game.Locations.Renovation.Location>();

    /// <summary>The cheapest spot offered now without a variant, and its price in stars.</summary>
    private static CafeClues.Game.Locations.Renovation.Paintbrush? Cheapest(CafeClues.Game.Locations.Renovation.Location l)
    {
        CafeClues.Game.Locations.Renovation.Paintbrush? best = null;
        foreach (var pb in l.pbList)
        {
            if (pb.upgrade.currentId == -1 && l.CheckRequiredUpgraded(pb.upgrade) && (best == null || pb.prices[0] < best.prices[0]))
            {
                best = pb;
            }
        }
        return best;
    }

    /// <summary>
    /// On the board: when the stars the story has not taken pay for a spot, to the location view to renovate. The
    /// story takes every star it can at once, so only its surplus goes to renovation.
    /// </summary>
    private bool Renovate()
    {
        if (_progress is { busy: true } || Renovation() is not { } l || Cheapest(l) is not { } pb || !Affordable(l, pb))
        {
            return false;
        }
        if (gf.map is not { } map || !map.gameObject.activeInHierarchy || !map.interactable)
        {
            return false;
        }
        _renovating = true;
        _game.Tap(map.gameObject);
        _n.taps++;
        return true;
    }

    /// <summary>In the location view: the renovation button, the paintbrush's buy button, then back to the board.</summary>
    private bool RenovateInView()
    {
        var l = Renovation();
        var pb = l != null ? Cheapest(l) : null;
        if (l == null || pb == null || !Affordable(l, pb) || _progress is { busy: true })
        {
            return Leave();
        }
        if (!gf.buttons.renovating)
        {
            if (gf.renovation is { } r && r.gameObject.activeInHierarchy && r.interactable)
            {
                _game.Tap(r.gameObject);
                _n.taps++;
                return true;
            }
            return Leave();
        }
        if (pb.yes is { } yes && yes.gameObject.activeInHierarchy && yes.interactable && pb.scalePaintbrush >= 0.9f)
        {
            var price = pb.prices[0];
            _game.Tap(yes.gameObject);
            _n.taps++;
            if (pb.upgrade.currentId != -1)
            {
                _fund = Math.Max(0, _fund - price);
                _n.renovations++;
                _say($"renovation {pb.upgrade.name} of {pb.location.locationName} for {price} stars at {Minutes(_game.minutes)} min");
            }
            return true;
        }
        // the paintbrush is still floating in; one that never offers its buy button is left alone a while
        if (++_viewWaits < 20)
        {
            return true;
        }
        _renovateAfter = _game.minutes + 10;
        return Leave();
    }

    /// <summary>Whether the stars set aside pay for the spot: the café first, the street only with a café spot's price to spare.</summary>
    private bool Affordable(CafeClues.Game.Locations.Renovation.Location l, CafeClues.Game.Locations.Renovation.Paintbrush pb) =>
        _game.minutes >= _renovateAfter && l.locationName is "cafe" or "street" && Fund() >= pb.prices[0] * (l.locationName == "cafe" ? 1 : 2);

    /// <summary>The stars set aside for renovation that are still on the counter.</summary>
    private int Fund() => Math.Min(_fund, Backend.GetInt(gf.keys.coins, 0));

    private bool Leave()
    {
        _renovating = false;
        if (Renovation()?.active is { cancel: { } cancel, frame: { } frame } && frame.activeInHierarchy && cancel.interactable)
        {
            _game.Tap(cancel.gameObject);
            _n.taps++;
            return true;
        }
        if (gf.buttons.renovating && gf.renovationBack is { } back)
        {
            _game.Tap(back.gameObject);
            _n.taps++;
            return true;
        }
        return false;
    }

    // ---- windows ----

    private IEnumerable<GameWindow> Windows() => _game.runtime.services.Get<OpenWindows>().windows;

    private bool AnyWindowOpen() => Windows().Any(w => w.isOpen);

    private bool AnyWindowClosing() => Windows().Any(w => w.shown && !w.isOpen);

    /// <summary>Presses the most forward button of the window on top; a window that will not close is a stuck game.</summary>
    private string? AnswerWindow()
    {
        var w = TopWindow();
        if (w == null)
        {
            return Idle(0.2);
        }
        if (w.t < GameWindow.OpenT)
        {
            // still opening: its buttons take no press yet
            return Idle(0.2);
        }
        var page = (w as CafeClues.Game.Story.Windows.Talk)?.text?.text;
        if (!ReferenceEquals(w, _lastWindow) || page != _lastPage)
        {
            // another window, or the next line of a dialogue: the presses count again
            _lastWindow = w;
            _lastPage = page;
            _windowPresses = 0;
        }
        if (++_windowPresses > 12)
        {
            return $"a window that does not close: {w.gameObject.name} after {_windowPresses - 1} presses";
        }
        if (w.holdsBoard && PickButton(w) == null && _windowPresses % 2 == 1 && w.frame is { activeInHierarchy: true } frame)
        {
            // a window without a button to press (a guide's overlay): a tap on it, then the back key
            _game.Tap(frame);
            _n.windows++;
            return Idle(0.6);
        }
        var button = w is CafeClues.Game.UI.Windows.BuyEnergy buy && _buying && buy.energy1 is { } refill
            && Backend.GetInt(StoreKeys.Gems, 0) >= CafeClues.Game.UI.Windows.BuyEnergy.Price() ? refill.gameObject : PickButton(w);
        if (button != null && w is CafeClues.Game.UI.Windows.BuyEnergy && button.name == "energy1")
        {
            _buying = false;
            _bought++;
        }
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

    /// <summary>
    /// The open window a player sees on top: the last one opened, unless an earlier one is drawn over it (the
    /// mission list over a dialogue that started under it), found by what a tap on each window's middle hits first.
    /// </summary>
    private GameWindow? TopWindow()
    {
        var open = Windows().Where(x => x.isOpen).ToList();
        if (open.Count < 2)
        {
            return open.FirstOrDefault();
        }
        var hits = new List<GameObject>();
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            hits.Clear();
            _game.runtime.eventSystem.RaycastAll(CafeClues.Engine.Hosting.ObjectLocator.ScreenCenter(w.frame ?? w.gameObject), hits);
            if (hits.Count > 0 && ReferenceEquals(hits[0].GetComponentInParent<GameWindow>(), w))
            {
                return w;
            }
        }
        return open[^1];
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

    // ---- the tutorial ----

    private int _tutorialTries, _tutorialStep = int.MinValue;

    /// <summary>
    /// The guide's overlay: a tap on it when it only wants to be read, else the gesture its hand shows, a drag
    /// from where the hand starts to where it ends or a tap where it points. A step that does not move on is a
    /// stuck game.
    /// </summary>
    private string? FollowTutorial(Tutorial overlay)
    {
        var step = TutorialStep.current;
        if (step != _tutorialStep)
        {
            _tutorialStep = step;
            _tutorialTries = 0;
        }
        if (++_tutorialTries > 30)
        {
            return $"a window that does not close: the tutorial's step {step} after {_tutorialTries - 1} tries " +
                $"(\"{overlay.text?.text}\", {(overlay.closeEvent != null ? "a tap reads on" : "a gesture")}, button {(overlay.btn?.interactable == true ? "on" : "off")})";
        }
        if (_tutorialTries == 1)
        {
            // a new step: let it fade in as a player would read it
            return Idle(1);
        }
        if (overlay.closeEvent != null && overlay.btn is { } read && read.interactable)
        {
            _game.Tap(read.gameObject);
        }
        else
        {
            var a = new Vector2(overlay.ha.X, overlay.ha.Y);
            var b = new Vector2(overlay.hb.X, overlay.hb.Y);
            if (Vector2.Distance(a, b) < 60)
            {
                _game.host.TapScreen(b);
            }
            else
            {
                _game.DragScreen(a, b);
            }
        }
        _n.handFollowed++;
        return Idle(1);
    }

    // ---- the help hand ----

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

    /// <summary>What is wanted and not yet on the board in the numbers wanted.</summary>
    private Dictionary<string, int> Missing()
    {
        var missing = new Dictionary<string, int>();
        foreach (var (name, n) in Wanted())
        {
            var short_ = n - Count(name);
            if (short_ > 0)
            {
                missing[name] = short_;
            }
        }
        return missing;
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
            if (slot.completeOrder is { } button && button.gameObject.activeInHierarchy && !slot.serving && !KeepsForStory(slot))
            {
                var at = CafeClues.Engine.Hosting.ObjectLocator.ScreenCenter(button.gameObject);
                var width = _game.runtime.screenWidth;
                if (at.X < 20 || at.X > width - 20)
                {
                    // off the screen: the strip is dragged until the customer is in view
                    var shift = Math.Clamp(width / 2f - at.X, -width * 0.6f, width * 0.6f);
                    var from = new Vector2(width / 2f - shift / 2, at.Y);
                    _game.DragScreen(from, from + new Vector2(shift, 0));
                    Idle(0.3);
                    at = CafeClues.Engine.Hosting.ObjectLocator.ScreenCenter(button.gameObject);
                    if (at.X < 20 || at.X > width - 20)
                    {
                        continue;
                    }
                }
                _game.Tap(button.gameObject);
                Idle(3);
                _n.served++;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A basic customer whose order is a lower level of what the mission waits for, while the board has none of
    /// the mission's item yet: the item is worth more merged up for the story.
    /// </summary>
    private bool KeepsForStory(CustomerSlot slot)
    {
        if (slot.character is not { collectable: false } || _progress?.wanted is not { } story)
        {
            return false;
        }
        var cat = gf.catalogue;
        foreach (var order in slot.orders)
        {
            foreach (var need in story)
            {
                if (cat.TileSequenceName(need) == cat.TileSequenceName(order.name) && cat.TileLvl(order.name) < cat.TileLvl(need) &&
                    Count(need) == 0 && Count(order.name) < 2)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private int Count(string name) => gf.field.Count(c => c.item is { } t && t.name == name && !t.HasBubble);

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
    /// A pair worth merging: onto a bagged item first, then towards a generator, then pairs of the chains the
    /// customers want below the level they want (the mission's first), and only when the board runs short of room
    /// anything else. The last copies of an item somebody waits for are kept, unless only a basic customer wants
    /// them and the mission wants that chain higher.
    /// </summary>
    private bool Merge()
    {
        var wanted = Wanted();
        var story = _progress?.wanted ?? [];
        var cat = gf.catalogue;
        var counts = new Dictionary<string, int>();
        foreach (var c in gf.field)
        {
            if (c.item is { } t && !t.HasBubble)
            {
                counts[t.name] = counts.GetValueOrDefault(t.name) + 1;
            }
        }
        var wantedTop = new Dictionary<string, int>();
        var storyTop = new Dictionary<string, int>();
        foreach (var w in Missing().Keys)
        {
            var chain = cat.TileSequenceName(w);
            wantedTop[chain] = Math.Max(wantedTop.GetValueOrDefault(chain), cat.TileLvl(w));
        }
        foreach (var w in story.Where(n => Count(n) == 0))
        {
            var chain = cat.TileSequenceName(w);
            storyTop[chain] = Math.Max(storyTop.GetValueOrDefault(chain), cat.TileLvl(w));
        }
        var crowded = FreeCells() < 10;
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
            var chain = cat.TileSequenceName(b.name);
            var level = cat.TileLvl(b.name);
            var storyWantsHigher = storyTop.TryGetValue(chain, out var st) && st > level;
            var reserved = story.Contains(b.name) ? 1 : storyWantsHigher ? 0 : wanted.GetValueOrDefault(b.name);
            if (counts.GetValueOrDefault(b.name) - reserved < 2)
            {
                continue;
            }
            int score;
            if (storyWantsHigher)
            {
                score = 60 - level;
            }
            else if (GeneratorChain(chain))
            {
                score = 40 - level;
            }
            else if (wantedTop.TryGetValue(chain, out var top) && top > level)
            {
                score = 30 - level;
            }
            else if (crowded || b.HasAddCommand())
            {
                score = 1 - level;
            }
            else
            {
                continue;
            }
            for (var j = 0; j < cells.Count; j++)
            {
                var a = cells[j].item;
                if (j == i || a == null || a.IsBox || a.HasBubble || !MergeCatalogue.SameType(a, b) || (a.locked && b.locked))
                {
                    continue;
                }
                var sc = score + (a.locked || b.locked ? 100 : 0);
                if (sc > bestScore)
                {
                    bestScore = sc;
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

    private readonly Dictionary<string, bool> _generatorChains = new();

    /// <summary>Whether some level of the chain is a generator (its pieces are merged up into one).</summary>
    private bool GeneratorChain(string chain)
    {
        if (!_generatorChains.TryGetValue(chain, out var yes))
        {
            yes = gf.catalogue.FindSequence(chain) is { } seq && seq.tiles.Any(t => t.IsGenerator);
            _generatorChains[chain] = yes;
        }
        return yes;
    }

    /// <summary>Resources on the board are tapped in; a chest is opened when there is room for what it holds.</summary>
    private bool Collect()
    {
        foreach (var c in gf.field)
        {
            if (c.item is { locked: false, HasBubble: false, IsLoot: false } t && t.HasAddCommand())
            {
                if (gf.catalogue.TileSequenceName(t.name) == "coin")
                {
                    _fund += gf.catalogue.TileValue(t.name);
                    _fundAt = _game.minutes;
                }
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

    /// <summary>
    /// Taps the generator with charges whose products make what is still missing (the mission's items count
    /// double); one for nothing missing only while the board has room to spare.
    /// </summary>
    private bool Produce()
    {
        var missing = Missing();
        var story = _progress?.wanted ?? [];
        var weights = new Dictionary<string, int>();
        foreach (var name in missing.Keys)
        {
            var chain = gf.catalogue.TileSequenceName(name);
            weights[chain] = weights.GetValueOrDefault(chain) + (story.Contains(name) ? 3 : 1);
        }
        FieldCell? best = null;
        var bestScore = int.MinValue;
        foreach (var c in gf.field)
        {
            var t = c.item;
            if (t == null || !t.IsGenerator || t.locked || t.HasBubble || t.currentEnergy <= 0 || t.container.Length == 0)
            {
                continue;
            }
            var score = t.container.Sum(p => weights.GetValueOrDefault(gf.catalogue.TileSequenceName(p.name)));
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best == null || Energy <= 0 || (bestScore == 0 && FreeCells() < 20))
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

    /// <summary>Out of energy with gems enough for a refill: the energy button, then the refill in its window.</summary>
    private bool BuyEnergy()
    {
        if (Energy > 0 || Backend.GetInt(StoreKeys.Gems, 0) < CafeClues.Game.UI.Windows.BuyEnergy.Price() ||
            gf.addEnergy is not { } button || !button.gameObject.activeInHierarchy || !gf.field.Any(c => c.item is { IsGenerator: true, currentEnergy: > 0 }))
        {
            return false;
        }
        _game.Tap(button.gameObject);
        Idle(1);
        _buying = true;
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

    private int FreeCells() => gf.field.Count(c => gf.grid.IsFree(c));

    private string Layout() => string.Join(" ", gf.field.Where(c => c.item != null).Select(c => c.item!.name + (c.item!.locked ? "*" : "")));

    private static string Minutes(double m) => m.ToString("0", CultureInfo.InvariantCulture);
}
