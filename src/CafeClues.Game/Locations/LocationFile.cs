/*
 * Turns a content folder into a checked list of location definitions in two separate passes. Load
 * finds and sorts the files, hands each text to Parse, and compares each new name with those
 * already accepted. CheckPictures runs afterwards on a finished definition and asks its caller's
 * callback about the pictures, so reading itself needs no art; LocationLibrary calls the two in
 * that order. Nothing is kept between calls, and the first fault ends the pass without a partial
 * result.
 */
namespace CafeClues.Game.Locations;

/// <summary>
/// Reads the authored locations: every "*.location" file of the content's "locations" folder (format in its
/// README). Any fault stops the read with a <see cref="LocationFormatException"/> naming the file and the line.
/// </summary>
public static class LocationFile
{
    public const string FolderName = "locations";
    public const string FilePattern = "*.location";

    /// <summary>
    /// Each text gets its own reader, so no reader instance is shared between files.
    /// </summary>
    public static LocationDefinition Parse(string text, string fileName) => new LocationReader(fileName).Read(text);

    /// <summary>Loads every location of <paramref name="contentDir"/>/locations, in ordinal order of the file names.</summary>
    public static IReadOnlyList<LocationDefinition> Load(string contentDir)
    {
        var folder = Path.Combine(contentDir, FolderName);
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LocationFormatException(folder, 0, $"expected a readable locations folder: {e.Message}", e);
        }
        if (paths.Length == 0)
        {
            throw new LocationFormatException(folder, 0, $"expected at least one {FilePattern} file");
        }
        // GetFiles promises no order; sorting keeps the result, and which file of a clashing pair
        // gets the blame, the same on every machine.
        Array.Sort(paths, StringComparer.Ordinal);
        var result = new List<LocationDefinition>(paths.Length);
        foreach (var path in paths)
        {
            var shownName = Path.Combine(FolderName, Path.GetFileName(path));
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LocationFormatException(shownName, 0, $"expected a readable file: {e.Message}", e);
            }
            var location = Parse(text, shownName);
            // Tested in both directions because either name may be the longer: "Cafe" clashes with
            // "OldCafe" whichever is read first. Equal names contain each other, so duplicates are
            // refused here too.
            foreach (var before in result)
            {
                // scene names are matched by containment, so one may not hold another
                if (before.Name.Contains(location.Name, StringComparison.OrdinalIgnoreCase)
                    || location.Name.Contains(before.Name, StringComparison.OrdinalIgnoreCase))
                {
                    throw new LocationFormatException(shownName, 1,
                        $"location {location.Name} clashes with {before.Name} of {before.SourceFile}: no location name may contain another");
                }
            }
            result.Add(location);
        }
        return result;
    }

    /// <summary>Checks that every picture the location names exists; the fault names the line that names it.</summary>
    public static void CheckPictures(LocationDefinition location, Func<string, bool> pictureExists)
    {
        // Takes the picture name without folder or extension; the callback decides where to look.
        // Throws at the first missing picture, so later ones go unreported until that one is
        // mended.
        void Check(string picture, int line)
        {
            if (!pictureExists(picture))
            {
                throw new LocationFormatException(location.SourceFile, line, $"picture {picture} does not exist (art/{picture}.png)");
            }
        }
        foreach (var tile in location.Tiles)
        {
            foreach (var p in tile.Pictures)
            {
                Check(p, tile.Line);
            }
        }
        // EdgeLine stays 0 when no edge is set, and the edge names are then empty; checking them
        // regardless would report a picture with no name.
        if (location.EdgeLine > 0)
        {
            Check(location.EdgeX, location.EdgeLine);
            Check(location.EdgeY, location.EdgeLine);
        }
        foreach (var w in location.Walls)
        {
            Check(w.Picture, w.Line);
        }
        foreach (var p in location.Props)
        {
            // A State prop's own Picture is not checked; its looks and animations still are, as
            // for the other kinds.
            if (p.Kind != PropKind.State)
            {
                Check(p.Picture, p.Line);
            }
            foreach (var l in p.Looks)
            {
                Check(l.Picture, l.Line);
            }
            foreach (var a in p.Anims)
            {
                foreach (var f in a.Frames)
                {
                    // Frames carry no line of their own, so a missing one is reported at its
                    // animation's line.
                    Check(f, a.Line);
                }
            }
        }
        foreach (var a in location.Actors)
        {
            Check(a.Picture, a.Line);
            foreach (var anim in a.Anims)
            {
                foreach (var f in anim.Frames)
                {
                    Check(f, anim.Line);
                }
            }
        }
        foreach (var spot in location.Spots)
        {
            // Bare is optional; when present it goes ahead of the variants and is checked the same
            // way, with faults at its own line.
            foreach (var look in spot.Bare is { } bare ? spot.Variants.Prepend(bare) : spot.Variants)
            {
                foreach (var entry in look.Pictures)
                {
                    foreach (var p in entry)
                    {
                        Check(p, look.Line);
                    }
                }
            }
        }
        foreach (var p in location.Passers)
        {
            foreach (var w in p.Walkers)
            {
                foreach (var f in w.Frames)
                {
                    Check(f, w.Line);
                }
            }
        }
    }
}
