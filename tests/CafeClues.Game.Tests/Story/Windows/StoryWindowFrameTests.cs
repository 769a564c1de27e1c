namespace CafeClues.Game.Tests.Story.Windows;

/// <summary>The story's windows cost nothing a frame once they are up: no allocation while a clip or a dialogue plays.</summary>
[Collection(StoryHostCollection.Name)]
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
        rig.windows.ShowChapterBegin("chapter11_begin", () => { });
        rig.host.Advance(3.2);
        Assert.Equal(0, Measure(rig, 60));
    }

    private static long Measure(StoryWindowRig rig, int frames)
    {
        // a first pass warms up what the frames load once (a shot's picture, a glyph); the second counts
        rig.host.Step(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
