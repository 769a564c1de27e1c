namespace CafeClues.Game.Story;

/// <summary>One reminder: title and text keys.</summary>
public sealed class ReturningNotificationData
{
    public string? localizedTitleKey { get; set; }

    public string? localizedDescKey { get; set; }
}
