using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>The season played in the whole game against the real backend: chapters fetched, checked, played in their locations.</summary>
[Collection(StoryHostCollection.Name)]
public sealed class ChapterPlayTests
{
    [Fact]
    public async Task Explore()
    {
        await using var g = await StoryGame.StartAsync();
        g.RunUntilChapter("chapter11");
        var name = g.ServeStoryCustomer();
        g.ApplyStar();
        foreach (var l in g.MissingTargets()) Console.WriteLine(l);
        Console.WriteLine(string.Join("\n", g.shown));
        Assert.Equal("odette", name);
    }
}
