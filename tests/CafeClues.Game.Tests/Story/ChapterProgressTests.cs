using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// The story's game loop on the real host with recording stand-ins: which chapter function runs when, the mission
/// status keys as stars are earned and applied, the chapter switch, the end of the season and the reminders.
/// </summary>
public sealed class ChapterProgressTests : IDisposable
{
    // Season 2, chapter 3: a first mission of three actions, a second of one; every function says who it is.
    private const string Chapter = """
        function CreateChapter(f)
            return f:Chapter(2, 3, "t", {}, {}, {}, nil, {
                f:ReturningNotificationsKeyPoint(0, { f:ReturningNotification("back0", "text0") }),
                f:ReturningNotificationsKeyPoint(2, { f:ReturningNotification("back2", "a"), f:ReturningNotification("back2", "b") }),
            })
        end
        function CreateInvestigation(f)
            return f:Investigation(1, {
                f:Mission(1, "m1", {}, { f:SimpleAction(), f:SimpleAction(), f:SimpleAction() }, 3, { "optic_1", "clue_1" }, {}),
                f:Mission(2, "m2", {}, { f:Action(3, 0, nil) }, 1, { "coffee_2" }, {}),
            })
        end
        function CreateInteractiveEnvironment(f) return f:InteractiveEnvironment({}) end
        function PrepareLocation() Print("prepare") end
        function StartInvestigation() Print("start") end
        function InvestigationStarted() Print("started") end
        function ApplyMission1Action0() Print("m1a0") end
        function ApplyMission1Action1() Print("m1a1") end
        function ApplyMission1Action2() Print("m1a2") end
        function ApplyMission2Action0() Print("m2a0") end
        """;

    private readonly StoryRig _rig = new();
    private readonly TextSource _source = new();
    private readonly RecordingMessages _messages = new();

    public ChapterProgressTests()
    {
        _rig.parser.chapters = [new GameChapterScript { chapterName = "first" }, new GameChapterScript { chapterName = "second" }];
        _rig.parser.chapterSource = _source;
        _rig.parser.messageBox = _messages;
        _rig.parser.timeReceived = static () => true;
        _source.texts["first"] = Chapter;
    }

    public void Dispose() => _rig.Dispose();

    private ScriptParser story => _rig.parser;

    private List<string> Printed() => _rig.Infos().Where(l => !l.StartsWith("story:", StringComparison.Ordinal)).ToList();

    private void Start()
    {
        story.chapterStarted = false;
        Assert.True(_rig.host.RunUntil(() => story.chapterData != null && !story.IsBusy(), 10), string.Join(" | ", _rig.Errors()));
    }

    [Theory]
    [InlineData(0, TutorialStep.Complete, "start", 1)]
    [InlineData(1, TutorialStep.Complete, "started", 0)]
    [InlineData(1, 3, "start", 1)]
    public void A_load_prepares_the_location_then_plays_the_opening_unless_the_chapter_was_begun_after_the_tutorial(
        int begun, int tutorial, string then, int maps)
    {
        _rig.store.SetInt("chapter23_start", begun);
        _rig.store.SetInt(StoreKeys.Tutorial, tutorial);
        Start();
        Assert.Equal("chapter23", story.GetChapterId());
        Assert.Equal(["prepare", then], Printed().Where(l => l is "prepare" or "start" or "started"));
        Assert.Equal(maps, _rig.board.maps);
        Assert.Equal(1, _rig.board.inits);
        Assert.Equal(1, _rig.store.GetInt("chapter23_start", 0));
    }

    [Fact]
    public void Each_served_order_waits_for_its_star_and_each_star_plays_the_current_action_and_moves_on()
    {
        Start();
        Assert.Equal(["optic_1", "clue_1"], story.GetCurrentMissionActionCost()!);
        var played = new List<string>();
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(k, _rig.store.GetInt("chapter23_status_0", 0));
            story.CompleteMission();
            story.CompleteMission();
            // served twice is still served once; the order is gone until the star is applied
            Assert.Equal(100 + k, _rig.store.GetInt("chapter23_status_0", 0));
            Assert.Null(story.GetCurrentMissionActionCost());
            Assert.Equal(0, _rig.board.missionsOver);
            story.NextMission();
            Assert.True(_rig.host.RunUntil(() => !story.IsBusy(), 5));
            played.Add(Printed()[^1]);
        }
        Assert.Equal(["m1a0", "m1a1", "m1a2"], played);
        Assert.Equal(1, _rig.board.missionsOver);
        Assert.Equal(2, _rig.board.actionsOver);
        Assert.Equal((1, 0), (story.GetCurrentMission(), story.GetCurrentMissionStatus()));
        Assert.Equal(3, _rig.Steps().Count(e => e == "new task"));
        Assert.Equal(["coffee_2"], story.GetCurrentMissionActionCost()!);

        // a star applied before the order was served plays the action; it was the last mission's last: the chapter is done
        story.NextMission();
        Assert.True(_rig.host.RunUntil(() => story.busy == 0, 5));
        Assert.Equal("m2a0", Printed()[^1]);
        Assert.Equal(2, _rig.board.missionsOver);
        Assert.Equal(1, _rig.store.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.Equal(0, _rig.store.GetInt(StoryKeys.ChapterComplete, 0));
        Assert.False(story.chapterStarted);
        Assert.Equal(3, _rig.Steps().Count(e => e == "new task"));
    }

    /// <summary>
    /// Stars spent with or without the action's order served first (S: served, -: a spare star from the board):
    /// either way each star plays the current action and moves to the next one, so every action of every mission
    /// plays, once, in order, and the chapter ends only with its last.
    /// </summary>
    [Theory]
    [InlineData("SSSS")]
    [InlineData("-SS-")]
    [InlineData("S--S")]
    [InlineData("----")]
    public void Every_star_plays_the_next_action_whether_or_not_its_order_was_served(string served)
    {
        Start();
        var expected = new[] { (0, 0, "m1a0"), (0, 1, "m1a1"), (0, 2, "m1a2"), (1, 0, "m2a0") };
        for (var i = 0; i < expected.Length; i++)
        {
            var (mission, action, function) = expected[i];
            Assert.Equal((mission, action), (story.GetCurrentMission(), story.GetCurrentMissionStatus()));
            Assert.Equal(0, _rig.store.GetInt(StoryKeys.CurrentChapter, 0));
            if (served[i] == 'S')
            {
                story.CompleteMission();
            }
            story.NextMission();
            Assert.True(_rig.host.RunUntil(() => story.busy == 0, 5));
            Assert.Equal(function, Printed()[^1]);
            // a mission is over (one experience, its customers gone) only after its last action
            Assert.Equal(i < 2 ? 0 : i < 3 ? 1 : 2, _rig.board.missionsOver);
        }
        Assert.Equal(["m1a0", "m1a1", "m1a2", "m2a0"], Printed().Where(l => l.StartsWith('m')));
        // within the mission, a served action's customer has left already; an unserved one's leaves with its order
        Assert.Equal(served[..2].Count(c => c == 'S'), _rig.board.actionsOver);
        Assert.Equal(served[..2].Count(c => c == '-'), _rig.board.actionsSkipped);
        Assert.Equal(1, _rig.store.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.False(story.chapterStarted);
    }

    [Fact]
    public void Past_the_last_chapter_the_player_is_told_every_chapter_is_played()
    {
        _rig.store.SetInt(StoryKeys.CurrentChapter, 7);
        story.chapterStarted = false;
        _rig.host.Frame();
        Assert.Equal(2, _rig.store.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.True(story.ChaptersFinished());
        Assert.Equal(["chapter_complete_header chapter_complete_text"], _messages.shown);
        Assert.Equal(1, _rig.board.inits);
    }

    [Theory]
    [InlineData(EntryFailure.Unreachable, "purchaseerror")]
    [InlineData(EntryFailure.Refused, "chapter_refused_text")]
    [InlineData(EntryFailure.Missing, "chapter_missing_text")]
    public void A_chapter_that_cannot_be_had_is_a_box_that_says_why_and_whose_button_fetches_it_again(EntryFailure failure, string textKey)
    {
        _rig.store.SetInt(StoryKeys.CurrentChapter, 1);
        _source.failure = failure;
        story.chapterStarted = false;
        _rig.host.Frame();
        Assert.Equal(["chapter_error_header " + textKey], _messages.shown);
        Assert.Equal("retry", _messages.button.key);
        Assert.Null(story.chapterData);

        // still not there: the same box again, nothing else
        _messages.button.press();
        _rig.host.Frame();
        Assert.Equal(["chapter_error_header " + textKey, "chapter_error_header " + textKey], _messages.shown);
        Assert.Null(story.chapterData);

        // published meanwhile: the next press plays it
        _source.texts["second"] = Chapter;
        _messages.button.press();
        Assert.True(_rig.host.RunUntil(() => story.chapterData != null && !story.IsBusy(), 10), string.Join(" | ", _rig.Errors()));
        Assert.Equal("chapter23", story.GetChapterId());
        Assert.Equal(["prepare", "start"], Printed().Where(l => l is "prepare" or "start" or "started"));
        Assert.Equal(2, _messages.shown.Count);
        Assert.Equal(1, _rig.store.GetInt(StoryKeys.CurrentChapter, 0));
    }

    [Fact]
    public void Returning_reminders_take_the_last_key_point_reached_and_rotate_its_texts()
    {
        Start();
        story.SendNotifications(false);
        Assert.Equal([(1, 86400, "back0", "text0"), (2, 172800, "back0", "text0"), (3, 604800, "back0", "text0")], _rig.board.reminders);
        _rig.board.reminders.Clear();
        _rig.store.SetInt("chapter23", 3);
        story.SendNotifications(true);
        story.SendNotifications(true);
        story.SendNotifications(true);
        Assert.Equal([(1, 20, "back2", "a"), (1, 20, "back2", "b"), (1, 20, "back2", "a")], _rig.board.reminders);
    }

    [Fact]
    public void A_later_record_for_an_entity_wins_when_the_states_are_restored()
    {
        Start();
        story.AddState("clock", "disable", "");
        story.AddState("clock", "enable", "");
        story.AddState("brannock", "move=125,-40", "");
        story.AddState("broken", "", "");
        story.RestoreStates();
        Assert.Equal(["restore clock False", "restore clock True", "restore brannock at 12.5,-4"],
            _rig.Steps().Where(s => s.StartsWith("restore", StringComparison.Ordinal)));
    }

    private sealed class TextSource : IChapterSource
    {
        public readonly Dictionary<string, string> texts = new();

        /// <summary>Why a chapter it does not hold is not had.</summary>
        public EntryFailure failure = EntryFailure.Missing;

        public void Fetch(string chapterName, Action<string?, EntryFailure> onText)
        {
            var text = texts.GetValueOrDefault(chapterName);
            onText(text, text != null ? EntryFailure.None : failure);
        }
    }

    private sealed class RecordingMessages : IMessageBox
    {
        public readonly List<string> shown = new();

        /// <summary>The button of the last box shown, with its caption key.</summary>
        public (string key, Action press) button;

        public void Show(string titleKey, string textKey, Action onOk) => Show(titleKey, textKey, "ok", onOk);

        public void Show(string titleKey, string textKey, string buttonKey, Action onOk)
        {
            shown.Add(titleKey + " " + textKey);
            button = (buttonKey, onOk);
        }
    }
}
