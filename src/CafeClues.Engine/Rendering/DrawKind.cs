/*
 * Tells which shape a draw command has; DrawListBuilder.Emit chooses it.
 */
namespace CafeClues.Engine.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    Rectangle,
    RoundedRectangle,
}
