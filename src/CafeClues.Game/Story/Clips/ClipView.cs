namespace CafeClues.Game.Story.Clips;

/// <summary>
/// What a shot shows: the point of its picture at the centre of the frame (fractions of the picture's width and
/// height, 0 0 at the top left) and the zoom (1: the whole picture fills the frame).
/// </summary>
public readonly record struct ClipView(float x, float y, float zoom)
{
    public static readonly ClipView Whole = new(0.5f, 0.5f, 1f);

    /// <summary>The view a fraction <paramref name="t"/> of the way from this one to <paramref name="to"/>.</summary>
    public ClipView Lerp(ClipView to, float t) =>
        new(x + (to.x - x) * t, y + (to.y - y) * t, zoom + (to.zoom - zoom) * t);
}
