namespace CafeClues.Game.Board.Catalogue;

/// <summary>A field value read from a catalogue file, with the place it was written.</summary>
internal sealed record ParsedField(object Value, string FileName, int Line);
