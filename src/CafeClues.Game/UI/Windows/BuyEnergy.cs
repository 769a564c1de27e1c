using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The energy window: a refill of 100 energy for gems, dearer with every refill bought (up to a cap), and a
/// refill for a video, which this game never has ready. Opened by the energy button and when a generator is
/// tapped without energy; while open it also counts down to the next unit of energy.
/// </summary>
public sealed class BuyEnergy : BoardWindow
{
    public const string EnergyCount = "EnergyCount";
    public const string EnergyForReward = "EnergyForReward";
    public const string EnergyForRewardStart = "EnergyForRewardStart";
    public const int Refill = 100;

    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Button? energy1 { get; private set; }
    public Button? energy2 { get; private set; }
    public Text? count { get; private set; }
    public Text? price { get; private set; }
    public Text? refillTime { get; private set; }

    private int _secondsShown = -1;

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(Back);
        energy1?.onClick.Set(Buy);
        energy2?.onClick.Set(Video);
    }

    /// <summary>What the next refill costs: the first price, raised per refill bought, capped.</summary>
    public static int Price()
    {
        var tuning = GameTuning.current;
        var p = tuning.EnergyPrice + tuning.EnergyPriceIncrease * Backend.GetInt(EnergyCount, 0);
        return Math.Min(p, tuning.EnergyPriceMax);
    }

    /// <summary>The energy a video refill would give: fewer for every one taken within a day, at least 5.</summary>
    public static int GetEnergyForAd() => Math.Max(5, 40 - 10 * Backend.GetInt(EnergyForReward, 0));

    public void Show(GameField field)
    {
        board = field;
        Open();
        field.Sfx("window", 1);
        WindowUi.SetText(price, Number(Price()));
        if (energy2 != null)
        {
            energy2.interactable = true;
        }
        if (Backend.HasKey(EnergyForRewardStart) &&
            StoredTime.TryParseStored(Backend.GetString(EnergyForRewardStart, ""), out var start) &&
            (ServerTime.now - start).TotalHours >= 24)
        {
            Backend.DeleteKey(EnergyForReward);
            Backend.DeleteKey(EnergyForRewardStart);
        }
        WindowUi.SetText(count, "+" + Number(GetEnergyForAd()));
        _secondsShown = -1;
        ShowRefillTime();
    }

    /// <summary>Buys a refill when the gems suffice; otherwise nothing changes and the window stays.</summary>
    public void Buy()
    {
        if (closeWindow)
        {
            return;
        }
        board?.Sfx("btn", 1);
        var p = Price();
        var gems = Backend.GetInt(StoreKeys.Gems, 0);
        if (gems < p)
        {
            board?.Message("notenoughgems");
            return;
        }
        Backend.SetInt(EnergyCount, Backend.GetInt(EnergyCount, 0) + 1);
        Backend.SetInt(StoreKeys.Energy, Backend.GetInt(StoreKeys.Energy, 0) + Refill);
        Backend.SetInt(StoreKeys.Gems, gems - p);
        GameEvents.Event("spend_hard", Number(p), "energy", "");
        Backend.Save(1);
        Close();
    }

    /// <summary>No video is ever ready: the refill for a video only says so.</summary>
    public void Video()
    {
        if (closeWindow)
        {
            return;
        }
        board?.Sfx("btn", 1);
        board?.ShowMessage("buyenergy", "adisnotready");
    }

    /// <summary>The back button closes only where the configuration allows it.</summary>
    private void Back()
    {
        if (Backend.RemoteGetBool("CloseEnergyWindow", false))
        {
            CloseByButton();
        }
    }



    protected override void Update()
    {
        base.Update();
        ShowRefillTime();
    }

    /// <summary>The time until the next unit of energy, or nothing while energy is full.</summary>
    private void ShowRefillTime()
    {
        if (refillTime == null)
        {
            return;
        }
        var seconds = -1;
        if (Backend.GetInt(StoreKeys.Energy, 0) < Generators.MaxEnergy &&
            StoredTime.TryParseStored(Backend.GetString(StoreKeys.EnergyStart, ""), out var start))
        {
            seconds = Math.Max(0, (int)(Generators.EnergySeconds - (ServerTime.now - start).TotalSeconds));
        }
        if (seconds == _secondsShown)
        {
            return;
        }
        _secondsShown = seconds;
        refillTime.gameObject.SetActive(seconds >= 0);
        if (seconds >= 0)
        {
            refillTime.text = LocalizedString.Localize("nextenergy") + " " + ClockText.MinutesSeconds(seconds);
        }
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static BuyEnergy Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(BuyEnergy), parent);
        var w = root.AddComponent<BuyEnergy>();
        w.cg = root.AddComponent<CanvasGroup>();
        w.back = WindowUi.BackArea(root);
        var frame = WindowUi.Panel("window", root, 0, 60, 360, 420, WindowUi.Paper, 26, catches: true);
        var f = frame.gameObject;
        w.frame = f;
        WindowUi.Ribbon(f, 188, 250, 52, "buyenergy");
        w.close = WindowUi.CloseButton(f, 40);
        WindowUi.Panel("glow", f, 0, 96, 130, 130, WindowUi.Gold.WithAlpha(0.3f), 65);
        WindowUi.Picture("energy", f, 0, 96, 110, 110, "ui/energy");
        var text = WindowUi.Label("text", f, 0, 10, 320, 44, 15, "energyempty", wrap: true);
        text.color = WindowUi.Soft;
        w.refillTime = WindowUi.Label("refillTime", f, 0, -22, 320, 26, 16, "");
        w.refillTime.color = WindowUi.Accent;

        // two offers side by side: energy for gems, energy for a video
        var gemsCard = WindowUi.Panel("gemsOffer", f, -82, -118, 150, 150, WindowUi.Cream, 20).gameObject;
        WindowUi.Picture("icon", gemsCard, -24, 34, 52, 52, "ui/energy");
        WindowUi.Label("amount", gemsCard, 26, 34, 80, 40, 26, "").text = "+" + Number(Refill);
        w.energy1 = WindowUi.TextButton("energy1", gemsCard, 0, -36, 130, 54, "", WindowUi.Green, 24);
        WindowUi.Picture("gem", w.energy1.gameObject, -30, 0, 34, 34, "ui/gem");
        w.price = WindowUi.Label("price", w.energy1.gameObject, 18, 0, 70, 50, 26, "");
        w.price.color = Color.white;

        var videoCard = WindowUi.Panel("videoOffer", f, 82, -118, 150, 150, WindowUi.Cream, 20).gameObject;
        WindowUi.Picture("icon", videoCard, -24, 34, 52, 52, "ui/energy");
        w.count = WindowUi.Label("count", videoCard, 26, 34, 80, 40, 26, "");
        w.energy2 = WindowUi.TextButton("energy2", videoCard, 0, -36, 130, 54, "watch", WindowUi.Blue, 22);
        return w;
    }
}
