using System.Numerics;

namespace CafeClues.Engine;

/// <summary>
/// Input as data: the host (or a test) sets what is held and where the pointer is; the runtime derives what was
/// pressed and released this frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _pressedLatch = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[10];
    private readonly Touch[] _extraTouches = new Touch[10];
    private int _extraTouchCount;
    private bool _pointerHeld;
    private bool _pointerPressLatch;
    private bool _pointerReleaseLatch;

    /// <summary>Pointer position in screen pixels, origin bottom left, y up.</summary>
    public Vector2 pointerPosition { get; private set; }

    public Vector2 previousPointerPosition { get; private set; }

    private Vector2 _pendingPointer;

    public bool pointerHeld { get; private set; }

    public bool pointerPressed { get; private set; }

    public bool pointerReleased { get; private set; }

    public float scrollDelta { get; private set; }

    private float _pendingScroll;

    public int touchCount { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _held[(int)key] && !_wasHeld[(int)key] || _pressedLatchFrame[(int)key];

    private readonly bool[] _pressedLatchFrame = new bool[KeyCount];

    public bool GetKeyUp(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    // ---- fed by the host or a test ----

    public void SetPointer(Vector2 screenPosition) => _pendingPointer = screenPosition;

    public void SetPointerHeld(bool held)
    {
        if (held && !_pointerHeld)
        {
            _pointerPressLatch = true;
        }
        if (!held && _pointerHeld)
        {
            _pointerReleaseLatch = true;
        }
        _pointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_pendingHeld[(int)key])
        {
            _pressedLatch[(int)key] = true;
        }
        _pendingHeld[(int)key] = held;
    }

    private readonly bool[] _pendingHeld = new bool[KeyCount];

    /// <summary>A key that goes down and up within one frame still counts as pressed in that frame.</summary>
    public void PressKey(Key key) => _pressedLatch[(int)key] = true;

    public void AddScroll(float delta) => _pendingScroll += delta;

    /// <summary>Extra fingers beyond the mouse (tests of two-finger gestures).</summary>
    public void SetExtraTouches(ReadOnlySpan<Touch> touches)
    {
        _extraTouchCount = Math.Min(touches.Length, _extraTouches.Length);
        touches[.._extraTouchCount].CopyTo(_extraTouches);
    }

    /// <summary>Takes the fed state as this frame's input.</summary>
    internal void BeginFrame()
    {
        previousPointerPosition = pointerPosition;
        pointerPosition = _pendingPointer;
        var wasHeld = pointerHeld;
        pointerHeld = _pointerHeld;
        pointerPressed = _pointerPressLatch || (pointerHeld && !wasHeld);
        pointerReleased = _pointerReleaseLatch || (!pointerHeld && wasHeld);
        _pointerPressLatch = false;
        _pointerReleaseLatch = false;

        for (var i = 0; i < KeyCount; i++)
        {
            _wasHeld[i] = _held[i];
            _held[i] = _pendingHeld[i];
            _pressedLatchFrame[i] = _pressedLatch[i];
            _pressedLatch[i] = false;
        }

        scrollDelta = _pendingScroll;
        _pendingScroll = 0;

        var n = 0;
        if (pointerHeld || pointerPressed || pointerReleased)
        {
            var phase = pointerPressed ? TouchPhase.Began
                : pointerReleased ? TouchPhase.Ended
                : pointerPosition != previousPointerPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[n++] = new Touch(0, pointerPosition, phase);
        }
        for (var i = 0; i < _extraTouchCount && n < _touches.Length; i++)
        {
            _touches[n++] = _extraTouches[i];
        }
        touchCount = n;
    }
}
