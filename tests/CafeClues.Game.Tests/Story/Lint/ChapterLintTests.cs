using CafeClues.Game.Story;
using CafeClues.Game.Story.Lint;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story.Lint;

public class ChapterLintTests
{
    private static readonly Lazy<LintWorld> World = new(() => LintWorld.Load(Repo.Content));

    private static string ChapterFolder => Path.Combine(Repo.Content, "backend", "chapters");

    private static ChapterReport Check(string text, ScriptLimits? limits = null) =>
        ChapterLint.Check("test.lua", "test.lua", text, World.Value, limits);

    private static string Show(ChapterReport report) => string.Join("\n", report.Lines());

    [Fact]
    public void The_seasons_chapters_are_clean()
    {
        var files = Directory.GetFiles(ChapterFolder, "chapter*.lua").Order(StringComparer.Ordinal).ToList();
        Assert.True(files.Count >= 3);
        foreach (var file in files)
        {
            var report = ChapterLint.CheckFile(file, World.Value);
            Assert.True(report.described && report.clean, Show(report));
            Assert.Equal(1, report.season);
            Assert.True(report.missions >= 6, Show(report));
            Assert.True(report.actions >= 2 * report.missions, Show(report));
        }
    }

    // One fault of each kind, each on a line of its own; the comment of each line says what is wrong there.
    private const string Faulty = """
        function CreateChapter(f)
            return StoryChapter(f, 1, 1, { "brannock", "quillane", "odette" },
                { f:Location("cafe", { "cafe" }), f:Location("moon", { "moon_base" }) })  -- 3: no such location
        end

        function CreateInvestigation(f)
            return f:Investigation(1, {
                StoryMission(f, 1, "chapter11_m1", 1, { "optic_3" }),
                StoryMission(f, 2, "chapter11_m2", 2, { "unicorn_9" }),  -- 9: no such item; no second action
                StoryMission(f, 3, "no_title_here", 1, { "coffee_2" }),  -- 10: title key missing
            })
        end

        function CreateInteractiveEnvironment(f)
            return f:InteractiveEnvironment({
                f:InteractiveLocation("cafe", {
                    f:InteractiveObject("bookcase", {
                        { f:InteractiveAction(function() SetActive("secret_door", true) end, nil, { "brannock" }, true) },  -- 18
                    }),
                }),
            })
        end

        function PrepareLocation()
            ChangeLocation("cafe")
            SetTo("brannock", "entrance")
        end

        function StartInvestigation()
            Walk("nobody", "counter", 1, true)                 -- 30: actor
            Walk("brannock", "nowhere", 1, true)               -- 31: move point
            SetActive("ghost_prop", true)                      -- 32: view
            SetState("quillane", "upside_down")                -- 33: state
            Dialog({
                { "quillane", "happy", "chapter11_si_1" },
                { "brannock", "default", "no_such_key" },      -- 36: text key, through the common script's helper
            })
            Play("cat", "Somersault", 0)                       -- 38: animator state
            WalkTogether({ { "quillane", "far_away", 1 } })    -- 39: move point, in a body the common script plays
        end

        function InvestigationStarted()
            ShowLocationCaption("loc_cafe", "time_morning")
        end

        function ApplyMission1Action0()
            ChangeLocation("moon")                             -- 47: location
        end

        function ApplyMission2Action0()
            Say("stranger", "default", "chapter11_si_1", "", "", "default", "", true, true)  -- 51: not a character
            Video("season9_finale")                            -- 52: clip
        end

        function ApplyMission3Action0()
            SetupLocation(function()
                SetTo("hazel", "counter")                      -- 57: hazel is in the café, and so is the point
                SetTo("hazel", "stall")                        -- 58: the market's point, not the café's
            end)
            ChangeLocation("cafe")
        end
        """;

    [Fact]
    public void A_chapter_with_one_fault_of_each_kind_reports_each_at_its_line()
    {
        var report = Check(Faulty);
        (int line, string text)[] expected =
        [
            (3, "location \"moon_base\" of the chapter is not a location of the game"),
            (9, "mission 2 orders \"unicorn_9\", which is not an item of the catalogue"),
            (9, "mission 2 has no function ApplyMission2Action1 for its action 2"),
            (10, "text key \"no_title_here\" (mission 3's title) is not in the text table"),
            (18, "SetActive: no view, actor or point \"secret_door\" in location cafe"),
            (30, "Walk: no actor \"nobody\" in location cafe"),
            (31, "Walk: no move point \"nowhere\" in location cafe"),
            (32, "SetActive: no view, actor or point \"ghost_prop\" in location cafe"),
            (33, "SetState: no facing \"upside_down\""),
            (36, "Say: text key \"no_such_key\" is not in the text table"),
            (38, "Play: \"cat\" has no animator state \"Somersault\""),
            (39, "Walk: no move point \"far_away\" in location cafe"),
            (47, "ChangeLocation: no location \"moon\""),
            (51, "Say: \"stranger\" is not a character of the chapter"),
            (52, "Video: no clip \"season9_finale\""),
            (58, "SetTo: no move point \"stall\" in location cafe"),
        ];
        var shown = Show(report);
        Assert.True(report.described, shown);
        Assert.Equal((1, 1, 3, 4), (report.season, report.chapter, report.missions, report.actions));
        foreach (var (line, text) in expected)
        {
            Assert.True(report.faults.Any(f => f.line == line && f.message.StartsWith(text, StringComparison.Ordinal)),
                $"expected at line {line}: {text}\n{shown}");
        }
        Assert.Equal(expected.Length, report.faults.Count);
    }

    public static TheoryData<string, int, string> BrokenScripts => new()
    {
        // a syntax error: nothing of the chapter is described
        { "function CreateChapter(f)\n  return nil\nend\n\nfunction PrepareLocation(\n  ChangeLocation('cafe')\nend\n", 6, "expected" },
        // a top level that never returns is stopped by the host's guard
        { "local n = 0\nwhile true do n = n + 1 end\n", 2, "without returning" },
        // a command at the top level has no stack to queue on
        { "\nChangeLocation('cafe')\n", 2, "top level" },
        // a runtime error while the chapter's data is built
        { "function CreateChapter(f)\n  local t = nil\n  return t.x\nend\n", 3, "attempt to index a nil value" },
        // a chapter function that is missing
        { "function CreateInvestigation(f)\n  return nil\nend\n", 1, "no function CreateChapter" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_script_that_fails_is_reported_at_the_line_of_the_failure(string text, int line, string fragment)
    {
        var report = Check(text);
        Assert.False(report.described, Show(report));
        Assert.Contains(report.faults, f => f.line == line && f.message.Contains(fragment, StringComparison.Ordinal));
        Assert.Equal("test.lua: no chapter", report.Lines().First());
    }

    private static string Chapter(string prepare, string start, string missionOne = "") => $$"""
        function CreateChapter(f)
            return StoryChapter(f, 1, 3, { "brannock", "hazel" }, { f:Location("market", { "market" }), f:Location("cafe", { "cafe" }) })
        end
        function CreateInvestigation(f)
            return f:Investigation(1, { StoryMission(f, 1, "chapter13_m1", 1, { "optic_3" }) })
        end
        function CreateInteractiveEnvironment(f)
            return f:InteractiveEnvironment({})
        end
        function PrepareLocation()
        {{prepare}}
        end
        function StartInvestigation()
        {{start}}
        end
        function InvestigationStarted()
        end
        function ApplyMission1Action0()
        {{missionOne}}
        end
        """;

    [Fact]
    public void The_location_preparation_is_checked_in_every_location_a_player_may_come_back_to()
    {
        // Line 12 places for the market and for the café: a start in either finds one of them. Line 15 fits neither;
        // it is a row of a table that the common script's helper walks through, in a statement from line 13.
        var report = Check(Chapter(
            "ChangeLocation('market')\nSetTo('hazel', 'stall'); SetTo('brannock', 'table_1')\nPlace({\n  { 'hazel', 'stall' },\n  { 'brannock', 'atlantis' },\n})",
            "Walk('brannock', 'fountain', 1, true)"));
        var fault = Assert.Single(report.faults);
        Assert.Equal(15, fault.line);
        Assert.StartsWith("SetTo: no move point \"atlantis\" in location ", fault.message, StringComparison.Ordinal);
        Assert.Contains("market", fault.message, StringComparison.Ordinal);
        Assert.Contains("cafe", fault.message, StringComparison.Ordinal);
    }

    // The mission function starts at line 18 of the chapter; its body at line 19.
    public static TheoryData<string, int, string> MissionFaults => new()
    {
        // a scene that never ends is stopped after the play time and placed at its function
        { "Delay(100000)", 18, "did not finish within 600 seconds" },
        // an error in a function played after a location change (logged by the host as the scene plays)
        { "SetupLocation(function()\n  local t = nil\n  SetTo(t.x, 'stall')\nend)\nChangeLocation('market')", 21, "attempt to index a nil value" },
        // an error in a parallel body, which runs while the mission function queues it
        { "Parallel(function()\n  Walk('brannock', 'fountain', 1, true)\n  undefinedHelper()\nend)", 21, "attempt to call a nil value" },
    };

    [Theory]
    [MemberData(nameof(MissionFaults))]
    public void Faults_while_a_mission_plays_are_placed_at_their_line(string missionOne, int line, string fragment)
    {
        var report = Check(Chapter("ChangeLocation('market')", "", missionOne));
        var fault = Assert.Single(report.faults);
        Assert.True(fault.line == line && fault.message.Contains(fragment, StringComparison.Ordinal), Show(report));
    }

    // A call with a wrong or missing argument, made at line 19 (the mission's body), directly or through a helper
    // of the common script: the fault names the command, the argument and what it takes.
    public static TheoryData<string, string> BadCalls => new()
    {
        { "Walk('brannock', 'fountain')", "Walk: argument 3 (speedMultiply) is missing: expected a number" },
        { "Walk('brannock', 'fountain', 1, 'yes')", "Walk: argument 4 (isPlayAnimation) is a string: expected a boolean (true or false)" },
        { "Delay('soon')", "Delay: argument 1 (delaySeconds) is a string: expected a number" },
        { "SetActive('hazel', nil)", "SetActive: argument 2 (value) is nil: expected a boolean (true or false)" },
        { "ChangeLocation({ 'cafe' })", "ChangeLocation: argument 1 (locationUid) is a table: expected a string" },
        { "SetInt('Flag', 1e12)", "SetInt: argument 2 (val): number 1000000000000 is out of range for a 32-bit integer" },
        { "ShakeCamera(1, 2, 'hard', true, false, 'hazel')", "ShakeCamera: argument 3 (vibrato) is a string: expected an integer" },
        { "Parallel(Walk('brannock', 'fountain', 1, 1))", "Walk: argument 4 (isPlayAnimation) is a number: expected a boolean (true or false)" },
        { "Sequence(function()\n  Walk('brannock', 'fountain', 1, true)\nend, 2)\nSequence('later')", "Sequence: argument 1 (fn) is a string: expected a function" },
        { "Enter('hazel', 'stall', 'fountain', 'fast')", "Walk: argument 3 (speedMultiply) is a string: expected a number" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_with_a_wrong_argument_names_the_command_the_argument_and_what_it_takes(string call, string message)
    {
        var report = Check(Chapter("ChangeLocation('market')", "", call));
        var fault = Assert.Single(report.faults);
        var line = 19 + call.Split('\n').Length - 1;
        Assert.True(fault.line == line && fault.message.StartsWith(message, StringComparison.Ordinal), Show(report));
    }

    // Scenes of the mission (from line 19) in the market, where hazel, brannock and quillane are shown and greave is
    // hidden; the line of the warning (0 for none) is the one that put the later actor on the point.
    public static TheoryData<string, int, string> Crowds => new()
    {
        { "SetTo('brannock', 'bench')\nSetTo('Hazel', 'BENCH')", 20, "brannock and hazel stand on the same move point \"bench\" at once in location market" },
        { "WalkTogether({ { 'brannock', 'tulips' }, { 'hazel', 'tulips' }, { 'quillane', 'stall' } })", 19, "brannock and hazel stand on the same move point \"tulips\"" },
        { "Place({\n  { 'quillane', 'stall' },\n  { 'hazel', 'fountain' },\n  { 'brannock', 'stall' },\n})", 22, "quillane and brannock stand on the same move point \"stall\"" },
        // one walks to where the other still stands, and leaves only after a while
        { "SetTo('hazel', 'bench')\nWalk('brannock', 'bench', 1, true)\nDelay(1)\nWalk('brannock', 'tulips', 1, true)", 20, "hazel and brannock stand on the same move point \"bench\"" },
        // a hidden actor is no one until it is shown
        { "SetTo('brannock', 'fountain')\nSetTo('greave', 'fountain')\nDelay(1)\nSetActive('greave', true)", 20, "brannock and greave stand on the same move point \"fountain\"" },
        { "SetTo('brannock', 'fountain')\nSetTo('greave', 'fountain')\nDelay(1)", 0, "" },
        // two swap places walking at the same time: each has left before the other arrives
        { "SetTo('brannock', 'bench')\nSetTo('hazel', 'tulips')\nWalkTogether({ { 'brannock', 'tulips' }, { 'hazel', 'bench' } })", 0, "" },
        // put on a point and taken off it again in the same step: never seen together
        { "SetTo('brannock', 'bench')\nSetTo('hazel', 'bench')\nSetTo('hazel', 'tulips')", 0, "" },
        // one comes in through the gate after the other has walked on from it
        { "SetTo('hazel', 'market_gate')\nWalk('hazel', 'bench', 1, true)\nEnter('odette', 'market_gate', 'tulips')", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Two_actors_shown_on_one_move_point_at_the_same_moment_are_a_warning(string missionOne, int line, string message)
    {
        var report = Check(Chapter("ChangeLocation('market')", "", missionOne));
        if (line == 0)
        {
            Assert.True(report.clean, Show(report));
            return;
        }
        var fault = Assert.Single(report.faults);
        Assert.True(fault.warning && fault.line == line && fault.message.StartsWith(message, StringComparison.Ordinal), Show(report));
        Assert.False(report.failed);
    }

    [Fact]
    public void A_warning_is_printed_as_one_and_leaves_the_exit_code_clean()
    {
        using var folder = new TempFolder("lint");
        var file = folder.File("crowd.lua");
        File.WriteAllText(file, Chapter("ChangeLocation('market')", "", "SetTo('brannock', 'bench')\nSetTo('hazel', 'bench')"));

        var output = new StringWriter();
        Assert.Equal(ChapterLint.Clean, ChapterLint.Run([file], output, Repo.Content));
        Assert.Contains(file + ":20: warning: brannock and hazel stand on the same move point \"bench\"", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_prints_a_line_per_chapter_then_its_faults_and_exits_1_on_a_fault()
    {
        using var folder = new TempFolder("lint");
        var clean = folder.File("clean.lua");
        File.WriteAllText(clean, Chapter("ChangeLocation('market')", "Walk('brannock', 'fountain', 1, true)"));
        var faulty = folder.File("faulty.lua");
        File.WriteAllText(faulty, Chapter("ChangeLocation('market')", "Walk('brannock', 'fountain', 1, true)", "Walk('brannock', 'nowhere', 1, true)"));

        var output = new StringWriter();
        Assert.Equal(ChapterLint.Clean, ChapterLint.Run([clean], output, Repo.Content));
        Assert.Equal(clean + ": chapter 1.3, 1 missions, 1 actions\n", output.ToString().ReplaceLineEndings("\n"));

        output = new StringWriter();
        Assert.Equal(ChapterLint.Faults, ChapterLint.Run([clean, faulty, folder.File("missing.lua")], output, Repo.Content));
        Assert.Equal(
            [
                clean + ": chapter 1.3, 1 missions, 1 actions",
                faulty + ": chapter 1.3, 1 missions, 1 actions",
                faulty + ":19: Walk: no move point \"nowhere\" in location market",
                folder.File("missing.lua") + ": no chapter",
            ],
            output.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Take(4));
        Assert.StartsWith(folder.File("missing.lua") + ":0: cannot be read", output.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n')[4], StringComparison.Ordinal);
    }

    // A chapter of the given number with that many one-action missions (each its own title): the chapter on line 2,
    // mission n on line 5 + n.
    private static string Numbered(int num, int missions) => $$"""
        function CreateChapter(f)
            return f:Chapter(1, {{num}}, "chapter11_title", { f:Character("brannock", "brannock_name") }, { f:Location("cafe", { "cafe" }) }, {}, nil, {})
        end
        function CreateInvestigation(f)
            return f:Investigation(1, {
        {{string.Concat(Enumerable.Range(1, missions).Select(n => $"        StoryMission(f, {n}, \"{(n <= 7 ? "chapter11_m" + n : "chapter12_m" + (n - 7))}\", 1, {{ \"optic_3\" }}),\n"))}}
            })
        end
        function CreateInteractiveEnvironment(f) return f:InteractiveEnvironment({}) end
        function PrepareLocation() ChangeLocation("cafe") end
        function StartInvestigation() end
        function InvestigationStarted() end
        {{string.Concat(Enumerable.Range(1, missions).Select(n => $"function ApplyMission{n}Action0() end\n"))}}
        """;

    [Theory]
    // shipped with a cover and a picture for each mission
    [InlineData(1, 7, new int[0], new string[0])]
    // no pictures of its own at all: one warning on the chapter
    [InlineData(9, 2, new[] { 2 }, new[] { "no cover art/chapters/s01c09/ChapterCover.png" })]
    // a cover, but pictures for six missions of eight
    [InlineData(2, 8, new[] { 12, 13 }, new[] { "mission 7 has no picture art/chapters/s01c02/Mission_7.png", "mission 8 has no picture art/chapters/s01c02/Mission_8.png" })]
    public void Missing_covers_are_warned_about_without_making_the_chapter_unclean(int num, int missions, int[] lines, string[] starts)
    {
        var report = Check(Numbered(num, missions));
        Assert.True(report.described && !report.failed, Show(report));
        Assert.Equal(lines, report.warnings.Select(w => w.line));
        Assert.Equal(starts.Length, report.warnings.Count);
        for (var i = 0; i < starts.Length; i++)
        {
            Assert.StartsWith(starts[i], report.warnings[i].message, StringComparison.Ordinal);
            Assert.Contains($"test.lua:{lines[i]}: warning: {report.warnings[i].message}", report.Lines());
        }

        using var folder = new TempFolder("lint");
        var file = folder.File("numbered.lua");
        File.WriteAllText(file, Numbered(num, missions));
        Assert.Equal(ChapterLint.Clean, ChapterLint.Run([file], new StringWriter(), Repo.Content));
    }
}
