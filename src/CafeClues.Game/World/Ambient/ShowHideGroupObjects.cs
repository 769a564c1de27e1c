using CafeClues.Engine;
using CafeClues.Engine.Animation;

namespace CafeClues.Game.World.Ambient;

/// <summary>
/// Triggers a list of objects one after another, <see cref="objectsPerSecond"/> a second from
/// <see cref="delay"/> + 0.1 seconds after its start: shows them (unless <see cref="hide"/>) and plays their animation.
/// </summary>
public sealed class ShowHideGroupObjects : Component
{
    public readonly bool hide;

    public float delay;

    public GameObject[] list = [];

    public float objectsPerSecond = 5;

    public float time { get; internal set; }

    public float prevTime { get; private set; }

    protected override void Start()
    {
        if (hide)
        {
            return;
        }
        foreach (var o in list)
        {
            o?.SetActive(false);
        }
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        for (var i = 0; i < list.Length; i++)
        {
            var a = i / objectsPerSecond + delay + 0.1f;
            if (time >= a && a > prevTime)
            {
                var o = list[i];
                if (o == null)
                {
                    continue;
                }
                if (!hide)
                {
                    o.SetActive(true);
                }
                var animator = o.GetComponent<Animator>();
                if (animator?.currentState != null)
                {
                    animator.Play(animator.currentState.name);
                }
            }
        }
        prevTime = time;
    }
}
