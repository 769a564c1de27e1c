using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

using Backend = CafeClues.Game.Core.Backend;

[Collection(GameHostCollection.Name)]
public sealed class ServerTimeTests
{
    [Fact]
    public void UnreadableTimeAnswersAreAskedAgainAfterAShortPause()
    {
        using var server = new ScriptedTimeServer("garbage\n", "", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        game.RunUntilPlaying();

        Assert.Equal(3, server.TimeRequests);
        Assert.Equal(2, game.CountMessages("Wrong time format: "));
        Assert.Contains("Wrong time format: garbage\n", game.Messages());
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), game.backend.serverTime);
        Assert.True(StoredTime.TryParseStored(Backend.GetString(Backend.GameStartKey, ""), out var start));
        Assert.Equal(game.backend.serverTime, start);
    }

    [Fact]
    public void RetriesArePacedBySeconds()
    {
        using var server = new ScriptedTimeServer("garbage\n", "garbage\n", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        Assert.True(game.RunUntil(() => Backend.timeRecieved));

        // first request after about a second, then one more after each one-second pause
        Assert.InRange(game.gameTime, 1 + 2 * Backend.TimeRetrySeconds, 1 + 2 * Backend.TimeRetrySeconds + 0.5);
        Assert.Equal(3, server.TimeRequests);
    }
}
