using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The reward box of the case-complete window: it drops in with a bounce and a wobble when restarted, and its glow
/// keeps breathing while it is shown.
/// </summary>
public sealed class BoxAnimation : Component
{
    /// <summary>Seconds of the drop and wobble.</summary>
    public const float Length = 1.2f;

    /// <summary>The box that bounces and the glow behind it.</summary>
    public GameObject? box { get; internal set; }
    public GameObject? glow { get; internal set; }

    private float _time = Length;
    private float _breath;

    public void Restart()
    {
        _time = 0;
        Apply();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        _time = MathF.Min(Length, _time + dt);
        _breath += dt;
        Apply();
    }

    private void Apply()
    {
        if (box != null)
        {
            var k = _time / Length;
            // grows from nothing with an overshoot, then a wobble that dies away
            var grow = k < 0.3f ? k / 0.3f * 1.105f : 1 + 0.15f * MathF.Cos((k - 0.3f) / 0.7f * MathF.PI * 3) * (1 - k);
            box.transform.localScale = new Vector3(grow, grow, 1);
            box.transform.localEulerAngles = new Vector3(0, 0, 10 * MathF.Sin(k * MathF.PI * 4) * (1 - k));
        }
        if (glow != null)
        {
            var s = 1 + 0.08f * MathF.Sin(_breath * 2.5f);
            glow.transform.localScale = new Vector3(s, s, 1);
        }
    }
}
