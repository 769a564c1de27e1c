/*
 * Presents one character and plays the effects of gaining a card or buying a level. Create builds
 * the hidden window, and Show or ShowCard then fills it from a SpriteCharacter, with texts,
 * pictures and sounds coming from the board. A card leads through a short delay to LevelUp, while
 * a purchase goes from BuyLevel through LevelupNow to the same method. LevelUp refreshes the
 * numbers and starts the animations. The experience bar works in two stages: UpdateFill eases the
 * fill amount step by step, and LateUpdate turns that amount into a width.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Customers;

/// <summary>
/// The detail window of one character: its story, typical orders, level, experience bar, reward multiplier and
/// the purchase of the next level for gems. Shown after a card (with its experience gain) and from the list.
/// </summary>
public sealed class CustomerInfo : GameWindow
{
    public const float FrameFactor = 0.52f;
    public const float FrameBase = 1.3f;

    /// <summary>An order's place, the picture's largest side inside it, and the places' distance.</summary>
    public const float OrderPlace = 130;
    public const float OrderPicture = 110;
    public const float OrderSpacing = 150;
    /// <summary>
    /// Store flag of the guided help: 0 until its last step is pressed, then 1, after which
    /// StartHelp no longer starts it.
    /// </summary>
    public const string TutorialKey = StoreKeys.CharacterHelp;

    /// <summary>
    /// The character of the latest Show, null before it. The purchase, level-up and refresh methods
    /// return at once while it is null.
    /// </summary>
    public SpriteCharacter? customer { get; private set; }

    /// <summary>Lets the experience bar run backwards once it has filled after a level-up.</summary>
    public bool canGoBack { get; private set; }

    /// <summary>
    /// The texts, images, objects and buttons from here on are filled in by Create. They are
    /// nullable, so code that uses them has to allow for a missing one.
    /// </summary>
    public Text? header { get; private set; }
    public Text? info { get; private set; }
    public Text? lvl { get; private set; }
    public Text? nextLvl { get; private set; }
    public Text? coins { get; private set; }
    public Text? missingCards { get; private set; }
    public Text? missingCardsConfirmation { get; private set; }
    public Text? ordersleft { get; private set; }
    public Text? currentOrders { get; private set; }
    public Text? levelupOrders { get; private set; }
    public Text? upgradePrice { get; private set; }
    public Text? expProgress { get; private set; }

    public Image? avatar { get; private set; }
    public Image? expFill { get; private set; }

    /// <summary>One child per currency, named by it ("star", "coin").</summary>
    public GameObject? currency { get; internal set; }

    public GameObject? framevip { get; private set; }
    public GameObject? vipCard { get; private set; }
    public GameObject? vipCard1 { get; private set; }
    public GameObject? vipCard2 { get; private set; }
    public GameObject? icon { get; private set; }
    public GameObject? container { get; private set; }
    public GameObject? lvlIcon { get; private set; }
    public GameObject? bar { get; private set; }
    public GameObject? fx { get; private set; }
    public GameObject? fx1 { get; private set; }
    public GameObject? confirmation { get; private set; }

    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Button? upgrade { get; private set; }
    public Button? upgradeConfirm { get; private set; }
    public Button? upgradeClose { get; private set; }
    public Button? help1 { get; private set; }
    public Button? help2 { get; private set; }
    public Button? help3 { get; private set; }
    public Button? help4 { get; private set; }
    public Button? help4_levelup { get; private set; }
    public Button? addPlates { get; private set; }
    public Button? addLvl { get; private set; }

    /// <summary>
    /// Handles of the running animations, kept so that a new start can stop the previous one. Two
    /// bar routines at once would ease the fill twice per step.
    /// </summary>
    private Routine? _sign;
    private Routine? _bar;
    private Routine? _delayedLevelUp;

    /// <summary>The board whose window this is, given when it is built; otherwise the run's <see cref="CustomerHost.board"/>.</summary>
    public ICustomerBoard? board { get; set; }

    /// <summary>
    /// A board set on the window wins. Otherwise the run's board is looked up on each read and may
    /// be null, hence the null-conditional calls throughout.
    /// </summary>
    private ICustomerBoard? Board => board ?? CustomerHost.board;

    /// <summary>
    /// With addExp the card is credited here, after the bar has been set to the old progress, so
    /// that the gain can be seen. Callers whose card is already credited must pass false, as
    /// ShowCard does.
    /// </summary>
    public void Show(SpriteCharacter shown, bool addExp)
    {
        customer = shown;
        if (currency != null)
        {
            foreach (var c in currency.children)
            {
                // Shows the child named like the character's currency. An empty currency counts as
                // "star", and a name without a matching child leaves both pictures hidden.
                c.SetActive(c.name == shown.currency || (c.name == "star" && shown.currency.Length == 0));
            }
        }
        // Reset on each showing, so that a level-up again fills the bar before it runs back.
        canGoBack = false;
        Open();
        Board?.Sfx("window", 1);
        // Undoes a lock the help may have left on these buttons. It must stay before StartHelp,
        // which locks them again when the help runs.
        SetInteractable(close, true);
        SetInteractable(back, true);

        // The handlers below capture the character shown. Without removing the old ones, a click
        // would also raise the characters of earlier showings.
        addLvl?.onClick.RemoveAllListeners();
        addPlates?.onClick.RemoveAllListeners();
        if (Backend.GetInt(StoreKeys.DeveloperMode, 0) == 1)
        {
            addLvl?.onClick.AddListener(() =>
            {
                shown.LevelupNoPlates();
                UpdateOrders();
                WindowUi.SetText(lvl, Number(shown.GetLvl() + 1));
            });
            addPlates?.onClick.AddListener(() =>
            {
                shown.AddMoreOrders(1);
                UpdateOrders();
            });
        }
        StartHelp(shown);

        var board = Board;
        // Without a board there is no localisation, and the text key itself is displayed.
        WindowUi.SetText(header, board?.Localize(shown.name + "_name") ?? shown.name + "_name");
        WindowUi.SetText(info, board?.Localize(shown.name + "_desc") ?? shown.name + "_desc");
        foreach (var vip in (GameObject?[])[framevip, vipCard, vipCard1, vipCard2])
        {
            WindowUi.Show(vip, shown.legendary);
        }
        RebuildOrderPictures(shown);
        if (avatar != null)
        {
            avatar.sprite = shown.avatar;
        }
        var level = shown.GetLvl();
        // Levels count from 0 and are displayed from 1, so the current one is level + 1 and the
        // next is level + 2. A character at level 0 shows 1 and 2.
        WindowUi.SetText(nextLvl, Number(level + 2));
        WindowUi.SetText(lvl, Number(level + 1));
        UpdateOrders();
        // UpdateOrders has just eased the bar one step from wherever the last character left it.
        // This puts it straight at the current progress, so it has to come after.
        UpdateFill(true);
        // A character without experience still gets a visible stub: a tenth of the bar, 38 of its
        // 380 units.
        if (shown.GetExp() == 0 && expFill != null)
        {
            expFill.fillAmount = 0.1f;
        }
        WindowUi.SetText(coins, MultiplierText(shown));
        if (addExp)
        {
            PlayCardGain(shown.AddCard());
        }
        // Read after a possible AddCard, so that the price reflects the experience including the
        // new card.
        WindowUi.SetText(upgradePrice, Number(shown.GetLevelupPrice()));
        // The confirmation may still be open from the last showing, so each one starts with it
        // hidden.
        WindowUi.Show(confirmation, false);
        upgrade?.onClick.Set(() => WindowUi.Show(confirmation, true));
        upgradeClose?.onClick.Set(() => WindowUi.Show(confirmation, false));
        upgradeConfirm?.onClick.Set(BuyLevel);
    }

    /// <summary>
    /// Shows a card the loot box has already credited: the bar runs from where it stood before the card, and a
    /// level the card reached plays its level-up (its order allowance was added with the card).
    /// </summary>
    public void ShowCard(SpriteCharacter shown, bool levelled)
    {
        // The card is already counted, so true here would credit it a second time.
        Show(shown, false);
        if (expFill != null)
        {
            // A card is worth 1 experience, so the state before it is one less. If the character
            // now has 5, it had 4, which is level 1 with the range 2 to 5, and the bar starts at
            // (4 - 2) / 3, about 0.67. This replaces the fill Show has just set.
            var exp = shown.GetExp() - 1;
            var level = CharacterLevels.LevelOf(exp);
            var a = CharacterLevels.Threshold(level);
            var b = CharacterLevels.Threshold(level + 1);
            expFill.fillAmount = b > a ? Math.Clamp((exp - a) / (float)(b - a), 0, 1) : 0;
        }
        PlayCardGain(levelled);
    }

    private void PlayCardGain(bool levelled)
    {
        // Cancels a gain still waiting from an earlier showing. Otherwise it would fire too and
        // run LevelUp for the character now on display.
        StopRoutine(_delayedLevelUp);
        _delayedLevelUp = StartRoutine(DelayedLevelUp(levelled));
    }

    protected override float windowFactor => FrameFactor;

    protected override float scaleBase => FrameBase;

    /// <summary>The detail window answers only its own buttons, not the back key.</summary>
    protected override bool closesOnEscape => false;

    /// <summary>Once gone, collectable customers without orders may draw one.</summary>
    protected override void OnHidden() => Board?.UpdateCollectableCustomersOnBoard();

    public override void Close()
    {
        base.Close();
        Board?.Sfx("window", 1);
        Board?.Sfx("btn", 1);
    }

    /// <summary>Buys the next level with gems; without enough gems only the message shows.</summary>
    public void BuyLevel()
    {
        if (customer == null)
        {
            return;
        }
        // Read once, before LevelupNow adds experience, because the price depends on the
        // experience still missing. Having exactly the price is enough and leaves 0 gems.
        var price = customer.GetLevelupPrice();
        var gems = Backend.GetInt(StoreKeys.Gems, 0);
        if (gems < price)
        {
            Board?.Message("notenoughgems");
            return;
        }
        Backend.SetInt(StoreKeys.Gems, gems - price);
        Board?.Event("spend_hard", Number(price), "levelup", "");
        LevelupNow();
        WindowUi.Show(confirmation, false);
    }

    /// <summary>Raises the character to exactly the next level's threshold and plays the level-up.</summary>
    public void LevelupNow()
    {
        if (customer == null)
        {
            return;
        }
        customer.AddExp(customer.GetLevelupExp());
        Board?.Sfx("order", 1);
        // No card was credited on this path, so the level's order allowance has to be added here,
        // hence the second true.
        LevelUp(true, true);
        WindowUi.SetText(upgradePrice, Number(customer.GetLevelupPrice()));
    }

    /// <summary>
    /// Refreshes the level texts and runs the animations; with <paramref name="addOrders"/> a new level adds its
    /// order allowance (a card's level has added it already).
    /// </summary>
    public void LevelUp(bool newLevel, bool addOrders)
    {
        if (customer == null)
        {
            return;
        }
        // The orders are added before UpdateOrders runs further down, so that the counters already
        // include them.
        if (newLevel)
        {
            Burst(fx);
            if (addOrders)
            {
                customer.AddMoreOrders(customer.addOrders);
            }
        }
        var level = customer.GetLvl();
        WindowUi.SetText(nextLvl, Number(level + 2));
        WindowUi.SetText(lvl, Number(level + 1));
        WindowUi.SetText(coins, MultiplierText(customer));
        if (newLevel)
        {
            Burst(fx1);
        }
        UpdateOrders();
        WindowUi.SetText(upgradePrice, Number(customer.GetLevelupPrice()));
        // Both routines are stopped before new ones start. The badge pulses only for a new level,
        // while the bar also runs for a card that brought none.
        StopRoutine(_sign);
        StopRoutine(_bar);
        _sign = newLevel ? StartRoutine(SignAnimation()) : null;
        _bar = StartRoutine(BarAnimation());
    }

    public void UpdateOrders()
    {
        if (customer == null)
        {
            return;
        }
        // Besides refreshing the texts, each call moves the bar one easing step.
        UpdateFill(false);
        var level = customer.GetLvl();
        var a = CharacterLevels.Threshold(level);
        var b = CharacterLevels.Threshold(level + 1);
        var exp = customer.GetExp();
        // Progress is counted within the level's own range. With 7 experience at level 2, whose
        // range runs from 5 to 10, the bar reads 2/5 and 3 cards are missing.
        WindowUi.SetText(expProgress, Number(exp - a) + "/" + Number(b - a));
        WindowUi.SetText(missingCards, Number(b - exp));
        WindowUi.SetText(missingCardsConfirmation, Number(b - exp));
        var remaining = customer.GetRemainingOrders();
        WindowUi.SetText(ordersleft, Number(remaining));
        WindowUi.SetText(currentOrders, Number(remaining));
        // an unlimited allowance stays at the largest int rather than wrapping round
        WindowUi.SetText(levelupOrders, Number(remaining > int.MaxValue - customer.addOrders ? int.MaxValue : remaining + customer.addOrders));
    }

    /// <summary>Moves the bar toward the experience progress; after a level-up it first runs on to full.</summary>
    public void UpdateFill(bool now)
    {
        if (customer == null || expFill == null)
        {
            return;
        }
        var target = customer.GetExpProgress();
        if (now)
        {
            expFill.fillAmount = target;
            return;
        }
        var f = expFill.fillAmount;
        // After a level-up the new progress is usually below the current fill. The target is then
        // replaced by 1 until the bar is within 0.05 of full. From 0.6 the gap of 0.4 shrinks by a
        // tenth per step and falls below 0.05 after 20 steps. The step that sets canGoBack still
        // moves toward 1, and the next one heads back to the real progress.
        if (target < f)
        {
            if (!canGoBack)
            {
                target = 1;
            }
            if (MathF.Abs(1 - f) < 0.05f)
            {
                canGoBack = true;
            }
        }
        // Covers a tenth of the remaining distance per call, so the speed depends on how often
        // this is called, and the bar slows as it gets near.
        expFill.fillAmount = f + (target - f) * 0.1f;
    }

    /// <summary>
    /// Leads through four overlays to one free level-up. It runs for a character that is not
    /// legendary and has no orders left, as long as the store flag is still 0.
    /// </summary>
    private void StartHelp(SpriteCharacter shown)
    {
        Button?[] helps = [help1, help2, help3, help4, help4_levelup];
        // All five buttons are checked before one is changed. The null-forgiving marks below rely
        // on this loop.
        foreach (var h in helps)
        {
            if (h == null)
            {
                return;
            }
        }
        foreach (var h in helps)
        {
            h!.gameObject.SetActive(false);
        }
        if (shown.legendary || shown.GetRemainingOrders() >= 1 || Backend.GetInt(TutorialKey, 0) != 0)
        {
            return;
        }
        // The final button is visible from the start but dead until the fourth overlay appears.
        // With close and back locked as well, the player has to go through the steps in order.
        help4_levelup!.gameObject.SetActive(true);
        SetInteractable(help4_levelup, false);
        SetInteractable(close, false);
        SetInteractable(back, false);
        help1!.gameObject.SetActive(true);
        help1.onClick.Set(() => Swap(help1, help2!));
        help2!.onClick.Set(() => Swap(help2, help3!));
        help3!.onClick.Set(() =>
        {
            Swap(help3, help4!);
            SetInteractable(help4_levelup, true);
        });
        // The fourth overlay has no click handler, so this button is the way out. It calls
        // LevelupNow directly and therefore spends no gems. The flag is written only here, so help
        // broken off earlier starts again at the next suitable showing.
        help4_levelup.onClick.Set(() =>
        {
            help4!.gameObject.SetActive(false);
            help4_levelup.gameObject.SetActive(false);
            LevelupNow();
            SetInteractable(close, true);
            SetInteractable(back, true);
            Backend.SetInt(TutorialKey, 1);
        });
    }

    private static void Swap(Button from, Button to)
    {
        from.gameObject.SetActive(false);
        to.gameObject.SetActive(true);
    }

    private static void SetInteractable(Button? b, bool value)
    {
        if (b != null)
        {
            b.interactable = value;
        }
    }

    private void RebuildOrderPictures(SpriteCharacter shown)
    {
        if (container == null || icon == null)
        {
            return;
        }
        // The template sits inside the container it fills, so it is spared while the copies of the
        // last character are removed.
        foreach (var child in container.children)
        {
            if (child != icon)
            {
                GameObject.Destroy(child);
            }
        }
        var board = Board;
        for (var i = 0; i < shown.orders.Length; i++)
        {
            var copy = GameObject.Instantiate(icon, container);
            copy.name = "order_" + shown.orders[i];
            copy.SetActive(true);
            copy.transform.localScale = Vector3.One;
            if (copy.rectTransform != null)
            {
                // Centres the row whatever its length: three orders stand at -150, 0 and 150, two
                // at -75 and 75.
                copy.rectTransform.anchoredPosition = new Vector2((i - (shown.orders.Length - 1) / 2f) * OrderSpacing, 0);
            }
            var img = copy.FindChild("picture")?.GetComponent<Image>();
            if (img != null)
            {
                // Without a board the sprite is null, and FitPicture then leaves the picture's
                // size alone.
                img.sprite = board?.ItemPicture(shown.orders[i]);
                FitPicture(img);
            }
        }
    }

    /// <summary>Native size, shrunk to fit an order's place.</summary>
    private static void FitPicture(Image img)
    {
        if (img.sprite == null || img.rectTransform == null)
        {
            return;
        }
        img.SetNativeSize();
        var size = img.rectTransform.sizeDelta;
        // The outer minimum means pictures are shrunk but not enlarged: 220 by 110 becomes 110 by
        // 55, while 80 by 60 stays. The inner maximum of 1 avoids dividing by zero for an empty
        // size.
        img.rectTransform.sizeDelta = size * MathF.Min(1, OrderPicture / MathF.Max(1, MathF.Max(size.X, size.Y)));
    }

    /// <summary>
    /// Full width of the bar; -1 means it has not been measured yet.
    /// </summary>
    private float _barWidth = -1;

    /// <summary>The bar is a plain shape, so its fill is drawn as its width from the left.</summary>
    protected override void LateUpdate()
    {
        // Inside this method bar is the rect of the fill, not the bar property of the window.
        if (expFill?.rectTransform is not { } bar)
        {
            return;
        }
        // Measured once, before the first resize. Later the rect holds the shortened width and can
        // no longer tell the full one.
        if (_barWidth < 0)
        {
            _barWidth = bar.sizeDelta.X;
        }
        var w = _barWidth * Math.Clamp(expFill.fillAmount, 0, 1);
        if (w != bar.sizeDelta.X)
        {
            bar.sizeDelta = new Vector2(w, bar.sizeDelta.Y);
        }
        // A fill no wider than one unit is switched off rather than drawn as a sliver.
        expFill.enabled = w > 1;
    }

    /// <summary>
    /// The effect objects are inactive templates. Each burst is a copy in the same place that
    /// removes itself after 2 seconds, so quick level-ups can overlap without disturbing each
    /// other.
    /// </summary>
    private void Burst(GameObject? effect)
    {
        if (effect == null)
        {
            return;
        }
        var copy = GameObject.Instantiate(effect, effect.parent);
        copy.transform.localScale = effect.transform.localScale;
        copy.transform.localPosition = effect.transform.localPosition;
        copy.SetActive(true);
        GameObject.Destroy(copy, 2);
    }

    private IEnumerator DelayedLevelUp(bool levelled)
    {
        // Holds the gain back for a second, so that the old bar position is seen first. The false
        // below is because a card's level has already added its orders.
        yield return Wait.Seconds(1);
        LevelUp(levelled, false);
    }

    private IEnumerator SignAnimation()
    {
        // The factor 2 makes the pulse last half a second of Time.deltaTime. The scale starts at
        // 1.2, peaks at 1.4 halfway and comes back.
        for (var a = 0f; a < 1; a += 2 * Time.deltaTime)
        {
            if (lvlIcon != null)
            {
                var s = 1.2f + 0.2f * MathF.Sin(MathF.PI * a);
                lvlIcon.transform.localScale = new Vector3(s, s, 1);
            }
            yield return Wait.FixedStep;
        }
    }

    private IEnumerator BarAnimation()
    {
        // Runs to 2, which is one second: the bar swells from 1.1 to 1.3 and back in the first
        // half, while the fill keeps easing through both halves.
        for (var a = 0f; a < 2; a += 2 * Time.deltaTime)
        {
            if (a < 1 && bar != null)
            {
                var s = 1.1f + 0.2f * MathF.Sin(MathF.PI * a);
                bar.transform.localScale = new Vector3(s, s, 1);
            }
            UpdateFill(false);
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static CustomerInfo Create(GameObject parent, Func<string, string> localize)
    {
        var root = WindowUi.Cover("CustomerInfo", parent);
        var w = root.AddComponent<CustomerInfo>();
        var panel = CustomerUi.Panel("window", root, 0, 0, 680, 1060, WindowUi.Cream, 28);
        var f = panel.gameObject;
        w.frame = f;
        // Placed on the root, so the group takes in the back button, which hangs outside the
        // frame.
        w.cg = root.AddComponent<CanvasGroup>();
        w.framevip = CustomerUi.Panel("framevip", f, 0, 0, 700, 1080, Color.FromHex("#d8b24a").WithAlpha(0.5f), 32).gameObject;
        w.framevip.SetAsFirstSibling();
        w.header = CustomerUi.Label("header", f, 0, 470, 600, 70, 44);
        w.header.bold = true;
        w.close = CustomerUi.Button("close", f, 300, 490, 60, 60, "X", WindowUi.Accent);
        w.avatar = WindowUi.Picture("avatar", f, -170, 250, 280, 340, "");
        w.vipCard = CustomerUi.Label("vipCard", f, -170, 440, 200, 40, 28, "VIP").gameObject;
        w.vipCard1 = CustomerUi.Panel("vipCard1", f, -300, 250, 16, 300, Color.FromHex("#d8b24a"), 8).gameObject;
        w.vipCard2 = CustomerUi.Panel("vipCard2", f, -40, 250, 16, 300, Color.FromHex("#d8b24a"), 8).gameObject;
        w.info = CustomerUi.Label("info", f, 150, 250, 340, 340, 24);
        w.info.alignment = CafeClues.Engine.Rendering.TextAlignment.TopLeft;

        // level: the level badge, the experience bar with the cards still missing, and the next level
        CustomerUi.Label("lvlCaption", f, -262, 100, 140, 30, 22, localize("customer_level")).color = WindowUi.Accent;
        w.lvlIcon = CustomerUi.Panel("lvlIcon", f, -262, 40, 90, 90, WindowUi.Accent, 45).gameObject;
        // A child of the badge, so the number pulses along with it in SignAnimation.
        w.lvl = CustomerUi.Label("lvl", w.lvlIcon, 0, 0, 90, 90, 44);
        w.lvl.color = Color.white;
        w.lvl.bold = true;
        w.bar = WindowUi.Node("bar", f, 10, 40, 380, 50);
        CustomerUi.Panel("back", w.bar, 0, 0, 380, 50, WindowUi.Ink.WithAlpha(0.15f), 25);
        w.expFill = CustomerUi.Panel("expFill", w.bar, 0, 0, 380, 50, Color.FromHex("#7fb069"), 25);
        var fill = w.expFill.rectTransform!;
        // Anchor and pivot sit at the middle of the left edge, so the width LateUpdate sets grows
        // to the right. With a centred pivot the fill would shrink from both ends.
        fill.anchorMin = fill.anchorMax = new Vector2(0, 0.5f);
        fill.pivot = new Vector2(0, 0.5f);
        fill.anchoredPosition = Vector2.Zero;
        w.expProgress = CustomerUi.Label("expProgress", w.bar, 0, 0, 380, 50, 30);
        w.expProgress.bold = true;
        var next = CustomerUi.Panel("nextLvlIcon", f, 262, 40, 70, 70, Color.FromHex("#7fb069"), 35).gameObject;
        w.nextLvl = CustomerUi.Label("nextLvl", next, 0, 0, 70, 70, 34);
        w.nextLvl.color = Color.white;
        w.nextLvl.bold = true;
        w.missingCards = CustomerUi.Label("missingCards", f, -86, -8, 120, 40, 26);
        w.missingCards.bold = true;
        w.missingCards.alignment = CafeClues.Engine.Rendering.TextAlignment.Right;
        var cards = CustomerUi.Label("missingCardsCaption", f, 134, -8, 280, 40, 22, localize("customer_cardsleft"));
        cards.alignment = CafeClues.Engine.Rendering.TextAlignment.Left;
        cards.color = WindowUi.Accent;
        // Template for Burst, centred on the level badge; fx1 below does the same for the
        // experience bar.
        w.fx = CustomerUi.Panel("fx", f, -262, 40, 160, 160, Color.FromHex("#ffe28a").WithAlpha(0.6f), 80).gameObject;
        w.fx.SetActive(false);
        w.fx1 = CustomerUi.Panel("fx1", f, 10, 40, 420, 90, Color.FromHex("#ffe28a").WithAlpha(0.4f), 45).gameObject;
        w.fx1.SetActive(false);

        // what an order pays and how many are left, each on a card with its caption
        var reward = CustomerUi.Panel("rewardCard", f, -160, -110, 300, 120, WindowUi.Ink.WithAlpha(0.07f), 22).gameObject;
        CustomerUi.Label("rewardCaption", reward, 0, 36, 280, 34, 22, localize("customer_reward")).color = WindowUi.Accent;
        w.currency = WindowUi.Node("currency", reward, -50, -14, 60, 60);
        // Show picks these children by name, so the names have to equal the currency values of the
        // characters.
        WindowUi.Picture("star", w.currency, 0, 0, 60, 60, "ui/star");
        WindowUi.Picture("coin", w.currency, 0, 0, 60, 60, "ui/gem");
        w.coins = CustomerUi.Label("coins", reward, 40, -14, 120, 60, 36);
        w.coins.bold = true;
        var left = CustomerUi.Panel("ordersCard", f, 160, -110, 300, 120, WindowUi.Ink.WithAlpha(0.07f), 22).gameObject;
        CustomerUi.Label("ordersleftCaption", left, 0, 36, 280, 34, 22, localize("customer_ordersleft")).color = WindowUi.Accent;
        w.ordersleft = CustomerUi.Label("ordersleft", left, 0, -14, 240, 60, 40);
        w.ordersleft.bold = true;

        // the orders this regular likes, each picture fitted into its place
        CustomerUi.Label("ordersCaption", f, 0, -200, 600, 34, 22, localize("customer_orders")).color = WindowUi.Accent;
        w.container = WindowUi.Node("container", f, 0, -285, 640, OrderPlace);
        var place = CustomerUi.Panel("icon", w.container, 0, 0, OrderPlace, OrderPlace, WindowUi.Ink.WithAlpha(0.1f), 24);
        WindowUi.Picture("picture", place.gameObject, 0, 0, OrderPicture, OrderPicture, "");
        // Copied by RebuildOrderPictures, which finds the inner image by the name "picture";
        // renaming that child would leave the orders without pictures.
        w.icon = place.gameObject;
        w.icon.SetActive(false);

        w.upgrade = CustomerUi.Button("upgrade", f, 0, -440, 440, 100, "", Color.FromHex("#7fb069"));
        var upgradeCaption = CustomerUi.Label("caption", w.upgrade.gameObject, -70, 0, 260, 100, 36, localize("customer_upgrade"));
        upgradeCaption.color = Color.white;
        upgradeCaption.bold = true;
        WindowUi.Picture("gem", w.upgrade.gameObject, 96, 0, 50, 50, "ui/gem");
        w.upgradePrice = CustomerUi.Label("upgradePrice", w.upgrade.gameObject, 170, 0, 100, 100, 36);
        w.upgradePrice.color = Color.white;
        w.upgradePrice.bold = true;
        w.back = CustomerUi.Button("back", root, 0, -850, 400, 120, localize("back"), WindowUi.Accent);

        w.confirmation = CustomerUi.Panel("confirmation", f, 0, -150, 620, 420, Color.white, 28).gameObject;
        CustomerUi.Label("question", w.confirmation, 0, 120, 560, 120, 30, localize("customer_confirm"));
        w.missingCardsConfirmation = CustomerUi.Label("missingCardsConfirmation", w.confirmation, 0, 30, 300, 50, 34);
        w.currentOrders = CustomerUi.Label("currentOrders", w.confirmation, -120, -40, 200, 50, 30);
        w.levelupOrders = CustomerUi.Label("levelupOrders", w.confirmation, 120, -40, 200, 50, 30);
        w.upgradeConfirm = CustomerUi.Button("upgradeConfirm", w.confirmation, 130, -150, 240, 90, localize("ok"), Color.FromHex("#7fb069"));
        w.upgradeClose = CustomerUi.Button("upgradeClose", w.confirmation, -130, -150, 240, 90, localize("cancel"), WindowUi.Accent);
        w.confirmation.SetActive(false);

        for (var i = 1; i <= 4; i++)
        {
            // Each overlay covers the whole frame, so a click anywhere on it moves the help on.
            // The texts step down the window at y = 150, 0, -150 and -300.
            var h = CustomerUi.Button("help" + i, f, 0, 0, 680, 1060, "", WindowUi.Ink.WithAlpha(0.35f));
            var text = CustomerUi.Label("text", h.gameObject, 0, 300 - 150 * i, 600, 140, 30, localize("customer_help" + i));
            text.color = Color.white;
            h.gameObject.SetActive(false);
            switch (i)
            {
                case 1: w.help1 = h; break;
                case 2: w.help2 = h; break;
                case 3: w.help3 = h; break;
                default: w.help4 = h; break;
            }
        }
        // Stands where the upgrade button is and is slightly taller, so during the help it takes
        // that button's place. It is created after the overlays and so follows them among the
        // frame's children.
        w.help4_levelup = CustomerUi.Button("help4_levelup", f, 0, -440, 440, 110, localize("customer_upgrade"), Color.FromHex("#7fb069"));
        w.help4_levelup.gameObject.SetActive(false);

        w.addLvl = CustomerUi.Button("addLvl", f, -250, -500, 120, 50, "+lvl", WindowUi.Ink);
        w.addPlates = CustomerUi.Button("addPlates", f, 250, -500, 120, 50, "+1", WindowUi.Ink);
        // Visibility is settled when the window is built, whereas Show checks the mode on each
        // opening before giving these buttons their handlers.
        var developer = Backend.GetInt(StoreKeys.DeveloperMode, 0) == 1;
        w.addLvl.gameObject.SetActive(developer);
        w.addPlates.gameObject.SetActive(developer);

        w.close.onClick.Set(w.Close);
        w.back.onClick.Set(w.Close);
        return w;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Always one decimal with a point, whatever the system's culture: a multiplier of 3 reads "x
    /// 3.0".
    /// </summary>
    private static string MultiplierText(SpriteCharacter c) =>
        "x " + c.GetRewardMultiplier().ToString("0.0", CultureInfo.InvariantCulture);
}
