using CafeClues.Game.Core;

namespace CafeClues.Game.Board.Catalogue;

/// <summary>A catalogue file that cannot be used.</summary>
public sealed class CatalogueFormatException : ContentFormatException
{
    public CatalogueFormatException(string fileName, int line, string problem, Exception? inner = null)
        : base(fileName, line, problem, inner)
    {
    }
}
