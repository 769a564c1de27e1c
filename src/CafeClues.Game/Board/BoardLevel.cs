using CafeClues.Engine.Logging;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// The board level rising: when the experience bar of the main board is full (and no story scene or new-task
/// banner is on), the level window opens as a level-up, which raises "Lvl" at once and offers the new level's
/// reward. The reward is claimed once: the last level whose reward was taken is kept in "LvlReward" (P), so that
/// a reward still on offer when the game stopped is offered again at the next start, and one taken is never
/// granted twice. Several levels reached in one go offer all their rewards together.
/// </summary>
public sealed class BoardLevel
{
    private readonly GameField _board;
    private TopBar _topBar = null!;
    private BoardKeys _keys = new("");
    private string _rewardKey = RewardKey("");

    public BoardLevel(GameField board) => _board = board;

    internal void Wire(TopBar topBar) => _topBar = topBar;

    internal void UseKeys(BoardKeys keys)
    {
        _keys = keys;
        _rewardKey = RewardKey(keys.prefix);
    }

    /// <summary>The level window, built by the board's scene.</summary>
    public NewLevel? window { get; internal set; }

    /// <summary>The last board level whose reward has been claimed.</summary>
    public static string RewardKey(string prefix) => prefix + "LvlReward";

    /// <summary>The experience bar's fill for the current level.</summary>
    public float LevelFill() => _topBar.LevelFill();

    /// <summary>The board level index "Lvl" (P).</summary>
    public int level => Backend.GetInt(_keys.lvl, 0);

    /// <summary>
    /// The last level whose reward was claimed. A store written before rewards were kept has no such key: its
    /// levels are taken as rewarded, so that no old level pays out again.
    /// </summary>
    public int rewardedLevel => Backend.GetInt(_rewardKey, level);

    /// <summary>Whether a reached level still has its reward waiting.</summary>
    public bool rewardPending => rewardedLevel < level;

    /// <summary>The level button: the level window as information on the main board.</summary>
    public void ShowInformation()
    {
        if (_board.isEventBoard || window == null)
        {
            Log.Info("the level of an event board opens its event window, which this board lacks");
            return;
        }
        window.Show(_board, false);
    }

    /// <summary>
    /// Opens the level window by itself when the bar is full or a reward waits (main board only). While another
    /// window has the screen the level-up waits for its turn, and is asked for once.
    /// </summary>
    internal void Step()
    {
        if (window == null || !due)
        {
            return;
        }
        if (!(_topBar.LevelFill() >= 1) && window.shown)
        {
            return;
        }
        if (_board.services.Get<OpenWindows>().Waits(window))
        {
            return;
        }
        window.Show(_board, true);
    }

    /// <summary>
    /// Whether the level-up is due now: on the main board, the bar is full or a reward waits, and neither a story
    /// scene nor a window that asks it to wait (the mission list) is on.
    /// </summary>
    public bool due
    {
        get
        {
            if (_board.isEventBoard || window == null || (!(_topBar.LevelFill() >= 1) && !rewardPending))
            {
                return false;
            }
            if (ScriptParser.instance is { } story && story.IsBusy())
            {
                return false;
            }
            return !_board.services.Get<OpenWindows>().DefersLevelUp();
        }
    }

    /// <summary>
    /// Raises the board level by one (the level-up window does this as it opens): "Lvl" (P) + 1, the player's
    /// level reported on the main board. The level before is remembered as rewarded if nothing was recorded yet.
    /// </summary>
    public void Raise()
    {
        var before = level;
        if (!Backend.HasKey(_rewardKey))
        {
            Backend.SetInt(_rewardKey, before);
        }
        Backend.SetInt(_keys.lvl, before + 1);
        var player = Backend.GetInt(StoreKeys.PlayerLevel, 0);
        if (player > 1)
        {
            Log.Info("reminders may be planned from this level on");
        }
        if (!_board.isEventBoard)
        {
            GameEvents.Event("level", GameField.Decimal(player), "", "");
        }
        Log.Info($"board level {before + 1} reached");
    }

    /// <summary>The item names on offer for the levels reached and not yet rewarded, lowest level first.</summary>
    public List<string> PendingRewards()
    {
        var list = new List<string>();
        for (var l = rewardedLevel + 1; l <= level; l++)
        {
            AddRewards(list, l);
        }
        return list;
    }

    /// <summary>The item names granted for reaching level <paramref name="lvl"/>, those the catalogue knows.</summary>
    public void AddRewards(List<string> into, int lvl)
    {
        foreach (var part in _board.GetNextReward(lvl).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (_board.catalogue.FindTile(part) != null)
            {
                into.Add(part);
            }
        }
    }

    /// <summary>
    /// Grants the waiting rewards into the inventory and records them as taken in the same frame, so that a
    /// restart can neither lose nor repeat them. Returns the names granted.
    /// </summary>
    public List<string> Claim()
    {
        var rewards = PendingRewards();
        foreach (var r in rewards)
        {
            _board.AddItem(r, false);
        }
        Backend.SetInt(_rewardKey, level);
        Backend.Save(1);
        return rewards;
    }
}
