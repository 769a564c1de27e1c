using CafeClues.Engine;
using CafeClues.Game.Board;

namespace CafeClues.Game.World.Ambient;

/// <summary>Sends a passer-by across the location from time to time, chosen at random from its templates; pauses while the board is played.</summary>
public sealed class AmbientObjectSpawner : Component
{
    public MoveAmbientObject[] objects { get; internal set; } = [];

    /// <summary>Seconds between passers-by, at random within these bounds.</summary>
    public float delayMin { get; internal set; }

    public float delayMax { get; internal set; }

    /// <summary>Seconds until the next passer-by.</summary>
    public float delay;

    protected override void Start() => delay = NextDelay() * 0.25f;

    protected override void Update()
    {
        if (GameField.instance?.IsPlaying() == true || delay <= 0 || objects.Length == 0)
        {
            return;
        }
        delay -= Time.deltaTime;
        if (delay > 0)
        {
            return;
        }
        var template = objects[services.random.Next(objects.Length)];
        if (template != null)
        {
            var copy = GameObject.Instantiate(template.gameObject, gameObject);
            copy.SetActive(true);
            copy.transform.localScale = template.transform.localScale;
        }
        delay = NextDelay();
    }

    private float NextDelay() => delayMin + (float)services.random.NextDouble() * (delayMax - delayMin);
}
