using CafeClues.Game.Board.Model;

namespace CafeClues.Game.Board;

/// <summary>The kinds of a list of templates for the board's model, kept while the list is the same.</summary>
internal sealed class KindList
{
    private Tile[]? _of;
    private ItemKind[] _kinds = [];

    /// <summary>The kinds of <paramref name="tiles"/>, refreshed from their tuning.</summary>
    public ItemKind[] Of(Tile[] tiles, MergeCatalogue catalogue)
    {
        if (_of != tiles)
        {
            _kinds = new ItemKind[tiles.Length];
            _of = tiles;
        }
        for (var i = 0; i < tiles.Length; i++)
        {
            _kinds[i] = tiles[i].ModelKind(catalogue, false);
        }
        return _kinds;
    }

    /// <summary>The template of the list whose kind the model chose.</summary>
    public static Tile TileOf(Tile[] tiles, ItemKind kind)
    {
        foreach (var t in tiles)
        {
            if (t.modelKind == kind)
            {
                return t;
            }
        }
        throw new InvalidOperationException($"the board's model chose {kind.name}, which is not in the list it was given");
    }
}
