using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.Game.UI;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

/// <summary>
/// The loading screen says why the game cannot go on past it: an address the game will not send to, a backend that
/// cannot be reached, one that does not answer, one whose answer is no time. The spinner keeps turning, what can
/// be tried again is, and the words go once the server time has arrived.
/// </summary>
public sealed class LoadingNoticeTests
{
    private static string Notice => Loading.instance!.noticeText;

    /// <summary>The table's text for a key; a key missing from the table would show as itself.</summary>
    private static string Words(string key)
    {
        var text = LocalizationLoader.Localize(key);
        Assert.NotEqual(key, text);
        return text;
    }

    private static void AssertStillLoading(GameTestHost game)
    {
        Assert.Equal(StartScene.Name, game.activeScene);
        Assert.True(Loading.Visible);
        Assert.True(Loading.instance!.spinnerShown);
        Assert.False(Backend.timeRecieved);
    }

    [Fact]
    public void A_refused_backend_address_is_said_with_the_address_and_not_asked_again()
    {
        const string url = "http://example.invalid:8080/brannock/";
        using var game = new GameTestHost(url);

        Assert.True(game.RunUntil(() => Notice.Length > 0));
        var said = Notice;
        game.RunGameSeconds(5);

        Assert.Equal(Words(LoadingKeys.Refused) + "\n" + url + "time.php", said);
        // the same address is refused at every try: one request, one log line, and the words stand as they were
        Assert.Equal(1, game.backend.timeAttempts);
        Assert.Equal(1, game.CountMessages("Server time: the backend address " + url + " is refused"));
        Assert.Same(said, Notice);
        AssertStillLoading(game);
    }

    [Fact]
    public async Task A_backend_that_cannot_be_reached_is_said_and_tried_until_it_answers_then_the_words_go()
    {
        var url = LoopbackBackend.ClosedPortUrl(out var port);
        using var game = new GameTestHost(url);

        Assert.True(game.RunUntil(() => Notice.EndsWith("\n" + Words(LoadingKeys.Attempt) + " 3", StringComparison.Ordinal)));
        Assert.StartsWith(Words(LoadingKeys.Unreachable) + "\n" + url + "time.php\n", Notice, StringComparison.Ordinal);
        // what went wrong, in the client's words
        Assert.Contains("refused", Notice, StringComparison.OrdinalIgnoreCase);
        AssertStillLoading(game);

        await using var server = await LoopbackBackend.StartAsync(port: port);
        Assert.True(game.RunUntil(() => Backend.timeRecieved));
        game.host.Frame();

        Assert.Equal("", Notice);
        Assert.Equal(TimeTrouble.None, game.backend.CurrentTimeTrouble);
        game.RunUntilPlaying();
    }

    [Fact]
    public void A_backend_that_takes_the_request_and_never_answers_is_said_once_the_answer_is_late()
    {
        using var server = new LoopbackServer(_ => null);
        var url = server.BaseUrl + "brannock/";
        using var game = new GameTestHost(url, httpTimeout: TimeSpan.FromMinutes(5));

        Assert.True(game.RunUntil(() => game.backend.timeAttempts == 1));
        var sent = game.gameTime;
        Assert.True(game.RunUntil(() => Notice.Length > 0));

        Assert.InRange(game.gameTime - sent, Backend.SlowAnswerSeconds - 0.05, Backend.SlowAnswerSeconds + 0.1);
        Assert.Equal(Words(LoadingKeys.NoAnswer) + "\n" + url + "time.php", Notice);
        Assert.Equal(1, game.backend.timeAttempts);
        AssertStillLoading(game);
    }

    [Fact]
    public void An_answer_that_is_no_time_is_said_while_the_game_asks_again_and_goes_with_the_first_good_one()
    {
        using var server = new ScriptedTimeServer("garbage\n", "garbage\n", "1700000000\n");
        using var game = new GameTestHost(server.BaseUrl);

        Assert.True(game.RunUntil(() => Notice.Length > 0 || Backend.timeRecieved));
        Assert.Equal(Words(LoadingKeys.BadAnswer) + "\n" + server.BaseUrl + "time.php\n" + Words(LoadingKeys.Attempt) + " 1", Notice);
        Assert.DoesNotContain("garbage", Notice, StringComparison.Ordinal);
        AssertStillLoading(game);

        Assert.True(game.RunUntil(() => Backend.timeRecieved));
        game.host.Frame();

        Assert.Equal("", Notice);
        Assert.Equal(3, server.TimeRequests);
    }
}
