/*
 * Checks how the text of a story clip becomes timed shots and subtitles, and which of them hold at
 * a given moment. Valid text goes through StoryClipFile.Parse, and the resulting clip is then
 * asked for views, pictures and subtitles at chosen times. Malformed text must throw a
 * ContentFormatException that carries the file name, the line and the problem. The tests share
 * only one constant text, so they need no order.
 */
using CafeClues.Game.Core;
using CafeClues.Game.Story.Clips;

namespace CafeClues.Game.Tests.Story;

public class StoryClipFileTests
{
    /// <summary>
    /// Changing a length or fade here shifts the times expected below: the one-second fade overlaps
    /// the shots, so the second starts at 5 - 1 = 4 and the clip ends at 4 + 4 = 8. The last
    /// subtitle ends exactly there, which is still allowed.
    /// </summary>
    private const string Example = """
        # two shots and two lines
        size 1920 1080
        music music_story
        shot intro/1.png 5
          from 0.5 0.5 1
          to 0.6 0.4 1.2   # a slow push in
          fade 1
        shot intro/2.png 4
        subtitle 0.5 4 intro_line1
        subtitle 4.5 8 intro_title center
        """;

    [Fact]
    public void A_clip_reads_with_its_shots_timed_by_their_fades()
    {
        var clip = StoryClipFile.Parse(Example, "intro.clip");

        Assert.Equal((1920, 1080, "music_story"), (clip.width, clip.height, clip.music));
        Assert.Equal(["intro/1.png", "intro/2.png"], clip.shots.Select(s => s.picture));
        Assert.Equal([0f, 4f], clip.shots.Select(s => s.start));
        Assert.Equal(8f, clip.length);
        // A shot without from and to shows the whole picture; a shot with only from holds it.
        Assert.Equal(ClipView.Whole, clip.shots[1].from);
        Assert.Equal(clip.shots[1].from, clip.shots[1].to);
        // Halfway through the five seconds each value is midway: zoom goes from 1 to 1.2, so 1.1.
        // Past the shot's end the view stays at its last value.
        Assert.Equal(new ClipView(0.55f, 0.45f, 1.1f), clip.shots[0].ViewAt(2.5f));
        Assert.Equal(clip.shots[0].to, clip.shots[0].ViewAt(9f));
        Assert.Equal(new GameVideoPlayerSubtitle(4.5f, 8, "intro_title", true), clip.subtitles[1]);
    }

    [Theory]
    [InlineData(2f, 1, "intro/1.png", 1f)]
    [InlineData(4.5f, 2, "intro/2.png", 0.5f)]
    [InlineData(5.5f, 1, "intro/2.png", 1f)]
    [InlineData(8f, 1, "intro/2.png", 1f)]
    public void During_a_fade_both_pictures_are_drawn_and_the_later_one_grows_in(float time, int count, string top, float alpha)
    {
        var clip = StoryClipFile.Parse(Example, "intro.clip");
        // Two places suffice because a fade involves two shots; the later one comes last, so index
        // n - 1 is the picture on top. At 4.5 it is 0.5 seconds into its one-second fade, hence
        // alpha 0.5.
        var drawn = new (ClipShot shot, float alpha)[2];

        var n = clip.ShotsAt(time, drawn);

        Assert.Equal(count, n);
        Assert.Equal(top, drawn[n - 1].shot.picture);
        Assert.Equal(alpha, drawn[n - 1].alpha, 3);
    }

    [Fact]
    public void The_first_subtitle_whose_time_holds_is_shown()
    {
        var clip = StoryClipFile.Parse("size 10 10\nshot a.png 5\nsubtitle 1 3 A\nsubtitle 2 4 B\n", "x.clip");

        Assert.Null(clip.SubtitleAt(0.5f));
        // Both subtitles cover 2.5 and the earlier entry wins; a subtitle's end is exclusive, so
        // at 4 nothing is left.
        Assert.Equal("A", clip.SubtitleAt(2.5f)!.subtitle);
        Assert.Equal("B", clip.SubtitleAt(3.5f)!.subtitle);
        Assert.Null(clip.SubtitleAt(4f));
    }

    /// <summary>
    /// Lines count from 1; 0 marks a problem of the whole clip, such as a missing size. A fade too
    /// long for the next shot is reported at the fade's own line.
    /// </summary>
    [Theory]
    [InlineData("shot a.png 2\n", 0, "a size line")]
    [InlineData("size 10 10\n", 0, "at least one shot")]
    [InlineData("size 10 10\nsize 10 10\nshot a.png 1\n", 2, "one size")]
    [InlineData("size 10 10\nshot a.png 0\n", 2, "longer than 0")]
    [InlineData("size 10 10\nshot ../a.png 1\n", 2, "inside the clip folder")]
    [InlineData("size 10 10\nfrom 0.5 0.5 1\n", 2, "a shot line comes first")]
    [InlineData("size 10 10\nshot a.png 1\n  to 1.5 0.5 1\n", 3, "between 0 and 1")]
    [InlineData("size 10 10\nshot a.png 1\n  to 0.5 0.5 0.5\n", 3, "ZOOM of at least 1")]
    [InlineData("size 10 10\nshot a.png 1\n  fade 2\nshot b.png 3\n", 3, "the shot's own length")]
    [InlineData("size 10 10\nshot a.png 3\n  fade 2\nshot b.png 1\n", 3, "no longer than the next shot")]
    [InlineData("size 10 10\nshot a.png 3\n  fade 1\n", 3, "no shot to fade into")]
    [InlineData("size 10 10\nshot a.png 3\nsubtitle 2 1 k\n", 3, "START < END")]
    [InlineData("size 10 10\nshot a.png 3\nsubtitle 1 2 k middle\n", 3, "\"center\"")]
    [InlineData("size 10 10\nshot a.png 3\nsubtitle 1 4 k\n", 0, "after the clip's end")]
    [InlineData("size 10 ten\n", 1, "HEIGHT as a number")]
    [InlineData("size 10 10\nzoom 2\n", 2, "unknown statement \"zoom\"")]
    public void A_clip_that_does_not_read_names_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => StoryClipFile.Parse(text, "bad.clip"));

        Assert.Equal("bad.clip", e.FileName);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }
}
