namespace CafeClues.Game.Tests.Board.Catalogue;

/// <summary>Finds the repository's content folder by walking up from the test binaries to the solution.</summary>
internal static class ContentFolder
{
    private static readonly Lazy<string> Root = new(Find);

    public static string Path => Root.Value;

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "CafeClues.slnx")))
            {
                return System.IO.Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException($"no CafeClues.slnx above {AppContext.BaseDirectory}");
    }
}
