using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

/// <summary>A new player's first start: the opening clip's Skip answers a tap from the first frame it is drawn.</summary>
public sealed class OpeningClipSkipTests
{
    private static bool SkipShown => GameVideoPlayer.Playing && GameVideoPlayer.instance?.skip is { } s && s.gameObject.activeInHierarchy;

    /// <param name="framesLater">Frames after the first frame that drew Skip before the press comes.</param>
    /// <param name="pressedBeforeShown">The press came on the clip just before Skip appeared, the release over it.</param>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public async Task A_tap_on_the_opening_clips_skip_ends_the_clip_at_that_tap(int framesLater, bool pressedBeforeShown)
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        var input = game.host.input;
        Assert.True(game.RunUntil(() => GameVideoPlayer.Playing, 20), string.Join(" | ", game.Messages().Take(20)));
        var player = GameVideoPlayer.instance!;
        var at = ObjectLocator.ScreenCenter(player.skip!.gameObject);
        if (pressedBeforeShown)
        {
            Assert.True(game.RunUntil(() => player.videoPlayer!.time >= GameVideoPlayer.SkipAfter - 0.1));
            Assert.False(SkipShown);
            input.SetPointer(at);
            input.SetPointerHeld(true);
            game.host.Frame();
        }
        // the frame that activates the button draws it: the next frame's press finds it under the pointer
        Assert.True(game.RunUntil(() => SkipShown));
        for (var i = 0; i < framesLater; i++)
        {
            game.host.Frame();
        }
        Assert.True(GameVideoPlayer.Playing);
        input.SetPointer(at);
        if (!pressedBeforeShown)
        {
            input.SetPointerHeld(true);
            game.host.Frame();
            Assert.True(GameVideoPlayer.Playing);
        }
        input.SetPointerHeld(false);
        game.host.Frame();
        Assert.False(GameVideoPlayer.Playing);
        Assert.False(player.gameObject.activeSelf);
    }
}
