/*
 * Runs short clips through the story windows on a simulated clock and checks pictures, subtitles,
 * the skip button and music volume at chosen moments. The constructor writes a temporary content
 * folder with one playable clip and three unplayable ones. Each test builds a rig on that folder,
 * starts a clip with a callback that usually counts endings, and advances the clock before reading
 * the player's state. Whether a clip is playing is read from a static property, while seen marks
 * and the music switch go through Backend, so a test sets those before the step that depends on
 * them.
 */
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story.Windows;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>The story clip player on a content folder of its own, and the music that makes way for clips and cards.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot collide.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "cafeclues-clips-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "art"));
        // Creating this nested folder also creates its parent "video", which Clip needs because
        // WriteAllText does not create folders.
        var stills = Path.Combine(_content, "video", "two");
        Directory.CreateDirectory(stills);
        var png = Path.Combine(Repo.Content, "art", "ui", "star.png");
        File.Copy(png, Path.Combine(stills, "1.png"));
        File.Copy(png, Path.Combine(stills, "2.png"));
        // Two shots of 3 seconds overlap by the 1-second fade, so the clip lasts 3 + 3 - 1 = 5
        // seconds with the cross-fade between 2 and 3. The subtitle times overlap between 2 and 3
        // on purpose, and the times checked below depend on these numbers. The raw string drops
        // the common indentation but keeps the two extra spaces before from, to and fade.
        Clip("two", """
            size 1920 1080
            music music_story
            shot two/1.png 3
              from 0 0 2
              to 0.5 0.5 1
              fade 1
            shot two/2.png 3
            subtitle 1 3 A
            subtitle 2 4 B
            subtitle 4.2 4.8 C center
            """);
        // Each of the next three clips fails for its own reason: a picture that does not exist, a
        // duration that is not a number, and a picture path that climbs out of the video folder.
        Clip("nopictures", "size 1920 1080\nshot nopictures/1.png 4\n");
        Clip("broken", "size 1920 1080\nshot two/1.png forever\n");
        Clip("elsewhere", "size 1920 1080\nshot ../two/1.png 4\n");
    }

    public void Dispose()
    {
        // An IOException, for example from a file still in use, leaves the folder behind instead
        // of failing a test whose checks have passed.
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    private void Clip(string name, string text) => File.WriteAllText(Path.Combine(_content, "video", name + ".clip"), text);

    /// <summary>
    /// The case "absent" has no clip file at all; the other three have one written by the
    /// constructor.
    /// </summary>
    [Theory]
    [InlineData("nopictures")]
    [InlineData("broken")]
    [InlineData("elsewhere")]
    [InlineData("absent")]
    public void A_clip_that_cannot_be_played_ends_at_once(string name)
    {
        // The rig is disposed when the method returns, before xUnit calls Dispose on the class and
        // the folder is deleted.
        using var rig = new StoryWindowRig(contentRoot: _content);
        var ended = 0;
        rig.windows.PlayVideo(name, () => ended++);
        // The count is read with no frame run in between, so the callback has to run inside
        // PlayVideo itself. The five seconds further down show that it does not run again later.
        Assert.Equal(1, ended);
        Assert.False(GameVideoPlayer.Playing);
        Assert.False(rig.windows.videoPlayer!.gameObject.activeSelf);
        rig.host.Advance(5);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_clip_pans_cross_fades_shows_the_first_subtitle_of_its_time_can_be_skipped_after_three_seconds_and_ends()
    {
        using var rig = new StoryWindowRig(contentRoot: _content);
        var player = rig.windows.videoPlayer!;
        var ended = 0;
        rig.windows.PlayVideo("two", () => ended++);
        Assert.True(GameVideoPlayer.Playing);
        Assert.Equal("audio/music_story", player.audioSource!.clip!.path);
        Assert.Equal(3, player.subtitles.Count);
        rig.host.Frame();
        // the first view is the top left corner at twice the size, held inside the picture
        var surface = player.texture!.rectTransform!.sizeDelta;
        // The width of 1080 and the clip's 1920 by 1080 size give a height of 1080 * 1080 / 1920 =
        // 607.5.
        Assert.Equal(1080, surface.X, 1);
        Assert.Equal(607.5f, surface.Y, 1);
        var back = player.back!.rectTransform!;
        // At scale 2 the picture overhangs the surface by half its width and half its height on
        // each side, so the top left corner shows when it is shifted by exactly those amounts. The
        // 10 units of slack allow for the pan having started.
        Assert.InRange(back.anchoredPosition.X, surface.X / 2 - 10, surface.X / 2);
        Assert.InRange(back.anchoredPosition.Y, -surface.Y / 2, -surface.Y / 2 + 10);
        Assert.False(player.subtitle!.gameObject.activeSelf);

        rig.host.Advance(1.5);
        Assert.Equal("A", player.subtitle.text);
        Assert.True(player.subtitle.gameObject.activeSelf);
        Assert.False(player.front!.enabled);
        // between 2 and 3 seconds both subtitles are due and only the first is shown, over the cross-fade
        rig.host.Advance(1);
        Assert.Equal("A", player.subtitle.text);
        Assert.True(player.front.enabled);
        // About 2.5 seconds in, the fade that began at 2 is half done, so the alpha is near 0.5.
        Assert.InRange(player.front.color.a, 0.3f, 0.7f);
        Assert.False(player.skip!.gameObject.activeSelf);
        // At about 3.2 seconds A has ended at 3, B runs until 4, and the three seconds before
        // skipping are over.
        rig.host.Advance(0.7);
        Assert.Equal("B", player.subtitle.text);
        Assert.True(player.skip.gameObject.activeSelf);
        // At about 4.5 seconds B is over and C, marked center, uses the separate centred label
        // while the ordinary one is hidden.
        rig.host.Advance(1.3);
        Assert.True(player.subtitlecenter!.gameObject.activeSelf);
        Assert.False(player.subtitle.gameObject.activeSelf);
        Assert.Equal("C", player.subtitlecenter.text);
        Assert.Equal(0, ended);
        // This passes the 5-second end, at about 5.1 seconds.
        rig.host.Advance(0.6);
        Assert.Equal(1, ended);
        Assert.False(GameVideoPlayer.Playing);
        Assert.False(player.gameObject.activeSelf);

        // skipped once the button shows
        rig.windows.PlayVideo("two", () => ended++);
        rig.host.Advance(3.2);
        rig.host.Tap("StoryWindows/GameVideoPlayer/skip");
        rig.host.Advance(0.05);
        Assert.Equal(2, ended);
        Assert.False(GameVideoPlayer.Playing);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_clip_the_device_has_shown_can_be_skipped_from_its_start_and_a_clip_ended_or_skipped_counts_as_shown(bool seenBefore, bool skipIt)
    {
        using var rig = new StoryWindowRig(contentRoot: _content);
        var player = rig.windows.videoPlayer!;
        if (seenBefore)
        {
            Backend.MarkSeen(Backend.ClipSeenMark("two"));
        }
        // A mark for a different clip must not unlock skipping here; if marks were not kept per
        // clip, the cases with seenBefore false would fail below.
        Backend.MarkSeen(Backend.ClipSeenMark("another"));
        var ended = 0;
        rig.windows.PlayVideo("two", () => ended++);
        rig.host.Advance(0.1);
        Assert.Equal(seenBefore, player.skip!.gameObject.activeInHierarchy);
        // not marked as shown before it has ended
        Assert.Equal(seenBefore, Backend.HasSeen(Backend.ClipSeenMark("two")));
        if (skipIt)
        {
            // An unseen clip needs 0.1 + 3 = 3.1 seconds before its button can be tapped.
            if (!seenBefore)
            {
                rig.host.Advance(3);
            }
            rig.host.Tap("StoryWindows/GameVideoPlayer/skip");
        }
        // Without a skip the total is 6.6 seconds, well past the 5-second clip; after a tap a
        // moment is enough.
        rig.host.Advance(skipIt ? 0.05 : 6.5);
        Assert.Equal(1, ended);
        Assert.True(Backend.HasSeen(Backend.ClipSeenMark("two")));
    }

    /// <summary>The loading screen lies over every window and takes the taps while it fades out.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Skip_is_not_shown_under_the_loading_screen_and_a_tap_once_it_shows_ends_the_clip_on_that_frame(bool seenBefore, bool loadingFirst)
    {
        using var rig = new StoryWindowRig(contentRoot: _content);
        var player = rig.windows.videoPlayer!;
        if (seenBefore)
        {
            Backend.MarkSeen(Backend.ClipSeenMark("two"));
        }
        var loading = new GameObject("Loading");
        loading.AddComponent<CafeClues.Game.Core.Loading>();
        loading.SetActive(loadingFirst);
        var ended = 0;
        rig.windows.PlayVideo("two", () => ended++);
        // Either wait is long enough for the button to be due, so only the loading screen can
        // still keep it hidden.
        rig.host.Advance(seenBefore ? 0.1 : 3.2);
        Assert.Equal(!loadingFirst, player.skip!.gameObject.activeInHierarchy);
        if (loadingFirst)
        {
            loading.SetActive(false);
            Assert.True(rig.host.RunUntil(() => player.skip.gameObject.activeInHierarchy, 1));
        }
        // the press on the frame after the one that drew the button, the release on the next
        rig.host.input.SetPointer(CafeClues.Engine.Hosting.ObjectLocator.ScreenCenter(player.skip.gameObject));
        rig.host.input.SetPointerHeld(true);
        rig.host.Frame();
        // The press alone must not end the clip; the release does, within the same frame.
        Assert.Equal(0, ended);
        rig.host.input.SetPointerHeld(false);
        rig.host.Frame();
        Assert.Equal(1, ended);
        Assert.False(GameVideoPlayer.Playing);
    }

    [Fact]
    public void The_clip_has_no_music_when_music_is_switched_off()
    {
        using var rig = new StoryWindowRig(contentRoot: _content);
        Backend.SetInt("NoMusic", 1);
        rig.windows.PlayVideo("two", () => { });
        Assert.Null(rig.windows.videoPlayer!.audioSource!.clip);
    }

    [Fact]
    public void Background_music_falls_silent_for_a_clip_the_chapter_card_and_the_settings_and_comes_back_from_silence()
    {
        using var rig = new StoryWindowRig(contentRoot: _content);
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("audio/music_story", 0, streamed: true);
        source.loop = true;
        // The volume has to be set before MusicSettingsCheck is added, because the component takes
        // it as its default and then turns the source down to 0.
        source.volume = 0.8f;
        var check = go.AddComponent<MusicSettingsCheck>();
        Assert.Equal(0.8f, check.defaultVolume);
        Assert.Equal(0, source.volume);
        rig.host.Advance(0.5);
        Assert.True(source.isPlaying);
        // The volume climbs by about 1 per second, giving 0.5 here, and stops at the default 0.8
        // rather than going on to 1.
        Assert.Equal(0.5f, source.volume, 1);
        rig.host.Advance(0.5);
        Assert.Equal(0.8f, source.volume, 2);

        rig.windows.PlayVideo("two", () => { });
        rig.host.Advance(0.4);
        // Fading out runs at the same rate: 0.8 - 0.4 = 0.4. Once it reaches 0 the source stops as
        // well.
        Assert.Equal(0.4f, source.volume, 1);
        rig.host.Advance(0.5);
        Assert.Equal(0, source.volume);
        Assert.False(source.isPlaying);
        Assert.True(rig.host.RunUntil(() => !GameVideoPlayer.Playing));
        rig.host.Advance(0.5);
        Assert.True(source.isPlaying);
        // A reading of 0.5 half a second after the clip shows a new fade from 0; music resumed at
        // its old volume would read 0.8.
        Assert.Equal(0.5f, source.volume, 1);

        rig.windows.ShowChapterBegin("chapter11_begin", () => { });
        rig.host.Advance(1);
        Assert.False(source.isPlaying);
        rig.host.Advance(ChapterBegin.PageTime + 1);
        Assert.True(source.isPlaying);

        // The switch is changed while the music plays, so it has to be noticed on later frames and
        // not just at the start.
        Backend.SetInt("NoMusic", 1);
        rig.host.Advance(1);
        Assert.False(source.isPlaying);
    }
}
