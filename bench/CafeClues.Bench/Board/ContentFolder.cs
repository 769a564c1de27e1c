namespace CafeClues.Bench.Board;

/// <summary>The repository's content folder, found by walking up from the bench binaries to the solution file.</summary>
public static class ContentFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CafeClues.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException($"no CafeClues.slnx above {AppContext.BaseDirectory}");
    }
}
