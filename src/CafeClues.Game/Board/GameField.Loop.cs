/*
 * Starts the board and then drives it frame by frame, drawing the top bar from numbers held in the
 * player store. Start seeds a new player's energy, loads the board, applies the merge settings and
 * picks the location or board view; after that _started lets Update run, once the server time has
 * also arrived. Update rereads the configuration through Init, then handles the bubble, bars,
 * orders, menu and dragged tile, and after them the level, energy and view fade. Credit only
 * changes stored numbers: the next Update shows them and calls NewLevel when the experience bar is
 * full.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>The board's start, its frame, the top bar, energy and levels.</summary>
public sealed partial class GameField
{
    /// <summary>
    /// The level at which the timed refill stops, not a ceiling on what can be held: Credit adds to
    /// the stored energy without a clamp, so 95 plus a 20-point item gives 115.
    /// </summary>
    public const int MaxEnergy = 100;
    /// <summary>
    /// Seconds per refilled unit. SendNotifications plans with the same number: at 40 energy the
    /// full reminder comes after (100 - 40) * 120 = 7200 seconds.
    /// </summary>
    public const int EnergySeconds = 120;

    /// <summary>0 = board view, 1 = location view.</summary>
    public int mode;

    /// <summary>Open the location view when the board starts; cleared after the start.</summary>
    public static bool startInCafeMode;

    /// <summary>
    /// Experience thresholds parsed by Init from the remote text; empty until the first Init.
    /// </summary>
    public readonly List<int> lvlForExp = new();
    /// <summary>
    /// Seconds until the shown item's information is refreshed. Update counts it down and refreshes
    /// once as it passes zero; zero or less means nothing is pending.
    /// </summary>
    public float updateInfo;
    /// <summary>
    /// A request to rebuild the orders. Several requests before Update reaches its check lead to a
    /// single UpdateOrders call.
    /// </summary>
    public bool updateOrders;
    public bool updateTutorial;
    /// <summary>
    /// Unpaused seconds still to pass before extra offers are allowed; Update starts the count
    /// after its first second of running.
    /// </summary>
    public float eventsDelay = 4;
    public bool canShowExtranOffers;

    public Text? coins;
    public Text? crystals;
    public Text? energy;
    public Text? lvl;
    /// <summary>
    /// Shared by two countdowns, the refill of ordinary energy and the remaining unlimited energy,
    /// as is its frame below.
    /// </summary>
    public Text? energyTime;
    public GameObject? energyTimeFrame;
    public GameObject? infinity;
    public Image? lvlFill;
    public GameObject? shopNotification;
    public GameObject? mapNotification;
    public CanvasGroup? topUI;
    public CanvasGroup? bottomUI;
    public CanvasGroup? fieldCG;

    /// <summary>The pop-up menu; a press outside it or Escape hides it.</summary>
    public GameObject? menu;

    /// <summary>Backgrounds of the scenes; the one whose name holds the scene's name is shown.</summary>
    public GameObject[] backgrounds = [];

    /// <summary>This board's player-store keys and configuration keys, made once for its prefixes.</summary>
    public BoardKeys keys { get; private set; } = new("");

    public BoardConfigKeys configKeys { get; private set; } = new("", 0);

    /// <summary>
    /// The threshold text parsed last. It starts as null, so the first Init parses even an empty
    /// text.
    /// </summary>
    private string? _lvlForExpText;
    private bool _started;
    private bool _firstFrame = true;
    private float _runTime;
    private readonly NumberText _coinsText = new();
    private readonly NumberText _gemsText = new();
    private readonly NumberText _energyText = new();
    private readonly NumberText _lvlText = new();
    /// <summary>
    /// The seconds last written to the label, so that the text is rebuilt only when the number
    /// changes; -1 forces a write at the next countdown.
    /// </summary>
    private int _energySecondsShown = -1;
    private int _unlimSecondsShown = -1;

    /// <summary>
    /// An event board is one with a configuration prefix. It shows raw experience in place of a
    /// level number and does not reach NewLevel from the level bar.
    /// </summary>
    public bool isEventBoard => boardConfig.Length > 0;

    /// <summary>
    /// Needs the final boardPrefix, boardConfig and locations. Until it runs, the key sets are
    /// those of the empty prefix and no locations.
    /// </summary>
    private void BuildKeys()
    {
        keys = new BoardKeys(boardPrefix);
        configKeys = new BoardConfigKeys(boardConfig, locations.Length);
    }

    protected override void Start()
    {
        if (!hasTutorial && boardPrefix.Length == 0 && !TutorialStep.complete)
        {
            // Without the guided first steps a new player would wait in an empty location view, and the store
            // would be wiped at every start; the board opens as for a player who has finished them.
            Log.Info("no board tutorial in this game: the first steps count as done");
            TutorialStep.Set(TutorialStep.Complete);
        }
        // A missing energy key marks a store that has not been seeded. The check keeps later
        // starts from refilling the player's energy or overwriting the vibration setting.
        if (!Backend.HasKey(StoreKeys.Energy))
        {
            Backend.SetInt(StoreKeys.Energy, MaxEnergy);
            Backend.SetInt(StoreKeys.NoVibrate, 1);
        }
        infinity?.SetActive(false);
        menu?.SetActive(false);
        energyTimeFrame?.SetActive(false);
        WireButtons();
        mousePosition = new Vector3(Input.mousePosition, 0);
        foreach (var s in sequence)
        {
            foreach (var t in s.tiles)
            {
                t.gameObject.SetActive(false);
            }
        }
        foreach (var o in new[] { selection, locked, bubble, timerIcon, energyIcon, specialEnergyIcon, cursor })
        {
            o?.SetActive(false);
        }
        Load();
        ApplyMergeTuning();
        if (!TutorialStep.complete)
        {
            // A player still in the first steps is sent to the location view, whatever the caller
            // asked for.
            startInCafeMode = true;
        }
        if (startInCafeMode)
        {
            Map();
        }
        else
        {
            ShowBackground();
        }
        sfxMusicStory?.Play();
        // The flag is static and outlives this board; without the reset the next board to start
        // would open in the location view too.
        startInCafeMode = false;
        _started = true;
    }

    /// <summary>
    /// Runs once from Start, after Load. The values already in the fields are the fallbacks, so a
    /// setting missing from the remote configuration leaves them as they are.
    /// </summary>
    private void ApplyMergeTuning()
    {
        onMergeRandomChance = Backend.RemoteGetInt(configKeys.mergeRandomChance, onMergeRandomChance);
        onMergeRandomTile = TuningList(Backend.RemoteGetString(configKeys.mergeRandom, ""), onMergeRandomTile);
        containerOnMergeMax = TuningList(Backend.RemoteGetString(configKeys.mergeMax, ""), containerOnMergeMax);
    }

    /// <summary>A configured list of item names; unknown names keep the authored entry at their place, else "energy_1".</summary>
    private Tile[] TuningList(string text, Tile[] authored)
    {
        if (text.Length == 0)
        {
            return authored;
        }
        var names = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var list = new List<Tile>(names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            // The index counts non-empty names: in "a,,b" the name b is at place 1 and falls back
            // to authored[1]. If the name, the authored place and "energy_1" all give nothing, the
            // entry is left out, so the result can be shorter than the configured list.
            var t = FindTile(names[i]) ?? (i < authored.Length ? authored[i] : FindTile("energy_1"));
            if (t != null)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    private void ShowBackground()
    {
        var scene = SceneManager.activeSceneName;
        foreach (var b in backgrounds)
        {
            // Any name contains an empty string, so without the length check an unnamed scene
            // would show all backgrounds at once. The match is case-sensitive.
            b.SetActive(scene.Length > 0 && b.name.Contains(scene, StringComparison.Ordinal));
        }
    }

    /// <summary>Rereads the board's configuration and raises the experience to the level's threshold.</summary>
    public void Init()
    {
        var text = Backend.RemoteGetString(configKeys.lvlForExp, "");
        // Init runs every frame, so the list is rebuilt only when the text changes; the reference
        // check spares the character comparison while the same string object comes back.
        if (!ReferenceEquals(text, _lvlForExpText) && text != _lvlForExpText)
        {
            _lvlForExpText = text;
            lvlForExp.Clear();
            foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                // A piece that is not a whole number is skipped and the later ones move up:
                // "0,x,50" gives two thresholds, 0 and 50.
                if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    lvlForExp.Add(v);
                }
            }
        }
        // The current value is its own fallback, so if a remote setting disappears during play the
        // last value received stays in force.
        determinatedDrop = Backend.RemoteGetBool(configKeys.determinatedDrop, determinatedDrop);
        boardDroplist = Backend.RemoteGetString(configKeys.dropList, boardDroplist);
        for (var n = 0; n < configKeys.customers.Length; n++)
        {
            var c = Backend.RemoteGetString(configKeys.customers[n], "");
            if (c.Length > 0)
            {
                // Only a non-empty remote entry replaces a customer list. The array is made on
                // first need and its null places become "", so readers find a string at each
                // index.
                boardCustomers ??= new string[configKeys.customers.Length];
                for (var i = 0; i < boardCustomers.Length; i++)
                {
                    boardCustomers[i] ??= "";
                }
                boardCustomers[n] = c;
            }
        }
        snapDistance = Backend.RemoteGetInt("SnapDistance", 10);
        snapDistanceEnergy = Backend.RemoteGetInt("SnapDistanceEnergy", 30);
        var floor = GetLvlExp(Backend.GetInt(keys.lvl, 0));
        // Experience is only ever raised here: with a floor of 50, a stored 30 becomes 50 and a
        // stored 80 stays.
        if (Backend.GetInt(keys.exp, 0) < floor)
        {
            Backend.SetInt(keys.exp, floor);
        }
    }

    public int GetLvlExp(int level) => LevelThresholds.GetLvlExp(lvlForExp, isEventBoard, level);

    protected override void Update()
    {
        // Energy timing is computed from server time, so nothing in the frame runs before the
        // first server answer.
        if (!_started || !ServerTime.received)
        {
            return;
        }
        var dt = Time.deltaTime;
        _runTime += dt;
        // First in the frame, because the level bar further down needs the current thresholds and
        // the raised experience.
        Init();
        if (!Backend.HasKey(StoreKeys.Gems))
        {
            Backend.SetInt(StoreKeys.Gems, BoardTuning.DefaultGems);
        }
        var paused = IsPaused();
        // _runTime also grows while paused, but eventsDelay does not fall then. With the default
        // of 4, offers open after about five seconds at the earliest, and stay open.
        if (!paused && _runTime > 1 && !canShowExtranOffers)
        {
            eventsDelay -= dt;
            if (eventsDelay <= 0)
            {
                canShowExtranOffers = true;
            }
        }
        // Comes before the updateOrders check, so a bubble that leaves has its orders refreshed in
        // the same frame.
        UpdateAds();
        if (Input.GetKeyDown(Engine.Key.Escape) && renovationBack != null && renovationBack.gameObject.activeInHierarchy)
        {
            renovationBack.Click();
        }
        UpdateBars(dt);
        if (_firstFrame)
        {
            _firstFrame = false;
            PlaceBoardArea();
        }
        if (updateOrders)
        {
            // Cleared before the call, so a request raised inside UpdateOrders is kept for the
            // next frame.
            updateOrders = false;
            UpdateOrders();
        }
        // CrossMenu casts a ray through the interface, so it is tested last and only on the frame
        // of a press.
        if (menu != null && menu.activeSelf && (Input.GetKeyDown(Engine.Key.Escape) || (Input.GetMouseButtonDown(0) && !CrossMenu())))
        {
            menu.SetActive(false);
        }
        if (activeTile != null)
        {
            activeTile.transform.position = mousePosition;
        }
        UpdateTopBar();
        UpdateLevelBar();
        if (updateInfo > 0)
        {
            updateInfo -= dt;
            if (updateInfo <= 0 && infoTile != null)
            {
                UpdateInfo(infoTile);
            }
        }
        UpdateEnergy();
        // Must follow UpdateEnergy, which hides the countdown frame when energy is full; this call
        // shows it again while unlimited energy lasts.
        UpdateUnlimitedEnergy();
        UpdateViewFade(dt);
        // Stored at the end, so the dragged tile placed earlier in the frame used the position
        // stored before this one.
        mousePosition = new Vector3(Input.mousePosition, 0);
    }

    /// <summary>
    /// Fades both bars at 2 per second, half a second from end to end, and derives their position
    /// from the alpha. They are hidden until the tutorial is complete.
    /// </summary>
    private void UpdateBars(float dt)
    {
        var hide = !TutorialStep.complete;
        // Width over height: 1080 by 1920 gives 0.56 and counts as portrait, 3:4 gives 0.75 and
        // does not.
        var portrait = (float)Screen.width / Screen.height < 0.6f;
        if (bottomUI != null)
        {
            bottomUI.alpha = Math.Clamp(bottomUI.alpha + (hide ? -2 : 2) * dt, 0, 1);
            if (bottomUI.rectTransform is { } rb)
            {
                // Runs from y = -100 when hidden to 100 when shown; at alpha 0.5 the bar is at 0.
                rb.anchoredPosition = new Vector2(rb.anchoredPosition.X, 100 - 200 * (1 - bottomUI.alpha));
            }
        }
        if (topUI != null)
        {
            topUI.alpha = Math.Clamp(topUI.alpha + (hide ? -2 : 2) * dt, 0, 1);
            if (topUI.rectTransform is { } rt)
            {
                // The two pairs share one hidden position: -182 + 300 and -82 + 200 are both 118.
                // Change a slide together with its base, or the bar will stop at another height
                // when hidden.
                var slide = portrait ? 300 : 200;
                var baseY = portrait ? -182 : -82;
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, baseY + slide * (1 - topUI.alpha));
            }
        }
    }

    /// <summary>
    /// Runs on the first full frame only, so a later change of the window's shape does not move or
    /// rescale the board.
    /// </summary>
    private void PlaceBoardArea()
    {
        if (fieldCG?.rectTransform is not { } rt)
        {
            return;
        }
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -164);
        var s = (float)Screen.width / Screen.height <= 0.7f ? 1.08f : 1f;
        rt.localScale = new Vector3(s, s, 1);
    }

    private void UpdateTopBar()
    {
        _coinsText.Show(coins, Backend.GetInt(keys.coins, 0));
        _gemsText.Show(crystals, Backend.GetInt(StoreKeys.Gems, 0));
        _energyText.Show(energy, Backend.GetInt(StoreKeys.Energy, 0));
        shopNotification?.SetActive(Backend.GetInt(StoreKeys.ShopNotification, 0) == 1);
        mapNotification?.SetActive(Backend.GetInt(keys.mapNotification, 0) == 1);
        // Stored levels count from zero, so level 0 is shown as 1.
        _lvlText.Show(lvl, isEventBoard ? Backend.GetInt(keys.exp, 0) : Backend.GetInt(keys.lvl, 0) + 1);
    }

    /// <summary>The experience bar's fill for the current level.</summary>
    public float LevelFill() =>
        LevelThresholds.Fill(lvlForExp, isEventBoard, Backend.GetInt(keys.lvl, 0), Backend.GetInt(keys.exp, 0));

    /// <summary>The experience bar's fill as drawn: 0..1.</summary>
    public float levelBarFill { get; private set; }

    /// <summary>
    /// The bar's full width, -1 until measured. It must be read before the first resize, or an
    /// already shortened bar would be taken for the full one.
    /// </summary>
    private float _lvlFillWidth = -1;

    private void UpdateLevelBar()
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
            // A bar 200 wide at a fill of 0.25 is drawn 50 wide; at half a unit or less the
            // picture is switched off.
            var w = _lvlFillWidth * levelBarFill;
            if (w != bar.sizeDelta.X)
            {
                bar.sizeDelta = new Vector2(w, bar.sizeDelta.Y);
            }
            lvlFill.enabled = w > 0.5f;
        }
        // At most one NewLevel call per frame; if the fill is still 1 or more afterwards, the next
        // frame calls it again.
        if (fill >= 1 && !isEventBoard)
        {
            NewLevel();
        }
    }

    /// <summary>Energy below the cap refills one unit per period; a long absence is caught up one unit per frame.</summary>
    private void UpdateEnergy()
    {
        var e = Backend.GetInt(StoreKeys.Energy, 0);
        if (e >= MaxEnergy)
        {
            if (Backend.HasKey(StoreKeys.EnergyStart))
            {
                // With the start time gone, the next drop below the cap begins a full new period
                // instead of counting time spent at the cap.
                Backend.DeleteKey(StoreKeys.EnergyStart);
            }
            energyTimeFrame?.SetActive(false);
            _energySecondsShown = -1;
            return;
        }
        var now = ServerTime.now;
        if (Backend.HasKey(StoreKeys.EnergyStart))
        {
            var startText = Backend.GetString(StoreKeys.EnergyStart, "");
            if (!StoredTime.TryParseStored(startText, out var start))
            {
                // An unreadable start time restarts the period from now; otherwise the refill
                // could never go on.
                Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(now));
                return;
            }
            var passed = (now - start).TotalSeconds;
            if (passed >= EnergySeconds)
            {
                Backend.SetInt(StoreKeys.Energy, e + 1);
                // The start moves by one period, not to now, so the remainder is kept. After 250
                // seconds away, two frames add one unit each and the third finds 10 seconds passed
                // and shows 110 left.
                Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(start.AddSeconds(EnergySeconds)));
            }
            else
            {
                energyTimeFrame?.SetActive(true);
                var left = (int)(EnergySeconds - passed);
                if (left != _energySecondsShown && energyTime != null)
                {
                    _energySecondsShown = left;
                    energyTime.text = ClockText.MinutesSeconds(left);
                }
            }
        }
        else
        {
            Backend.SetString(StoreKeys.EnergyStart, StoredTime.ToStored(now));
        }
    }

    private void UpdateUnlimitedEnergy()
    {
        if (!Backend.HasKey(StoreKeys.UnlimEnergy))
        {
            infinity?.SetActive(false);
            energy?.gameObject.SetActive(true);
            _unlimSecondsShown = -1;
            return;
        }
        // The store holds the end time, not a duration, so the remaining time also runs down while
        // the game is closed.
        var left = ServerTime.SecondsUntil(Backend.GetString(StoreKeys.UnlimEnergy, ""), ServerTime.now);
        if (left > 0)
        {
            energyTimeFrame?.SetActive(true);
            infinity?.SetActive(true);
            energy?.gameObject.SetActive(false);
            var s = (int)left;
            if (s != _unlimSecondsShown && energyTime != null)
            {
                _unlimSecondsShown = s;
                energyTime.text = ClockText.MinutesSeconds(s);
            }
        }
        else
        {
            // Only the key goes now; the next frame takes the branch above, which hides the
            // infinity sign and brings the energy number back.
            Backend.DeleteKey(StoreKeys.UnlimEnergy);
        }
    }

    private void UpdateViewFade(float dt)
    {
        if (fieldCG == null)
        {
            return;
        }
        if (mode == 1)
        {
            fieldCG.alpha = MathF.Max(fieldCG.alpha - 2 * dt, 0);
            if (fieldCG.alpha <= 0 && fieldCG.gameObject.activeSelf)
            {
                // Switched off only once fully faded. The board view must switch it on again
                // before raising the alpha, as the other branch does.
                fieldCG.gameObject.SetActive(false);
            }
        }
        else
        {
            if (!fieldCG.gameObject.activeSelf)
            {
                fieldCG.gameObject.SetActive(true);
            }
            fieldCG.alpha = MathF.Min(fieldCG.alpha + 2 * dt, 1);
        }
    }

    /// <summary>Whether the board should hold still: the tutorial runs or a window holds the board.</summary>
    public bool IsPaused() => !TutorialStep.complete || (menu != null && menu.activeInHierarchy) ||
        services.Get<UI.OpenWindows>().HoldBoard();

    /// <summary>
    /// Looks at the view alone; a paused board in the board view still counts as playing.
    /// </summary>
    public bool IsPlaying() => mode == 0;

    public bool CanShowExtraOffers() => canShowExtranOffers;

    /// <summary>The board never asks for an interstitial advert.</summary>
    public bool CanShowAd() => false;

    public int GetCaseReward() => Backend.RemoteGetInt("CaseReward", 20);

    public string GetNextReward(int level) => level == 1 ? "shelf_5" : "unlimenergy_1";

    /// <summary>Whether the pointer is over any interface element of the board's canvas.</summary>
    public bool CrossGUI()
    {
        // CrossGUI and CrossMenu share this list, so its contents hold only until the next call of
        // either.
        _uiHits.Clear();
        runtimeEventSystem.RaycastAll(Input.mousePosition, _uiHits);
        foreach (var h in _uiHits)
        {
            // Hits on a board cell itself do not count as interface, nor does anything outside
            // this board's object tree.
            if (h.GetComponent<FieldCell>() == null && h.GetComponentInParent<GameField>() == this)
            {
                return true;
            }
        }
        return false;
    }

    public bool CrossMenu()
    {
        if (menu == null)
        {
            return false;
        }
        _uiHits.Clear();
        runtimeEventSystem.RaycastAll(Input.mousePosition, _uiHits);
        foreach (var h in _uiHits)
        {
            // Walks up the parents, so a press on a button or text inside the menu counts as a
            // press on the menu.
            for (var o = h; o != null; o = o.parent)
            {
                if (o == menu)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Bubble timer: an unclaimed bubble floats away after a minute.</summary>
    public void UpdateAds()
    {
        // The delay keeps falling below zero, and the bubble leaves at -60: one whose delay stands
        // at 5 has 65 seconds left unless the delay is set again.
        bubbleAdDelay -= Time.deltaTime;
        if (bubbleAd == null || bubbleAdDelay > -60)
        {
            return;
        }
        // The selection is dropped before the bubble goes, so the information panel does not keep
        // pointing at a vanishing tile.
        if (infoTile == bubbleAd)
        {
            ClearInfo();
            currentCell = null;
            selection?.SetActive(false);
        }
        updateOrders = true;
        var b = bubbleAd;
        bubbleAd = null;
        // A bubble already being destroyed is only forgotten; hiding it as well would start a
        // second exit.
        if (!b.destroying)
        {
            b.gameObject.SetParent(gameObject, true);
            b.Hide();
        }
        bubbleAdDelay = BoardTuning.BubbleAd;
    }

    /// <summary>Where a collected resource flies: the top-bar text of what it adds.</summary>
    internal Vector3 ResourceTarget(string name)
    {
        // The tests run in order and a later match replaces an earlier one. "unlimenergy" items
        // also fly to the energy text, and a name without a match, or a missing text, gives the
        // zero vector.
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
        if (target?.rectTransform is { } rt)
        {
            var c = rt.GetScreenRect().center;
            return new Vector3(c, 0);
        }
        return Vector3.Zero;
    }

    /// <summary>Credits a collected resource item by the words in its name.</summary>
    internal void Credit(string name)
    {
        // The tests below are independent, so a name holding two of the words is credited for
        // both.
        var value = TileValue(name);
        if (name.Contains("xp", StringComparison.Ordinal) || name.Contains("ticket", StringComparison.Ordinal))
        {
            Backend.SetInt(keys.exp, Backend.GetInt(keys.exp, 0) + value);
        }
        // StartsWith, unlike the Contains tests around it, keeps "unlimenergy" items from also
        // adding ordinary energy.
        if (name.StartsWith("energy", StringComparison.Ordinal))
        {
            Backend.SetInt(StoreKeys.Energy, Backend.GetInt(StoreKeys.Energy, 0) + value);
        }
        if (name.Contains("coin", StringComparison.Ordinal))
        {
            // Coins and experience go to this board's own keys, while energy and gems use keys
            // common to all boards.
            Backend.SetInt(keys.coins, Backend.GetInt(keys.coins, 0) + value);
        }
        if (name.Contains("gem", StringComparison.Ordinal))
        {
            Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) + value);
            Analytics.GameEvents.Event("get_hard", Decimal(value), "board", "");
        }
        if (name.Contains("unlimenergy", StringComparison.Ordinal))
        {
            // Minutes by item level; a level outside 1 to 5 adds none.
            var minutes = TileLvl(name) switch
            {
                1 => 1,
                2 => 3,
                3 => 7,
                4 => 15,
                5 => 60,
                _ => 0,
            };
            var end = ServerTime.now;
            if (Backend.HasKey(StoreKeys.UnlimEnergy) && StoredTime.TryParseStored(Backend.GetString(StoreKeys.UnlimEnergy, ""), out var stored))
            {
                // Time still running is extended, not replaced: with 2 minutes left, a level 3
                // item gives 2 + 7 = 9 minutes. A missing or unreadable end counts from now.
                end = stored;
            }
            Backend.SetString(StoreKeys.UnlimEnergy, StoredTime.ToStored(end.AddMinutes(minutes)));
        }
        Log.Info($"collected {name}");
    }
}
