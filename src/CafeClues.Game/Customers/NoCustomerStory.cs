using CafeClues.Engine.Logging;

namespace CafeClues.Game.Customers;

/// <summary>The story as seen before a story host is wired in: no mission order, so no collectable customer comes.</summary>
public sealed class NoCustomerStory : ICustomerStory
{
    public static readonly NoCustomerStory Instance = new();

    public string currentChapterId => "";

    public IReadOnlyList<string>? CurrentActionCost() => null;

    public void CompleteMission() => Log.Info("a mission step was completed but no story host is attached");
}
