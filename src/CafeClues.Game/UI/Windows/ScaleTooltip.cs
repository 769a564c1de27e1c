using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// Pops a tip in: after <see cref="delay"/> seconds it swells from nothing to its own scale along the window
/// easing, optionally fading in with it. <see cref="ResetTooltip"/> starts it over (the coins window does, as it
/// opens).
/// </summary>
public sealed class ScaleTooltip : Component
{
    public float delay { get; internal set; }
    public readonly float speed = 1;
    public readonly bool animateScale = true;
    public readonly bool animateAlpha;

    /// <summary>A uniform scale used instead of the authored one when above 0.</summary>
    public readonly float overrideScale;

    public Vector3 defaultScale { get; private set; } = Vector3.One;

    public float t { get; internal set; }

    private bool _ready;

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (_ready)
        {
            return;
        }
        _ready = true;
        defaultScale = overrideScale > 0 ? new Vector3(overrideScale, overrideScale, 1) : transform.localScale;
    }

    protected override void Start() => ResetTooltip();

    /// <summary>Starts the pop-in again: scale 0, and the delay to wait.</summary>
    public void ResetTooltip()
    {
        Prepare();
        if (animateScale)
        {
            transform.localScale = new Vector3(0, 0, 1);
        }
        t = -delay;
        Apply();
    }

    protected override void Update()
    {
        t += Time.deltaTime * speed * 4;
        if (animateScale && t >= 0)
        {
            var e = GameWindow.EaseInOutBack(t);
            transform.localScale = new Vector3(defaultScale.X * e, defaultScale.Y * e, 1);
        }
        Apply();
    }

    private void Apply()
    {
        if (!animateAlpha)
        {
            return;
        }
        var a = defaultScale.X == 0 ? 1 : Math.Clamp(transform.localScale.X / defaultScale.X, 0, 1);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = a;
        }
        if (GetComponent<Image>() is { } img)
        {
            img.color = img.color.WithAlpha(a);
        }
        if (GetComponent<Text>() is { } text)
        {
            text.color = text.color.WithAlpha(a);
        }
    }
}
