namespace CafeClues.Game.Story.Clips;

/// <summary>A subtitle of a clip: the text of the localisation key <see cref="subtitle"/> between
/// <see cref="start"/> and <see cref="end"/> seconds of clip time, at the bottom or, with <see cref="center"/>, in the middle.</summary>
public sealed record GameVideoPlayerSubtitle(float start, float end, string subtitle, bool center);
