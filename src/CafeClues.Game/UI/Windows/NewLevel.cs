using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The level window. From the level button it tells the level, the experience bar and the next level's reward
/// (dimmed); as a level-up, opened by the board when the bar is full, it raises the level as it opens and can
/// only be left by taking the reward, which refills the customer strip and returns to the board. It also hides
/// the developer menu (<see cref="DeveloperMenu"/>), off in the shipped configuration.
/// </summary>
public sealed class NewLevel : BoardWindow
{
    /// <summary>The reward places' distance.</summary>
    public const float SlotSpacing = 112;

    public NewLevelSlot? slot { get; internal set; }
    public GameObject? container { get; internal set; }
    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Button? getReward { get; private set; }
    public Button? showDebug { get; private set; }
    public GameObject? lvlObj { get; private set; }
    public GameObject? title { get; private set; }
    public GameObject? newLvlIcon { get; private set; }
    public Text? lvl { get; private set; }
    public Text? newLvl { get; private set; }
    public Text? lvlExp { get; private set; }
    public Text? bigLevel { get; private set; }
    public Text? rewardCaption { get; private set; }
    public Image? lvlFill { get; internal set; }

    /// <summary>The frame's own picture: the gold rim of the information window.</summary>
    public Image? frameImage { get; private set; }

    public DeveloperMenu? developer { get; private set; }

    /// <summary>Whether this opening is a level-up (the reward can be taken, the window cannot be closed).</summary>
    public bool levelUp { get; private set; }

    /// <summary>Taps on the developer button since the window was built.</summary>
    public int clickCount { get; private set; }

    /// <summary>The rewards on offer.</summary>
    public readonly List<string> rewards = new();

    private readonly List<NewLevelSlot> _slots = new();
    private float _fillWidth = -1;

    /// <summary>Escape reaches the window only while it can be closed (the information).</summary>
    protected override bool closesOnEscape => back != null && back.interactable;

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
        getReward?.onClick.Set(GetReward);
        getReward?.onRefused.Set(RewardNotYet);
        showDebug?.onClick.Set(DeveloperTap);
    }

    public override WindowTurn turn => WindowTurn.Reward;

    /// <summary>
    /// Opens the window: the level-up when <paramref name="_newLvl"/>, the information otherwise. Both wait while
    /// another window has the screen; the level-up also lets the windows asked for in the same frame go first, and
    /// opens in its turn only if the level is still due then.
    /// </summary>
    public void Show(GameField field, bool _newLvl)
    {
        if (!_newLvl)
        {
            TakeTurn(() => ShowNow(field, false), once: true);
            return;
        }
        board = field;
        TakeTurn(_levelUpInTurn ??= LevelUpInTurn, atFrameEnd: true);
    }

    private Action? _levelUpInTurn;

    private void LevelUpInTurn()
    {
        if (board is { } field && (shown || field.level.due))
        {
            ShowNow(field, true);
        }
    }

    /// <summary>How the level reached bounces as the level-up opens.</summary>
    internal static readonly PopShape LevelReachedPop = new(0.8f, 0.35f, 2);

    private void ShowNow(GameField field, bool _newLvl)
    {
        board = field;
        levelUp = _newLvl;
        field.Sfx(_newLvl ? "newlvl" : "window", 1);
        WindowUi.Show(newLvlIcon, _newLvl);
        WindowUi.Show(title, !_newLvl);
        WindowUi.Show(lvlObj, !_newLvl);

        // the bar as it stands before any change: a level-up shows it full. A level-up shown again for a reward
        // still on offer (the game stopped before it was taken) has its level raised already: it tells the level
        // reached and the bar that filled to reach it, as it did the first time.
        var shownLvl = Backend.GetInt(field.keys.lvl, 0);
        var raise = _newLvl && field.level.LevelFill() >= 1;
        var from = _newLvl && !raise && field.level.rewardPending ? shownLvl - 1 : shownLvl;
        var x = Backend.GetInt(field.keys.exp, 0);
        var lo = field.GetLvlExp(from);
        var hi = field.GetLvlExp(from + 1);
        WindowUi.SetText(lvl, Number(from + 1));
        WindowUi.SetText(newLvl, Number(from + 2));
        WindowUi.SetText(bigLevel, Number(_newLvl ? from + 2 : from + 1));
        WindowUi.SetText(lvlExp, Number(x - lo) + "/" + Number(hi - lo));
        SetFill(hi == lo ? (x > lo ? 1 : 0) : (float)(x - lo) / (hi - lo));

        if (frameImage != null)
        {
            frameImage.enabled = !_newLvl;
        }
        if (getReward != null)
        {
            getReward.interactable = _newLvl;
            var group = getReward.GetComponent<CanvasGroup>() ?? getReward.AddComponent<CanvasGroup>();
            group.alpha = _newLvl ? 1 : 0.5f;
            // below the goal the button is a pale grey, not the green of a button that does something
            if (getReward.GetComponent<Image>() is { } face)
            {
                face.color = _newLvl ? WindowUi.Green : DisabledFace;
            }
            getReward.disabledTint = Color.white;
        }
        WindowUi.Show(close?.gameObject, !_newLvl);
        if (back != null)
        {
            back.interactable = !_newLvl;
            back.gameObject.SetActive(!_newLvl);
        }
        SetHint("levelhint", WindowUi.Soft);
        if (raise)
        {
            field.level.Raise();
        }
        if (rewardCaption?.GetComponent<LocalizedString>() is { } caption)
        {
            caption.UpdateFromKey(_newLvl ? "yourreward" : "nextreward");
        }
        WindowUi.Show(showDebug?.gameObject, !GameTuning.current.DisableDeveloperMode);
        developer?.Hide();

        Open();
        if (cg != null)
        {
            cg.alpha = 0;
        }
        if (_newLvl)
        {
            // the level reached bounces in with the window
            BoardEffects.Pop(bigLevel?.gameObject, LevelReachedPop);
        }

        rewards.Clear();
        if (_newLvl)
        {
            rewards.AddRange(field.level.PendingRewards());
        }
        else
        {
            field.level.AddRewards(rewards, shownLvl + 1);
        }
        FillRewards(field);
    }

    private void SetFill(float fill)
    {
        if (lvlFill?.rectTransform is not { } bar)
        {
            return;
        }
        if (_fillWidth < 0)
        {
            _fillWidth = bar.sizeDelta.X;
        }
        var f = Math.Clamp(fill, 0, 1);
        bar.sizeDelta = new Vector2(_fillWidth * f, bar.sizeDelta.Y);
        lvlFill.enabled = f > 0.01f;
    }

    private void FillRewards(GameField field)
    {
        foreach (var s in _slots)
        {
            s.gameObject.SetParent(null);
            GameObject.Destroy(s.gameObject);
        }
        _slots.Clear();
        if (slot == null || container == null)
        {
            return;
        }
        for (var i = 0; i < rewards.Count; i++)
        {
            var s = GameObject.Instantiate(slot, container);
            s.gameObject.name = "reward" + Number(i);
            s.gameObject.SetActive(true);
            s.transform.localScale = Vector3.One;
            if (s.rectTransform is { } rt)
            {
                rt.anchoredPosition = new Vector2((i - (rewards.Count - 1) / 2f) * SlotSpacing, 0);
            }
            if (s.icon != null)
            {
                s.icon.sprite = field.ItemPicture(rewards[i]);
                WindowUi.Fit(s.icon, 84);
            }
            _slots.Add(s);
        }
    }

    /// <summary>Takes the rewards on offer: into the inventory, then back to the board with a fresh strip.</summary>
    public void GetReward()
    {
        var field = board;
        if (closeWindow || field == null || !levelUp)
        {
            return;
        }
        field.level.Claim();
        rewards.Clear();
        field.Sfx("btn", 1);
        Close();
        field.UpdateCustomers();
        field.changes.Notify();
        field.Play();
    }



    /// <summary>The message of a tap on the reward button before the bar is full.</summary>
    public const string NotYetKey = "collect_notyet";

    /// <summary>The reward button's face while the reward cannot be taken.</summary>
    public static readonly Color DisabledFace = Color.FromHex("#a99c8f");

    /// <summary>The hint under the bar; a tap on the dimmed reward button turns it into the reason.</summary>
    public Text? hint { get; private set; }

    /// <summary>A tap on the dimmed reward button says, in the hint under the bar, why it cannot be taken yet.</summary>
    private void RewardNotYet()
    {
        if (closeWindow || board == null)
        {
            return;
        }
        board.Sfx("btn", 1);
        SetHint(NotYetKey, WindowUi.Accent);
    }

    private void SetHint(string key, Color color)
    {
        if (hint == null)
        {
            return;
        }
        (hint.GetComponent<LocalizedString>() ?? LocalizedString.Attach(hint, key)).UpdateFromKey(key);
        hint.color = color;
    }

    /// <summary>Five taps on the hidden button open (and close) the developer menu.</summary>
    private void DeveloperTap()
    {
        clickCount++;
        if (clickCount % 5 != 0 || developer == null || board == null)
        {
            return;
        }
        Backend.SetInt(StoreKeys.DeveloperMode, 1);
        developer.Toggle(board);
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static NewLevel Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(NewLevel), parent);
        var w = root.AddComponent<NewLevel>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Panel("window", root, 0, 60, 372, 462, WindowUi.Gold, 32, catches: true);
        w.frame = frame.gameObject;
        w.frameImage = frame;
        var f = frame.gameObject;
        var card = WindowUi.Panel("card", f, 0, 0, 360, 450, WindowUi.Paper, 26).gameObject;

        // the level-up: a banner and a glow behind the star; the information: its title and a hint
        var up = WindowUi.Node("newLvlIcon", card, 0, 0, 360, 450);
        WindowUi.Panel("glow", up, 0, 108, 170, 170, WindowUi.Gold.WithAlpha(0.3f), 85);
        WindowUi.Panel("glow2", up, 0, 108, 140, 140, WindowUi.Gold.WithAlpha(0.35f), 70);
        WindowUi.Ribbon(up, 205, 260, 52, "levelup");
        w.newLvlIcon = up;
        var info = WindowUi.Node("title", card, 0, 0, 360, 450);
        WindowUi.Ribbon(info, 205, 260, 52, "yourlevel");
        w.title = info;

        var star = WindowUi.Picture("star", card, 0, 108, 130, 130, "ui/xp");
        w.bigLevel = WindowUi.Label("level", star.gameObject, 0, -4, 110, 70, 44, "");
        w.bigLevel.color = WindowUi.Ink;

        var bar = WindowUi.Node("bar", card, 0, 12, 300, 46);
        var back = WindowUi.Panel("back", bar, 0, 0, 210, 30, WindowUi.Shelf, 15);
        var fill = WindowUi.Panel("lvlFill", back.gameObject, 0, 0, 210, 30, WindowUi.Green, 15);
        var frt = fill.rectTransform!;
        frt.anchorMin = frt.anchorMax = new Vector2(0, 0.5f);
        frt.pivot = new Vector2(0, 0.5f);
        frt.anchoredPosition = Vector2.Zero;
        w.lvlFill = fill;
        w.lvlExp = WindowUi.Label("lvlExp", back.gameObject, 0, 0, 200, 30, 18, "");
        var from = WindowUi.Panel("from", bar, -128, 0, 44, 44, WindowUi.Accent, 22);
        w.lvl = WindowUi.Label("lvl", from.gameObject, 0, 0, 44, 44, 22, "");
        w.lvl.color = Color.white;
        var to = WindowUi.Panel("to", bar, 128, 0, 44, 44, WindowUi.Green, 22);
        w.newLvl = WindowUi.Label("newLvl", to.gameObject, 0, 0, 44, 44, 22, "");
        w.newLvl.color = Color.white;

        var hint = WindowUi.Label("lvlObj", card, 0, -30, 320, 34, 13, "levelhint", wrap: true);
        hint.color = WindowUi.Soft;
        w.lvlObj = hint.gameObject;
        w.hint = hint;

        w.rewardCaption = WindowUi.Label("rewardCaption", card, 0, -62, 320, 30, 18, "nextreward");
        w.container = WindowUi.Node("container", card, 0, -118, 340, 100);
        var slot = WindowUi.Panel("slot", card, 0, 0, 96, 96, WindowUi.Shelf, 18);
        var s = slot.gameObject.AddComponent<NewLevelSlot>();
        s.icon = WindowUi.Picture("icon", slot.gameObject, 0, 0, 84, 84, "");
        slot.gameObject.SetActive(false);
        w.slot = s;

        w.getReward = WindowUi.TextButton("getReward", card, 0, -193, 220, 58, "collect", WindowUi.Green, 26);
        w.close = WindowUi.CloseButton(card, 40);
        w.back = WindowUi.TextButton("back", root, 0, -820, 400, 120, "back", WindowUi.Accent, 48);

        // the developer button: a faint cog in the card's corner, shown unless the configuration hides it
        var cog = WindowUi.Node("showDebug", card, -150, 196, 44, 44);
        var cogImage = cog.AddComponent<Image>();
        cogImage.sprite = CafeClues.Engine.Rendering.Resources.LoadSprite("ui/gear");
        cogImage.preserveAspect = true;
        cogImage.color = Color.white.WithAlpha(0.5f);
        w.showDebug = cog.AddComponent<Button>();
        w.developer = DeveloperMenu.Create(root);
        return w;
    }
}
