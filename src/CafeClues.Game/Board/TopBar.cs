using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// The top bar of resources (coins, gems, energy with its refill clock and the unlimited-energy sign, the level
/// and its experience bar), the bottom bar and the board area as wholes, and the level thresholds the bar fills
/// against. Numbers are turned into text only when they change.
/// </summary>
public sealed class TopBar
{
    private readonly GameField _board;
    private BoardKeys _keys = new("");
    private BoardConfigKeys _configKeys = new("", 0);
    private string? _lvlForExpText;
    private readonly NumberText _coinsText = new();
    private readonly NumberText _gemsText = new();
    private readonly NumberText _energyText = new();
    private readonly NumberText _lvlText = new();
    private int _energySecondsShown = -1;
    private int _unlimSecondsShown = -1;
    private float _lvlFillWidth = -1;

    public TopBar(GameField board) => _board = board;

    internal void UseKeys(BoardKeys keys, BoardConfigKeys configKeys)
    {
        _keys = keys;
        _configKeys = configKeys;
    }

    public Text? coins;
    public Text? crystals;
    public Text? energy;
    public Text? lvl;
    public Text? energyTime { get; internal set; }
    public GameObject? energyTimeFrame { get; internal set; }
    public GameObject? infinity { get; internal set; }
    public Image? lvlFill { get; internal set; }
    public GameObject? shopNotification { get; internal set; }
    public GameObject? mapNotification { get; internal set; }
    public CanvasGroup? topUI { get; internal set; }
    public CanvasGroup? bottomUI { get; internal set; }

    /// <summary>The board area, faded as a whole.</summary>
    public CanvasGroup? fieldCG { get; internal set; }

    /// <summary>Experience thresholds from "LvlForExp" (C), rebuilt when the configured text changes.</summary>
    public readonly List<int> lvlForExp = new();

    /// <summary>The experience bar's fill as drawn: 0..1.</summary>
    public float levelBarFill { get; private set; }

    private bool isEventBoard => _board.isEventBoard;

    /// <summary>Rereads "LvlForExp" and raises the experience to the current level's threshold.</summary>
    internal void ReadLevels()
    {
        var text = Backend.RemoteGetString(_configKeys.lvlForExp, "");
        if (!ReferenceEquals(text, _lvlForExpText) && text != _lvlForExpText)
        {
            _lvlForExpText = text;
            lvlForExp.Clear();
            foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    lvlForExp.Add(v);
                }
            }
        }
    }

    /// <summary>Raises "Exp" (P) to the threshold of "Lvl" (P).</summary>
    internal void RaiseExpToLevel()
    {
        var floor = GetLvlExp(Backend.GetInt(_keys.lvl, 0));
        if (Backend.GetInt(_keys.exp, 0) < floor)
        {
            Backend.SetInt(_keys.exp, floor);
        }
    }

    public int GetLvlExp(int level) => LevelThresholds.GetLvlExp(lvlForExp, isEventBoard, level);

    /// <summary>The experience bar's fill for the current level, as far as the experience has landed on the bar.</summary>
    public float LevelFill() =>
        LevelThresholds.Fill(lvlForExp, isEventBoard, Backend.GetInt(_keys.lvl, 0), Backend.GetInt(_keys.exp, 0) - _arriving.exp);

    /// <summary>
    /// The bars fade out while the tutorial's first steps hide the interface, and slide with their opacity; from
    /// the first order served on they are back, so that the inventory tip points at a button that shows.
    /// </summary>
    internal void UpdateBars(float dt)
    {
        var hide = BoardTutorial.HidesInterface(TutorialStep.current);
        var portrait = (float)Screen.width / Screen.height < 0.6f;
        if (bottomUI != null)
        {
            bottomUI.alpha = Math.Clamp(bottomUI.alpha + (hide ? -2 : 2) * dt, 0, 1);
            if (bottomUI.rectTransform is { } rb)
            {
                rb.anchoredPosition = new Vector2(rb.anchoredPosition.X, 100 - 200 * (1 - bottomUI.alpha));
            }
        }
        if (topUI != null)
        {
            topUI.alpha = Math.Clamp(topUI.alpha + (hide ? -2 : 2) * dt, 0, 1);
            if (topUI.rectTransform is { } rt)
            {
                var slide = portrait ? 300 : 200;
                var baseY = portrait ? -182 : -82;
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, baseY + slide * (1 - topUI.alpha));
            }
        }
    }

    /// <summary>The board area's place and scale, set on the first frame by the screen's shape.</summary>
    internal void PlaceBoardArea()
    {
        if (fieldCG?.rectTransform is not { } rt)
        {
            return;
        }
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -164);
        var s = (float)Screen.width / Screen.height <= 0.7f ? 1.08f : 1f;
        rt.localScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// Resources already credited in the store whose pictures are still flying to the bar: the bar (and the level
    /// bar) shows them when they land. A caller adds what it credited, and takes it away again at the landing.
    /// </summary>
    internal void Arriving(ResourceCredit credit)
    {
        var a = _arriving + credit;
        _arriving = new ResourceCredit(Math.Max(0, a.exp), Math.Max(0, a.energy), Math.Max(0, a.coins), Math.Max(0, a.gems));
    }

    private ResourceCredit _arriving;

    /// <summary>
    /// The numbers of the bar and its badges. A number that rises (a reward has landed, a level is reached, energy
    /// came back) pops its counter.
    /// </summary>
    internal void UpdateTopBar()
    {
        PopWhen(_coinsText.Show(coins, Backend.GetInt(_keys.coins, 0) - _arriving.coins), coins);
        PopWhen(_gemsText.Show(crystals, Backend.GetInt(StoreKeys.Gems, 0) - _arriving.gems), crystals);
        PopWhen(_energyText.Show(energy, Backend.GetInt(StoreKeys.Energy, 0) - _arriving.energy), energy);
        shopNotification?.SetActive(Backend.GetInt(StoreKeys.ShopNotification, 0) == 1);
        mapNotification?.SetActive(Backend.GetInt(_keys.mapNotification, 0) == 1);
        PopWhen(_lvlText.Show(lvl, isEventBoard ? Backend.GetInt(_keys.exp, 0) - _arriving.exp : Backend.GetInt(_keys.lvl, 0) + 1), lvl);
    }

    private static void PopWhen(bool rose, Text? counter)
    {
        if (rose && counter != null)
        {
            BoardEffects.Pop(counter.gameObject, CounterPop);
        }
    }

    /// <summary>How a top-bar counter pops when its number rises.</summary>
    internal static readonly PopShape CounterPop = new(0.35f, 0.3f, 1);

    /// <summary>The experience bar (a full bar on the main board opens the level-up, <see cref="BoardLevel"/>).</summary>
    internal void UpdateLevelBar()
    {
        var fill = LevelFill();
        levelBarFill = Math.Clamp(fill, 0, 1);
        if (lvlFill?.rectTransform is { } bar)
        {
            // the bar is a plain shape: it is filled by its width, from the left
            if (_lvlFillWidth < 0)
            {
                _lvlFillWidth = bar.sizeDelta.X;
            }
            var w = _lvlFillWidth * levelBarFill;
            if (w != bar.sizeDelta.X)
            {
                bar.sizeDelta = new Vector2(w, bar.sizeDelta.Y);
            }
            lvlFill.enabled = w > 0.5f;
        }
    }

    internal void HideEnergyClock()
    {
        energyTimeFrame?.SetActive(false);
        _energySecondsShown = -1;
    }

    /// <summary>The time left until the next unit of energy, as minutes and seconds.</summary>
    internal void ShowEnergyClock(int secondsLeft)
    {
        energyTimeFrame?.SetActive(true);
        if (secondsLeft != _energySecondsShown && energyTime != null)
        {
            _energySecondsShown = secondsLeft;
            energyTime.text = ClockText.MinutesSeconds(secondsLeft);
        }
    }

    internal void HideUnlimitedEnergy()
    {
        infinity?.SetActive(false);
        energy?.gameObject.SetActive(true);
        _unlimSecondsShown = -1;
    }

    /// <summary>The infinity sign in place of the energy count, and the time left in the clock.</summary>
    internal void ShowUnlimitedEnergy(int secondsLeft)
    {
        energyTimeFrame?.SetActive(true);
        infinity?.SetActive(true);
        energy?.gameObject.SetActive(false);
        if (secondsLeft != _unlimSecondsShown && energyTime != null)
        {
            _unlimSecondsShown = secondsLeft;
            energyTime.text = ClockText.MinutesSeconds(secondsLeft);
        }
    }

    /// <summary>Shows or hides the top bar and the bottom bar (a full-screen window covers the board).</summary>
    public void ShowBars(bool shown)
    {
        topUI?.gameObject.SetActive(shown);
        bottomUI?.gameObject.SetActive(shown);
    }

    /// <summary>Where a collected resource flies: the top-bar text of what it adds.</summary>
    internal Vector3 ResourceTarget(string name)
    {
        GameObject? target = null;
        if (name.Contains("xp", StringComparison.Ordinal) || name.Contains("ticket", StringComparison.Ordinal))
        {
            target = lvl?.gameObject;
        }
        if (name.Contains("energy", StringComparison.Ordinal))
        {
            target = energy?.gameObject;
        }
        if (name.Contains("coin", StringComparison.Ordinal))
        {
            target = coins?.gameObject;
        }
        if (name.Contains("gem", StringComparison.Ordinal))
        {
            target = crystals?.gameObject;
        }
        return Center(target);
    }

    /// <summary>The screen centre of a top-bar element; the origin when there is none.</summary>
    internal static Vector3 Center(GameObject? target)
    {
        if (target?.rectTransform is { } rt)
        {
            var c = rt.GetScreenRect().center;
            return new Vector3(c, 0);
        }
        return Vector3.Zero;
    }
}
