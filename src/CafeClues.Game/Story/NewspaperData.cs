/*
 * Carries the article's uid and its title, article and author text keys, each null until set.
 */
namespace CafeClues.Game.Story;

/// <summary>The chapter's newspaper article.</summary>
public sealed class NewspaperData
{
    public string? uid { get; set; }

    public string? localizedTitleKey { get; set; }

    public string? localizedArticleKey { get; set; }

    public string? localizedAuthorKey { get; set; }
}
