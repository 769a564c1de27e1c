using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Story.Windows;

/// <summary>The story's windows cost nothing a frame once they are up: no allocation while a clip or a dialogue plays.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class StoryWindowFrameTests
{
    [Fact]
    public void A_playing_clip_a_dialogue_line_and_the_open_cards_allocate_nothing_a_frame()
    {
        using var rig = new StoryWindowRig();
        rig.windows.PlayVideo("season1_opening", () => { });
        rig.host.Advance(1);
        Assert.Equal(0, Measure(rig, 120));
        rig.windows.videoPlayer!.gameObject.SetActive(false);

        rig.windows.OpenTalk();
        rig.windows.Say("odette", "happy", "chapter11_si_4", "", "", "", "", true, true, () => { });
        rig.host.Advance(1);
        Assert.Equal(0, Measure(rig, 120));
        rig.talk.PressNext();

        rig.tasks.Show(null);
        rig.windows.ShowNewTask(() => { });
        rig.windows.ShowChapterTitle("chapter11_title", "chapter11_number", () => { });
        rig.windows.ShowLocationCaption("loc_cafe", "time_morning", () => { });
        rig.windows.ShowChapterBegin("chapter11_begin", () => { });
        rig.host.Advance(3.2);
        Assert.Equal(0, Measure(rig, 60));
    }

    private static long Measure(StoryWindowRig rig, int frames)
    {
        // a first pass warms up what the frames load once (a shot's picture, a glyph); then the least of three
        // passes counts, so that a one-off of the run (the next shot's picture, a runtime cache filled late) is not
        // taken for a cost of every frame, which shows in every pass
        rig.host.Step(frames);
        var least = long.MaxValue;
        for (var pass = 0; pass < 3 && least > 0; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.host.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
