using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Customers;
using CafeClues.Game.Locations;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The whole game as a player starts it, against the real backend on loopback that publishes the season's chapters:
/// the story host fetches and checks them, plays them in the real locations and hands over to the real board. Only
/// the story's windows answer at once (a line is read, a card closed, as a player pressing on would), so that a
/// test can play a chapter through; they record what they were asked to show.
/// </summary>
internal sealed class StoryGame : IAsyncDisposable
{
    private LoopbackBackend _server = null!;
    private TempFolder _folder = null!;

    /// <summary>What the windows showed: "say UID KEY", "title H T", "video NAME", "caption K T", "case", "new task".</summary>
    public readonly List<string> shown = new();

    public GameTestHost game { get; private set; } = null!;

    public LoopbackBackend server => _server;

    public ScriptParser story => ScriptParser.instance ?? throw new InvalidOperationException("no story host");

    public GameField board => GameField.instance ?? throw new InvalidOperationException("no board");

    public LocationScene location => LocationView.instance?.scene ?? throw new InvalidOperationException("no location");

    public string dataDir => _folder.Path;

    /// <summary>Holds a window open while it returns true for what the window shows (a scene stopped in the middle).</summary>
    public Func<string, bool>? hold;

    /// <summary>The answer of the window held open, or null.</summary>
    public Action? held;

    /// <param name="settings">The data folder's settings.json before the first start; a player past the board tutorial when null.</param>
    /// <param name="publish">Publishes more entries on the backend before the game starts (a changed chapter).</param>
    /// <param name="trustedKeys">Public keys (PEM) whose signed chapters the game runs.</param>
    /// <param name="newPlayer">A player before the end of the board tutorial at every start (else a start that
    /// finds no "Tutorial" is given a finished one).</param>
    public static async Task<StoryGame> StartAsync(string? settings = null, Func<LoopbackBackend, Task>? publish = null,
        IReadOnlyList<string>? trustedKeys = null, bool newPlayer = false)
    {
        var g = new StoryGame { _folder = new TempFolder("story-game") };
        g._server = await LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));
        if (publish != null)
        {
            await publish(g._server);
        }
        File.WriteAllText(Path.Combine(g._folder.Path, "settings.json"), settings ?? "{\"Tutorial\": -1}");
        g.game = new GameTestHost(g._server.BaseUrl, g._folder.Path, trustedKeys: trustedKeys, newPlayer: newPlayer);
        g.JoinWindows();
        return g;
    }

    /// <summary>Ends this run and starts the game again on the same data folder.</summary>
    public void Restart()
    {
        game.Restart();
        JoinWindows();
    }

    private void JoinWindows()
    {
        if (!game.RunUntil(() => ScriptParser.instance != null, 20))
        {
            throw new TimeoutException("the game scene did not open: " + string.Join(" | ", game.Messages()));
        }
        held = null;
        story.windows = new AnsweringWindows(this);
    }

    public bool RunUntil(Func<bool> condition, double realSeconds = 60) => game.RunUntil(condition, realSeconds);

    /// <summary>The story waits for the player on the board (the opening or a scene ended on <c>PlayLevel</c>), or rests.</summary>
    public bool WaitsForPlayer() => story.chapterData != null && (story.busy == 0 || board.IsPlaying()) && story.chapterStarted;

    /// <summary>Runs until the chapter of that id has started and its scene waits for the player.</summary>
    public void RunUntilChapter(string id, double realSeconds = 60)
    {
        if (!RunUntil(() => story.chapterData != null && story.GetChapterId() == id && !story.preparingLocation && WaitsForPlayer()
            && Backend.timeRecieved, realSeconds))
        {
            throw new TimeoutException($"chapter {id} did not come to rest; now {story.GetChapterId()}, busy {story.busy}; log: "
                + string.Join(" | ", game.Messages().TakeLast(30)));
        }
    }

    /// <summary>The mission's collectable customer on the strip, or null.</summary>
    public CustomerSlot? StoryCustomer()
    {
        var area = board.customersArea;
        if (area == null)
        {
            return null;
        }
        for (var i = 0; i < area.childCount; i++)
        {
            if (area.GetChild(i).GetComponent<CustomerSlot>() is { character.collectable: true } slot && !slot.hide && slot.orders.Count > 0)
            {
                return slot;
            }
        }
        return null;
    }

    private IEnumerable<string> Strip()
    {
        var area = board.customersArea;
        for (var i = 0; area != null && i < area.childCount; i++)
        {
            if (area.GetChild(i).GetComponent<CustomerSlot>() is { } slot)
            {
                yield return $"{slot.character?.name}{(slot.hide ? " (leaving)" : "")} [{string.Join(" ", slot.orders.Select(o => o.name))}]";
            }
        }
    }

    /// <summary>
    /// Serves the story customer as a player does: its orders are put on the board, its complete button is tapped,
    /// its star flies to the counter. Returns the customer's name.
    /// </summary>
    public string ServeStoryCustomer()
    {
        if (!RunUntil(() => TakeNewLocationGifts() && StoryCustomer() != null, 20))
        {
            throw new InvalidOperationException($"no story customer on the strip at mission {story.GetCurrentMission()} status {story.GetCurrentMissionStatus()}: "
                + string.Join(", ", Strip()) + "; log: " + string.Join(" | ", game.Messages().TakeLast(15)));
        }
        var slot = StoryCustomer()!;
        var name = slot.character!.name;
        var coins = Backend.GetInt(BoardKeys.Coins(""), 0);
        foreach (var order in slot.orders.ToList())
        {
            if (board.Spawn(0, 0, order.name) == null)
            {
                throw new InvalidOperationException($"no room on the board for {order.name}");
            }
        }
        board.CheckOrders();
        if (!RunUntil(() => slot.completeOrder != null && slot.completeOrder.gameObject.activeInHierarchy, 10))
        {
            throw new InvalidOperationException($"{name}'s order did not complete");
        }
        slot.completeOrder!.Click();
        if (!RunUntil(() => Backend.GetInt(BoardKeys.Coins(""), 0) == coins + 1, 20))
        {
            throw new InvalidOperationException($"{name}'s star did not arrive");
        }
        return name;
    }

    /// <summary>Takes the reward of a level-up on screen, as a player does; true, to go on with a condition.</summary>
    private bool TakeLevelReward()
    {
        if (board.level.window is { levelUp: true, isOpen: true } w && w.t >= GameWindow.OpenT)
        {
            w.GetReward();
        }
        return true;
    }

    /// <summary>Takes the gifts of a newly opened location on screen, as a player does; true, to go on with a condition.</summary>
    public bool TakeNewLocationGifts()
    {
        if (GameRuntime.Current!.services.Get<OpenWindows>().current is NewCafe { isOpen: true } w
            && w.t >= GameWindow.OpenT)
        {
            w.GetReward();
        }
        return true;
    }

    /// <summary>
    /// Spends a star on the mission in the mission list (opened by the story customer's star, else by the board's
    /// stars button), as a player presses its ok, and plays the scene that follows to its end.
    /// </summary>
    public void ApplyStar(double realSeconds = 90)
    {
        var chapter = Backend.GetInt(StoryKeys.CurrentChapter, 0);
        var mission = story.GetCurrentMission();
        var status = story.GetCurrentMissionStatus();
        var tasks = StoryWindows.instance!.tasks!;
        var windows = GameRuntime.Current!.services.Get<OpenWindows>();
        if (!Tasks.IsVisible() && !windows.Waits(tasks))
        {
            board.addCoins!.Click();
        }
        // a level reached by the order came first: the player takes its reward, then the list has its turn
        if (!RunUntil(() => TakeLevelReward() && TakeNewLocationGifts() && Tasks.IsVisible() && tasks.ok!.gameObject.activeInHierarchy && tasks.ok.interactable, 10))
        {
            throw new InvalidOperationException("the mission list did not open; on screen: "
                + (GameRuntime.Current!.services.Get<OpenWindows>().current?.gameObject.name ?? "nothing"));
        }
        RunUntil(() => false, 0.3);
        tasks.ok!.Click();
        if (!RunUntil(() => Backend.GetInt(StoryKeys.CurrentChapter, 0) != chapter || story.GetCurrentMission() != mission
            || story.GetCurrentMissionStatus() != status || Backend.GetInt(StoryKeys.ChapterComplete, 0) == 1, 20))
        {
            throw new InvalidOperationException("the star was not applied; log: " + string.Join(" | ", game.Messages().TakeLast(20)));
        }
        if (!RunUntil(() => held != null || (!story.IsBusy() && !Tasks.IsVisible())
            || (story.chapterData != null && board.IsPlaying() && story.busy > 0), realSeconds))
        {
            throw new TimeoutException("the scene did not end; log: " + string.Join(" | ", game.Messages().TakeLast(30)));
        }
    }

    /// <summary>A served action without the board: the customer's order counted and its star paid.</summary>
    public void CompleteAction()
    {
        story.CompleteMission();
        var key = BoardKeys.Coins("");
        Backend.SetInt(key, Backend.GetInt(key, 0) + 1);
    }

    /// <summary>Log lines of scene commands whose target the location did not have.</summary>
    public List<string> MissingTargets() =>
        game.Messages().Where(m => m.Contains("in this location; finished at once", StringComparison.Ordinal)).ToList();

    public async ValueTask DisposeAsync()
    {
        game?.Dispose();
        await _server.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>Story windows that answer at once and record what they were asked to show.</summary>
internal sealed class AnsweringWindows : IStoryWindows
{
    private readonly StoryGame _game;

    public AnsweringWindows(StoryGame game) => _game = game;

    public void ShowNewTask(Action onClosed) => Answer("new task", onClosed);

    public void PlayVideo(string clipName, Action onEnded) => Answer("video " + clipName, onEnded);

    public void ShowChapterBegin(string textKey, Action onClosing) => Answer("begin " + textKey, onClosing);

    public void OpenTalk()
    {
    }

    public void CloseTalk()
    {
    }

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext) =>
        Answer($"say {characterUid} {textKey}", onNext);

    public void ShowInvestigationCompleted(Action onClosed) => Answer("case", onClosed);

    public void ShowChapterTitle(string header, string title, Action onClosed) => Answer($"title {header} {title}", onClosed);

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed) =>
        Answer($"caption {locationCaptionKey} {timeKey}", onClosed);

    private void Answer(string what, Action done)
    {
        _game.shown.Add(what);
        if (_game.hold?.Invoke(what) == true)
        {
            _game.held = done;
            return;
        }
        done();
    }
}
