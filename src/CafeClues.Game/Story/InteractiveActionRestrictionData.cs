namespace CafeClues.Game.Story;

/// <summary>One restriction: a value compared by a relation.</summary>
public sealed class InteractiveActionRestrictionData
{
    public InteractiveActionRestrictionType type { get; set; }

    public int value { get; set; }

    public MathRelation relation { get; set; }
}
