namespace CafeClues.Game.Story;

/// <summary>The interactive objects of one location.</summary>
public sealed class InteractiveLocationData
{
    public string? uid { get; set; }

    public InteractiveObjectData[]? interactiveObjects { get; set; }
}
