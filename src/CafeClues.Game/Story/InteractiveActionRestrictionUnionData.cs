namespace CafeClues.Game.Story;

/// <summary>Restrictions joined by a logic operator.</summary>
public sealed class InteractiveActionRestrictionUnionData
{
    public LogicOperator logicType { get; set; }

    public InteractiveActionRestrictionData[]? restrictions { get; set; }
}
