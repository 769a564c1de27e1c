using CafeClues.Engine;

namespace CafeClues.Game.Customers;

/// <summary>
/// Where characters and customer windows find the board and the story of the current run. The board controller
/// attaches itself when it starts and detaches when it goes; a runtime that ended leaves nothing behind.
/// </summary>
public static class CustomerHost
{
    private static GameRuntime? _runtime;
    private static ICustomerBoard? _board;
    private static ICustomerStory _story = NoCustomerStory.Instance;

    /// <summary>The live board controller, or null while none exists.</summary>
    public static ICustomerBoard? board
    {
        get => Live ? _board : null;
        set
        {
            Bind();
            _board = value;
        }
    }

    /// <summary>The story host as the customers see it; never null.</summary>
    public static ICustomerStory story
    {
        get => Live ? _story : NoCustomerStory.Instance;
        set
        {
            Bind();
            _story = value ?? NoCustomerStory.Instance;
        }
    }

    private static bool Live => _runtime != null && _runtime == GameRuntime.Current;

    private static void Bind()
    {
        if (!Live)
        {
            _runtime = GameRuntime.Current;
            _board = null;
            _story = NoCustomerStory.Instance;
        }
    }
}
