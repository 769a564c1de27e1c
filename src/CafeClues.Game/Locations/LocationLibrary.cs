using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Locations;

/// <summary>
/// The locations the game ships, read once at start-up (a broken file stops the start there) and then looked up
/// by name when a scene is built.
/// </summary>
public static class LocationLibrary
{
    private static IReadOnlyList<LocationDefinition> _locations = [];
    private static string _loadedFrom = "";

    public static IReadOnlyList<LocationDefinition> locations => _locations;

    /// <summary>Reads and checks every location of the content folder, pictures included.</summary>
    public static IReadOnlyList<LocationDefinition> Load(string contentDir)
    {
        var loaded = LocationFile.Load(contentDir);
        foreach (var location in loaded)
        {
            LocationFile.CheckPictures(location, p => File.Exists(Path.Combine(contentDir, "art", p + ".png")));
        }
        _locations = loaded;
        _loadedFrom = contentDir;
        return loaded;
    }

    /// <summary>The location of that name (any letter case), read from the content folder on first use; null when there is none.</summary>
    public static LocationDefinition? Find(string name)
    {
        if (_loadedFrom != Resources.contentRoot)
        {
            Load(Resources.contentRoot);
        }
        foreach (var l in _locations)
        {
            if (string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return l;
            }
        }
        return null;
    }
}
