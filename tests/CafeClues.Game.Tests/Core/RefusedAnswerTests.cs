/*
 * Runs the game against a backend that refuses requests or cannot be reached, and reads the log to
 * see that each failure is named as what it is.
 */
using CafeClues.TestSupport;
using System.Net;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Core;

/// <summary>What the log says when the backend answers, but refuses.</summary>
public sealed class RefusedAnswerTests
{
    [Fact]
    public void A_refused_cloud_check_and_a_refused_language_fetch_are_logged_as_refusals()
    {
        // The time request is answered normally, so the game gets past it, while other requests
        // receive status 429.
        using var server = new ScriptedTimeServer("1700000000\n") { otherStatus = HttpStatusCode.TooManyRequests };
        using var game = new GameTestHost(server.BaseUrl);

        // Waits for both outcomes, since the checks below need the cloud check and the language
        // fetch to have finished.
        Assert.True(game.RunUntil(() => game.backend.gameLoaded && game.CountMessages("Entry language") > 0));

        Assert.Contains(game.Messages(), m => m.StartsWith("Cloud check refused: HTTP 429 Too Many Requests", StringComparison.Ordinal));
        // A refusal does not tell whether saves exist, so it must not be logged as having none.
        Assert.Equal(0, game.CountMessages("No cloud saved games"));
        Assert.Contains("Entry language refused: HTTP 429 Too Many Requests", game.Messages());
        Assert.Equal(0, game.CountMessages("Remote config loaded."));
    }

    [Fact]
    public void A_language_fetch_that_does_not_reach_the_backend_is_logged()
    {
        using var game = new GameTestHost(LoopbackBackend.ClosedPortUrl(out _));

        Assert.True(game.RunUntil(() => game.CountMessages("Language text could not be fetched") == 1));

        Assert.Equal(1, game.CountMessages("Entry language request failed: "));
    }
}
