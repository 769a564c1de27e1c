/*
 * Runs a sample chapter script on top of the shipped common script and checks both the data it
 * builds and the scenes it plays. LoadChapter gives each test its own rig, and Create calls a
 * script function that returns chapter data. The scene tests set chapterData first, then play
 * script functions and compare the rig's recorded steps and their times with the expected order.
 * Events are cleared between scenes, while the store and its state records carry over to the next
 * one.
 */
using CafeClues.Engine.Rendering;
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story;

/// <summary>The shipped common script and a sample chapter that uses every part a chapter provides, played through the real host.</summary>
public class SampleChapterTests
{
    /// <summary>
    /// Tolerance in seconds for scene times, since a step may land a tick away from its nominal
    /// moment.
    /// </summary>
    private const double Tick = 0.05;

    private static StoryRig LoadChapter()
    {
        var common = Resources.LoadText(ScriptParser.CommonScriptPath);
        Assert.NotNull(common);
        var rig = new StoryRig(common);
        var chapter = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Story", "Scripts", "sample-chapter.lua"));
        // The chapter runs in the interpreter of a rig already built with the common script. A
        // script error fails here with the rig's messages, not later as a missing function.
        Assert.True(rig.parser.interpreter!.TryRun(chapter, "chapter11"), string.Join(" | ", rig.Errors()));
        return rig;
    }

    /// <summary>
    /// Passes the data factory to the script function as userdata and converts the returned value
    /// to T; a result that does not fit T fails in that conversion.
    /// </summary>
    private static T Create<T>(StoryRig rig, string function) =>
        rig.parser.interpreter!.CallGlobal(function, UserData.Create(rig.parser.dataFactory)).ToObject<T>();

    [Fact]
    public void Chapter_script_builds_its_data_through_the_factory()
    {
        using var rig = LoadChapter();

        var chapter = Create<ChapterData>(rig, "CreateChapter");
        var investigation = Create<InvestigationData>(rig, "CreateInvestigation");
        var environment = Create<InteractiveEnvironmentData>(rig, "CreateInteractiveEnvironment");
        rig.parser.chapterData = chapter;

        Assert.Equal("chapter11", rig.parser.GetChapterId());
        Assert.Equal(["brannock", "mia", "leo"], chapter.characters!.Select(c => c.uid));
        Assert.Equal(2, chapter.keyPointsComics!.pages!.Length);
        Assert.Equal([0, 1], chapter.notifications!.Select(n => (int)n.dependency));
        Assert.Equal(2, investigation.missions!.Length);
        Assert.Equal(["optic_3"], investigation.missions[0].actionCost!);
        Assert.Equal(1, investigation.missions[0].actionCount);
        Assert.Equal(MissionActionType.Simple, Assert.Single(investigation.missions[0].actions!).type);
        Assert.Equal(2, investigation.missions[1].actionCount);
        Assert.Equal(MissionActionType.WithTimer, investigation.missions[1].actions![1].type);
        var box = environment.locations![0].interactiveObjects![0];
        Assert.Equal("recipe_box", box.name);
        Assert.Equal(2, box.actions!.Length);
        Assert.Equal(LogicOperator.And, box.actions[0].restrictionUnion!.logicType);
        // 5 joins the greater and equal flags, so the restriction asks for greater or equal.
        Assert.Equal((MathRelation)5, box.actions[0].restrictionUnion!.restrictions![0].relation);
    }

    [Fact]
    public void Opening_scene_walks_waits_and_talks_in_order_and_time()
    {
        using var rig = LoadChapter();
        rig.windows.sayTime = 1;
        rig.parser.chapterData = Create<ChapterData>(rig, "CreateChapter");

        rig.Play("PrepareLocation");
        // The location set-up restores the state records written so far, after the post-change function.
        Assert.Equal(
            ["rebuild", "active recipe_box True", "place brannock entrance", "place mia counter", "restore recipe_box True"],
            rig.Steps());
        rig.events.Clear();

        var done = false;
        var start = rig.now;
        rig.parser.RunFunc("StartInvestigation", () => done = true);
        // The scene starts the board on its way; the test ends that play by hand and only then
        // waits for the scene's callback.
        rig.host.RunUntil(() => rig.board.plays > 0);
        rig.board.playing = false;
        Assert.True(rig.host.RunUntil(() => done));

        Assert.Equal(
            ["title chapter11_header chapter11_title", "walk brannock counter_front", "face mia front",
                "arrive brannock counter_front", "talk open", "say mia chapter11_intro1", "say brannock chapter11_intro2",
                "talk close"],
            rig.Steps());
        // Mia turns at 1 s while brannock's walk runs on to 2 s, so the walk does not hold up the
        // script.
        Assert.InRange(rig.TimeOf("face mia front") - start, 1 - Tick, 1 + Tick);
        Assert.InRange(rig.TimeOf("arrive brannock counter_front") - start, 2 - Tick, 2 + Tick);
        // Each wait may end up to one fixed tick late, so later steps get a wider margin.
        Assert.InRange(rig.TimeOf("say brannock chapter11_intro2") - start, 3 - Tick, 3 + 2 * Tick);
        // With sayTime at 1, the lines run from 2 to 3 s and from 3 to 4 s, and the dialogue
        // closes after the second.
        Assert.InRange(rig.TimeOf("talk close") - start, 4 - Tick, 4 + 2 * Tick);
        Assert.Equal(1, rig.board.plays);
        // The walk's end is record 1, because PrepareLocation has already recorded the recipe box.
        Assert.Equal("brannock=move=30,10", rig.store.GetString("chapter11_state_1", ""));
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void Mission_scenes_play_together_walks_location_changes_and_the_case_end()
    {
        using var rig = LoadChapter();
        rig.parser.chapterData = Create<ChapterData>(rig, "CreateChapter");

        var first = rig.Play("ApplyMission1Action0");
        Assert.InRange(first, 2 - Tick, 2 + 2 * Tick);
        Assert.InRange(rig.TimeOf("arrive mia kitchen_door_side") - rig.TimeOf("walk mia kitchen_door_side"), 1 - Tick, 1 + Tick);
        rig.events.Clear();

        rig.Play("ApplyMission2Action0");
        Assert.Equal(["rebuild", "place brannock market_gate", "say brannock chapter11_market_arrive"], rig.Steps().Take(3));
        // The walk body of the first scene ran twice, so each walker has two move records.
        Assert.Equal(
            ["restore brannock at 8,6", "restore mia at 9,6", "restore brannock at 8,6", "restore mia at 9,6"],
            rig.Steps().Skip(3));
        // The change of location is also kept in the store, so it outlasts the scene that made it.
        Assert.Equal("market", rig.store.GetString("OverrideLocation", ""));
        rig.events.Clear();

        rig.Play("ApplyMission2Action1");
        Assert.Equal(
            ["walk brannock stall", "arrive brannock stall", "talk open", "say leo chapter11_m2_a1", "talk close", "case complete"],
            rig.Steps());
        Assert.False(rig.parser.IsBusy());
        Assert.Empty(rig.Errors());
    }
}
