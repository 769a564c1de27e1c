namespace CafeClues.Game.Story;

/// <summary>A location of the chapter and the scenes it is made of.</summary>
public sealed class LocationData
{
    public string? uid { get; set; }

    public string[]? scenes { get; set; }
}
