/*
 * Nine anchor positions in reading order, three rows of three columns.
 */
namespace CafeClues.Engine.Rendering;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
