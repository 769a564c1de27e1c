namespace CafeClues.Game.Core;

/// <summary>
/// The steps of the board tutorial, kept in the store key "Tutorial": 0 for a new player, then one step per move
/// the guide asks for, and <see cref="Complete"/> once it is over.
/// </summary>
public static class TutorialStep
{
    /// <summary>The tutorial is over (or the game has none).</summary>
    public const int Complete = -1;

    /// <summary>Look at the first customer; tapping the overlay goes on.</summary>
    public const int MeetCustomer = 0;

    /// <summary>Tap the generator (cell 31); its product lands in cell 24.</summary>
    public const int FirstProduce = 1;

    /// <summary>Merge the product onto the bagged item in cell 23.</summary>
    public const int FirstMerge = 2;

    /// <summary>Tap the generator again.</summary>
    public const int SecondProduce = 3;

    /// <summary>Merge onto cell 22.</summary>
    public const int SecondMerge = 4;

    /// <summary>Merge onto cell 22 once more.</summary>
    public const int ThirdMerge = 5;

    /// <summary>Serve the first order.</summary>
    public const int FirstServe = 6;

    /// <summary>The first order was served; the hidden interface is back.</summary>
    public const int Served = 7;

    /// <summary>Never set: the inventory tip moves on from <see cref="Served"/> to <see cref="RewardGenerator"/>.</summary>
    public const int InventoryTip = 8;

    /// <summary>Tap the generator that came out of the inventory ("shelf_5"); producing completes the tutorial.</summary>
    public const int RewardGenerator = 9;

    /// <summary>The step the player is at.</summary>
    public static int current => Backend.GetInt(StoreKeys.Tutorial, MeetCustomer);

    /// <summary>Whether the tutorial is over.</summary>
    public static bool complete => current == Complete;

    public static void Set(int step) => Backend.SetInt(StoreKeys.Tutorial, step);
}
