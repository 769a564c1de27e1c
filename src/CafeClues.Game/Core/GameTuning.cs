using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>
/// The global tuning values of one run, each named as the configuration key that sets it. A fresh instance holds
/// the built-in values; <see cref="Apply"/> takes a configuration, where a key it lacks keeps the value an earlier
/// one set. The run keeps its instance in its services (<see cref="current"/>), so a new run (or a test) starts
/// from the built-in values; the static fields of <see cref="Backend"/> that the rules name forward here.
/// </summary>
public sealed class GameTuning
{
    public bool DisableDeveloperMode;
    public bool CheckTimeOnPause { get; private set; }
    public int EnergyPrice { get; private set; } = 25;
    public int EnergyPriceIncrease { get; private set; } = 5;
    public int EnergyPriceMax { get; private set; } = 65;
    public int AdOrder { get; private set; } = 2;
    public int AdDelayDay1 { get; private set; } = 90;
    public int AdDelayDay2 { get; private set; } = 60;
    public int AdDelayDay3 { get; private set; } = 45;
    public int ReviewOrder { get; private set; } = 10;
    public bool DisableGeneratorSell { get; private set; } = true;
    public int ShopEnergyItemPrice { get; private set; } = 20;
    public int ShopItemPrice { get; private set; } = 5;
    public int ShopItemCount { get; private set; } = 5;
    public int ShopEnergyItemCount { get; private set; } = 5;
    public int DuplicaterGeneratorPrice { get; private set; } = 20;
    public int DuplicaterItemPrice { get; private set; } = 5;
    public int UnlockCellPrice { get; private set; } = 25;
    public int BubbleAd { get; private set; } = 120;
    public int BubbleAdLvl { get; private set; } = 2;
    public int BubbleAdCardChance { get; private set; } = 50;
    public int ChestPrice = 25;
    public int CollectableLevelupFactor = 100;
    public int LegendaryLevelupFactor = 100;
    public bool DisableVibrateOnMergeAndroid { get; private set; }
    public bool DisableVibrateOnSpawnAndroid { get; private set; }

    /// <summary>The running game's tuning; the built-in values when no game runs.</summary>
    public static GameTuning current => RunServices.Current?.Get<GameTuning>() ?? new GameTuning();

    /// <summary>Copies every key the configuration holds; the current values are the defaults of those it lacks.</summary>
    public void Apply(Func<string, int, int> getInt, Func<string, bool, bool> getBool)
    {
        DisableDeveloperMode = getBool(nameof(DisableDeveloperMode), DisableDeveloperMode);
        CheckTimeOnPause = getBool(nameof(CheckTimeOnPause), CheckTimeOnPause);
        EnergyPrice = getInt(nameof(EnergyPrice), EnergyPrice);
        EnergyPriceIncrease = getInt(nameof(EnergyPriceIncrease), EnergyPriceIncrease);
        EnergyPriceMax = getInt(nameof(EnergyPriceMax), EnergyPriceMax);
        AdOrder = getInt(nameof(AdOrder), AdOrder);
        AdDelayDay1 = getInt(nameof(AdDelayDay1), AdDelayDay1);
        AdDelayDay2 = getInt(nameof(AdDelayDay2), AdDelayDay2);
        AdDelayDay3 = getInt(nameof(AdDelayDay3), AdDelayDay3);
        ReviewOrder = getInt(nameof(ReviewOrder), ReviewOrder);
        DisableGeneratorSell = getBool(nameof(DisableGeneratorSell), DisableGeneratorSell);
        ShopEnergyItemPrice = getInt(nameof(ShopEnergyItemPrice), ShopEnergyItemPrice);
        ShopItemPrice = getInt(nameof(ShopItemPrice), ShopItemPrice);
        ShopItemCount = getInt(nameof(ShopItemCount), ShopItemCount);
        ShopEnergyItemCount = getInt(nameof(ShopEnergyItemCount), ShopEnergyItemCount);
        DuplicaterGeneratorPrice = getInt(nameof(DuplicaterGeneratorPrice), DuplicaterGeneratorPrice);
        DuplicaterItemPrice = getInt(nameof(DuplicaterItemPrice), DuplicaterItemPrice);
        UnlockCellPrice = getInt(nameof(UnlockCellPrice), UnlockCellPrice);
        BubbleAd = getInt(nameof(BubbleAd), BubbleAd);
        BubbleAdLvl = getInt(nameof(BubbleAdLvl), BubbleAdLvl);
        BubbleAdCardChance = getInt(nameof(BubbleAdCardChance), BubbleAdCardChance);
        ChestPrice = getInt(nameof(ChestPrice), ChestPrice);
        CollectableLevelupFactor = getInt(nameof(CollectableLevelupFactor), CollectableLevelupFactor);
        LegendaryLevelupFactor = getInt(nameof(LegendaryLevelupFactor), LegendaryLevelupFactor);
        DisableVibrateOnMergeAndroid = getBool(nameof(DisableVibrateOnMergeAndroid), DisableVibrateOnMergeAndroid);
        DisableVibrateOnSpawnAndroid = getBool(nameof(DisableVibrateOnSpawnAndroid), DisableVibrateOnSpawnAndroid);
    }

    /// <summary>Puts every value back to its built-in value.</summary>
    public void Reset() => CopyFrom(new GameTuning());

    private void CopyFrom(GameTuning o)
    {
        DisableDeveloperMode = o.DisableDeveloperMode;
        CheckTimeOnPause = o.CheckTimeOnPause;
        EnergyPrice = o.EnergyPrice;
        EnergyPriceIncrease = o.EnergyPriceIncrease;
        EnergyPriceMax = o.EnergyPriceMax;
        AdOrder = o.AdOrder;
        AdDelayDay1 = o.AdDelayDay1;
        AdDelayDay2 = o.AdDelayDay2;
        AdDelayDay3 = o.AdDelayDay3;
        ReviewOrder = o.ReviewOrder;
        DisableGeneratorSell = o.DisableGeneratorSell;
        ShopEnergyItemPrice = o.ShopEnergyItemPrice;
        ShopItemPrice = o.ShopItemPrice;
        ShopItemCount = o.ShopItemCount;
        ShopEnergyItemCount = o.ShopEnergyItemCount;
        DuplicaterGeneratorPrice = o.DuplicaterGeneratorPrice;
        DuplicaterItemPrice = o.DuplicaterItemPrice;
        UnlockCellPrice = o.UnlockCellPrice;
        BubbleAd = o.BubbleAd;
        BubbleAdLvl = o.BubbleAdLvl;
        BubbleAdCardChance = o.BubbleAdCardChance;
        ChestPrice = o.ChestPrice;
        CollectableLevelupFactor = o.CollectableLevelupFactor;
        LegendaryLevelupFactor = o.LegendaryLevelupFactor;
        DisableVibrateOnMergeAndroid = o.DisableVibrateOnMergeAndroid;
        DisableVibrateOnSpawnAndroid = o.DisableVibrateOnSpawnAndroid;
    }
}
