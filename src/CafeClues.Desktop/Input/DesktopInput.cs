/*
 * Copies raylib's mouse and keyboard state into the engine's InputState once per call. Feed reads
 * the pointer, button and wheel, then walks a table built once at type initialisation that gives
 * the raylib key for each engine key.
 */
using System.Numerics;
using CafeClues.Engine;
using Raylib_cs;

namespace CafeClues.Desktop.Input;

/// <summary>Feeds the window's mouse and keyboard to the engine: the left button is the finger, Escape the back key.</summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// Indexed by the numeric value of Key; KeyboardKey.Null marks a key with no counterpart.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    public void Feed(InputState input, int screenHeight)
    {
        var mouse = Raylib.GetMousePosition();
        // Raylib counts y down from the top and the engine counts it up from the bottom: in a
        // window 960 high, a mouse y of 100 becomes 860.
        input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y));
        input.SetPointerHeld(Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(wheel);
        }
        // Starts at 1, so the key with value 0 is never reported.
        for (var k = 1; k < KeyMap.Length; k++)
        {
            var rk = KeyMap[k];
            if (rk == KeyboardKey.Null)
            {
                continue;
            }
            if (Raylib.IsKeyPressed(rk))
            {
                // a press and release between two frames still counts
                input.PressKey((Key)k);
            }
            input.SetKey((Key)k, Raylib.IsKeyDown(rk));
        }
    }

    internal static KeyboardKey Map(Key key) => (int)key < KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// The table is as long as the number of keys, so the values of Key must run from 0 without
    /// gaps; a larger value would index past the end. The F, letter and digit ranges must also be
    /// consecutive in both enums, as they are mapped by offset: Key.C is Key.A + 2 and gives
    /// KeyboardKey.A + 2.
    /// </summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var k in keys)
        {
            map[(int)k] = k switch
            {
                Key.Escape => KeyboardKey.Escape,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Tab => KeyboardKey.Tab,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
                >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
                >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (k - Key.D0),
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }
}
