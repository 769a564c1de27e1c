using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;

namespace CafeClues.Game.Customers;

/// <summary>
/// The visible window onto the customer strip: it scrolls the strip sideways by drag and runs the board's
/// per-frame customer work. Its <see cref="content"/> is the board's <c>customersArea</c>.
/// </summary>
public sealed class CustomerStrip : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameField? field { get; internal set; }

    /// <summary>The strip container; its children from left to right are the strip.</summary>
    public GameObject? content { get; internal set; }

    public bool dragging { get; private set; }

    protected override void Awake() => field?.customers.Attach();

    protected override void OnDestroy() => field?.customers.Detach();

    protected override void Update() => field?.customers.Step();

    public void OnBeginDrag(PointerEventData e) => dragging = true;

    public void OnDrag(PointerEventData e) => ScrollBy(e.delta.X / UnitsToPixels());

    public void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>Moves the strip by <paramref name="units"/> to the right, kept within its ends.</summary>
    public void ScrollBy(float units)
    {
        if (content?.rectTransform is not { } c)
        {
            return;
        }
        c.anchoredPosition = new Vector2(Clamp(c.anchoredPosition.X + units), c.anchoredPosition.Y);
    }

    /// <summary>
    /// A strip position between its ends: 0 shows the start; the most it scrolls left shows its end at the right
    /// edge of the window. A strip narrower than the window stays at 0.
    /// </summary>
    public float Clamp(float x)
    {
        var viewWidth = rectTransform?.rect.width ?? 0;
        var width = content?.rectTransform?.sizeDelta.X ?? 0;
        var min = MathF.Min(0, viewWidth - width);
        return Math.Clamp(x, min, 0);
    }

    private float UnitsToPixels()
    {
        if (rectTransform is not { } rt)
        {
            return 1;
        }
        var w = rt.rect.width;
        var px = rt.GetScreenRect().width;
        return w > 0 && px > 0 ? px / w : 1;
    }
}
