/*
 * Turns engine colours into raylib's, leaving each channel's conversion to the engine's ToByte.
 */
using EngineColor = CafeClues.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

internal static class RaylibColors
{
    /// <summary>
    /// Arguments go by position, so keep the order r, g, b, a.
    /// </summary>
    public static RlColor ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.r), EngineColor.ToByte(c.g), EngineColor.ToByte(c.b), EngineColor.ToByte(c.a));
}
