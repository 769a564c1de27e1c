using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// How soon a new player's hands are on the board: the real game and its shipped opening (clip, title, chapter
/// page, the first scene) on a fresh data folder, the backend on loopback, played on the game clock by two
/// players - one who watches everything, tapping a card only once it asks and reading each line for two
/// seconds, and one who skips all they can.
/// </summary>
public sealed class OpeningPaceTests
{
    /// <summary>Seconds a watching player reads each line before Next.</summary>
    private const double ReadLine = 2;

    /// <summary>Seconds a player takes to answer a card's "tap to continue".</summary>
    private const double Reaction = 0.4;

    private readonly ITestOutputHelper _output;

    public OpeningPaceTests(ITestOutputHelper output) => _output = output;

    [Theory]
    // Game time runs from the first frame and takes in the loading (the backend, the server's time); the window
    // opens its first frame about 0.2 s after launch. Watching, the board is to take a tap within 40 s of launch;
    // skipping, within 20 s.
    [InlineData(false, 39)]
    [InlineData(true, 18)]
    public async Task A_new_player_has_the_first_board_step_in_hand_in_time(bool skips, double withinSeconds)
    {
        await using var server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        using var game = new GameTestHost(server.BaseUrl, newPlayer: true);
        var player = new Player(game, skips);
        var boardAt = -1.0;
        var end = Time.timeAsDouble + 90;
        while (boardAt < 0 && Time.timeAsDouble < end)
        {
            game.RunGameSeconds(0.05);
            if (GameField.instance is { mode: 0 } field && field.tutorial.overlay is { showing: true, visible: true })
            {
                boardAt = Time.timeAsDouble;
            }
            else
            {
                player.Act();
            }
        }
        _output.WriteLine($"{(skips ? "skipping" : "watching")}: first board step at {boardAt:0.0} s of game time; {string.Join(", ", player.log)}");
        Assert.True(boardAt > 0, "the board's first step never came: " + string.Join(", ", player.log));
        Assert.InRange(boardAt, 0, withinSeconds);
        // the whole opening was met, not left out
        Assert.Contains(player.log, e => e.StartsWith("title", StringComparison.Ordinal));
        Assert.Contains(player.log, e => e.StartsWith("page", StringComparison.Ordinal));
        Assert.Contains(player.log, e => e.StartsWith(skips ? "skip lines" : "line 7", StringComparison.Ordinal));
    }

    /// <summary>A new player at the opening, acting on what is on screen, a look each twentieth of a second.</summary>
    private sealed class Player(GameTestHost game, bool skips)
    {
        public readonly List<string> log = [];

        private double _cardAskedAt = -1, _lineAt = -1;
        private string? _line;
        private int _lines;
        private bool _pageSeen, _clipSkipped;

        private double now => Time.timeAsDouble;

        public void Act()
        {
            var w = StoryWindows.instance;
            if (w == null)
            {
                return;
            }
            if (GameVideoPlayer.Playing)
            {
                if (skips && !_clipSkipped && w.videoPlayer!.skip!.gameObject.activeInHierarchy)
                {
                    _clipSkipped = true;
                    Tap("StoryWindows/GameVideoPlayer/skip", "skip clip");
                }
                return;
            }
            if (w.chapterTitle is { isOpen: true } title)
            {
                var asked = title.tapToContinue!.gameObject.activeInHierarchy;
                if (_cardAskedAt < 0 && (skips || asked))
                {
                    _cardAskedAt = now;
                }
                if (_cardAskedAt >= 0 && now - _cardAskedAt >= (skips ? 0 : Reaction))
                {
                    _cardAskedAt = -1;
                    Tap("StoryWindows/ChapterTitle/back", "title");
                }
                return;
            }
            if (w.chapterBegin is { isOpen: true })
            {
                if (!_pageSeen)
                {
                    _pageSeen = true;
                    log.Add($"page at {now:0.0}");
                    if (skips)
                    {
                        Tap("StoryWindows/ChapterBegin/back", "page tapped");
                    }
                }
                return;
            }
            var pace = game.runtime.services.Get<StoryPace>();
            if (skips && pace.hintVisible)
            {
                // a scene that keeps the skipper waiting is hurried with a tap on the location
                log.Add($"hurry at {now:0.0}");
                game.host.TapScreen(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.3f));
                return;
            }
            if (w.talk is { isOpen: true } talk && talk.text?.text is { Length: > 0 } text)
            {
                if (skips)
                {
                    Tap("StoryWindows/Talk/frame/panel/skip", "skip lines");
                    return;
                }
                if (!ReferenceEquals(text, _line))
                {
                    _line = text;
                    _lineAt = now;
                }
                else if (_lineAt >= 0 && now - _lineAt >= ReadLine)
                {
                    _lineAt = -1;
                    Tap("StoryWindows/Talk/next", $"line {++_lines}");
                }
            }
        }

        private void Tap(string name, string what)
        {
            log.Add($"{what} at {now:0.0}");
            game.host.Tap(name);
        }
    }
}
