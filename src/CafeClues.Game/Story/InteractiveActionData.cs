namespace CafeClues.Game.Story;

/// <summary>One thing a scene object offers, with the conditions under which it is offered.</summary>
public sealed class InteractiveActionData
{
    public Action? value { get; set; }

    public InteractiveActionRestrictionUnionData? restrictionUnion { get; set; }

    public string[]? characterUids { get; set; }

    public bool allowLocked { get; set; }
}
