using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// A tap gesture that loops wherever a scene puts it: the hand fades in below and to the right of its place,
/// slides onto it in a second, fades out and starts again.
/// </summary>
public sealed class HandAnimation : Component
{
    public float distance = 30;

    public Vector3 ha;
    public Vector3 hb;
    public float t;

    private CanvasGroup? _group;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _group.alpha = 0;
        hb = transform.localPosition;
        ha = hb + new Vector3(1, -1, 0) * distance;
    }

    protected override void Update()
    {
        var g = _group!;
        var dt = Time.deltaTime;
        if (t == 0)
        {
            g.alpha = MathF.Min(1, g.alpha + 3 * dt);
        }
        if (g.alpha >= 1)
        {
            t += dt;
        }
        if (t >= 1)
        {
            g.alpha = MathF.Max(0, g.alpha - 3 * dt);
            if (g.alpha <= 0)
            {
                t = 0;
            }
        }
        transform.localPosition = ha + (hb - ha) * MathF.Min(t, 1);
    }
}
