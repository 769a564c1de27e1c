using CafeClues.Engine;
using CafeClues.Game.Core;
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// The game's story host starts over several frames (its bindings, its interpreter, the chapter's interpreter made
/// ahead, the chapter's script, its location's preparation), so that no frame behind the loading screen pays for
/// more than one of them; the chapter must play as it does when everything is done at once.
/// </summary>
public sealed class SpreadStartTests
{
    private const string Common = """
        function Say(what) Print("common " .. what) end
        """;

    private const string Chapter = """
        function CreateChapter(f) return f:Chapter(2, 3, "t", {}, {}, {}, nil, {}) end
        function CreateInvestigation(f)
            return f:Investigation(1, { f:Mission(1, "m1", {}, { f:SimpleAction() }, 1, { "optic_1" }, {}) })
        end
        function CreateInteractiveEnvironment(f) return f:InteractiveEnvironment({}) end
        function PrepareLocation() Say("prepare " .. tostring(left)) end
        function StartInvestigation() Say("start") end
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chapter_gets_a_fresh_interpreter_with_the_common_script_and_plays_the_same_whether_spread_or_not(bool spread)
    {
        using var rig = new StoryRig(Common, spreadStart: spread);
        var story = rig.parser;
        story.chapters = [new GameChapterScript { chapterName = "first" }];
        story.chapterSource = new OneText(Chapter);
        story.timeReceived = static () => true;
        rig.store.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        Assert.True(rig.host.RunUntil(() => story.interpreter != null, 10, realTime: true));
        var first = story.interpreter;
        // a global of the interpreter before the chapter's must not reach the chapter
        rig.Lua("left = 'over'");

        var frames = new List<string>();
        story.chapterStarted = false;
        for (var i = 0; i < 20 && !(story.chapterData != null && !story.IsBusy()); i++)
        {
            rig.host.Frame();
            var printed = rig.Infos().Count(l => l.StartsWith("common prepare", StringComparison.Ordinal));
            frames.Add((story.chapterData != null ? "chapter" : "-") + (printed > 0 ? "+prepared" : ""));
        }

        Assert.Empty(rig.Errors());
        Assert.NotSame(first, story.interpreter);
        Assert.Equal(["common prepare nil", "common start"], rig.Infos().Where(l => l.StartsWith("common", StringComparison.Ordinal)));
        Assert.Equal(1, rig.store.GetInt("chapter23_start", 0));
        // spread, the chapter's script runs a frame before its location is prepared; at once, in the same frame
        Assert.Equal(spread ? "chapter" : "chapter+prepared", frames.First(f => f.StartsWith("chapter", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_spread_start_makes_the_interpreter_on_a_worker_and_takes_it_in_a_later_frame()
    {
        using var rig = new StoryRig(Common, spreadStart: true);
        // the rig's first frame started the host: a host started at once would have its interpreter now
        Assert.Null(rig.parser.interpreter);
        Assert.True(rig.host.RunUntil(() => rig.parser.interpreter != null, 10, realTime: true));
        // with the common script run in it
        Assert.Equal(MoonSharp.Interpreter.DataType.Function, rig.parser.script!.Globals.Get("Say").Type);
    }

    private sealed class OneText(string text) : IChapterSource
    {
        public void Fetch(string chapterName, Action<string?, EntryFailure> onText) => onText(text, EntryFailure.None);
    }
}
