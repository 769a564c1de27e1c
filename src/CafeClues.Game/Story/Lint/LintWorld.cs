using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Locations;
using CafeClues.Game.Story.Clips;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Lint;

/// <summary>
/// What a chapter script is checked against: the locations the game ships, the merge catalogue's items, the texts
/// of the built-in table and of the backend's language entry, and the common script the host runs first.
/// </summary>
public sealed class LintWorld
{
    /// <summary>Where the backend's language entry lives in the content folder.</summary>
    public const string FetchedTablePath = "backend/language.txt";

    public required IReadOnlyList<LocationDefinition> locations { get; init; }

    public required IReadOnlySet<string> items { get; init; }

    public required IReadOnlySet<string> texts { get; init; }

    /// <summary>The story clips by name (video/NAME.clip).</summary>
    public IReadOnlySet<string> clips { get; init; } = new HashSet<string>();

    public string commonCode { get; init; } = "";

    /// <summary>The content folder whose pictures the chapter's covers are looked for in; none to skip that check.</summary>
    public string? contentDir { get; init; }

    /// <summary>
    /// Reads the content folder; a location or catalogue file that does not read stops here with its file and
    /// line, as it stops the game.
    /// </summary>
    public static LintWorld Load(string contentDir)
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, ReadOrNull(Path.Combine(contentDir, LocalizationLoader.TablePath)));
        LocalizationTable.AddFetched(maps, ReadOrNull(Path.Combine(contentDir, FetchedTablePath)));
        return new LintWorld
        {
            locations = LocationFile.Load(contentDir),
            items = CatalogueFile.Load(contentDir).Items.Select(i => i.Name).ToHashSet(StringComparer.Ordinal),
            texts = maps[0].Keys.ToHashSet(StringComparer.Ordinal),
            clips = Clips(contentDir),
            commonCode = ReadOrNull(Path.Combine(contentDir, ScriptParser.CommonScriptPath)) ?? "",
            contentDir = contentDir,
        };
    }

    public LocationDefinition? FindLocation(string name) =>
        locations.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));

    private static HashSet<string> Clips(string contentDir)
    {
        var folder = Path.Combine(contentDir, StoryClipFile.FolderName);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + StoryClipFile.Extension).Select(f => Path.GetFileNameWithoutExtension(f)!).ToHashSet(StringComparer.Ordinal)
            : [];
    }

    private static string? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}
