namespace CafeClues.Game.Story;

/// <summary>A named scene object and what the player can do with it.</summary>
public sealed class InteractiveObjectData
{
    public string? name { get; set; }

    public InteractiveActionData[]? actions { get; set; }
}
