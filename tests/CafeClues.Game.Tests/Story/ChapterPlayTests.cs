using System.Security.Cryptography;
using CafeClues.Game.Board;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.UI.Windows;
using CafeClues.Engine.UI;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The season played in the whole game against the real backend on loopback: chapters fetched by name and checked,
/// played in their locations, their missions advanced by story customers served on the real board and by stars
/// spent in the real mission list; restarts on the same data folder.
/// </summary>
public sealed class ChapterPlayTests
{
    private static string Status(string id, int mission) => StoryKeys.MissionStatus(id, mission);

    [Fact]
    public async Task The_first_chapter_plays_from_its_opening_through_every_mission_and_action_to_the_next_chapter()
    {
        await using var g = await StoryGame.StartAsync();
        g.RunUntilChapter("chapter11");
        // the opening in the café, ending on the board
        Assert.Equal(["video season1_opening", "title chapter11_title chapter11_number", "begin chapter11_begin"], g.shown.Take(3));
        Assert.Equal("cafe", g.location.definition.Name);
        Assert.True(g.board.IsPlaying());
        var missions = g.story.investigationData!.missions!;
        Assert.Equal(7, missions.Length);
        // the chapter brings its collectable characters in: chests may now give their cards
        Assert.Equal(["odette", "rosalind", "vivienne", "pip"], g.board.customers.characters.Where(c => c.Unlocked()).Select(c => c.name));
        var exp = Backend.GetInt(g.board.keys.exp, 0);
        var served = new HashSet<string>();
        for (var m = 0; m < missions.Length; m++)
        {
            for (var k = 0; k < missions[m].actionCount; k++)
            {
                Assert.Equal((m, k), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
                served.Add(g.ServeStoryCustomer());
                Assert.Equal(100 + k, Backend.GetInt(Status("chapter11", m), 0));
                var from = g.shown.Count;
                g.ApplyStar();
                var scene = g.shown.Skip(from).ToList();
                // the action's own scene played: its lines are keyed by mission and action
                Assert.Contains(scene, w => w.StartsWith("say ", StringComparison.Ordinal)
                    && w.Contains($" chapter11_m{m + 1}_a{k}_", StringComparison.Ordinal));
                if (m < missions.Length - 1)
                {
                    Assert.Equal("new task", scene[^1]);
                    Assert.Equal(k + 1 < missions[m].actionCount ? (m, k + 1) : (m + 1, 0),
                        (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
                }
                else if (k == missions[m].actionCount - 1)
                {
                    Assert.Contains("case", scene);
                    Assert.DoesNotContain("new task", scene);
                }
            }
            // one experience for every mission over
            Assert.Equal(exp + m + 1, Backend.GetInt(g.board.keys.exp, 0));
        }
        Assert.Empty(g.MissingTargets());
        Assert.Subset(new HashSet<string> { "odette", "rosalind", "vivienne", "pip" }, served);
        // the finished chapter switched to the next, which plays in the street
        Assert.Equal(1, Backend.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.Equal(0, Backend.GetInt(StoryKeys.ChapterComplete, 0));
        g.RunUntilChapter("chapter12");
        Assert.Equal("street", g.location.definition.Name);
        Assert.Equal("street", Backend.GetString(StoryKeys.OverrideLocation, ""));
        Assert.Contains("title chapter12_title chapter12_number", g.shown);
    }

    [Fact]
    public async Task A_restart_in_the_middle_of_a_scene_comes_back_to_its_end_state_and_the_next_action()
    {
        await using var g = await StoryGame.StartAsync();
        g.RunUntilChapter("chapter11");
        g.ServeStoryCustomer();
        // the first mission's scene stops on Odette's second line, after the walks and before the prints appear
        g.hold = w => w == "say odette chapter11_m1_a0_2";
        g.ApplyStar();
        Assert.NotNull(g.held);
        Assert.True(g.story.IsBusy());
        AssertAt(g, "brannock", "hall");
        Assert.False(Entity(g, "flour_prints").activeSelf);
        // the star is spent and the progress written before the scene plays
        Assert.Equal(1, Backend.GetInt("chapter11", 0));
        Assert.Equal(0, Backend.GetInt(Status("chapter11", 1), 0));
        Assert.Equal(1, Backend.GetInt("chapter11_start", 0));

        g.hold = null;
        g.shown.Clear();
        g.Restart();
        g.RunUntilChapter("chapter11");
        // a begun chapter starts with its short greeting, not its opening
        Assert.Equal(["caption loc_cafe time_morning"], g.shown);
        Assert.Equal("cafe", g.location.definition.Name);
        AssertAt(g, "brannock", "kitchen_door_side");
        AssertAt(g, "quillane", "kitchen_door");
        Assert.True(Entity(g, "flour_prints").activeSelf);
        foreach (var hidden in new[] { "rosalind", "pip", "vivienne", "torn_paper", "bun_plate", "recipe_book" })
        {
            Assert.False(Entity(g, hidden).activeSelf, hidden);
        }
        Assert.Equal((1, 0), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
        Assert.False(g.story.IsBusy());
        // the second mission's customer comes and its star plays the second mission
        g.ServeStoryCustomer();
        Assert.Equal(100, Backend.GetInt(Status("chapter11", 1), 0));
        g.ApplyStar();
        Assert.Contains("say brannock chapter11_m2_a0_1", g.shown);
        Assert.Equal((1, 1), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
    }

    [Fact]
    public async Task A_level_reached_while_a_star_is_spent_waits_for_the_mission_list_and_the_scene_it_starts()
    {
        await using var g = await StoryGame.StartAsync();
        g.RunUntilChapter("chapter11");
        g.ServeStoryCustomer();
        var tasks = StoryWindows.instance!.tasks!;
        var levelUp = g.board.level.window!;
        Assert.True(g.RunUntil(() => Tasks.IsVisible() && tasks.ok!.interactable, 10), "the star's landing opens the mission list");
        // experience arrives while the list is open and fills the bar
        Backend.SetInt(g.board.keys.exp, g.board.GetLvlExp(Backend.GetInt(g.board.keys.lvl, 0) + 1));
        g.RunUntil(() => false, 1);
        Assert.False(levelUp.shown, "the level-up opened with the mission list on screen");

        // the star is spent: the mission's scene plays in the location, and the level-up waits for it
        g.hold = w => w == "say odette chapter11_m1_a0_2";
        g.ApplyStar();
        Assert.NotNull(g.held);
        Assert.Equal(1, g.board.mode);
        Assert.False(levelUp.shown);

        g.hold = null;
        g.held!();
        Assert.True(g.RunUntil(() => levelUp.shown && levelUp.levelUp, 30), "the level-up after the scene");
        Assert.False(g.story.IsBusy());
    }

    [Fact]
    public async Task The_last_star_of_a_chapter_switches_chapters_and_the_next_one_changes_location_twice_and_keeps_the_last()
    {
        await using var g = await StoryGame.StartAsync("""{"Tutorial": -1, "CurrentChapter": 1, "chapter12": 5, "chapter12_start": 1, "OverrideLocation": "street"}""");
        g.RunUntilChapter("chapter12");
        Assert.Equal("street", g.location.definition.Name);
        Assert.Equal(["caption loc_street time_morning"], g.shown.Where(w => w.StartsWith("caption", StringComparison.Ordinal)));
        var last = g.story.GetCurrentMissionActionCount() - 1;
        Backend.SetInt(Status("chapter12", 5), 100 + last);
        Backend.SetInt(BoardKeys.Coins(""), 1);
        g.ApplyStar();
        Assert.Contains("case", g.shown);
        Assert.Equal(2, Backend.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.Equal(0, Backend.GetInt(StoryKeys.ChapterComplete, 0));

        // the third chapter starts with its opening at the market: the first change of location
        g.RunUntilChapter("chapter13");
        Assert.Contains("title chapter13_title chapter13_number", g.shown);
        Assert.Equal("market", g.location.definition.Name);
        Assert.Equal("market", Backend.GetString(StoryKeys.OverrideLocation, ""));
        Assert.Equal(0, g.story.GetCurrentMission());

        // the sixth mission winds the clock at home: the second change, with the cast placed by SetupLocation
        Backend.SetInt("chapter13", 5);
        Backend.SetInt(Status("chapter13", 5), 100);
        Backend.SetInt(BoardKeys.Coins(""), 1);
        g.ApplyStar();
        Assert.Equal("cafe", g.location.definition.Name);
        Assert.Equal("cafe", Backend.GetString(StoryKeys.OverrideLocation, ""));
        Assert.Contains("say brannock chapter13_m6_a0_1", g.shown);
        AssertAt(g, "vivienne", "table_1");
        Assert.Equal((5, 1), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));

        // a restart comes back to the café, not to the market the chapter's preparation names
        g.shown.Clear();
        g.Restart();
        g.RunUntilChapter("chapter13");
        Assert.Equal("cafe", g.location.definition.Name);
        Assert.Equal("cafe", Backend.GetString(StoryKeys.OverrideLocation, ""));
        Assert.DoesNotContain(g.shown, w => w.StartsWith("title", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_spare_star_spent_before_the_order_is_served_plays_the_action_and_a_fresh_customer_comes_for_the_next()
    {
        // the fourth mission of the first chapter: three actions, each ordering pastry_2 and optic_2
        await using var g = await StoryGame.StartAsync("""{"Tutorial": -1, "chapter11": 3, "chapter11_start": 1}""");
        g.RunUntilChapter("chapter11");
        Assert.True(g.RunUntil(() => g.StoryCustomer() != null, 20), "the mission's customer comes");
        var waiting = g.StoryCustomer()!;
        var exp = Backend.GetInt(g.board.keys.exp, 0);

        // a star from the board, spent while the customer still waits: the action's scene plays, the mission goes on
        Backend.SetInt(BoardKeys.Coins(""), 1);
        g.ApplyStar();
        Assert.Contains(g.shown, w => w.StartsWith("say ", StringComparison.Ordinal) && w.Contains(" chapter11_m4_a0_", StringComparison.Ordinal));
        Assert.Equal((3, 1), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
        Assert.Equal(exp, Backend.GetInt(g.board.keys.exp, 0));
        // the skipped action's customer has left with its order; one customer orders the next action's
        Assert.True(g.RunUntil(() => g.StoryCustomer() is { } s && !ReferenceEquals(s, waiting), 20), "a customer for the next action");
        Assert.True(waiting.gameObject.destroyed);
        Assert.Equal(1, StoryCustomers(g));
        Assert.Equal(["optic_2", "pastry_2"], g.StoryCustomer()!.orders.Select(o => o.name).Order());

        // serving that customer completes the next action, once, and its star plays it
        g.ServeStoryCustomer();
        Assert.Equal(101, Backend.GetInt(Status("chapter11", 3), 0));
        g.ApplyStar();
        Assert.Contains(g.shown, w => w.StartsWith("say ", StringComparison.Ordinal) && w.Contains(" chapter11_m4_a1_", StringComparison.Ordinal));
        Assert.Equal((3, 2), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));

        // a spare star on the last action ends the mission after its scene; the next mission's customer comes alone
        Assert.True(g.RunUntil(() => g.StoryCustomer() != null, 20));
        Backend.SetInt(BoardKeys.Coins(""), 1);
        g.ApplyStar();
        Assert.Contains(g.shown, w => w.StartsWith("say ", StringComparison.Ordinal) && w.Contains(" chapter11_m4_a2_", StringComparison.Ordinal));
        Assert.Equal((4, 0), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
        Assert.Equal(exp + 1, Backend.GetInt(g.board.keys.exp, 0));
        Assert.True(g.RunUntil(() => g.StoryCustomer() is { } s && s.orders.Any(o => o.name == "clue_3"), 20));
        Assert.Equal(1, StoryCustomers(g));

        // and a restart brings back one customer for that mission, not one more
        g.Restart();
        g.RunUntilChapter("chapter11");
        Assert.True(g.RunUntil(() => g.StoryCustomer() != null, 20));
        g.RunUntil(() => false, 0.5);
        Assert.Equal(1, StoryCustomers(g));
        Assert.Equal((4, 0), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
    }

    private static int StoryCustomers(StoryGame g)
    {
        var area = g.board.customersArea!;
        var n = 0;
        for (var i = 0; i < area.childCount; i++)
        {
            if (area.GetChild(i).GetComponent<CafeClues.Game.Customers.CustomerSlot>() is { character.collectable: true } slot && !slot.gameObject.destroying)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The last star of a chapter is spent and the game ends while its scene still plays (on a line of the last
    /// scene, or on the case-complete window): the store holds what a quit, a kill or a power cut leaves, the
    /// chapter's completion not yet switched. The next start goes on with the next chapter (or, after the
    /// season's last, tells the player every chapter is played); the stars left and the scene's records stay.
    /// </summary>
    [Theory]
    [InlineData(1, "say brannock chapter12_m6_a3_3")]
    [InlineData(1, "case")]
    [InlineData(2, "say quillane chapter13_m7_a2_5")]
    [InlineData(2, "case")]
    public async Task A_chapter_finished_in_a_scene_the_player_leaves_is_switched_on_the_next_start(int chapter, string quitAt)
    {
        var id = ScriptParser.SeasonChapters[chapter];
        var missions = chapter == 1 ? 6 : 7;
        await using var g = await StoryGame.StartAsync($$"""{"Tutorial": -1, "CurrentChapter": {{chapter}}, "{{id}}": {{missions - 1}}, "{{id}}_start": 1}""");
        g.RunUntilChapter(id);
        var last = g.story.GetCurrentMissionActionCount() - 1;
        Backend.SetInt(Status(id, missions - 1), 100 + last);
        Backend.SetInt(BoardKeys.Coins(""), 3);
        var exp = Backend.GetInt(g.board.keys.exp, 0);
        g.hold = w => w == quitAt;
        g.ApplyStar();
        Assert.NotNull(g.held);
        Assert.Equal(1, Backend.GetInt(StoryKeys.ChapterComplete, 0));
        var records = Backend.GetInt(StoryKeys.StateCount(id), 0);

        // the game ends here, the settings as the last frame wrote them
        g.hold = null;
        g.shown.Clear();
        g.Restart();
        if (chapter + 1 < ScriptParser.SeasonChapters.Count)
        {
            var next = ScriptParser.SeasonChapters[chapter + 1];
            g.RunUntilChapter(next);
            // the next chapter's opening plays in its own location, from its first mission
            Assert.Contains($"title {next}_title {next}_number", g.shown);
            Assert.Equal("market", g.location.definition.Name);
            Assert.Equal((0, 0), (g.story.GetCurrentMission(), g.story.GetCurrentMissionStatus()));
        }
        else
        {
            Assert.True(g.RunUntil(() => MessageBox.instance is { } box && box.gameObject.activeSelf, 60),
                string.Join(" | ", g.game.Messages().TakeLast(20)));
            Assert.Equal("chapter_complete_header", MessageBox.instance!.titleKey);
            Assert.Null(g.story.chapterData);
        }
        // the finished chapter is not started again (its one start is the first run's)
        Assert.Single(g.game.Messages(), m => m.Contains($"story: chapter {id} ", StringComparison.Ordinal));
        Assert.Equal(chapter + 1, Backend.GetInt(StoryKeys.CurrentChapter, 0));
        Assert.Equal(0, Backend.GetInt(StoryKeys.ChapterComplete, 0));
        // nothing earned is taken back: the stars left, the experience of the mission, the scene's end state
        Assert.Equal(2, Backend.GetInt(BoardKeys.Coins(""), 0));
        Assert.Equal(exp + 1, Backend.GetInt(g.board.keys.exp, 0));
        Assert.Equal(records, Backend.GetInt(StoryKeys.StateCount(id), 0));
        Assert.Equal(100 + last, Backend.GetInt(Status(id, missions - 1), 0));
    }

    public static TheoryData<string> RefusedChapters => new() { "changed", "untrusted key", "signed for another chapter", "signature line only" };

    [Theory]
    [MemberData(nameof(RefusedChapters))]
    public async Task A_chapter_that_fails_its_check_never_runs_and_the_player_is_told(string how)
    {
        using var trusted = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var shipped = File.ReadAllText(Path.Combine(Repo.Content, "backend", "chapters", "chapter11.lua"));
        // the opening changed to run something else first
        var changed = shipped.Replace("function StartInvestigation()\n", "function StartInvestigation()\n    Print(\"not ours\")\n", StringComparison.Ordinal);
        Assert.NotEqual(shipped, changed);
        var text = how switch
        {
            "changed" => changed,
            "untrusted key" => Signed(stranger, "chapter11", changed),
            "signed for another chapter" => Signed(trusted, "chapter12", changed),
            _ => ChapterTrust.SignaturePrefix + "AAAA",
        };
        await using var g = await StoryGame.StartAsync(publish: s => s.PublishAsync("chapter11", text),
            trustedKeys: [trusted.ExportSubjectPublicKeyInfoPem()]);
        Assert.True(g.RunUntil(() => MessageBox.instance is { } box && box.gameObject.activeSelf, 60),
            string.Join(" | ", g.game.Messages().TakeLast(20)));
        Assert.Equal(BackendChapterSource.Attempts, g.game.Messages().Count(m => m.Contains("chapter chapter11 from the backend is refused", StringComparison.Ordinal)));
        Assert.Null(g.story.chapterData);
        Assert.Empty(g.shown);
        Assert.DoesNotContain(g.game.Messages(), m => m.Contains("not ours", StringComparison.Ordinal));
        Assert.Equal(0, Backend.GetInt("chapter11_start", 0));

        // the box names the cause, not the connection, and its button tries again instead of quitting
        var box = MessageBox.instance!;
        Assert.Equal(("chapter_error_header", "chapter_refused_text", "retry"), (box.titleKey, box.textKey, box.okKey));
        Assert.Equal("Try again", box.okCenter!.gameObject.FindChild("caption")!.GetComponent<Text>()!.text);
        await g.server.PublishAsync("chapter11", shipped);
        box.okCenter.Click();
        g.RunUntilChapter("chapter11");
        Assert.NotNull(g.story.chapterData);
    }

    [Fact]
    public async Task A_signed_chapter_runs_and_walks_to_a_missing_point_or_actor_finish_at_once_without_a_record()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        const string chapter = """
            function CreateChapter(f)
                return StoryChapter(f, 1, 1, { "brannock", "quillane" }, { f:Location("cafe", { "cafe" }) })
            end
            function CreateInvestigation(f)
                return f:Investigation(1, { StoryMission(f, 1, "chapter11_m1", 1, { "optic_3" }, true) })
            end
            function CreateInteractiveEnvironment(f) return f:InteractiveEnvironment({}) end
            function PrepareLocation() ChangeLocation("cafe") end
            function StartInvestigation()
                Walk("brannock", "the_moon", 1, true)
                Walk("nobody", "counter", 1, true)
                Parallel(function() Walk("brannock", "nowhere", 2, false) end)
                Say("quillane", "default", "chapter11_si_1", "", "", "", "", false, false)
                PlayLevel(false)
            end
            function InvestigationStarted() end
            """;
        await using var g = await StoryGame.StartAsync(publish: s => s.PublishAsync("chapter11", Signed(key, "chapter11", chapter)),
            trustedKeys: [key.ExportSubjectPublicKeyInfoPem()]);
        g.RunUntilChapter("chapter11");
        Assert.Equal(["say quillane chapter11_si_1"], g.shown);
        Assert.Equal(3, g.MissingTargets().Count(l => l.Contains("Walk", StringComparison.Ordinal)));
        Assert.Equal(0, Backend.GetInt(StoryKeys.StateCount("chapter11"), 0));
        Assert.True(g.board.IsPlaying());
        Assert.Equal(1, g.story.busy);
        // a chapter whose cast has none of the collectable characters unlocks none of them
        Assert.DoesNotContain(g.board.customers.characters, c => c.Unlocked());
    }

    private static string Signed(ECDsa key, string name, string code) =>
        ChapterTrust.SignaturePrefix
        + Convert.ToBase64String(key.SignData(ChapterTrust.SignedBytes(name, code), HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        + "\n" + code;

    private static Engine.GameObject Entity(StoryGame g, string name) =>
        ((CafeClues.Game.World.LocationStoryScene)g.story.scene).FindEntity(name) ?? throw new InvalidOperationException("no " + name + " in " + g.location.definition.Name);

    private static void AssertAt(StoryGame g, string actor, string point)
    {
        var p = g.location.definition.FindPoint(point)!.Position;
        var at = g.location.FindActor(actor)!.isoObject!.position;
        Assert.True(Math.Abs(at.X - p.X) < 0.11f && Math.Abs(at.Y - p.Y) < 0.11f, $"{actor} is at {at}, not at {point} {p}");
    }
}
