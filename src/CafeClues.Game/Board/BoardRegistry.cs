using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Board;

/// <summary>
/// The live boards of one run (a service of the run: <c>services.Get&lt;BoardRegistry&gt;()</c>): the main board and
/// any event board beside it, each with its own store prefix. A board joins when it wakes and leaves when it is
/// destroyed; one whose prefix a live board already holds is a second copy of that board and is refused.
/// <see cref="active"/> is the board the player sees, which <see cref="GameField.instance"/> answers.
/// </summary>
public sealed class BoardRegistry
{
    // in the order they joined; a run holds one or two, so a list walked from the end is the fastest look-up
    private readonly List<(GameField board, string scene)> _boards = new();

    /// <summary>How many boards are alive.</summary>
    public int count
    {
        get
        {
            var n = 0;
            foreach (var (board, _) in _boards)
            {
                if (!board.destroyed)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// The board of the scene the player sees: of the live boards made by the active scene, the last one made whose
    /// root is shown (else the last one made); when the active scene made none (a board kept through scene loads),
    /// the last live board made. Null when no board is alive.
    /// </summary>
    public GameField? active
    {
        get
        {
            GameField? ofScene = null;
            GameField? any = null;
            for (var i = _boards.Count - 1; i >= 0; i--)
            {
                var (board, scene) = _boards[i];
                if (board.destroyed)
                {
                    continue;
                }
                any ??= board;
                if (!string.Equals(scene, board.gameObject.runtime.scenes.activeSceneName, StringComparison.Ordinal))
                {
                    continue;
                }
                if (board.gameObject.activeInHierarchy)
                {
                    return board;
                }
                ofScene ??= board;
            }
            return ofScene ?? any;
        }
    }

    /// <summary>
    /// The board the story plays on: the main board (the empty prefix) while it is alive, else <see cref="active"/>.
    /// An event board shown beside the main board does not take the story's customers or hand-overs.
    /// </summary>
    public GameField? story => Find("") ?? active;

    /// <summary>The live board whose store prefix is <paramref name="boardPrefix"/> ("" for the main board), or null.</summary>
    public GameField? Find(string boardPrefix)
    {
        foreach (var (board, _) in _boards)
        {
            if (!board.destroyed && string.Equals(board.boardPrefix, boardPrefix, StringComparison.Ordinal))
            {
                return board;
            }
        }
        return null;
    }

    /// <summary>The live boards, in the order they were made.</summary>
    public IEnumerable<GameField> all
    {
        get
        {
            foreach (var (board, _) in _boards)
            {
                if (!board.destroyed)
                {
                    yield return board;
                }
            }
        }
    }

    /// <summary>
    /// Enters <paramref name="board"/>, made by the scene now active. False, changing nothing, when another live
    /// board holds its prefix: two boards with one prefix would write over each other's keys.
    /// </summary>
    public bool Join(GameField board)
    {
        _boards.RemoveAll(static e => e.board.destroyed);
        if (Find(board.boardPrefix) is { } live && live != board)
        {
            Log.Warn($"a second board with the prefix \"{board.boardPrefix}\" is not used");
            return false;
        }
        if (!_boards.Exists(e => e.board == board))
        {
            _boards.Add((board, board.gameObject.runtime.scenes.activeSceneName));
        }
        return true;
    }

    /// <summary>
    /// Makes <paramref name="board"/> the one the player sees: its root is shown and every other live board's root
    /// hidden. A hidden board stays alive with everything it holds; its frame waits until it is shown again.
    /// </summary>
    public void Show(GameField board)
    {
        if (board.destroyed)
        {
            return;
        }
        foreach (var (other, _) in _boards)
        {
            if (other != board && !other.destroyed)
            {
                other.gameObject.SetActive(false);
            }
        }
        board.gameObject.SetActive(true);
        board.customers.Attach();
    }

    /// <summary>Takes <paramref name="board"/> out (it is being destroyed).</summary>
    public void Leave(GameField board) => _boards.RemoveAll(e => e.board == board);
}
