/*
 * Holds one chapter's descriptive data in plain settable properties; DataFactory.Chapter fills
 * them and repeats season and num inside the nested comics record, so the two copies must agree.
 */
namespace CafeClues.Game.Story;

/// <summary>A chapter as its script describes it.</summary>
public sealed class ChapterData
{
    public ushort season { get; set; }

    public ushort num { get; set; }

    public string? localizedTitleKey { get; set; }

    public CharacterData[]? characters { get; set; }

    public LocationData[]? locations { get; set; }

    public NewspaperData? newspaper { get; set; }

    public KeyPointsComicsData? keyPointsComics { get; set; }

    public ReturningNotificationsKeyPointData[]? notifications { get; set; }
}
