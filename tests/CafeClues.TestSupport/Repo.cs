namespace CafeClues.TestSupport;

/// <summary>The repository the tests were built from: found by walking up from the test binaries to the solution.</summary>
public static class Repo
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    /// <summary>The folder that holds CafeClues.slnx.</summary>
    public static string Root => RootPath.Value;

    /// <summary>The authored content the game ships.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A file of the repository by its path from the root ("tests/.../serve.play").</summary>
    public static string File(string relative) => Path.Combine(Root, relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "CafeClues.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"no CafeClues.slnx above {AppContext.BaseDirectory}");
    }
}
