namespace CafeClues.Game.Locations;

/// <summary>One statement of a location file: its words without comments, and the line it starts on.</summary>
internal readonly record struct LocationStatement(string[] Words, int Line)
{
    public string Keyword => Words[0];
}
