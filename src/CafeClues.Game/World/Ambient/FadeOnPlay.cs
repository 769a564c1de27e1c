using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;

namespace CafeClues.Game.World.Ambient;

/// <summary>A panel that fades in while the board is played and out otherwise.</summary>
public sealed class FadeOnPlay : Component
{
    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (_group == null)
        {
            return;
        }
        var dt = Time.deltaTime;
        var playing = GameField.instance?.IsPlaying() == true;
        _group.alpha = Math.Clamp(_group.alpha + (playing ? dt : -dt), 0, 1);
    }
}
