/*
 * Builds chapter, investigation and interaction records from Lua snippets through DataFactory and
 * checks the resulting C# objects. Build wraps a snippet as a global function, calls it with a new
 * factory as f and converts the returned value to the record type, so a snippet has to return its
 * record. The interpreter outlives the call, which lets a test run the record's callbacks and read
 * Lua globals afterwards.
 */
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story;

/// <summary>The factory as chapter scripts meet it: called from real Lua with colon syntax and sequence tables.</summary>
public class DataFactoryTests
{
    /// <summary>
    /// The last callback throws whatever text it is given, so an error reported through it fails
    /// the test instead of passing unseen. xUnit creates the class anew for each test, so globals
    /// do not leak between tests.
    /// </summary>
    private readonly StoryInterpreter _lua = new(1_000_000, _ => { }, e => throw new Exception(e));

    /// <summary>
    /// The global Build is redefined on each call. A syntax error in the body shows up in Run, a
    /// wrong factory call in CallGlobal.
    /// </summary>
    private T Build<T>(string body) where T : class
    {
        _lua.Run("function Build(f) " + body + " end", "test");
        return _lua.CallGlobal("Build", UserData.Create(new DataFactory())).ToObject<T>();
    }

    [Fact]
    public void Chapter_holds_everything_the_script_passed()
    {
        var chapter = Build<ChapterData>("""
            return f:Chapter(1, 2, "ch_title",
                { f:Character("brannock", "name_brannock"), f:Character("mia", "name_mia") },
                { f:Location("cafe", { "cafe_in", "cafe_out" }) },
                { f:KeyPointPage(1, "kp1", { 0 }), f:KeyPointPage(2, "kp2", { 1, 3 }) },
                f:Newspaper("paper", "np_title", "np_article", "np_author"),
                { f:ReturningNotificationsKeyPoint(2, { f:ReturningNotification("rt", "rd"), f:ReturningNotification("rt2", "rd2") }) })
            """);

        Assert.Equal(1, chapter.season);
        Assert.Equal(2, chapter.num);
        Assert.Equal("ch_title", chapter.localizedTitleKey);
        Assert.Equal(["brannock", "mia"], chapter.characters!.Select(c => c.uid));
        Assert.Equal(["name_brannock", "name_mia"], chapter.characters!.Select(c => c.localizedNameKey));
        var location = Assert.Single(chapter.locations!);
        Assert.Equal("cafe", location.uid);
        Assert.Equal(["cafe_in", "cafe_out"], location.scenes!);
        Assert.Equal(("paper", "np_title", "np_article", "np_author"),
            (chapter.newspaper!.uid, chapter.newspaper.localizedTitleKey, chapter.newspaper.localizedArticleKey,
                chapter.newspaper.localizedAuthorKey));
        // Season and chapter of the comics are not passed on their own: they come from the first
        // two arguments of Chapter.
        Assert.Equal(1, chapter.keyPointsComics!.season);
        Assert.Equal(2, chapter.keyPointsComics.chapter);
        // Page numbers are cast so that they compare with the int literals.
        Assert.Equal([1, 2], chapter.keyPointsComics.pages!.Select(p => (int)p.num));
        Assert.Equal(["kp1", "kp2"], chapter.keyPointsComics.pages!.Select(p => p.localizedDescKey));
        Assert.Equal(new ushort[] { 1, 3 }, chapter.keyPointsComics.pages![1].dependencies);
        var keyPoint = Assert.Single(chapter.notifications!);
        Assert.Equal(2, keyPoint.dependency);
        Assert.Equal(["rt", "rt2"], keyPoint.notifications!.Select(n => n.localizedTitleKey));
        Assert.Equal(["rd", "rd2"], keyPoint.notifications!.Select(n => n.localizedDescKey));
    }

    [Fact]
    public void Investigation_holds_missions_with_their_actions_costs_and_speeches()
    {
        var investigation = Build<InvestigationData>("""
            return f:Investigation(2, {
                f:Mission(1, "m1", {}, { f:SimpleAction() }, 1, { "optic_3" }, { f:Speech({ "s1", "s2" }) }),
                f:Mission(2, "m2", { 1 }, { f:ActionWithTimer(30, "hurry"), f:Action(3, 5, "next") }, 2,
                    { "cup_2", "shelf_5" }, {}) })
            """);

        Assert.Equal(2, investigation.maxMissionsAtOnce);
        var m1 = investigation.missions![0];
        Assert.Equal((1, "m1", 1), (m1.num, m1.localizedTitleKey, m1.actionCount));
        // An empty Lua table gives an empty array, not null.
        Assert.Empty(m1.dependencies!);
        Assert.Equal(["optic_3"], m1.actionCost!);
        Assert.Equal(["s1", "s2"], Assert.Single(m1.speeches!).localizedPhraseKeys!);
        var simple = Assert.Single(m1.actions!);
        // SimpleAction takes no arguments and leaves the timer at 0 and the text null.
        Assert.Equal((MissionActionType.Simple, 0, (string?)null),
            (simple.type, simple.timerSeconds, simple.localizedMotivationTextKey));
        var m2 = investigation.missions[1];
        Assert.Equal(new ushort[] { 1 }, m2.dependencies);
        Assert.Equal(["cup_2", "shelf_5"], m2.actionCost!);
        Assert.Equal((MissionActionType.WithTimer, 30, "hurry"),
            (m2.actions![0].type, m2.actions[0].timerSeconds, m2.actions[0].localizedMotivationTextKey));
        // Action takes the type as its number: the 3 in the script is NextChapter, and the 5 and
        // the text follow it.
        Assert.Equal((MissionActionType.NextChapter, 5, "next"),
            (m2.actions[1].type, m2.actions[1].timerSeconds, m2.actions[1].localizedMotivationTextKey));
        Assert.Empty(m2.speeches!);
    }

    [Fact]
    public void Interactive_object_joins_its_action_groups_in_order_and_keeps_their_callbacks()
    {
        // Groups of 2, 0 and 1 actions join into one array of 3, the empty group leaving no gap.
        // Each callback appends its letter to the global taps, so the string shows the order in
        // which they ran.
        var environment = Build<InteractiveEnvironmentData>("""
            taps = ""
            local a = f:InteractiveAction(function() taps = taps .. "a" end,
                f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(3, ">="), f:InvestigationRestriction(5, "<") }),
                { "brannock" }, true)
            local b = f:InteractiveAction(function() taps = taps .. "b" end, nil, {}, false)
            local c = f:InteractiveAction(function() taps = taps .. "c" end, nil, { "mia", "leo" }, false)
            return f:InteractiveEnvironment({ f:InteractiveLocation("cafe", {
                f:InteractiveObject("door", { { a, b }, {}, { c } }),
                f:InteractiveObject("empty", {}) }) })
            """);

        var location = Assert.Single(environment.locations!);
        Assert.Equal("cafe", location.uid);
        var door = location.interactiveObjects![0];
        Assert.Equal("door", door.name);
        Assert.Equal(3, door.actions!.Length);
        // The callbacks run after Build has returned, so the record must keep them tied to the
        // same interpreter, where taps lives.
        foreach (var action in door.actions)
        {
            action.value!();
        }
        Assert.Equal("abc", _lua.Run("return taps", "probe").String);
        Assert.Equal(["brannock"], door.actions[0].characterUids!);
        Assert.True(door.actions[0].allowLocked);
        Assert.Equal(["mia", "leo"], door.actions[2].characterUids!);
        Assert.Null(door.actions[1].restrictionUnion);
        var union = door.actions[0].restrictionUnion!;
        Assert.Equal(LogicOperator.And, union.logicType);
        // The relation >= is checked by its enum number, which has nothing to do with the
        // restriction value 5 compared below.
        Assert.Equal([(MathRelation)5, MathRelation.Less], union.restrictions!.Select(r => r.relation));
        Assert.Equal([3, 5], union.restrictions!.Select(r => r.value));
        Assert.All(union.restrictions!, r => Assert.Equal(InteractiveActionRestrictionType.InvestigationProgress, r.type));
        Assert.Empty(location.interactiveObjects[1].actions!);
    }

    [Theory]
    [InlineData("f:InvestigationRestriction(3, '=>')")]
    [InlineData("f:InvestigationRestriction(3, nil)")]
    [InlineData("f:InvestigationRestrictionUnion('xor', {})")]
    [InlineData("f:InvestigationRestrictionUnion(nil, {})")]
    public void Unparsable_relation_or_operator_gives_nil(string call)
    {
        // The comparison is made in Lua, because a script meets the failed result as nil and can
        // test for it there. The text => is not taken for >=.
        _lua.Run("function Probe(f) return " + call + " == nil end", "test");

        Assert.True(_lua.CallGlobal("Probe", UserData.Create(new DataFactory())).Boolean);
    }

    [Theory]
    [InlineData("AND", 1)]
    [InlineData("&&", 1)]
    [InlineData("Or", 2)]
    [InlineData("||", 2)]
    public void Operator_text_parses_in_any_letter_case(string text, int expected)
    {
        // The doubled braces print as {}; an empty list of restrictions still gives a union, so
        // the operator alone decides the outcome.
        var union = Build<InteractiveActionRestrictionUnionData>($"return f:InvestigationRestrictionUnion('{text}', {{}})");

        Assert.Equal(expected, (int)union.logicType);
    }

    [Fact]
    public void Scripts_read_and_write_record_properties_by_name()
    {
        // The assert checks reading on the Lua side, where the first array element has index 1.
        // The writes are checked from C#: the count goes from 2 to 3, and the new table becomes a
        // string array.
        var mission = Build<MissionData>("""
            local m = f:Mission(4, "old", { 1 }, {}, 2, { "a_1" }, {})
            assert(m.num == 4 and m.localizedTitleKey == "old" and m.actionCount == 2 and m.actionCost[1] == "a_1")
            m.localizedTitleKey = "new"
            m.actionCount = m.actionCount + 1
            m.actionCost = { "b_2", "c_3" }
            return m
            """);

        Assert.Equal("new", mission.localizedTitleKey);
        Assert.Equal(3, mission.actionCount);
        Assert.Equal(["b_2", "c_3"], mission.actionCost!);
    }

    [Fact]
    public void Arrays_are_copied_from_the_lua_tables()
    {
        // The script changes its table after the call. A record that kept the table itself would
        // show changed and added, while the copy still holds a.
        var location = Build<LocationData>("""
            local scenes = { "a" }
            local l = f:Location("x", scenes)
            scenes[1] = "changed"
            scenes[2] = "added"
            return l
            """);

        Assert.Equal(["a"], location.scenes!);
    }
}
