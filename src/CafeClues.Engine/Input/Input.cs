using System.Numerics;

namespace CafeClues.Engine;

/// <summary>The running game's input for this frame. The mouse is the first touch.</summary>
public static class Input
{
    private static InputState? State => GameRuntime.Current?.input;

    /// <summary>Pointer position in screen pixels, origin bottom left, y up.</summary>
    public static Vector2 mousePosition => State?.pointerPosition ?? Vector2.Zero;

    public static float mouseScrollDelta => State?.scrollDelta ?? 0;

    public static bool GetMouseButton(int button) => button == 0 && (State?.pointerHeld ?? false);

    public static bool GetMouseButtonDown(int button) => button == 0 && (State?.pointerPressed ?? false);

    public static bool GetMouseButtonUp(int button) => button == 0 && (State?.pointerReleased ?? false);

    public static int touchCount => State?.touchCount ?? 0;

    public static Touch GetTouch(int index) => State!.GetTouch(index);

    public static bool GetKey(Key key) => State?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => State?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => State?.GetKeyUp(key) ?? false;
}
