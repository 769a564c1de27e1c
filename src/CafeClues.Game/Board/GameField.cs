using System.Collections;
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The board controller, the hub of the game scene. It owns the modules that hold the board's state and logic,
/// wires them to each other when it is made, runs them in the fixed order of the board's frame, and keeps the
/// operations and fields the rest of the game names as forwards to them:
/// <list type="bullet">
/// <item><see cref="catalogue"/> (<see cref="MergeCatalogue"/>): the merge chains and their look-ups;</item>
/// <item><see cref="grid"/> (<see cref="BoardGrid"/>): the cells, placements, flights and the board record;</item>
/// <item><see cref="hand"/> (<see cref="BoardHand"/>): selecting, dragging, dropping and merging, the bubble;</item>
/// <item><see cref="generators"/> (<see cref="Generators"/>): using items, energy and its refill, reminders;</item>
/// <item><see cref="topBar"/> (<see cref="TopBar"/>): resources, the experience bar and the bars as wholes;</item>
/// <item><see cref="effects"/> (<see cref="BoardEffects"/>): sounds, vibration, messages, timed callbacks;</item>
/// <item><see cref="customers"/> (<see cref="BoardCustomers"/>): the customer strip, its orders and serving;</item>
/// <item><see cref="inventory"/> (<see cref="BoardInventory"/>): the inventory queue, the storage and loot;</item>
/// <item><see cref="buttons"/> (<see cref="BoardButtons"/>): the main-screen buttons and the two views;</item>
/// <item><see cref="panel"/> (<see cref="ItemPanel"/>): the item panel below the board and its actions;</item>
/// <item><see cref="hints"/> (<see cref="BoardHints"/>): the hinted pair and the help hand;</item>
/// <item><see cref="level"/> (<see cref="BoardLevel"/>): the level rising and its rewards;</item>
/// <item><see cref="windows"/> (<see cref="BoardWindows"/>): the energy and coins windows;</item>
/// <item><see cref="tutorial"/> (<see cref="BoardTutorial"/>): the board tutorial's steps, its overlay and tips;</item>
/// <item><see cref="seams"/> (<see cref="BoardSeams"/>): where Parts still to come meet the board;</item>
/// <item><see cref="changes"/> (<see cref="BoardChanges"/>): the "board changed" notice;</item>
/// <item><see cref="prompts"/> (<see cref="BoardPrompts"/>): the message box and the questions the board asks in it.</item>
/// </list>
/// Several can live in one run, each with its own prefixes (the main board and an event board beside it); they are
/// kept in the run's <see cref="BoardRegistry"/>, and a second copy of a live board (the same prefix) removes itself.
/// </summary>
public sealed class GameField : Component, ICustomerBoard
{
    public const int fieldWidth = BoardGrid.fieldWidth;
    public const int fieldHeight = BoardGrid.fieldHeight;
    public const string LockSuffix = BoardGrid.LockSuffix;
    public const int MaxEnergy = Generators.MaxEnergy;
    public const int EnergySeconds = Generators.EnergySeconds;
    public const float CustomerSpacing = BoardCustomers.CustomerSpacing;

    public readonly MergeCatalogue catalogue;
    public readonly BoardChanges changes;
    public readonly BoardEffects effects;
    public readonly BoardGrid grid;
    public readonly BoardHand hand;
    public readonly Generators generators;
    public readonly TopBar topBar;
    public readonly BoardSeams seams;
    public readonly BoardTutorial tutorial;
    public readonly BoardButtons buttons;
    public readonly BoardInventory inventoryModule;
    public readonly BoardCustomers customers;
    public readonly ItemPanel panel;
    public readonly BoardHints hints;
    public readonly BoardLevel level;
    public readonly BoardWindows windows;
    public readonly BoardPrompts prompts;

    private bool _started;
    private bool _firstFrame = true;
    private float _runTime;
    private bool _joined;

    /// <summary>Makes the modules and wires each to its collaborators; the builder then fills in their scene objects.</summary>
    public GameField()
    {
        catalogue = new MergeCatalogue();
        changes = new BoardChanges();
        effects = new BoardEffects(this);
        grid = new BoardGrid(this, catalogue);
        hand = new BoardHand(this);
        generators = new Generators(this);
        topBar = new TopBar(this);
        seams = new BoardSeams();
        tutorial = new BoardTutorial(this);
        buttons = new BoardButtons(this);
        inventoryModule = new BoardInventory(this);
        customers = new BoardCustomers(this);
        prompts = new BoardPrompts(this);
        panel = new ItemPanel(this);
        hints = new BoardHints(this);
        level = new BoardLevel(this);
        windows = new BoardWindows(this);
        hand.Wire(grid, catalogue, effects, inventoryModule, seams, changes, panel, hints);
        generators.Wire(grid, catalogue, effects, topBar, inventoryModule, seams, panel, windows);
        buttons.Wire(effects, inventoryModule, seams, topBar, windows, level);
        inventoryModule.Wire(grid, catalogue, effects, hand, buttons, seams, customers, changes, panel);
        customers.Wire(grid, catalogue, effects, hand, inventoryModule, buttons, topBar, seams, changes, panel, hints);
        panel.Wire(grid, catalogue, effects, hand, changes);
        hints.Wire(grid, catalogue);
        level.Wire(topBar);
        windows.Wire(effects);
        tutorial.Wire(buttons, topBar, inventoryModule, panel, customers, effects, grid, hints);
    }

    /// <summary>
    /// The board of the scene the player sees (<see cref="BoardRegistry.active"/>), or null when no board is up.
    /// Code that belongs to a board uses the board it was wired with, never this.
    /// </summary>
    public static GameField? instance => RunServices.Current?.Find<BoardRegistry>()?.active;

    /// <summary>Prefix of this board's player-store keys; empty on the main board.</summary>
    public string boardPrefix = "";

    /// <summary>Prefix of this board's configuration keys; empty on the main board.</summary>
    public string boardConfig = "";

    /// <summary>Loot and location customers follow the configured lists rather than chance.</summary>
    public bool determinatedDrop;

    public string boardDroplist = "";

    /// <summary>Per location, the prefixes of the characters that may come there.</summary>
    public string[]? boardCustomers;

    /// <summary>The board's locations; only their count matters to the board.</summary>
    public GameObject[] locations = [];

    /// <summary>Time before event windows may open by themselves.</summary>
    public float eventsDelay = 4;

    /// <summary>Set once <see cref="eventsDelay"/> has run out; never cleared.</summary>
    public bool canShowExtranOffers;

    /// <summary>This board's player-store keys and configuration keys, made once for its prefixes.</summary>
    public BoardKeys keys { get; private set; } = new("");

    public BoardConfigKeys configKeys { get; private set; } = new("", 0);

    public bool isEventBoard => boardConfig.Length > 0;

    /// <summary>The board has started (its record is loaded); its frame and the strip's run from then on.</summary>
    internal bool started => _started;

    internal Canvas? canvas => GetComponent<Canvas>();

    protected override void Awake()
    {
        if (!services.Get<BoardRegistry>().Join(this))
        {
            // a second copy of a live board (the same prefix) removes itself
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        _joined = true;
        Backend.AddConfigListener(ReinitTilesOnBoard);
        seams.Wire(services, ApplyStar);
        keys = new BoardKeys(boardPrefix);
        configKeys = new BoardConfigKeys(boardConfig, locations.Length);
        grid.UseKeys(keys);
        hand.UseKeys(configKeys);
        generators.UseKeys(keys);
        topBar.UseKeys(keys, configKeys);
        buttons.UseKeys(keys);
        inventoryModule.UseKeys(keys);
        customers.UseKeys(keys);
        level.UseKeys(keys);
        foreach (var l in locations)
        {
            l.SetActive(false);
        }
        effects.boardIsFull?.SetActive(false);
        grid.Build();
    }

    protected override void Start()
    {
        generators.GiveFirstEnergy();
        tutorial.Start();
        topBar.infinity?.SetActive(false);
        topBar.energyTimeFrame?.SetActive(false);
        buttons.WireButtons();
        panel.WireButtons();
        hints.hand?.gameObject.SetActive(false);
        hand.RememberPointer();
        foreach (var s in catalogue.sequence)
        {
            foreach (var t in s.tiles)
            {
                t.gameObject.SetActive(false);
            }
        }
        foreach (var o in new[] { hand.selection, grid.locked, hand.bubble, grid.timerIcon, grid.energyIcon, grid.specialEnergyIcon, hand.cursor })
        {
            o?.SetActive(false);
        }
        Load();
        hand.ApplyMergeTuning();
        buttons.StartView();
        effects.sfxMusicStory?.Play();
        services.Get<GameHooks>().startInCafeMode = false;
        _started = true;
    }

    /// <summary>The board's frame, in its fixed order; nothing happens until the server time has arrived.</summary>
    protected override void Update()
    {
        if (!_started || !ServerTime.received)
        {
            return;
        }
        var dt = Time.deltaTime;
        _runTime += dt;
        Init();
        if (!Backend.HasKey(StoreKeys.Gems))
        {
            Backend.SetInt(StoreKeys.Gems, Backend.RemoteGetInt("DefaultGems", 50));
        }
        var paused = IsPaused();
        prompts.StepCloud(paused);
        if (!paused && _runTime > 1 && !canShowExtranOffers)
        {
            eventsDelay -= dt;
            if (eventsDelay <= 0)
            {
                canShowExtranOffers = true;
            }
        }
        hand.UpdateAds();
        if (!buttons.BackKey())
        {
            prompts.AskToQuit();
        }
        topBar.UpdateBars(dt);
        if (_firstFrame)
        {
            _firstFrame = false;
            topBar.PlaceBoardArea();
        }
        changes.Deliver();
        buttons.StepMenu();
        hand.FollowPointer();
        hints.UpdateHintsNow(dt);
        topBar.UpdateTopBar();
        topBar.UpdateLevelBar();
        level.Step();
        panel.Step(dt);
        generators.UpdateEnergy();
        generators.UpdateUnlimitedEnergy();
        buttons.UpdateViewFade(dt);
        tutorial.UpdateTutorial();
        hand.RememberPointer();
    }

    protected override void OnDestroy()
    {
        if (!_joined)
        {
            return;
        }
        Backend.RemoveConfigListener(ReinitTilesOnBoard);
        tutorial.Stop();
        services.Find<BoardRegistry>()?.Leave(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !_started)
        {
            return;
        }
        if (Backend.RemoteGetBool("TestPush", false))
        {
            SendNotifications(true);
        }
        SendNotifications(false);
    }

    /// <summary>Rereads the board's configuration and raises the experience to the level's threshold.</summary>
    public void Init()
    {
        topBar.ReadLevels();
        determinatedDrop = Backend.RemoteGetBool(configKeys.determinatedDrop, determinatedDrop);
        boardDroplist = Backend.RemoteGetString(configKeys.dropList, boardDroplist);
        var customerKeys = configKeys.customers;
        for (var n = 0; n < customerKeys.Length; n++)
        {
            var c = Backend.RemoteGetString(customerKeys[n], "");
            if (c.Length > 0)
            {
                boardCustomers ??= new string[customerKeys.Length];
                for (var i = 0; i < boardCustomers.Length; i++)
                {
                    boardCustomers[i] ??= "";
                }
                boardCustomers[n] = c;
            }
        }
        hand.snapDistance = Backend.RemoteGetInt("SnapDistance", 10);
        hand.snapDistanceEnergy = Backend.RemoteGetInt("SnapDistanceEnergy", 30);
        topBar.RaiseExpToLevel();
    }

    /// <summary>Whether the board should hold still: the tutorial runs, the menu shows or a window holds the board.</summary>
    public bool IsPaused() => !TutorialStep.complete || (menu != null && menu.activeInHierarchy) ||
        services.Get<OpenWindows>().HoldBoard();

    public bool IsPlaying() => mode == 0;

    public bool CanShowExtraOffers() => canShowExtranOffers;

    /// <summary>The board never asks for an interstitial advert.</summary>
    public bool CanShowAd() => false;

    public int GetCaseReward() => Backend.RemoteGetInt("CaseReward", 20);

    /// <summary>
    /// The reward text for reaching <paramref name="level"/>: "shelf_5" for the first level and "unlimenergy_1" for
    /// every other, unless the configuration's "LvlReward_" (C) + level names other items (";" between them).
    /// </summary>
    public string GetNextReward(int level)
    {
        var builtIn = level == 1 ? "shelf_5" : "unlimenergy_1";
        return Backend.RemoteGetString(configKeys.LevelReward(level), builtIn);
    }

    /// <summary>"NextAd": the earliest interstitial, sooner the longer the player has played.</summary>
    public void ResetAdTimer()
    {
        var now = ServerTime.now;
        var days = StoredTime.TryParseStored(Backend.GetString(StoreKeys.GameStart, ""), out var start) ? (now - start).TotalDays : 0;
        var delay = days >= 3 ? Backend.AdDelayDay3 : days >= 2 ? Backend.AdDelayDay2 : Backend.AdDelayDay1;
        Backend.SetString(StoreKeys.NextAd, StoredTime.ToStored(now.AddSeconds(delay)));
    }

    /// <summary>An interstitial advert was watched.</summary>
    public void ItFinish()
    {
        Backend.SetInt(StoreKeys.ItFinish, Backend.GetInt(StoreKeys.ItFinish, 0) + 1);
        ResetAdTimer();
    }

    /// <summary>A rewarded video was watched.</summary>
    public void RvFinish() => ResetAdTimer();

    /// <summary>Whether the pointer is over any interface element of the board's canvas.</summary>
    public bool CrossGUI()
    {
        foreach (var h in _hits.All(gameObject.runtime.eventSystem))
        {
            if (h.GetComponent<FieldCell>() == null && h.GetComponentInParent<GameField>() == this)
            {
                return true;
            }
        }
        return false;
    }

    private readonly PointerHits _hits = new();

    /// <summary>Presses the café button when the location view shows and nothing holds the board.</summary>
    public static void ShowTasks()
    {
        var gf = instance;
        if (gf != null && !gf.IsPaused() && gf.mode == 1 && TutorialStep.complete)
        {
            gf.cafes?.Click();
        }
    }

    /// <summary>A player-store key of this board (prefer the ready-made <see cref="keys"/>).</summary>
    public string Key(string key) => boardPrefix + key;

    internal static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Deletes every player-store key that contains the prefix (an ended event wipes its board so).</summary>
    public static void DeleteBoardKeys(string prefix) => Backend.DeleteKeys(prefix);

    /// <summary>The ease-in-out-back curve of window animations (<see cref="GameWindow.EaseInOutBack"/>).</summary>
    public static float easeInOutBack(float x) => GameWindow.EaseInOutBack(x);

    // ---- the catalogue ----

    /// <summary>The merge chains in authored order.</summary>
    public MergeSequence[] sequence { get => catalogue.sequence; set => catalogue.sequence = value; }

    public Tile? FindTile(string name) => catalogue.FindTile(name);

    public MergeSequence? FindSequence(string name) => catalogue.FindSequence(name);

    public MergeSequence? FindSequenceFromTile(string name) => catalogue.FindSequenceFromTile(name);

    public int TileLvl(string name) => catalogue.TileLvl(name);

    public int TileValue(string name) => catalogue.TileValue(name);

    public bool TileMaxLvl(string name) => catalogue.TileMaxLvl(name);

    public string TileSequenceName(string name) => catalogue.TileSequenceName(name);

    public int TileGeneratorLvl(string name) => catalogue.TileGeneratorLvl(name);

    public bool IsEnergyTile(string name) => catalogue.IsEnergyTile(name);

    public List<string> FindGenerator(string name, bool any) => catalogue.FindGenerator(name, any);

    public static bool SameType(Tile t1, Tile t2) => MergeCatalogue.SameType(t1, t2);

    public bool HasItem(string itemName) => catalogue.FindTile(itemName) != null;

    public Sprite? ItemPicture(string itemName) => catalogue.FindTile(itemName)?.GetComponent<Image>()?.sprite;

    internal OrderDrawer orderDrawer => catalogue.orderDrawer;

    // ---- the grid and its record ----

    /// <summary>The 63 cells in index order (row 0 first).</summary>
    public List<FieldCell> field => grid.field;

    public GameObject? fieldCell1 { get => grid.fieldCell1; set => grid.fieldCell1 = value; }

    public GameObject? fieldCell2 { get => grid.fieldCell2; set => grid.fieldCell2 = value; }

    public GameObject? fieldTransform { get => grid.fieldTransform; set => grid.fieldTransform = value; }

    public GameObject? locked { get => grid.locked; set => grid.locked = value; }

    public GameObject? energyIcon { get => grid.energyIcon; set => grid.energyIcon = value; }

    public GameObject? specialEnergyIcon { get => grid.specialEnergyIcon; set => grid.specialEnergyIcon = value; }

    public GameObject? timerIcon { get => grid.timerIcon; set => grid.timerIcon = value; }

    public bool boardRecordLoaded => grid.boardRecordLoaded;

    public FieldCell? CellAt(int i, int j) => grid.CellAt(i, j);

    public Tile Spawn(Tile template, FieldCell cell, bool locked) => grid.Spawn(template, cell, locked);

    public Tile? Spawn(Vector3 from, Tile template, bool locked, float amplitude, float speed) =>
        grid.Spawn(from, template, locked, amplitude, speed);

    public Tile? Spawn(int x, int y, string name) => grid.Spawn(x, y, name);

    public void Save() => grid.Save();

    public void Load() => grid.Load(boardConfig);

    public void LoadDefault() => grid.LoadDefault(boardConfig);

    public static bool IsOpenArea(int i, int j) => BoardGrid.IsOpenArea(i, j);

    public void ReinitTilesOnBoard() => grid.ReinitTiles();

    /// <summary>Destroys every item of that name that is not in a bubble; the strip refills and re-evaluates.</summary>
    public void RemoveTileFromBoard(string name)
    {
        grid.RemoveAll(name);
        customers.UpdateCustomers();
        changes.Notify();
        ClearInfo();
    }

    public bool HasTileOnBoard(string name) => grid.HasTileOnBoard(name);

    public List<Tile> GetAllGenerators() => grid.GetAllGenerators();

    public Tile? FindAnyGeneratorOfType(string name) => grid.FindAnyGeneratorOfType(name);

    internal void AddFlying(Tile t) => grid.AddFlying(t);

    internal void RemoveFlying(Tile t) => grid.RemoveFlying(t);

    // ---- the board changed ----

    /// <summary>Re-evaluate the orders in the next frame (the "board changed" notice is pending).</summary>
    public bool updateOrders { get => changes.pending; set => changes.pending = value; }

    public void SetUpdateOrders() => changes.Notify();

    public void CheckOrders() => changes.Notify();

    // ---- the hand: drag, drop and merge ----

    public GameObject? selection { get => hand.selection; set => hand.selection = value; }

    public GameObject? cursor { get => hand.cursor; set => hand.cursor = value; }

    public Tile[] onMergeRandomTile { get => hand.onMergeRandomTile; set => hand.onMergeRandomTile = value; }

    public int onMergeRandomChance { get => hand.onMergeRandomChance; set => hand.onMergeRandomChance = value; }

    public Tile[] containerOnMergeMax { get => hand.containerOnMergeMax; set => hand.containerOnMergeMax = value; }

    public bool disableCardFromBubble { get => hand.disableCardFromBubble; set => hand.disableCardFromBubble = value; }

    public Tile? bubbleAd { get => hand.bubbleAd; set => hand.bubbleAd = value; }

    public float bubbleAdDelay { get => hand.bubbleAdDelay; set => hand.bubbleAdDelay = value; }

    public GameObject? bubble { get => hand.bubble; set => hand.bubble = value; }

    public int snapDistance { get => hand.snapDistance; set => hand.snapDistance = value; }

    public int snapDistanceEnergy { get => hand.snapDistanceEnergy; set => hand.snapDistanceEnergy = value; }

    public Tile? draggedTile => hand.draggedTile;

    public Tile? selected => hand.selected;

    public void Info(FieldCell cell) => hand.Info(cell);

    public void Tap(FieldCell cell) => hand.Tap(cell);

    public void Enter(FieldCell cell) => hand.Enter(cell);

    public void Drag(FieldCell cell) => hand.Drag(cell);

    public void Dragging(FieldCell cell) => hand.Dragging(cell);

    public void EndDrag(FieldCell cell) => hand.EndDrag(cell);

    public static bool Snaps(float glowValue) => BoardHand.Snaps(glowValue);

    public void BreakTile(FieldCell c, int dx, int dy) => hand.BreakTile(c, dx, dy);

    public void UpdateAds() => hand.UpdateAds();

    // ---- generators and energy ----

    /// <summary>Where the reminders go (the run's <see cref="GameHooks.notifications"/>); desktops log them.</summary>
    public static ILocalNotifications notifications => GameHooks.current.notifications;

    public void SendNotifications(bool test) => generators.SendNotifications(test);

    internal List<Tile> Candidates(Tile[] container) => generators.Candidates(container);

    internal void Credit(string name) => generators.Credit(name);

    // ---- the top bar ----

    public Text? coins { get => topBar.coins; set => topBar.coins = value; }

    public Text? crystals { get => topBar.crystals; set => topBar.crystals = value; }

    public Text? energy { get => topBar.energy; set => topBar.energy = value; }

    public Text? lvl { get => topBar.lvl; set => topBar.lvl = value; }

    public Text? energyTime { get => topBar.energyTime; set => topBar.energyTime = value; }

    public GameObject? energyTimeFrame { get => topBar.energyTimeFrame; set => topBar.energyTimeFrame = value; }

    public GameObject? infinity { get => topBar.infinity; set => topBar.infinity = value; }

    public Image? lvlFill { get => topBar.lvlFill; set => topBar.lvlFill = value; }

    public GameObject? shopNotification { get => topBar.shopNotification; set => topBar.shopNotification = value; }

    public GameObject? mapNotification { get => topBar.mapNotification; set => topBar.mapNotification = value; }

    public CanvasGroup? topUI { get => topBar.topUI; set => topBar.topUI = value; }

    public CanvasGroup? bottomUI { get => topBar.bottomUI; set => topBar.bottomUI = value; }

    public CanvasGroup? fieldCG { get => topBar.fieldCG; set => topBar.fieldCG = value; }

    public List<int> lvlForExp => topBar.lvlForExp;

    public float levelBarFill => topBar.levelBarFill;

    public int GetLvlExp(int level) => topBar.GetLvlExp(level);

    public float LevelFill() => topBar.LevelFill();

    public void ShowBars(bool shown) => topBar.ShowBars(shown);

    internal Vector3 ResourceTarget(string name) => topBar.ResourceTarget(name);

    // ---- effects ----

    public AudioSource? sfxMerge { get => effects.sfxMerge; set => effects.sfxMerge = value; }

    public AudioSource? sfxWoosh { get => effects.sfxWoosh; set => effects.sfxWoosh = value; }

    public AudioSource? sfxBtn { get => effects.sfxBtn; set => effects.sfxBtn = value; }

    public AudioSource? sfxBox { get => effects.sfxBox; set => effects.sfxBox = value; }

    public AudioSource? sfxOrder { get => effects.sfxOrder; set => effects.sfxOrder = value; }

    public AudioSource? sfxChapter { get => effects.sfxChapter; set => effects.sfxChapter = value; }

    public AudioSource? sfxMissionApply { get => effects.sfxMissionApply; set => effects.sfxMissionApply = value; }

    public AudioSource? sfxNewLvl { get => effects.sfxNewLvl; set => effects.sfxNewLvl = value; }

    public AudioFader? sfxMusicStory { get => effects.sfxMusicStory; set => effects.sfxMusicStory = value; }

    public AudioFader? sfxMusicPlay { get => effects.sfxMusicPlay; set => effects.sfxMusicPlay = value; }

    public GameObject? boardIsFull { get => effects.boardIsFull; set => effects.boardIsFull = value; }

    public GameObject[] vowels { get => effects.vowels; set => effects.vowels = value; }

    /// <summary>Where vibration goes (the run's <see cref="GameHooks.haptics"/>); desktops log it.</summary>
    public static IHaptics haptics => GameHooks.current.haptics;

    /// <summary>Whether the loading screen covers the game (no sounds play then; the run's <see cref="GameHooks.loadingVisible"/>).</summary>
    public static Func<bool>? loadingVisible => GameHooks.current.loadingVisible;

    public void Sfx(string sfx, float pitch) => effects.Sfx(sfx, pitch);

    public void Vibrate(bool peek) => effects.Vibrate(peek);

    public void Message(string text) => effects.Message(text);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds.</summary>
    public IEnumerator waitThenCallback(float time, Action callback) => BoardEffects.WaitThenCallback(time, callback);

    public void Wow() => effects.Wow(customers.customerRandom);

    // ---- the customer strip ----

    public List<SpriteCharacter> characters { get => customers.characters; set => customers.characters = value; }

    public GameObject? customersArea { get => customers.customersArea; set => customers.customersArea = value; }

    public CustomerSlot? customerSlot { get => customers.customerSlot; set => customers.customerSlot = value; }

    public int limitCustomers { get => customers.limitCustomers; set => customers.limitCustomers = value; }

    public GameObject? checkmark { get => customers.checkmark; set => customers.checkmark = value; }

    public float moveCustomersArea { get => customers.moveCustomersArea; set => customers.moveCustomersArea = value; }

    public Characters? charactersWindow { get => customers.charactersWindow; set => customers.charactersWindow = value; }

    public CustomerInfo? customerInfo { get => customers.customerInfo; set => customers.customerInfo = value; }

    public Random customerRandom { get => customers.customerRandom; set => customers.customerRandom = value; }

    public void ShowCharacters() => customers.ShowCharacters();

    public void ShowCustomerInfo(SpriteCharacter character, bool addExp) => customers.ShowCustomerInfo(character, addExp);

    public void InitCustomers() => customers.InitCustomers();

    public void UpdateCustomers() => customers.UpdateCustomers();

    public void NextOrder() => customers.NextOrder();

    public void UpdateOrders() => customers.UpdateOrders();

    public void UpdateBoardCheckmarsk() => customers.UpdateBoardCheckmarsk();

    public void CompleteOrder(CustomerSlot slot) => customers.CompleteOrder(slot);

    public int OrderValue(string name) => customers.OrderValue(name);

    public SpriteCharacter? FindCharacter(string characterName) => customers.FindCharacter(characterName);

    public SpriteCharacter? FindUnusedCharacter2(bool collectable) => customers.FindUnusedCharacter2(collectable);

    public bool AlreadyHaveCustomerOnBoard(SpriteCharacter c) => customers.AlreadyHaveCustomerOnBoard(c);

    public bool AvailableOnCurrentLocation(SpriteCharacter c) => customers.AvailableOnCurrentLocation(c);

    public int GetCustomersCount(bool collectable) => customers.GetCustomersCount(collectable);

    public void AddMoreOrdersForCustomers() => customers.AddMoreOrdersForCustomers();

    public void DeleteCollectables() => customers.DeleteCollectables();

    public void RemoveCollectableCustomers() => customers.RemoveCollectableCustomers();

    public void UpdateCollectableCustomersOnBoard() => customers.UpdateCollectableCustomersOnBoard();

    public void ResetCustomers() => customers.ResetCustomers();

    public void SortCustomers() => customers.SortCustomers();

    public void RestoreCustomers() => customers.RestoreCustomers();

    public void SaveCustomers() => customers.SaveCustomers();

    public void UpdateCustomersArea() => customers.UpdateCustomersArea();

    public void StartMoveCustomersArea() => customers.StartMoveCustomersArea();

    public void MoveCustomersArea() => customers.MoveCustomersArea();

    /// <summary>A star was spent on the mission: the location view shows and the story plays the mission's next scene.</summary>
    public void ApplyStar()
    {
        map?.Click();
        if (Story.ScriptParser.instance is { } story)
        {
            story.NextMission();
        }
        else
        {
            Log.Warn("a star was applied but no story host runs");
        }
    }

    public void OpenMissionList() => seams.OpenMissionList();

    // ---- inventory, storage and loot ----

    public GameObject? inventory { get => inventoryModule.inventory; set => inventoryModule.inventory = value; }

    public Image? inventoryIcon { get => inventoryModule.inventoryIcon; set => inventoryModule.inventoryIcon = value; }

    public Text? inventoryCount { get => inventoryModule.inventoryCount; set => inventoryModule.inventoryCount = value; }

    public GameObject? inventoryCountLabel { get => inventoryModule.inventoryCountLabel; set => inventoryModule.inventoryCountLabel = value; }

    public GameObject? storage { get => inventoryModule.storage; set => inventoryModule.storage = value; }

    public Storage? storageWindow { get => inventoryModule.storageWindow; set => inventoryModule.storageWindow = value; }

    public GameObject? lootBox { get => inventoryModule.lootBox; set => inventoryModule.lootBox = value; }

    public Random lootRandom { get => inventoryModule.lootRandom; set => inventoryModule.lootRandom = value; }

    /// <summary>Queues one granted item; with <paramref name="primary"/> the main board's queue whatever board runs.</summary>
    public void AddItem(string item, bool primary) => inventoryModule.AddItem(item, primary);

    public void UpdateInventory() => inventoryModule.UpdateInventory();

    public void TakeFromInventory() => inventoryModule.TakeFromInventory();

    public void ShowStorage() => inventoryModule.ShowStorage();

    public bool CrossInventory() => inventoryModule.CrossInventory();

    public List<StorageEntry> StorageEntries() => inventoryModule.StorageEntries();

    public bool TakeFromStorage(IReadOnlyList<StorageEntry> entries, int index) => inventoryModule.TakeFromStorage(entries, index);

    public void OpenLootBox(Tile t) => inventoryModule.OpenLootBox(t);

    public IReadOnlyList<SpriteCharacter> LootCharacters() => inventoryModule.LootCharacters();

    internal void ShowCharacterCard(SpriteCharacter character, bool levelled) => inventoryModule.ShowCharacterCard(character, levelled);

    public Sprite? ItemSprite(string itemName) => inventoryModule.ItemSprite(itemName);

    // ---- buttons and views ----

    public Button? maingame { get => buttons.maingame; set => buttons.maingame = value; }

    public Button? settings { get => buttons.settings; set => buttons.settings = value; }

    public Button? addEnergy { get => buttons.addEnergy; set => buttons.addEnergy = value; }

    public Button? addCrystals { get => buttons.addCrystals; set => buttons.addCrystals = value; }

    public Button? addCoins { get => buttons.addCoins; set => buttons.addCoins = value; }

    public Button? addLvl { get => buttons.addLvl; set => buttons.addLvl = value; }

    public Button? shop { get => buttons.shop; set => buttons.shop = value; }

    public Button? collectables { get => buttons.collectables; set => buttons.collectables = value; }

    public Button? cafes { get => buttons.cafes; set => buttons.cafes = value; }

    public Button? renovation { get => buttons.renovation; set => buttons.renovation = value; }

    public Button? renovationBack { get => buttons.renovationBack; set => buttons.renovationBack = value; }

    public Button? map { get => buttons.map; set => buttons.map = value; }

    public Button? play { get => buttons.play; set => buttons.play = value; }

    public Button? deliveryRushPlay { get => buttons.deliveryRushPlay; set => buttons.deliveryRushPlay = value; }

    public Button? deliveryRushMainScreen { get => buttons.deliveryRushMainScreen; set => buttons.deliveryRushMainScreen = value; }

    public GameObject? menu { get => buttons.menu; set => buttons.menu = value; }

    public GameObject[] backgrounds { get => buttons.backgrounds; set => buttons.backgrounds = value; }

    /// <summary>0 = board view, 1 = location view.</summary>
    public int mode { get => buttons.mode; set => buttons.mode = value; }

    /// <summary>Open the location view when the board starts; cleared after the start (the run's <see cref="GameHooks.startInCafeMode"/>).</summary>
    public static bool startInCafeMode => GameHooks.current.startInCafeMode;

    /// <summary>Whether the tutorial overlay holds the guarded buttons (the run's <see cref="GameHooks.tutorialOverlayVisible"/>).</summary>
    public static Func<bool>? tutorialOverlayVisible => GameHooks.current.tutorialOverlayVisible;

    public void Map() => buttons.Map();

    public void Play() => buttons.Play();

    public bool CrossMenu() => buttons.CrossMenu();

    /// <summary>Opens the coins window after <paramref name="delay"/> seconds (the mission list asks so).</summary>
    public void ShowCoinsWindow(float delay) => windows.ShowCoinsWindow(delay);

    /// <summary>Opens the energy window.</summary>
    public void BuyEnergy() => windows.BuyEnergy();

    // ---- the level ----

    /// <summary>Opens the level window as a level-up (the board does this when the bar is full).</summary>
    public void NewLevel() => level.window?.Show(this, true);

    // ---- the item panel and hints ----

    public Tile? infoTile => panel.infoTile;

    public Tile? CurrentInfoTile() => panel.infoTile;

    public float updateInfo { get => panel.updateInfo; set => panel.updateInfo = value; }

    public void UpdateInfo(Tile? t) => panel.UpdateInfo(t);

    public void ClearInfo() => panel.ClearInfo();

    /// <summary>Opens the item information window for the chain that holds the item; nothing for an unknown name.</summary>
    public void ShowInfo(string itemName) => panel.ShowInfo(itemName);

    public void UpdateHints(int delay) => hints.UpdateHints(delay);

    public void ResetHintTimer() => hints.ResetHintTimer();

    public bool CanShowHelpHand() => BoardHints.CanShowHelpHand();

    /// <summary>The message box with a title and a text (localisation keys) and its OK button.</summary>
    public void ShowMessage(string title, string text)
    {
        if (prompts.messageBox is { } box)
        {
            box.Show(title, text);
        }
        else
        {
            Log.Info($"message {title}: {text}");
        }
    }

    // ---- seams of Parts still to come ----

    public bool updateTutorial { get => tutorial.updateTutorial; set => tutorial.updateTutorial = value; }


    public void CompleteTutorial() => tutorial.CompleteTutorial();

    public void UpdateTutorial() => tutorial.UpdateTutorial();

    // ---- the message box ----

    /// <summary>The message box of the board's scene.</summary>
    public UI.Windows.MessageBox? messageBox { get => prompts.messageBox; set => prompts.messageBox = value; }

    // ---- what the characters and their windows need of the board ----

    string ICustomerBoard.boardPrefix => boardPrefix;

    string ICustomerBoard.boardConfig => boardConfig;

    IReadOnlyList<SpriteCharacter> ICustomerBoard.characters => customers.characters;

    string ICustomerBoard.Localize(string key) => LocalizationLoader.Localize(key);

    void ICustomerBoard.Event(string ev, string param, string param2, string param3) => GameEvents.Event(ev, param, param2, param3);
}
