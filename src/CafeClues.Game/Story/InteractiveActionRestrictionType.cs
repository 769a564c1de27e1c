/*
 * Says what a restriction record compares, with None as the unset default.
 */
namespace CafeClues.Game.Story;

public enum InteractiveActionRestrictionType
{
    None = 0,
    InvestigationProgress = 1,
}
