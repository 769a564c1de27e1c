namespace CafeClues.Game.Story;

/// <summary>One mission: its actions and what each action costs on the board.</summary>
public sealed class MissionData
{
    public ushort num { get; set; }

    public string? localizedTitleKey { get; set; }

    public ushort[]? dependencies { get; set; }

    public MissionActionData[]? actions { get; set; }

    public int actionCount { get; set; }

    public string[]? actionCost { get; set; }

    public SpeechData[]? speeches { get; set; }
}
