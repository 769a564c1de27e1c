using CafeClues.Engine;
using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Locations;

/// <summary>
/// The locations the game ships, read once at start-up (a broken file stops the start there) and then looked up
/// by name when a scene is built. What was read is the run's (kept in its services).
/// </summary>
public static class LocationLibrary
{
    /// <summary>The locations a run has read, and the content folder they came from.</summary>
    private sealed class Loaded
    {
        public IReadOnlyList<LocationDefinition> locations { get; internal set; } = [];
        public string from { get; internal set; } = "";
    }

    private static Loaded Run => RunServices.Current?.Get<Loaded>() ?? new Loaded();

    public static IReadOnlyList<LocationDefinition> locations => Run.locations;

    /// <summary>Reads and checks every location of the content folder, pictures included.</summary>
    public static IReadOnlyList<LocationDefinition> Load(string contentDir)
    {
        var loaded = LocationFile.Load(contentDir);
        foreach (var location in loaded)
        {
            LocationFile.CheckPictures(location, p => File.Exists(Path.Combine(contentDir, "art", p + ".png")));
        }
        var run = Run;
        run.locations = loaded;
        run.from = contentDir;
        return loaded;
    }

    /// <summary>The location of that name (any letter case), read from the content folder on first use; null when there is none.</summary>
    public static LocationDefinition? Find(string name)
    {
        var run = Run;
        if (run.from != Resources.contentRoot)
        {
            Load(Resources.contentRoot);
        }
        foreach (var l in run.locations)
        {
            if (string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return l;
            }
        }
        return null;
    }
}
