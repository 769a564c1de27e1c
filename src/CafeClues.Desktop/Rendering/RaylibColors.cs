/*
 * Converts the engine's float colours to raylib's byte colours.
 */
using EngineColor = CafeClues.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

internal static class RaylibColors
{
    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
