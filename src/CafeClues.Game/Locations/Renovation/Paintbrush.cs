using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>
/// The paintbrush floating over one renovation spot and the spot's frame: a button per variant with its price
/// (variant 0 in stars, variant 1 in gems, the rest for a rewarded video), confirm and cancel. The paintbrush
/// buys variant 0 straight away when the stars are there; the frame previews the others, buys them and switches
/// freely between those already bought.
/// </summary>
public sealed class Paintbrush : Component
{
    /// <summary>Payment ways of a variant: by its id, 0 stars, 1 gems, later ones a video.</summary>
    public const int PayCoins = 0;
    public const int PayGems = 1;
    public const int PayVideo = 2;

    public const string RewardedVideo = "rewardedVideo";

    public Button? paint;
    public GameObject? paintCheckmark;
    public GameObject? frame;
    public readonly List<Button> button = new();
    public readonly List<GameObject> checkmark = new();
    public readonly List<Text> price = new();

    /// <summary>Variant 0's price under the paintbrush (on its tag and on its buy button).</summary>
    public readonly List<Text> paintPrice = new();
    public readonly List<GameObject> priceObj = new();
    public GameObject? initialUpgrade;
    public Button? accept;
    public Button? cancel;
    public Button? yes;
    public GameObject? handAnimation;

    public int expDivider = 2;
    public int expHrDivider = 50;
    public int[] prices = [];
    public LocationUpgrade upgrade = null!;
    public Location location = null!;
    public float scalePaintbrush;
    public float scaleFrame;
    public bool showPaintbrush;
    public bool showFrame;

    /// <summary>The previewed variant, −1 for none; <see cref="activePrice"/> is how it is paid.</summary>
    public int active = -1;
    public int activePrice;
    public float checkReward;

    private IRenovationBoard? board => location.board;
    private bool _tutorialSpot;

    /// <summary>Sets the paintbrush up for its spot: dividers from the configuration, prices, buttons.</summary>
    public void Init(Location owner, LocationUpgrade spot)
    {
        location = owner;
        upgrade = spot;
        var name = owner.locationName;
        expDivider = Backend.RemoteGetInt(RenovationKeys.ExpDivider(name), expDivider);
        expHrDivider = Backend.RemoteGetInt(RenovationKeys.ExpHrDivider(name), expHrDivider);
        prices = Prices(spot.price, spot.variantCount);
        paint?.onClick.Set(() =>
        {
            if (upgrade.Unlocked(0))
            {
                location.ShowFrame(this);
                board?.Sfx("btn");
            }
            else
            {
                board?.NotEnoughCoins();
            }
        });
        cancel?.onClick.Set(Cancel);
        accept?.onClick.Set(Accept);
        yes?.onClick.Set(() =>
        {
            Preview(0);
            Accept();
            if (upgrade.Unlocked(0))
            {
                location.ShowFrame(this);
            }
        });
        for (var c = 0; c < button.Count; c++)
        {
            var id = c;
            button[c].onClick.Set(() => Preview(id));
        }
        for (var c = 0; c < price.Count && c <= PayGems && c < prices.Length; c++)
        {
            price[c].text = prices[c].ToString(CultureInfo.InvariantCulture);
        }
        foreach (var t in paintPrice)
        {
            t.text = prices.Length > 0 ? prices[0].ToString(CultureInfo.InvariantCulture) : "";
        }
        _tutorialSpot = spot.name == RenovationKeys.TutorialSpot;
        handAnimation?.SetActive(_tutorialSpot && Backend.GetInt(RenovationKeys.TutorialRenovationPlay, 0) == 0);
    }

    /// <summary>Variant c's price: base = spot price + 20 × c; variant 0 costs the base in stars, variant 1 a quarter of it in gems, later ones keep the base (a video).</summary>
    public static int[] Prices(int spotPrice, int variants)
    {
        var result = new int[variants];
        for (var c = 0; c < variants; c++)
        {
            var b = spotPrice + 20 * c;
            result[c] = c == PayGems ? b / 4 : b;
        }
        return result;
    }

    /// <summary>How variant <paramref name="id"/> is paid.</summary>
    public static int PaymentOf(int id) => Math.Min(id, PayVideo);

    public bool IsShowFrame() => showFrame;

    public void ShowPB(bool on) => showPaintbrush = on;

    public void ShowFrame(bool on)
    {
        if (on && !showFrame)
        {
            for (var c = 0; c < button.Count; c++)
            {
                Highlight(c, false);
            }
            for (var c = 0; c < checkmark.Count; c++)
            {
                checkmark[c].SetActive(c == upgrade.currentId);
            }
            for (var c = 0; c < priceObj.Count; c++)
            {
                priceObj[c].SetActive(!upgrade.Unlocked(c));
            }
            board?.Sfx("window");
            active = -1;
        }
        else if (!on && showFrame)
        {
            upgrade.CancelPreview();
        }
        showFrame = on;
    }

    public void Preview(int id)
    {
        board?.Sfx("btn");
        active = id;
        activePrice = PaymentOf(id);
        for (var c = 0; c < button.Count; c++)
        {
            Highlight(c, c == id);
        }
        upgrade.Preview(id);
    }

    private void Cancel()
    {
        ShowFrame(false);
        location.active = null;
        upgrade.CancelPreview();
        active = -1;
        board?.Sfx("btn");
    }

    /// <summary>
    /// Buys (or switches to) the previewed variant: one already bought costs nothing; otherwise it is paid as its
    /// id says, and too few stars or gems say so and cancel the preview. The frame closes either way.
    /// </summary>
    public void Accept()
    {
        board?.Sfx("btn");
        if (active != -1)
        {
            var before = upgrade.currentId;
            if (upgrade.Unlocked(active))
            {
                upgrade.Accept(active);
                location.Applied(this);
            }
            else if (Pay(active, activePrice))
            {
                upgrade.Accept(active);
                board?.Sfx("order");
                location.Applied(this);
                if (before == -1)
                {
                    FirstRenovation(active);
                }
            }
            else
            {
                upgrade.CancelPreview();
            }
        }
        active = -1;
        ShowFrame(false);
        location.active = null;
    }

    private bool Pay(int id, int way)
    {
        var cost = prices[id];
        switch (way)
        {
            case PayCoins:
            {
                var key = location.coinsKey;
                var coins = Backend.GetInt(key, 0);
                if (coins < cost)
                {
                    board?.NotEnoughCoins();
                    return false;
                }
                Backend.SetInt(key, coins - cost);
                return true;
            }
            case PayGems:
            {
                var gems = Backend.GetInt(StoreKeys.Gems, 0);
                if (gems < cost)
                {
                    board?.Message("notenoughgems");
                    return false;
                }
                Backend.SetInt(StoreKeys.Gems, gems - cost);
                GameEvents.Event("spend_hard", cost.ToString(CultureInfo.InvariantCulture), "renovation", "");
                return true;
            }
            default:
                // no player of rewarded videos in this build: the frame's video buttons say so beforehand
                if (!AdManager.IsAdReady(RewardedVideo))
                {
                    board?.Message("adisnotready");
                }
                return false;
        }
    }

    /// <summary>The first variant of a spot: the tutorial's coins window on the main board, experience and an hourly income on an event board.</summary>
    private void FirstRenovation(int id)
    {
        if (board is not { } b)
        {
            return;
        }
        if (!b.isEventBoard)
        {
            if (Backend.GetInt(RenovationKeys.TutorialRenovationPlay, 0) == 0)
            {
                b.ShowCoinsWindow(1);
            }
            return;
        }
        var name = location.locationName;
        b.AddExp(expDivider == 0 ? 0 : prices[id] / expDivider);
        Backend.SetInt(RenovationKeys.Upgrades(name), Backend.GetInt(RenovationKeys.Upgrades(name), 0) + 1);
        Backend.SetString(RenovationKeys.IncomeTime(name, upgrade.name), StoredTime.ToStored(Backend.currentTime));
        Backend.SetInt(RenovationKeys.IncomeValue(name, upgrade.name), IncomePerHour(prices[0], expHrDivider));
    }

    /// <summary>The hourly income of a spot: variant 0's price over the divider, at least 1.</summary>
    public static int IncomePerHour(int price0, int hrDivider) => Math.Max(1, hrDivider == 0 ? 1 : price0 / hrDivider);

    /// <summary>
    /// The income a spot has earned since it was last paid, in whole units, once at least an hour has passed; the
    /// payment time moves to now and the fraction below one unit is lost. 0 without an income.
    /// </summary>
    public static int GetReward(string locationName, string spot) => GetReward(locationName, spot, Backend.currentTime);

    public static int GetReward(string locationName, string spot, DateTime now)
    {
        var timeKey = RenovationKeys.IncomeTime(locationName, spot);
        if (!Backend.HasKey(timeKey) || !StoredTime.TryParseStored(Backend.GetString(timeKey, ""), out var then))
        {
            return 0;
        }
        var elapsed = now - then.ToUniversalTime();
        if (elapsed < TimeSpan.FromHours(1))
        {
            return 0;
        }
        Backend.SetString(timeKey, StoredTime.ToStored(now));
        return (int)(elapsed.TotalHours * Backend.GetInt(RenovationKeys.IncomeValue(locationName, spot), 0));
    }

    private void Highlight(int c, bool on)
    {
        if (button[c].transform is { } t)
        {
            var s = on ? 1.15f : 1f;
            t.localScale = new Vector3(s, s, 1);
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (board is { isEventBoard: true } b)
        {
            checkReward -= dt;
            if (Backend.timeRecieved && checkReward < 0)
            {
                checkReward = 0;
                var reward = GetReward(location.locationName, upgrade.name);
                if (reward > 0)
                {
                    b.AddExp(reward);
                }
            }
        }
        paintCheckmark?.SetActive(upgrade.currentId != -1);
        if (_tutorialSpot && handAnimation != null && handAnimation.activeSelf && Backend.GetInt(RenovationKeys.TutorialRenovationPlay, 0) != 0)
        {
            // the tutorial is over: its hand goes
            handAnimation.SetActive(false);
        }
        if (showPaintbrush || upgrade.Unlocked(0))
        {
            // (once variant 0 is bought its price goes at once, also while the paintbrush floats away)
            var bought0 = upgrade.Unlocked(0);
            initialUpgrade?.SetActive(!bought0);
            var canBuy = !bought0 && Backend.GetInt(location.coinsKey, 0) >= prices[0];
            yes?.gameObject.SetActive(canBuy);
            if (paint != null)
            {
                paint.interactable = !canBuy;
            }
        }
        if (showPaintbrush)
        {
            scalePaintbrush = MathF.Min(0.9f, scalePaintbrush + dt);
        }
        else
        {
            scalePaintbrush = MathF.Max(0, scalePaintbrush - dt);
        }
        if (paint != null)
        {
            var shown = upgrade.IsAvailable() && scalePaintbrush > 0;
            if (paint.gameObject.activeSelf != shown)
            {
                paint.gameObject.SetActive(shown);
            }
            var e = GameWindow.EaseInOutBack(scalePaintbrush / 0.9f);
            paint.transform.localScale = new Vector3(e, e, 1);
        }
        if (frame != null)
        {
            if (showFrame)
            {
                if (!frame.activeSelf)
                {
                    frame.SetActive(true);
                }
                scaleFrame = MathF.Min(0.8f, scaleFrame + dt * 4);
            }
            else
            {
                scaleFrame -= dt * 4;
                if (scaleFrame < 0)
                {
                    scaleFrame = 0;
                    if (frame.activeSelf)
                    {
                        frame.SetActive(false);
                    }
                }
            }
            var f = GameWindow.EaseInOutBack(scaleFrame / 0.8f);
            frame.transform.localScale = new Vector3(f, f, 1);
        }
    }
}
