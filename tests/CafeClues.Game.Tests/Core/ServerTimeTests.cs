/*
 * Covers how the game reads the server time and what it does with an answer it cannot use. A
 * ScriptedTimeServer gives one prepared answer per request, and GameTestHost runs the game against
 * it. An unusable answer is logged as "Wrong time format" and asked again after a pause, and play
 * begins only once a good one arrives.
 */
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

public sealed class ServerTimeTests
{
    [Fact]
    public void Unreadable_time_answers_are_asked_again_after_a_short_pause()
    {
        using var server = new ScriptedTimeServer("garbage\n", "", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        game.RunUntilPlaying();

        Assert.Equal(3, server.TimeRequests);
        // Both the garbage and the empty answer are logged, and the third answer ends the asking.
        Assert.Equal(2, game.CountMessages("Wrong time format: "));
        Assert.Contains("Wrong time format: \"garbage\\n\"", game.Messages());
        // 1700000000 seconds after the start of 1970 is this moment in UTC.
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), game.backend.serverTime);
        Assert.True(StoredTime.TryParseStored(Backend.GetString(Backend.GameStartKey, ""), out var start));
        Assert.Equal(game.backend.serverTime, start);
    }

    [Fact]
    public void Retries_are_paced_by_seconds()
    {
        using var server = new ScriptedTimeServer("garbage\n", "garbage\n", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        // Three answers need three requests with two pauses between them, which gives the range
        // below.
        Assert.True(game.RunUntil(() => Backend.timeRecieved));

        // first request after about a second, then one more after each one-second pause
        Assert.InRange(game.gameTime, 1 + 2 * Backend.TimeRetrySeconds, 1 + 2 * Backend.TimeRetrySeconds + 0.5);
        Assert.Equal(3, server.TimeRequests);
    }

    [Fact]
    public void An_answer_with_crlf_line_ends_and_spaces_is_taken()
    {
        using var server = new ScriptedTimeServer(" 1700000000 \r\n");
        using var game = new GameTestHost(server.BaseUrl);

        game.RunUntilPlaying();

        Assert.Equal(1, server.TimeRequests);
        Assert.Equal(0, game.CountMessages("Wrong time format: "));
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), game.backend.serverTime);
    }

    [Fact]
    public void A_time_near_the_end_of_the_calendar_is_a_bad_answer_and_the_game_waits_for_a_good_one()
    {
        // 253402300000 is 9999-12-31 23:46:40, under 14 minutes before DateTime ends, so it
        // converts but leaves a running clock almost no room.
        using var server = new ScriptedTimeServer("253402300000\n", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        game.RunUntilPlaying();
        // Runs on for a second so that an exception from later clock updates would be counted
        // below.
        game.RunGameSeconds(1);

        Assert.Equal(1, game.CountMessages("Wrong time format: \"253402300000\\n\""));
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), game.backend.serverTime);
        Assert.Equal(0, game.runtime.exceptionCount);
    }

    [Fact]
    public void A_huge_answer_is_logged_cut_short_and_escaped()
    {
        using var server = new ScriptedTimeServer("<html>\u001b[2J" + new string('x', 100_000) + "</html>", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        game.RunUntilPlaying();

        var line = Assert.Single(game.Messages(), m => m.StartsWith("Wrong time format: ", StringComparison.Ordinal));
        Assert.StartsWith("Wrong time format: \"<html>\\u001b[2Jxxx", line, StringComparison.Ordinal);
        // The count is the full length: 10 characters before the x's, 100,000 x's and 7 for the
        // closing tag.
        Assert.EndsWith("... (100017 characters)", line, StringComparison.Ordinal);
        Assert.True(line.Length < 300);
    }
}
