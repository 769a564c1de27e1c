using CafeClues.Engine;
using CafeClues.Game.Board.Catalogue;

namespace CafeClues.Game.Board;

/// <summary>
/// How an event board is made: a <see cref="GameField"/> with the event's store prefix (its board, customers,
/// level, experience, coins... kept under "Fair" + key) and configuration prefix ("fair" + key), built by the same
/// builder as the main board. Either as a scene of its own, which replaces the game scene while it is active, or
/// opened in the running scene beside the main board, which stays alive behind it.
/// </summary>
public static class EventBoardScene
{
    /// <summary>
    /// Registers the event's scene under <paramref name="sceneName"/>: loading it (<c>Backend.LoadScene</c>) builds
    /// the event board, which is then <see cref="GameField.instance"/>. The game scene's board is built again from
    /// the store when "game" loads back.
    /// </summary>
    public static void Register(SceneRegistry scenes, string sceneName, int buildIndex, string boardPrefix, string boardConfig,
        CatalogueDefinition? catalogue = null)
    {
        CheckPrefix(boardPrefix);
        scenes.Register(sceneName, buildIndex, () => Build(boardPrefix, boardConfig, catalogue));
    }

    /// <summary>Builds an event board (the shipped catalogue unless one is given); it wakes when this returns.</summary>
    public static GameField Build(string boardPrefix, string boardConfig, CatalogueDefinition? catalogue = null)
    {
        CheckPrefix(boardPrefix);
        return GameFieldBuilder.Build(catalogue ?? GameFieldBuilder.LoadCatalogue(), boardPrefix, boardConfig);
    }

    /// <summary>
    /// Opens an event board in the running scene and shows it; the live boards (the main one) stay alive,
    /// hidden. When a board with that prefix is alive already, that one is shown. <see cref="Close"/> ends it.
    /// </summary>
    public static GameField Open(RunServices services, string boardPrefix, string boardConfig, CatalogueDefinition? catalogue = null)
    {
        CheckPrefix(boardPrefix);
        var boards = services.Get<BoardRegistry>();
        var board = boards.Find(boardPrefix) ?? Build(boardPrefix, boardConfig, catalogue);
        boards.Show(board);
        return board;
    }

    /// <summary>
    /// Ends an event board opened with <see cref="Open"/>: it is destroyed at the end of the frame and the main
    /// board shows again. What it wrote stays in the store under its prefix.
    /// </summary>
    public static void Close(GameField board)
    {
        if (board.destroyed)
        {
            return;
        }
        var boards = board.services.Get<BoardRegistry>();
        boards.Leave(board);
        GameObject.Destroy(board.gameObject);
        if (boards.Find("") is { } main)
        {
            boards.Show(main);
        }
    }

    // an event board with the main board's empty prefix would write over the main board's keys
    private static void CheckPrefix(string boardPrefix)
    {
        if (string.IsNullOrEmpty(boardPrefix))
        {
            throw new ArgumentException("an event board needs a store prefix of its own (the main board's is empty)", nameof(boardPrefix));
        }
    }
}
