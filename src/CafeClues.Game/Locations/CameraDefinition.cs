using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>
/// The location camera as authored. The area is the part of the floor (isometric tiles, from
/// <see cref="AreaMin"/> to <see cref="AreaMax"/>) that the centre of the view may travel over; the zoom is the
/// camera's orthographic size range and start, in world units.
/// </summary>
public sealed record CameraDefinition
{
    public const float DefaultZoomMin = 4.5f;
    public const float DefaultZoomMax = 6f;

    public Vector2 AreaMin { get; init; }
    public Vector2 AreaMax { get; init; }
    public float ZoomMin { get; init; } = DefaultZoomMin;
    public float ZoomMax { get; init; } = DefaultZoomMax;

    /// <summary>The floor point the view is centred on first.</summary>
    public Vector2 Start { get; init; }
    public float StartZoom { get; init; } = DefaultZoomMax;
    public int Line { get; init; }
}
