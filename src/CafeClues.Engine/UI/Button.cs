using CafeClues.Engine.Logging;

namespace CafeClues.Engine.UI;

/// <summary>Runs its click actions when pressed and released over it while interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private bool _pressed;

    public ButtonClickedEvent onClick { get; private set; } = new();

    public bool interactable = true;

    /// <summary>The graphic tinted by the button's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;

    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1);

    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        for (var o = gameObject; o != null; o = o.parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null)
            {
                if (!g.interactable)
                {
                    return false;
                }
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void Update()
    {
        if (targetGraphic != null)
        {
            targetGraphic.stateTint = !IsInteractable() ? disabledTint : _pressed ? pressedTint : Color.white;
        }
    }

    public void OnPointerDown(PointerEventData e) => _pressed = IsInteractable();

    public void OnPointerUp(PointerEventData e) => _pressed = false;

    public void OnPointerExit(PointerEventData e) => _pressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        Click();
    }

    /// <summary>Runs the click actions as if the player had tapped the button.</summary>
    public void Click()
    {
        try
        {
            onClick.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"click on {gameObject.path} failed", ex);
        }
    }

    protected internal override void OnCloned(Component template) => onClick = ((Button)template).onClick.Copy();
}
