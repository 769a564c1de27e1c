namespace CafeClues.Game.Story.Clips;

/// <summary>A story clip as authored in content/video: still pictures with pans and cross-fades, and subtitles.</summary>
public sealed record StoryClip(int width, int height, string music, IReadOnlyList<ClipShot> shots,
    IReadOnlyList<GameVideoPlayerSubtitle> subtitles)
{
    /// <summary>The clip's length in seconds: the end of its last shot.</summary>
    public float length => shots.Count == 0 ? 0 : shots[^1].end;

    /// <summary>The subtitle shown at <paramref name="time"/>: the first whose start &lt; time &lt; end, else null.</summary>
    public GameVideoPlayerSubtitle? SubtitleAt(float time)
    {
        // asked on every tick of a playing clip: an index loop, so that no enumerator is made
        for (var i = 0; i < subtitles.Count; i++)
        {
            var s = subtitles[i];
            if (s.start < time && time < s.end)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// The shots drawn at <paramref name="time"/>, back to front, each with its opacity: one shot, or two while the
    /// earlier fades into the later.
    /// </summary>
    public int ShotsAt(float time, Span<(ClipShot shot, float alpha)> into)
    {
        var n = 0;
        for (var i = 0; i < shots.Count && n < into.Length; i++)
        {
            var s = shots[i];
            if (time < s.start || time >= s.end && i < shots.Count - 1)
            {
                continue;
            }
            var alpha = i > 0 && shots[i - 1].fade > 0 ? Math.Clamp((time - s.start) / shots[i - 1].fade, 0, 1) : 1;
            into[n++] = (s, alpha);
        }
        return n;
    }
}
