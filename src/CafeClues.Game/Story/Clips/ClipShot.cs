namespace CafeClues.Game.Story.Clips;

/// <summary>One picture of a clip: on screen from <see cref="start"/> for <see cref="seconds"/>, panning from
/// <see cref="from"/> to <see cref="to"/>, and cross-fading into the next shot over its last <see cref="fade"/> seconds.</summary>
public sealed record ClipShot(string picture, float start, float seconds, ClipView from, ClipView to, float fade, int line)
{
    public float end => start + seconds;

    /// <summary>The view at clip time <paramref name="time"/>, held at the ends outside the shot.</summary>
    public ClipView ViewAt(float time) => from.Lerp(to, seconds <= 0 ? 1 : Math.Clamp((time - start) / seconds, 0, 1));
}
