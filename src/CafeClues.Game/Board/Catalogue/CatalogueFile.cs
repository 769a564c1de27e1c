namespace CafeClues.Game.Board.Catalogue;

/// <summary>
/// Reads the authored merge catalogue: the "*.chains" files of the content's "catalogue" folder,
/// joined in ordinal order of their file names. Any fault stops the read with a
/// <see cref="CatalogueFormatException"/> naming the file and the line.
/// </summary>
public static class CatalogueFile
{
    public const string FolderName = "catalogue";
    public const string FilePattern = "*.chains";

    /// <summary>Parses one file as a whole catalogue; every name it refers to must be defined in it.</summary>
    public static CatalogueDefinition Parse(string text, string fileName) =>
        Parse([new KeyValuePair<string, string>(fileName, text)]);

    /// <summary>Parses several files (file name → text) as one catalogue, in the order given.</summary>
    public static CatalogueDefinition Parse(IEnumerable<KeyValuePair<string, string>> files)
    {
        var reader = new CatalogueReader();
        foreach (var (fileName, text) in files)
        {
            reader.Read(text, fileName);
        }
        return reader.Build();
    }

    /// <summary>Loads the catalogue from <paramref name="contentDir"/>/catalogue.</summary>
    public static CatalogueDefinition Load(string contentDir)
    {
        var folder = Path.Combine(contentDir, FolderName);
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueFormatException(folder, 0, $"expected a readable catalogue folder: {e.Message}", e);
        }
        if (paths.Length == 0)
        {
            throw new CatalogueFormatException(folder, 0, $"expected at least one {FilePattern} file");
        }
        Array.Sort(paths, StringComparer.Ordinal);

        var files = new List<KeyValuePair<string, string>>(paths.Length);
        foreach (var path in paths)
        {
            var shownName = Path.Combine(FolderName, Path.GetFileName(path));
            try
            {
                files.Add(new KeyValuePair<string, string>(shownName, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CatalogueFormatException(shownName, 0, $"expected a readable file: {e.Message}", e);
            }
        }
        return Parse(files);
    }
}
