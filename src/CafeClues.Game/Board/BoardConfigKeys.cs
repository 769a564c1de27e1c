using System.Globalization;

namespace CafeClues.Game.Board;

/// <summary>
/// The configuration keys of one board, each the board's configuration prefix (empty on the main board, "fair" on
/// the fair's) and a name; made once per board so that the frame reads the configuration without building strings.
/// </summary>
public sealed class BoardConfigKeys
{
    public BoardConfigKeys(string config, int locations)
    {
        lvlForExp = config + "LvlForExp";
        determinatedDrop = config + "DeterminatedDrop";
        dropList = config + "DropList";
        mergeRandomChance = config + "MergeRandomChance";
        mergeRandom = config + "MergeRandom";
        mergeMax = config + "MergeMax";
        customerPriceIncrease = config + "CustomerPriceIncrease";
        _levelReward = config + "LvlReward_";
        customers = new string[locations];
        for (var n = 1; n <= locations; n++)
        {
            customers[n - 1] = config + "Customers_" + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public readonly string lvlForExp;
    public readonly string determinatedDrop;
    public readonly string dropList;
    public readonly string mergeRandomChance;
    public readonly string mergeRandom;
    public readonly string mergeMax;
    public readonly string customerPriceIncrease;

    private readonly string _levelReward;

    /// <summary>"LvlReward_" + the level: the items the level-up grants instead of the built-in reward (read once per level-up).</summary>
    public string LevelReward(int level) => _levelReward + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Customers_1" onwards: the collectable characters of each location.</summary>
    public readonly string[] customers;
}
