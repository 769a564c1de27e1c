namespace CafeClues.Game.Story;

/// <summary>A character that speaks in the chapter.</summary>
public sealed class CharacterData
{
    public string? uid { get; set; }

    public string? localizedNameKey { get; set; }
}
