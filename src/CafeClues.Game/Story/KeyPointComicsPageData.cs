/*
 * Stores a page's number, description key and dependency numbers as DataFactory.KeyPointPage
 * receives them.
 */
namespace CafeClues.Game.Story;

/// <summary>One key-point comic page.</summary>
public sealed class KeyPointComicsPageData
{
    public ushort num { get; set; }

    public string? localizedDescKey { get; set; }

    public ushort[]? dependencies { get; set; }
}
