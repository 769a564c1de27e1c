namespace CafeClues.Game.Tests.Bot;

/// <summary>The headless player on the shipped game: a first chapter played from a new folder through the story host.</summary>
public sealed class BotTests
{
    [Fact]
    public void A_new_player_finishes_the_first_chapter_by_pointer_through_the_real_windows()
    {
        var lines = new List<string>();
        var result = CafeClues.Bot.Program.Run(seed: 3, chapters: 1, dataDir: null, log: null, say: lines.Add, out var wall);
        Assert.True(result.done, result.stuck);
        Assert.Single(result.chapterMinutes);
        Assert.Contains(lines, l => l.StartsWith("chapter 1 done at ", StringComparison.Ordinal));
        Assert.True(result.counts.served >= 16, result.counts.ToString());
        // sixteen actions: the tutorial's order ends the first, the other fifteen take a star each
        Assert.True(result.counts.stars >= 15, result.counts.ToString());
        Assert.True(result.counts.handFollowed > 0, "the tutorial was followed");
        Assert.True(wall < TimeSpan.FromSeconds(60), $"{wall.TotalSeconds:0} s");
        // one chapter of three is not the season
        Assert.StartsWith("chapters done in ", CafeClues.Bot.Program.Summary(result, wall), StringComparison.Ordinal);
    }
}

/// <summary>What the bot reports: the actions a chapter skipped, and its closing line.</summary>
public sealed class BotReportTests
{
    public static TheoryData<int[], string[], string[]> Chapters => new()
    {
        // every action of every mission played
        { [1, 2], ["c ApplyMission1Action0", "c ApplyMission2Action0", "c ApplyMission2Action1"], [] },
        // a mission ended after its first action: the rest of it never played
        { [1, 3], ["c ApplyMission1Action0", "c ApplyMission2Action0"], ["c ApplyMission2Action1", "c ApplyMission2Action2"] },
        // the same functions played in another chapter do not count for this one
        { [2], ["other ApplyMission1Action0", "c ApplyMission1Action1"], ["c ApplyMission1Action0"] },
        // numbered from mission 1 and action 0, none beyond the mission's count expected
        { [0, 1], ["c ApplyMission0Action0", "c ApplyMission1Action1"], ["c ApplyMission2Action0"] },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_action_of_every_mission_of_a_chapter_not_played_is_named_in_play_order(int[] actions, string[] played, string[] skipped) =>
        Assert.Equal(skipped, CafeClues.Bot.StoryProgress.Skipped("c", actions, played.ToHashSet()));

    [Theory]
    [InlineData(true, 1, "chapters done in 30 min (1 of 3), 4 energy waits, 5 levels, 2 renovations (7 s wall time)")]
    [InlineData(true, 2, "chapters done in 30 min (2 of 3), 4 energy waits, 5 levels, 2 renovations (7 s wall time)")]
    [InlineData(true, 3, "season done in 30 min, 4 energy waits, 5 levels, 2 renovations (7 s wall time)")]
    [InlineData(false, 3, "stuck: skipped c ApplyMission5Action1 (at 30 min, level 5, 4 energy waits, 7 s wall time)")]
    public void The_closing_line_says_the_season_only_when_all_its_chapters_were_played(bool done, int chapters, string line)
    {
        var result = new CafeClues.Bot.BotResult(done, done ? "" : "skipped c ApplyMission5Action1", 30.2, 4, 5,
            Enumerable.Repeat(10.0, chapters).ToList(), new CafeClues.Bot.BotCounts { renovations = 2 });
        Assert.Equal(line, CafeClues.Bot.Program.Summary(result, TimeSpan.FromSeconds(7.4)));
    }
}
