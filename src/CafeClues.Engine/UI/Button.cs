using CafeClues.Engine.Logging;

namespace CafeClues.Engine.UI;

/// <summary>Runs its click actions when pressed and released over it while interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private bool _pressed;

    public ButtonClickedEvent onClick { get; private set; } = new();

    /// <summary>
    /// Runs when the button is tapped while it is not interactable itself (not while a canvas group above holds
    /// it): the place to tell the player why it cannot be used now.
    /// </summary>
    public ButtonClickedEvent onRefused { get; private set; } = new();

    public bool interactable = true;

    /// <summary>The graphic tinted by the button's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;

    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1);

    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        return interactable && GroupsAllow();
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
        if (!isActiveAndEnabled)
        {
            return;
        }
        if (!IsInteractable())
        {
            if (!interactable && GroupsAllow())
            {
                Invoke(onRefused, "refused tap");
            }
            return;
        }
        Click();
    }

    /// <summary>Runs the click actions as if the player had tapped the button.</summary>
    public void Click() => Invoke(onClick, "click");

    private void Invoke(ButtonClickedEvent e, string what)
    {
        try
        {
            e.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} on {gameObject.path} failed", ex);
        }
    }

    private bool GroupsAllow()
    {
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

    protected internal override void OnCloned(Component template)
    {
        onClick = ((Button)template).onClick.Copy();
        onRefused = ((Button)template).onRefused.Copy();
    }
}
