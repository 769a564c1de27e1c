namespace CafeClues.Game.Board.Catalogue;

/// <summary>How the value of a catalogue field is written.</summary>
internal enum CatalogueFieldKind
{
    Bool,
    Count,
    Percent,
    Word,
    Script,
    Names,
    Vector,
    Picture,
}
