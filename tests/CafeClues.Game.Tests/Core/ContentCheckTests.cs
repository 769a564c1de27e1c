/*
 * Checks that broken content or an unknown location stops the game with a GameStartException
 * before any scene opens. Each test starts the game on its own headless host and compares the
 * exception text. The first test needs content it can damage, so the constructor copies the real
 * folders into a temporary one that Dispose removes. The second reads the repository's content
 * unchanged and uses the temporary folder only for data.
 */
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

public sealed class ContentCheckTests : IDisposable
{
    private readonly TempFolder _content = new("content");

    public ContentCheckTests()
    {
        foreach (var folder in new[] { "catalogue", "characters", "locations" })
        {
            var from = Path.Combine(Repo.Content, folder);
            var to = Path.Combine(_root, folder);
            Directory.CreateDirectory(to);
            // GetFiles does not descend, so only files directly inside each of the three folders
            // are copied.
            foreach (var f in Directory.GetFiles(from))
            {
                File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            }
        }
    }

    private string _root => _content.Path;

    public void Dispose()
    {
        _content.Dispose();
    }

    [Theory]
    [InlineData("catalogue/00-board.chains", "catalogue/00-board.chains, line")]
    [InlineData("characters/characters.txt", "characters.txt, line")]
    [InlineData("locations/cafe.location", "cafe.location, line")]
    public void A_content_file_that_does_not_read_stops_the_start_naming_the_file_and_line(string file, string expected)
    {
        // The leading newline gives the bad statement a line of its own even when the file does
        // not end with one.
        File.AppendAllText(Path.Combine(_root, file), "\n%%% not a statement\n");
        using var host = new Engine.Hosting.HeadlessHost();
        host.runtime.services.contentRoot = _root;
        var e = Assert.Throws<GameStartException>(() =>
            GameApp.Start(host.runtime, new GameStartOptions { backendUrl = "http://127.0.0.1:1/brannock/", dataDir = _root }));
        Assert.Contains(expected, e.Message);
        // An empty name shows that the start failed before a scene was active.
        Assert.Equal("", SceneManager.activeSceneName);
    }

    [Fact]
    public void Asking_for_a_location_that_does_not_exist_stops_the_start_naming_the_ones_there_are()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        host.runtime.services.contentRoot = Repo.Content;
        var e = Assert.Throws<GameStartException>(() =>
            GameApp.Start(host.runtime, new GameStartOptions { backendUrl = "http://127.0.0.1:1/brannock/", dataDir = _root, location = "moon" }));
        Assert.Contains("no location is called \"moon\" (there are: cafe, market, street)", e.Message);
        Assert.Equal("", SceneManager.activeSceneName);
    }
}
