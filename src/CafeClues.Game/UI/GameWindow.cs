using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI;

/// <summary>
/// The base of every window of the game. A window is hidden until <see cref="Open"/>; while open its time
/// <see cref="t"/> runs from 0 towards <see cref="OpenT"/> at <see cref="speed"/> a second, and once
/// <see cref="Close"/> is called it runs back below 0 at the same speed, when the window hides itself (and
/// <see cref="OnHidden"/> and the completion callback given to <see cref="Open"/> run). The opacity of
/// <see cref="cg"/> is <see cref="Opacity"/>(t), 2 t unless a window says otherwise, and the scale of the body
/// <see cref="frame"/> is <see cref="FrameScale"/>(t): <see cref="windowFactor"/> × (<see cref="scaleBase"/> + 1.5 ×
/// <see cref="EaseInOutBack"/>(t)). The Escape key (the phone's back key) calls <see cref="OnBack"/>, which closes
/// the window, unless <see cref="closesOnEscape"/> is false. A window whose <see cref="holdsBoard"/> is true pauses
/// the board while it is open.
/// </summary>
/// <remarks>
/// A new window derives from this class, builds its objects in a static <c>Create</c> (a full-screen cover
/// whose child is the body), gives <see cref="frame"/> and <see cref="cg"/>, overrides the few members whose
/// values differ, and calls <see cref="Open"/> from its own <c>Show(...)</c> after filling its contents.
/// </remarks>
public abstract class GameWindow : Component
{
    /// <summary>The time at which an open window rests.</summary>
    public const float OpenT = 0.9f;

    /// <summary>The visible body of the window; its scale carries the animation.</summary>
    public GameObject? frame { get; internal set; }

    /// <summary>The opacity of the window.</summary>
    public CanvasGroup? cg { get; internal set; }

    /// <summary>Animation time: 0 closed, <see cref="OpenT"/> open.</summary>
    public float t { get; internal set; }

    /// <summary>Set by <see cref="Close"/>: the window is on its way out.</summary>
    public bool closeWindow { get; internal set; }

    private Action? _onClosed;
    private int _openedFrame = -1;

    /// <summary>Units of <see cref="t"/> a second, opening and closing.</summary>
    protected virtual float speed => 2;

    /// <summary>The window's own scale factor.</summary>
    protected virtual float windowFactor => 1;

    /// <summary>The body's scale before the eased swell is added (b of the animation).</summary>
    protected virtual float scaleBase => 1.1f;

    /// <summary>Whether the body's scale follows the animation (a plain fade otherwise).</summary>
    protected virtual bool scalesFrame => true;

    /// <summary>Whether the Escape key reaches <see cref="OnBack"/>.</summary>
    protected virtual bool closesOnEscape => true;

    /// <summary>Whether the board holds still while this window is open.</summary>
    public virtual bool holdsBoard => false;

    /// <summary>Whether the level-up waits while this window is on screen (the story's new-task banner, the mission list).</summary>
    public virtual bool defersLevelUp => false;

    /// <summary>Whether this window takes the screen in turn with the others (and which goes first), or opens whenever asked.</summary>
    public virtual WindowTurn turn => WindowTurn.None;

    /// <summary>On screen: open, opening or closing.</summary>
    public bool shown => !destroyed && gameObject.activeSelf;

    /// <summary>On screen and not closing.</summary>
    public bool isOpen => gameObject.activeInHierarchy && !closeWindow;

    /// <summary>
    /// The ease-in-out-back curve of window animations (overshoot 1.70158 × 1.525) applied to min(x + 0.3, 1), with
    /// results below 0 raised to 0.
    /// </summary>
    public static float EaseInOutBack(float x)
    {
        const float c2 = 1.70158f * 1.525f;
        x = MathF.Min(x + 0.3f, 1);
        var y = x < 0.5f
            ? MathF.Pow(2 * x, 2) * ((c2 + 1) * 2 * x - c2) / 2
            : (MathF.Pow(2 * x - 2, 2) * ((c2 + 1) * (x * 2 - 2) + c2) + 2) / 2;
        return MathF.Max(0, y);
    }

    /// <summary>The body's scale at time <paramref name="time"/>.</summary>
    public float FrameScale(float time) => windowFactor * (scaleBase + 1.5f * EaseInOutBack(time));

    /// <summary>The window's opacity at time <paramref name="time"/>.</summary>
    protected virtual float Opacity(float time) => 2 * time;

    /// <summary>
    /// Shows the window from the start of its animation; <paramref name="onClosed"/> runs once it has closed and
    /// hidden itself (the story waits on windows so).
    /// </summary>
    protected void Open(Action? onClosed = null)
    {
        _onClosed = onClosed;
        closeWindow = false;
        t = 0;
        _openedFrame = Time.frameCount;
        if (cg != null)
        {
            cg.alpha = 0;
        }
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Runs <paramref name="open"/> (which fills the window and calls <see cref="Open"/>) now when it is this window's
    /// turn (<see cref="OpenWindows"/>), else once the windows before it have gone.
    /// </summary>
    protected void TakeTurn(Action open, bool atFrameEnd = false, bool once = false) =>
        services.Get<OpenWindows>().Request(this, turn, open, atFrameEnd, once);

    /// <summary>Starts closing; the window hides itself when its time has run out.</summary>
    public virtual void Close() => closeWindow = true;

    /// <summary>The back key while the window is open and not closing: closes it unless a window says otherwise.</summary>
    protected virtual void OnBack() => Close();

    /// <summary>Runs when the window has closed and hidden itself.</summary>
    protected virtual void OnHidden()
    {
    }

    protected override void OnEnable() => services.Get<OpenWindows>().Add(this);

    protected override void OnDisable() => services.Get<OpenWindows>().Remove(this);

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the window: the back key, the time, then the opacity and the body's scale.</summary>
    protected void Step(float dt)
    {
        // the press that opened the window (the board asks to quit on the back key) does not also close it
        if (closesOnEscape && !closeWindow && Input.GetKeyDown(Key.Escape) && Time.frameCount != _openedFrame)
        {
            OnBack();
        }
        if (closeWindow)
        {
            t -= speed * dt;
            if (t < 0)
            {
                t = 0;
                gameObject.SetActive(false);
                OnHidden();
                var done = _onClosed;
                _onClosed = null;
                done?.Invoke();
                return;
            }
        }
        else if (t < OpenT)
        {
            t = MathF.Min(OpenT, t + speed * dt);
        }
        if (scalesFrame && frame != null)
        {
            var s = FrameScale(t);
            frame.transform.localScale = new Vector3(s, s, 1);
        }
        if (cg != null)
        {
            cg.alpha = Opacity(t);
        }
    }

    /// <summary>The button child of that name, under the body when there is one.</summary>
    protected Button? FindButton(string buttonName) => (frame ?? gameObject).Find(buttonName)?.GetComponent<Button>();

    /// <summary>Adds a click action to the child button of that name, when the window has one.</summary>
    protected void OnButton(string buttonName, Action action) => FindButton(buttonName)?.onClick.AddListener(action);
}
