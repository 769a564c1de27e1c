namespace CafeClues.Game.Story;

/// <summary>The interactive objects of a chapter, by location.</summary>
public sealed class InteractiveEnvironmentData
{
    public InteractiveLocationData[]? locations { get; set; }
}
