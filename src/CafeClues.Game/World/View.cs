using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using Vector3 = System.Numerics.Vector3;

namespace CafeClues.Game.World;

/// <summary>An object of a location that the story shows and hides, with a pop of scale and opacity when <see cref="animate"/> is set.</summary>
public sealed class View : Component
{
    public bool animate { get; internal set; }

    /// <summary>The object's scale at creation.</summary>
    public Vector3 defaultScale = Vector3.One;

    /// <summary>0 hidden .. 1 shown.</summary>
    public float t { get; private set; }

    public bool show { get; private set; }

    /// <summary>The opacity group, added at creation when the view animates.</summary>
    public CanvasGroup? cg { get; private set; }

    protected override void Awake()
    {
        defaultScale = transform.localScale;
        show = gameObject.activeSelf;
        t = show ? 1 : 0;
        EnsureGroup();
    }

    /// <summary>The opacity group of an animated view; also when <see cref="animate"/> was set after creation.</summary>
    private void EnsureGroup()
    {
        if (animate && (cg == null || cg.destroyed))
        {
            cg = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        }
    }

    public void SetActive(bool b)
    {
        EnsureGroup();
        if (b)
        {
            if (animate)
            {
                transform.localScale = Vector3.Zero;
                t = 0;
                if (cg != null)
                {
                    cg.alpha = 0;
                }
            }
            gameObject.SetActive(true);
            show = true;
            return;
        }
        if (animate)
        {
            // the frame step hides it once it has shrunk away
            show = false;
            return;
        }
        gameObject.SetActive(false);
        show = false;
    }

    /// <summary>Shows or hides the view at once, without its pop (a saved state being restored).</summary>
    public void SetShown(bool b)
    {
        EnsureGroup();
        show = b;
        t = b ? 1 : 0;
        transform.localScale = defaultScale;
        if (cg != null)
        {
            cg.alpha = 1;
        }
        gameObject.SetActive(b);
    }

    protected override void Update()
    {
        if (!animate)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (show)
        {
            t = MathF.Min(t + dt, 1);
        }
        else
        {
            t -= dt;
            if (t < 0)
            {
                t = 0;
                gameObject.SetActive(false);
            }
        }
        transform.localScale = defaultScale * GameField.easeInOutBack(t);
        if (cg != null)
        {
            cg.alpha = t;
        }
    }
}
