using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// Builds a board scene from code: the canvas "GameField" with the board controller, the checkerboard cell
/// templates, the item templates of the catalogue, the top and bottom bars, the gesture markers and the sounds.
/// </summary>
public static class GameFieldBuilder
{
    /// <summary>
    /// Side of a square cell in canvas units. GameField takes the grid's pitch from the first cell
    /// template, which has this size, and CellPoint multiplies by it too, so 7 by 9 cells span 910
    /// by 1170 and markers stay over their cells.
    /// </summary>
    public const float CellSize = 130;

    /// <summary>
    /// The cells are drawn at this scale inside the board area, which leaves room below them for the item
    /// panel between the customer strip and the bottom bar.
    /// </summary>
    public const float CellsScale = 0.87f;

    /// <summary>The cells' centre above the board area's centre, and the item panel's height below them.</summary>
    public const float CellsLift = 62;
    public const float PanelHeight = 116;

    private static readonly Color Cream = Color.FromHex("#f6e7d2");
    private static readonly Color Light = Color.FromHex("#fbf3e6");
    private static readonly Color Dark = Color.FromHex("#ecd9bf");
    private static readonly Color Brown = Color.FromHex("#5a3826");
    private static readonly Color Panel = Color.FromHex("#fffaf2");

    /// <summary>The catalogue a run has read, and the content folder it was read from.</summary>
    private sealed class LoadedCatalogue
    {
        public CatalogueDefinition? catalogue { get; internal set; }
        public string? root { get; internal set; }
    }

    /// <summary>
    /// The shipped catalogue, read once per run and content folder (kept in the run's services); a fault names the
    /// file and the line.
    /// </summary>
    public static CatalogueDefinition LoadCatalogue()
    {
        var root = Resources.contentRoot;
        var loaded = RunServices.Current?.Get<LoadedCatalogue>() ?? new LoadedCatalogue();
        if (loaded.catalogue == null || loaded.root != root)
        {
            loaded.catalogue = CatalogueFile.Load(root);
            loaded.root = root;
        }
        return loaded.catalogue;
    }

    /// <summary>The main board of the "game" scene.</summary>
    public static void BuildGameScene() => Build(LoadCatalogue());

    /// <summary>Builds a board scene; the controller wakes (and lays out its grid) when this returns.</summary>
    public static GameField Build(CatalogueDefinition catalogue, string boardPrefix = "", string boardConfig = "")
    {
        var canvas = Canvas.Create("GameField");
        var root = canvas.gameObject;
        root.SetActive(false);
        var gf = root.AddComponent<GameField>();
        gf.boardPrefix = boardPrefix;
        gf.boardConfig = boardConfig;
        root.AddComponent<GameEvents>();

        var bg = Ui("background", root, Vector2.Zero);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Cream;
        gf.buttons.backgrounds = [bg];
        bg.name = "background_game";

        var templates = Ui("templates", root, Vector2.Zero);
        templates.SetActive(false);
        var catalogueRoot = Ui("catalogue", templates, Vector2.Zero);
        gf.catalogue.sequence = CatalogueTemplates.Build(catalogue, catalogueRoot);
        CatalogueTemplates.ApplyMergeTuning(gf, catalogue.MergeTuning);

        BuildBoardArea(gf, root, templates);
        BuildTopBar(gf, root);
        BuildBottomBar(gf, root);
        BuildItemDecorations(gf, templates);
        BuildMarkers(root);
        BuildAudio(gf, root);

        // the strip is built before the windows so that every window draws above it
        // customers: the cast, the strip above the board, the check mark and the character windows
        Customers.CustomerStripBuilder.Build(gf, root, templates);

        // inventory button, storage window with the chest offer, loot box template
        Inventory.InventoryBuilder.Build(gf, root, templates);

        // the help hand above the board, then the common windows above everything: item information, energy,
        // coins, level
        gf.hints.hand = BuildHelpHand(root);
        // the tutorial's overlay above the board, the strip and the help hand, below the windows
        gf.tutorial.overlay = Tutorial.Create(root);
        gf.panel.itemInfo = UI.Windows.ItemInfo.Create(root);
        gf.windows.buyEnergy = UI.Windows.BuyEnergy.Create(root);
        gf.windows.coins = UI.Windows.Coins.Create(root);
        gf.level.window = UI.Windows.NewLevel.Create(root);

        // the common message box, above every board window
        gf.prompts.messageBox = UI.Windows.MessageBox.Create(root, sound => gf.Sfx(sound, 1));

        root.SetActive(true);
        return gf;
    }

    /// <summary>
    /// Creates a UI object whose position is left at the default; callers that need another place
    /// set the anchored position, measured from the parent's centre unless they change the anchors.
    /// </summary>
    private static GameObject Ui(string name, GameObject parent, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Adds a picture that keeps its proportions and lets pointer hits pass through to the button
    /// or cell behind it.
    /// </summary>
    private static Image Picture(string name, GameObject parent, string sprite, Vector2 size, Vector2 at)
    {
        var go = Ui(name, parent, size);
        go.rectTransform!.anchoredPosition = at;
        var img = go.AddComponent<Image>();
        img.sprite = Resources.LoadSprite(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        // A missing sprite still leaves something to see: a translucent brown shape with corners
        // of a quarter of its width, 21 for an 84 wide icon. A caller that sets the colour
        // afterwards, as for the bag, replaces this tint.
        if (img.sprite == null)
        {
            img.color = Brown.WithAlpha(0.6f);
            img.cornerRadius = size.X / 4;
        }
        return img;
    }

    /// <summary>
    /// Shows the given text as it stands, without a localisation key, so it suits numbers and
    /// values that are set later.
    /// </summary>
    private static Text Label(string name, GameObject parent, string text, float fontSize, Vector2 size, Vector2 at)
    {
        var go = Ui(name, parent, size);
        go.rectTransform!.anchoredPosition = at;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = Brown;
        t.bold = true;
        t.wrap = false;
        return t;
    }

    private static void BuildBoardArea(GameField gf, GameObject root, GameObject templates)
    {
        var size = new Vector2(CellSize * GameField.fieldWidth, CellSize * GameField.fieldHeight);
        var framed = size * CellsScale + new Vector2(22, 22);
        var area = Ui("field", root, new Vector2(framed.X, framed.Y + 8 + PanelHeight));
        area.rectTransform!.anchoredPosition = new Vector2(0, -164);
        gf.topBar.fieldCG = area.AddComponent<CanvasGroup>();
        var frame = Ui("frame", area, framed);
        frame.rectTransform!.anchoredPosition = new Vector2(0, CellsLift);
        var fi = frame.AddComponent<Image>();
        fi.color = Color.FromHex("#c9a27e");
        fi.cornerRadius = 26;
        fi.raycastTarget = false;
        var cells = Ui("cells", area, size);
        cells.rectTransform!.anchoredPosition = new Vector2(0, CellsLift);
        cells.transform.localScale = new Vector3(CellsScale, CellsScale, 1);
        ItemPanelBuilder.Build(gf, area, new Vector2(framed.X, PanelHeight), new Vector2(0, CellsLift - framed.Y / 2 - 8 - PanelHeight / 2));
        gf.grid.fieldTransform = cells;
        gf.grid.fieldCell1 = CellTemplate("cell1", templates, Light);
        gf.grid.fieldCell2 = CellTemplate("cell2", templates, Dark);

        var selection = Ui("selection", templates, new Vector2(CellSize, CellSize));
        var si = selection.AddComponent<Image>();
        si.color = Color.FromHex("#f2b33d").WithAlpha(0.55f);
        si.cornerRadius = 18;
        si.raycastTarget = false;
        gf.hand.selection = selection;
        var cursor = Ui("cursor", area, Vector2.Zero);
        gf.hand.cursor = cursor;

        // a dark pill under the words, so that they read over whatever items lie beneath
        var message = Ui("boardIsFull", templates, new Vector2(940, 180));
        var backing = message.AddComponent<Image>();
        backing.color = Brown.WithAlpha(0.9f);
        backing.cornerRadius = 40;
        backing.raycastTarget = false;
        var words = Ui("text", message, new Vector2(880, 160));
        var mt = words.AddComponent<Text>();
        mt.text = "boardisfull";
        mt.fontSize = 48;
        mt.bold = true;
        mt.color = Color.FromHex("#fffaf2");
        words.AddComponent<LocalizedString>().key = "boardisfull";
        message.AddComponent<FullBoardMessage>();
        gf.effects.boardIsFull = message;
    }

    /// <summary>The help hand: a pointing finger whose tip is the point it shows.</summary>
    private static CanvasGroup BuildHelpHand(GameObject root)
    {
        var hand = Ui("helpHand", root, new Vector2(150, 150));
        hand.rectTransform!.pivot = new Vector2(0.42f, 0.92f);
        var img = hand.AddComponent<Image>();
        img.sprite = Resources.LoadSprite("ui/hand");
        img.preserveAspect = true;
        img.raycastTarget = false;
        var group = hand.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        hand.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds one cell pattern. Its picture keeps its default raycast setting, while the glow on
    /// top of it is taken out of hit testing so that it can't cover the cell from the pointer.
    /// </summary>
    private static GameObject CellTemplate(string name, GameObject parent, Color color)
    {
        var cell = Ui(name, parent, new Vector2(CellSize, CellSize));
        var img = cell.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 10;
        // At 1.1 times the cell, 143 against 130, the glow sticks out 6.5 on each side. It starts
        // switched off.
        var glow = Ui("glow", cell, new Vector2(CellSize * 1.1f, CellSize * 1.1f));
        var gi = glow.AddComponent<Image>();
        gi.color = Color.FromHex("#ffe27a").WithAlpha(0.7f);
        gi.cornerRadius = 30;
        gi.raycastTarget = false;
        glow.SetActive(false);
        // The grid builder looks for this component on each copy and would otherwise add a bare
        // one, which would lack the glow set here.
        var fc = cell.AddComponent<FieldCell>();
        fc.glow = glow;
        return cell;
    }

    private static void BuildItemDecorations(GameField gf, GameObject templates)
    {
        var half = Tile.PictureSize / 2;
        var bag = Ui("bag", templates, new Vector2(CellSize, CellSize));
        Picture("icon", bag, "ui/bag", new Vector2(CellSize, CellSize), Vector2.Zero).color = Color.white.WithAlpha(0.8f);
        gf.grid.locked = bag;

        var badge = Ui("energyBadge", templates, Vector2.Zero);
        Picture("icon", badge, "ui/energy", new Vector2(42, 42), new Vector2(half - 8, half - 8));
        gf.grid.energyIcon = badge;

        var special = Ui("specialEnergy", templates, Vector2.Zero);
        var back = Picture("icon", special, "ui/energy", new Vector2(46, 46), new Vector2(half - 8, half - 8));
        Label("count", back.gameObject, "0", 30, new Vector2(60, 40), new Vector2(0, -34));
        gf.grid.specialEnergyIcon = special;

        var clock = Ui("timerIcon", templates, Vector2.Zero);
        // bottom left: the picture's level badge is in the bottom right corner
        var face = Picture("clock", clock, "ui/clock", new Vector2(52, 52), new Vector2(-half + 10, -half + 10));
        face.color = new Color(0.45f, 0.45f, 0.5f, 0.8f);
        // the time left, as the part of the clock still in colour
        var fill = Picture("icon1", face.gameObject, "ui/clock", new Vector2(52, 52), Vector2.Zero);
        fill.fillMethod = FillMethod.Radial360;
        gf.grid.timerIcon = clock;

        var bubble = Ui("bubble", templates, new Vector2(CellSize, CellSize));
        Picture("icon", bubble, "ui/bubble", new Vector2(CellSize, CellSize), Vector2.Zero).color = Color.white.WithAlpha(0.75f);
        gf.hand.bubble = bubble;
    }

    private static void BuildTopBar(GameField gf, GameObject root)
    {
        var top = Ui("topUI", root, new Vector2(1040, 130));
        var rt = top.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(0, -182);
        gf.topBar.topUI = top.AddComponent<CanvasGroup>();

        var lvlPanel = TopPanel(top, "addLvl", "ui/xp", "btn_level", -390, out gf.topBar.lvl, out gf.buttons.addLvl);
        var barBack = Ui("lvlBar", lvlPanel, new Vector2(150, 18));
        barBack.rectTransform!.anchoredPosition = new Vector2(30, -38);
        var bb = barBack.AddComponent<Image>();
        bb.color = Color.FromHex("#e2cfb3");
        bb.cornerRadius = 9;
        bb.raycastTarget = false;
        var fill = Ui("lvlFill", barBack, new Vector2(150, 18));
        var frt = fill.rectTransform!;
        frt.anchorMin = frt.anchorMax = new Vector2(0, 0.5f);
        frt.pivot = new Vector2(0, 0.5f);
        frt.anchoredPosition = Vector2.Zero;
        var fi = fill.AddComponent<Image>();
        fi.color = Color.FromHex("#7cc36b");
        fi.cornerRadius = 9;
        fi.raycastTarget = false;
        gf.topBar.lvlFill = fi;

        TopPanel(top, "addCoins", "ui/star", "stars", -130, out gf.topBar.coins, out gf.buttons.addCoins);
        TopPanel(top, "addCrystals", "ui/gem", "gems", 130, out gf.topBar.crystals, out gf.buttons.addCrystals);
        var energyPanel = TopPanel(top, "addEnergy", "ui/energy", "energy", 390, out gf.topBar.energy, out gf.buttons.addEnergy);
        var frame = Ui("energyTimeFrame", energyPanel, new Vector2(170, 44));
        frame.rectTransform!.anchoredPosition = new Vector2(20, -70);
        var fb = frame.AddComponent<Image>();
        fb.color = Panel;
        fb.cornerRadius = 20;
        fb.raycastTarget = false;
        gf.topBar.energyTime = Label("energyTime", frame, "", 32, new Vector2(120, 40), new Vector2(14, 0));
        gf.topBar.energyTimeFrame = frame;
        gf.topBar.infinity = Picture("infinity", energyPanel, "ui/unlimenergy", new Vector2(60, 60), new Vector2(40, 0)).gameObject;
    }

    /// <summary>A resource of the top bar: its picture with what it counts written under it, and the count.</summary>
    private static GameObject TopPanel(GameObject top, string name, string icon, string caption, float x, out Text? value,
        out Button? button)
    {
        var panel = Ui(name, top, new Vector2(240, 96));
        panel.rectTransform!.anchoredPosition = new Vector2(x, 0);
        var img = panel.AddComponent<Image>();
        img.color = Panel;
        img.cornerRadius = 40;
        button = panel.AddComponent<Button>();
        Picture("icon", panel, icon, new Vector2(60, 60), new Vector2(-78, 13));
        Caption(panel, caption, TopCaptionSize, new Vector2(TopCaptionWidth, 28), new Vector2(-72, -31));
        value = Label("value", panel, "0", 46, new Vector2(150, 70), new Vector2(30, 0));
        return panel;
    }

    /// <summary>The size and width of the words under the top bar's pictures.</summary>
    public const float TopCaptionSize = 21;
    public const float TopCaptionWidth = 90;

    /// <summary>The size and width of the words under the bottom bar's pictures.</summary>
    public const float ButtonCaptionSize = 24;
    public const float ButtonCaptionWidth = 116;

    /// <summary>A localised word under a button's picture, named "label".</summary>
    private static Text Caption(GameObject button, string key, float size, Vector2 box, Vector2 at)
    {
        var t = Label("label", button, key, size, box, at);
        t.raycastTarget = false;
        LocalizedString.Attach(t, key);
        return t;
    }

    private static void BuildBottomBar(GameField gf, GameObject root)
    {
        var bottom = Ui("bottomUI", root, new Vector2(1040, 120));
        var rt = bottom.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 100);
        gf.topBar.bottomUI = bottom.AddComponent<CanvasGroup>();
        // the board view: to the café (the location view), settings, the shop, storage
        gf.buttons.map = BottomButton(bottom, "map", "ui/cafe", "btn_cafe", -420);
        gf.topBar.mapNotification = Badge(gf.buttons.map.gameObject);
        gf.inventoryModule.storage = BottomButton(bottom, "storage", "ui/chest", "storage", 420).gameObject;
        gf.buttons.shop = BottomButton(bottom, "shop", "ui/shop", "shop", 280);
        gf.topBar.shopNotification = Badge(gf.buttons.shop.gameObject);
        gf.buttons.settings = BottomButton(bottom, "settings", "ui/gear", "settings", -280);
        // the location view: the case (the mission list), back to the board, the regulars, renovation (the
        // paintbrushes over the location's spots, left by its back button)
        gf.buttons.play = BottomButton(bottom, "play", "ui/board", "btn_board", 0);
        gf.buttons.renovation = BottomButton(bottom, "renovation", "ui/paintbrush", "btn_renovate", 280);
        gf.buttons.cafes = BottomButton(bottom, "cafes", "ui/magnifier", "btn_case", -140);
        gf.buttons.collectables = BottomButton(bottom, "collectables", "ui/regulars", "btn_regulars", 140);
        gf.buttons.renovationBack = BottomButton(bottom, "renovationBack", "ui/back", "back", -420);
    }

    private static Button BottomButton(GameObject bottom, string name, string icon, string caption, float x)
    {
        var b = Ui(name, bottom, new Vector2(120, 110));
        b.rectTransform!.anchoredPosition = new Vector2(x, 0);
        var img = b.AddComponent<Image>();
        img.color = Panel;
        img.cornerRadius = 30;
        Picture("icon", b, icon, new Vector2(64, 64), new Vector2(0, 15));
        Caption(b, caption, ButtonCaptionSize, new Vector2(ButtonCaptionWidth, 30), new Vector2(0, -36));
        return b.AddComponent<Button>();
    }

    /// <summary>
    /// Adds a red dot near the button's upper right corner; a radius of half its size makes it
    /// round. It starts hidden, and the caller keeps the returned object to show it.
    /// </summary>
    private static GameObject Badge(GameObject button)
    {
        var badge = Ui("notification", button, new Vector2(30, 30));
        badge.rectTransform!.anchoredPosition = new Vector2(46, 42);
        var img = badge.AddComponent<Image>();
        img.color = Color.FromHex("#e0483e");
        img.cornerRadius = 15;
        img.raycastTarget = false;
        badge.SetActive(false);
        return badge;
    }

    /// <summary>Ends of the tutorial's hand gestures, over the cells and buttons they point at.</summary>
    private static void BuildMarkers(GameObject root)
    {
        // the first customer's order (a, b) and the complete button below it (h, g), as the strip lays them out
        Marker(root, "a", new Vector2(-150, 470));
        Marker(root, "b", new Vector2(-214, 570));
        Marker(root, "h", new Vector2(-130, 410));
        Marker(root, "g", new Vector2(-196, 500));
        // the generator's tap, and the first merge from the new lens onto the bagged one
        Marker(root, "c", CellPoint(3, 4) + new Vector2(30, -40));
        Marker(root, "d", CellPoint(3, 4));
        Marker(root, "e", CellPoint(3, 3));
        Marker(root, "f", CellPoint(2, 3));
        Marker(root, "shelf1", CellPoint(3, 6) + new Vector2(30, -40));
        Marker(root, "shelf2", CellPoint(3, 6));
        Marker(root, "map1", new Vector2(-420, -860));
        Marker(root, "map2", new Vector2(-420, -820));
        Marker(root, "inv1", new Vector2(420, -860));
        Marker(root, "inv2", new Vector2(420, -820));
    }

    /// <summary>The centre of cell (i, j) relative to the canvas centre, at the board's resting place.</summary>
    private static Vector2 CellPoint(int i, int j)
    {
        const float k = CellsScale * 1.08f;
        return new Vector2((i - 3) * CellSize * k, (4 - j) * CellSize * k + CellsLift * 1.08f - 164);
    }

    /// <summary>
    /// A marker has no picture, only a name and a place. The inventory builder looks two of them up
    /// by name under the root, so they must be its children and keep their names.
    /// </summary>
    private static void Marker(GameObject root, string name, Vector2 at)
    {
        var m = Ui(name, root, new Vector2(10, 10));
        m.rectTransform!.anchoredPosition = at;
    }

    private static void BuildAudio(GameField gf, GameObject root)
    {
        var audio = new GameObject("audio", root);
        gf.effects.sfxMerge = Source(audio, "merge");
        gf.effects.sfxWoosh = Source(audio, "window");
        gf.effects.sfxBtn = Source(audio, "btn");
        gf.effects.sfxBox = Source(audio, "box");
        gf.effects.sfxOrder = Source(audio, "order");
        gf.effects.sfxChapter = Source(audio, "chaptertitle");
        gf.effects.sfxMissionApply = Source(audio, "missionapply");
        gf.effects.sfxNewLvl = Source(audio, "newlvl");
        gf.effects.sfxReward = Source(audio, "reward");
        gf.effects.sfxMusicStory = Music(audio, "music_story");
        gf.effects.sfxMusicPlay = Music(audio, "music_play");
    }

    /// <summary>
    /// The clip's name also names the object and gives the path under "audio/". Loop and volume
    /// keep their defaults, unlike for music.
    /// </summary>
    private static AudioSource Source(GameObject parent, string clip)
    {
        var s = new GameObject(clip, parent).AddComponent<AudioSource>();
        s.clip = new AudioClip("audio/" + clip, 0);
        return s;
    }

    /// <summary>
    /// Music is streamed, loops and plays at 0.6 volume. The controller receives the fader, which
    /// reaches the source through its field, so that field must be set.
    /// </summary>
    private static AudioFader Music(GameObject parent, string clip)
    {
        var go = new GameObject(clip, parent);
        var s = go.AddComponent<AudioSource>();
        s.clip = new AudioClip("audio/" + clip, 0, streamed: true);
        s.loop = true;
        s.volume = 0.6f;
        var f = go.AddComponent<AudioFader>();
        f.source = s;
        return f;
    }
}
