/*
 * Tells a tap from a drag on one cell and passes the result to the board's hand. Pointer down arms
 * touch, and Update polls the pointer until it has moved far enough, then swaps touch for drag.
 * Update also ends the drag, while OnPointerUp only handles taps.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>The touch target of one cell: press, release, enter, and the drag threshold.</summary>
public sealed class FieldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler
{
    public Vector3 defaultPos;
    public Vector2 touchPos;

    /// <summary>Pressed and not yet dragging.</summary>
    public bool touch { get; private set; }

    /// <summary>A drag began from this cell.</summary>
    public bool drag { get; private set; }

    private FieldCell _cell = null!;

    protected override void Awake() => _cell = GetComponent<FieldCell>()!;

    protected override void Start() => defaultPos = transform.localPosition;

    public void OnPointerDown(PointerEventData e)
    {
        touchPos = e.position;
        touch = true;
        _cell.board?.hand.Info(_cell);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A release while drag is still set does not count as a tap.
        if (!drag)
        {
            _cell.board?.tutorial.OnCellTapped(_cell.index);
            _cell.board?.hand.Tap(_cell);
        }
    }

    public void OnPointerEnter(PointerEventData e) => _cell.board?.hand.Enter(_cell);

    protected override void Update()
    {
        var hand = _cell.board?.hand;
        if (hand == null || (!touch && !drag))
        {
            return;
        }
        // A second finger ends the gesture just as letting go does.
        if (!Input.GetMouseButton(0) || Input.touchCount >= 2)
        {
            if (drag)
            {
                drag = false;
                hand.EndDrag(_cell);
            }
            touch = false;
            return;
        }
        var distance = Vector2.Distance(Input.mousePosition, touchPos);
        var item = _cell.item;
        var snap = item != null && item.energy && item.maxEnergy != 0 ? hand.snapDistanceEnergy : hand.snapDistance;
        // Scales the snap distance to the screen width: a snap of 30 on a 1080 pixel wide screen
        // gives 30 * 1080 / 1500 = 21.6 pixels.
        var threshold = snap * Screen.width / 1500f;
        // The frame that crosses the threshold only calls Drag; Dragging follows from the next
        // Update on.
        if (touch && distance > threshold)
        {
            hand.Drag(_cell);
            touch = false;
            drag = true;
        }
        else if (drag)
        {
            hand.Dragging(_cell);
        }
    }
}
