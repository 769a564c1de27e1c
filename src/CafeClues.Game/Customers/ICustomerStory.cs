namespace CafeClues.Game.Customers;

/// <summary>What customers and characters need from the story host.</summary>
public interface ICustomerStory
{
    /// <summary>The current chapter id ("chapter00", ...), or empty while none is known.</summary>
    string currentChapterId { get; }

    /// <summary>
    /// The item names of the current mission step's cost; null when no investigation is loaded, the mission
    /// index is past the end or the current step is already complete.
    /// </summary>
    IReadOnlyList<string>? CurrentActionCost();

    /// <summary>
    /// The title key of the current mission, empty when there is none. A title that names a collectable
    /// character makes that character the mission's customer.
    /// </summary>
    string CurrentMissionTitleKey() => "";

    /// <summary>A collectable customer was served: the current mission step is complete.</summary>
    void CompleteMission();
}
