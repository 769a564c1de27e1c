namespace CafeClues.Game.Story;

/// <summary>The key-point comic pages of a chapter.</summary>
public sealed class KeyPointsComicsData
{
    public ushort season { get; set; }

    public ushort chapter { get; set; }

    public KeyPointComicsPageData[]? pages { get; set; }
}
