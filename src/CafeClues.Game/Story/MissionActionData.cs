namespace CafeClues.Game.Story;

/// <summary>One action of a mission.</summary>
public sealed class MissionActionData
{
    public MissionActionType type { get; set; }

    public int timerSeconds { get; set; }

    public string? localizedMotivationTextKey { get; set; }
}
