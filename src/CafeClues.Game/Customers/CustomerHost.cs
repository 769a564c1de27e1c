using CafeClues.Engine;

namespace CafeClues.Game.Customers;

/// <summary>
/// Where characters and customer windows find the board and the story of the current run: both are services of
/// the run. The board controller attaches itself when its strip wakes and detaches when it goes; a runtime that
/// ended takes its services with it, so nothing is left behind.
/// </summary>
public static class CustomerHost
{
    /// <summary>The live board controller, or null while none exists.</summary>
    public static ICustomerBoard? board => RunServices.Current?.Find<ICustomerBoard>();

    /// <summary>The story host as the customers see it; never null.</summary>
    public static ICustomerStory story => RunServices.Current?.Find<ICustomerStory>() ?? NoCustomerStory.Instance;
}
