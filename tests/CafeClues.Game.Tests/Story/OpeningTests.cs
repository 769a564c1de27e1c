using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.Story;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The season's opening for a new player, in the whole game on loopback: played in full at a first start and
/// after a start that left it before the board, and left out for a player who reached the board tutorial and
/// left it, who comes back to the tutorial on a wiped store with the café as the opening left it.
/// </summary>
public sealed class OpeningTests
{
    private static readonly string[] Opening = ["video season1_opening", "title chapter11_title chapter11_number", "begin chapter11_begin"];

    [Fact]
    public async Task The_opening_plays_until_it_has_handed_over_to_the_board_then_a_restart_in_the_tutorial_resumes_the_tutorial()
    {
        await using var g = await StoryGame.StartAsync("{}", newPlayer: true);
        // a first start shows everything; the player leaves during its first dialogue
        g.hold = w => w.StartsWith("say ", StringComparison.Ordinal);
        Assert.True(g.RunUntil(() => g.held != null, 60), "the opening's first line: " + string.Join(", ", g.shown));
        Assert.Equal(Opening, g.shown.Take(3));
        Assert.False(Backend.HasSeen(Backend.OpeningSeenMark("chapter11")));

        // the opening was left before the board: it plays again, to its hand-over
        g.hold = null;
        g.shown.Clear();
        g.Restart();
        g.RunUntilChapter("chapter11");
        Assert.Equal(Opening, g.shown.Take(3));
        Assert.True(g.RunUntil(() => Backend.HasSeen(Backend.OpeningSeenMark("chapter11")), 20), "the hand-over to the board: " + string.Join(", ", g.shown) + " | " + string.Join(" | ", g.game.Messages().Where(m => m.Contains("story", StringComparison.Ordinal) || m.Contains("DEBUGX", StringComparison.Ordinal) || m.Contains("rror", StringComparison.Ordinal))));
        Assert.Contains("say quillane chapter11_si_7", g.shown);
        Assert.True(g.board.IsPlaying());

        // the player leaves in the middle of the board tutorial, with something on the board
        Backend.SetInt(StoreKeys.Tutorial, 4);
        Backend.SetInt(g.board.keys.coins, 3);
        g.shown.Clear();
        g.Restart();
        g.RunUntilChapter("chapter11");
        // the store was wiped as ever (the tutorial starts again from its first step on a fresh board)...
        Assert.Equal(0, Backend.GetInt(StoreKeys.Tutorial, 0));
        Assert.Equal(0, Backend.GetInt(g.board.keys.coins, 0));
        // ...but nothing of the opening plays again: the board is handed over with the first mission's customer
        Assert.Empty(g.shown);
        Assert.True(g.board.IsPlaying());
        Assert.Equal("odette", g.StoryCustomer()?.character?.name);
        // the café stands as the opening left it: who was hidden stays hidden, who walked in stands where he stopped
        var scene = (LocationStoryScene)g.story.scene;
        foreach (var hidden in new[] { "rosalind", "flour_prints", "recipe_book" })
        {
            Assert.False(scene.FindEntity(hidden)!.activeSelf, hidden + " is shown");
        }
        var counter = g.location.definition.FindPoint("counter_front")!.Position;
        var brannock = g.location.FindActor("brannock")!.isoObject!.position;
        Assert.True(Math.Abs(brannock.X - counter.X) < 0.11f && Math.Abs(brannock.Y - counter.Y) < 0.11f, $"brannock is at {brannock}");

        // once the board is left the chapter counts as begun, as after a played opening
        g.board.Map();
        Assert.True(g.RunUntil(() => Backend.GetInt(StoryKeys.Started("chapter11"), 0) == 1, 10));
    }
}
