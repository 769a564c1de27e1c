/*
 * Plays the shipped chapters of the first season through a SeasonRig and checks them against the
 * assets, texts and item catalogue they refer to. Some tests only load a chapter and inspect its
 * data, while others call PlayWholeChapter first, because the spoken lines, window texts and clip
 * names are known only from what the rig's windows recorded during play. Faults are mostly
 * gathered in lists over all chapters and asserted at the end, so that one run names them all.
 * Each chapter gets a rig of its own, disposed before the next is made.
 */
using CafeClues.Engine.Rendering;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Clips;

namespace CafeClues.Game.Tests.Story;

/// <summary>The first season as shipped: every chapter plays in the real host, and what it names exists.</summary>
public class SeasonChapterTests
{
    /// <summary>
    /// The closed set of emotion names: a spoken line may use no other, and each character needs
    /// one portrait for each.
    /// </summary>
    private static readonly string[] Emotions = ["default", "happy", "surprised", "worried", "angry", "thinking"];

    /// <summary>
    /// Feeds the theories one case per chapter id, so a failure names its chapter.
    /// </summary>
    public static TheoryData<string> Chapters() => new(SeasonRig.ChapterIds());

    [Fact]
    public void The_season_has_three_chapters_in_order()
    {
        Assert.Equal(["chapter11", "chapter12", "chapter13"], SeasonRig.ChapterIds());
    }

    [Fact]
    public void The_season_is_twenty_missions_worth_fifty_four_stars()
    {
        var stars = new List<int>();
        var missions = 0;
        foreach (var id in SeasonRig.ChapterIds())
        {
            using var season = new SeasonRig(id);
            var list = season.investigation.missions!;
            missions += list.Length;
            // A mission is worth one star per action, so a chapter's stars are the sum of its
            // action counts.
            stars.Add(list.Sum(m => m.actionCount));
        }
        Assert.Equal(20, missions);
        // In chapter order; 16 + 18 + 20 gives the 54 of the test's name.
        Assert.Equal([16, 18, 20], stars);
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_function_of_the_chapter_plays_in_the_host_without_a_script_error(string id)
    {
        using var season = new SeasonRig(id);

        season.PlayWholeChapter();

        Assert.Empty(season.rig.Errors());
        Assert.False(season.rig.parser.IsBusy());
        Assert.Empty(season.rig.parser.gameStacks);
        // The host calls exactly the functions the missions need; a spare one is a mission that was cut short.
        Assert.Equal(season.MissionFunctions().Order(StringComparer.Ordinal), season.DefinedMissionFunctions().Order(StringComparer.Ordinal));
        // The opening hands over to the board, and the last scene closes the case.
        Assert.Equal(1, season.board.plays);
        // A chapter whose last scene fails to close the case, or closes it twice, is caught here.
        Assert.Equal(1, season.windows.casesCompleted);
        Assert.NotEmpty(season.locations.loaded);
        // Walks leave their end state behind for a restart.
        Assert.True(season.rig.store.GetInt(id + "_state_count", 0) > 10);
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void The_chapter_is_built_as_the_season_needs(string id)
    {
        using var season = new SeasonRig(id);
        var chapter = season.chapter;
        var missions = season.investigation.missions!;

        Assert.Equal(id, season.rig.parser.GetChapterId());
        Assert.Equal(1, chapter.season);
        Assert.Contains("brannock", chapter.characters!.Select(c => c.uid));
        Assert.Contains("quillane", chapter.characters!.Select(c => c.uid));
        Assert.InRange(missions.Length, 6, 12);
        for (var i = 0; i < missions.Length; i++)
        {
            var m = missions[i];
            // Mission numbers start at 1 and follow the array order, which the dependency check
            // below also relies on.
            Assert.Equal(i + 1, m.num);
            Assert.Equal(m.actionCount, m.actions!.Length);
            Assert.NotEmpty(m.actionCost!);
            // The tutorial serves the very first order alone, so that mission has a single action.
            Assert.InRange(m.actionCount, id == "chapter11" && i == 0 ? 1 : 2, 4);
            // The missions form one chain: the first depends on nothing, and each later one on its
            // predecessor alone. At i = 3, mission 4 must list exactly 3.
            Assert.Equal(i == 0 ? [] : [(ushort)i], m.dependencies!);
        }
        // Only the very last action of the chapter moves on to the next one. The following line
        // flattens the actions of all missions in order and skips just that one.
        Assert.Equal(MissionActionType.NextChapter, missions[^1].actions![^1].type);
        Assert.All(missions.SelectMany(m => m.actions!).SkipLast(1), a => Assert.Equal(MissionActionType.Simple, a.type));
        if (id == "chapter11")
        {
            Assert.Equal(["optic_3"], missions[0].actionCost!);
        }
    }

    [Fact]
    public void Every_text_the_season_shows_is_in_the_table_and_every_speaker_has_a_portrait_for_the_emotion()
    {
        var missing = new List<string>();
        var noPortrait = new List<string>();
        var strangers = new List<string>();
        foreach (var id in SeasonRig.ChapterIds())
        {
            using var season = new SeasonRig(id);
            season.PlayWholeChapter();
            var c = season.chapter;
            // Gathers the keys held in the chapter's data; the keys that only appear during play
            // are added from the recording windows further down.
            var keys = new List<string?> { c.localizedTitleKey, c.newspaper!.localizedTitleKey, c.newspaper.localizedArticleKey, c.newspaper.localizedAuthorKey };
            keys.AddRange(c.characters!.Select(x => x.localizedNameKey));
            keys.AddRange(c.keyPointsComics!.pages!.Select(p => p.localizedDescKey));
            keys.AddRange(c.notifications!.SelectMany(n => n.notifications!).SelectMany(n => new[] { n.localizedTitleKey, n.localizedDescKey }));
            keys.AddRange(season.investigation.missions!.Select(m => m.localizedTitleKey));
            keys.AddRange(season.windows.keys);
            keys.AddRange(season.windows.lines.Select(l => l.key));
            // A null key is turned into "(none)" before the lookup, so a text without a key is
            // reported with its chapter and does not stop the test.
            missing.AddRange(keys.Select(k => k ?? "(none)").Where(k => !BuiltInTexts.Has(k)).Select(k => id + ": " + k));

            var cast = c.characters!.Select(x => x.uid).ToHashSet();
            // Checks who speaks with which emotion as recorded. Strangers and missing portraits
            // are collected, while an unknown emotion fails at once. A happy brannock needs
            // art/portraits/brannock_happy.png.
            foreach (var (who, emotion, key) in season.windows.lines)
            {
                if (!cast.Contains(who))
                {
                    strangers.Add($"{id}: {who} ({key})");
                }
                Assert.Contains(emotion, Emotions);
                if (Resources.FindFile($"art/portraits/{who}_{emotion}.png") == null)
                {
                    noPortrait.Add($"{who}_{emotion}");
                }
            }
            // Every line of a chapter is said once, in a scene of its own chapter.
            Assert.All(season.windows.lines, l => Assert.StartsWith(id + "_", l.key));
            // Equal counts with and without duplicates mean that no key was said twice.
            Assert.Equal(season.windows.lines.Count, season.windows.lines.Select(l => l.key).Distinct().Count());
        }
        Assert.True(missing.Count == 0, "not in the table: " + BuiltInTexts.Describe(missing));
        Assert.True(strangers.Count == 0, "speakers the chapter does not list: " + BuiltInTexts.Describe(strangers));
        Assert.True(noPortrait.Count == 0, "no portrait: " + BuiltInTexts.Describe(noPortrait));
    }

    [Fact]
    public void Every_story_character_has_a_portrait_in_every_emotion()
    {
        // ToList copies the ids out before the rig is disposed, and the set merges characters who
        // appear in more than one chapter.
        var cast = SeasonRig.ChapterIds().SelectMany(id =>
        {
            using var season = new SeasonRig(id);
            return season.chapter.characters!.Select(c => c.uid!).ToList();
        }).ToHashSet();
        Assert.True(cast.Count >= 6);
        // Pairs every character with every emotion, whether or not a scene uses it, so six
        // characters need 36 pictures.
        var missing = cast.SelectMany(uid => Emotions.Select(e => $"art/portraits/{uid}_{e}.png"))
            .Where(f => Resources.FindFile(f) == null);
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_ordered_item_is_an_orderable_item_of_a_chain_that_a_generator_makes()
    {
        var catalogue = CatalogueFile.Load(Resources.contentRoot);
        // The names that generators give out: the container contents of the items that use energy.
        // Other containers are left out.
        var produced = catalogue.Items.SelectMany(i => i.Energy ? i.Container : []).ToHashSet();
        var faults = new List<string>();
        foreach (var id in SeasonRig.ChapterIds())
        {
            using var season = new SeasonRig(id);
            // The index is raised by one so that the messages give mission numbers counted from 1.
            foreach (var (m, n) in season.investigation.missions!.Select((m, n) => (m, n + 1)))
            {
                foreach (var name in m.actionCost!)
                {
                    var item = catalogue.FindItem(name);
                    // Each ordered name gets at most one fault, the first that applies: unknown,
                    // not orderable, or without a source. For the source only the chain's first
                    // item is looked up among the generators' products, not the ordered item
                    // itself.
                    var chain = catalogue.FindChainOfItem(name);
                    if (item == null || chain == null)
                    {
                        faults.Add($"{id} mission {n}: {name} is not in the catalogue");
                    }
                    else if (!item.AvailableForOrder)
                    {
                        faults.Add($"{id} mission {n}: {name} cannot be ordered");
                    }
                    else if (!produced.Contains(chain.Items[0].Name))
                    {
                        faults.Add($"{id} mission {n}: no generator makes {chain.Items[0].Name}, the start of {name}");
                    }
                }
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_covers_of_every_chapter_and_mission_are_there()
    {
        foreach (var id in SeasonRig.ChapterIds())
        {
            using var season = new SeasonRig(id);
            // Both numbers are padded to two digits: season 1, chapter number 2 would give
            // art/chapters/s01c02.
            var folder = $"art/chapters/s{season.chapter.season:D2}c{season.chapter.num:D2}";
            Assert.NotNull(Resources.FindFile(folder + "/ChapterCover.png"));
            // Mission pictures are numbered from 1, in step with the mission numbers.
            for (var m = 1; m <= season.investigation.missions!.Length; m++)
            {
                Assert.True(Resources.FindFile($"{folder}/Mission_{m}.png") != null, $"{folder}/Mission_{m}.png");
            }
        }
    }

    [Fact]
    public void The_seasons_opening_clip_reads_and_everything_it_names_exists()
    {
        var clip = StoryClipFile.Parse(Resources.LoadText(StoryClipFile.PathOf("season1_opening"))!, "season1_opening.clip");

        Assert.InRange(clip.length, 15, 60);
        Assert.All(clip.shots, s => Assert.NotNull(Resources.FindFile(StoryClipFile.FolderName + "/" + s.picture)));
        Assert.NotNull(Resources.FindFile("audio/" + clip.music + ".ogg"));
        Assert.All(clip.subtitles, s => Assert.True(BuiltInTexts.Has(s.subtitle), s.subtitle));
        // Something is said all through the clip but for short breaths between lines.
        for (var t = 1f; t < clip.length - 1; t += 0.5f)
        {
            // Samples every half second from second 1 and fails when two neighbouring samples both
            // lack a subtitle. Silence from 3.9 to 4.6 fails at 4.0 and 4.5, while one from 4.1 to
            // 4.9 passes. The first second and the end of the clip are exempt.
            Assert.True(clip.SubtitleAt(t) != null || clip.SubtitleAt(t + 0.5f) != null, $"no subtitle around {t} s");
        }
        // The closing subtitle must be a centred one.
        Assert.True(clip.subtitles[^1].center);
    }

    [Fact]
    public void Every_clip_a_chapter_plays_is_a_clip_of_the_video_folder_with_its_pictures()
    {
        var names = new List<string>();
        foreach (var id in SeasonRig.ChapterIds())
        {
            using var season = new SeasonRig(id);
            season.PlayWholeChapter();
            names.AddRange(season.windows.clips);
        }
        // Without this, a season whose chapters played no clips would pass the loop below
        // unchecked.
        Assert.NotEmpty(names);
        foreach (var name in names.Distinct())
        {
            var text = Resources.LoadText(StoryClipFile.PathOf(name));
            Assert.True(text != null, "no clip " + name);
            // Parsing is part of the check, since a clip file that cannot be read fails the test
            // here.
            var clip = StoryClipFile.Parse(text, name);
            Assert.All(clip.shots, s => Assert.NotNull(Resources.FindFile(StoryClipFile.FolderName + "/" + s.picture)));
        }
    }
}
