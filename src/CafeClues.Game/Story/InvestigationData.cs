namespace CafeClues.Game.Story;

/// <summary>The missions of a chapter.</summary>
public sealed class InvestigationData
{
    public byte maxMissionsAtOnce { get; set; }

    public MissionData[]? missions { get; set; }
}
