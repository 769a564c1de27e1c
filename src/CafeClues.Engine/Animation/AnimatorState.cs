using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.Animation;

/// <summary>A named state: a sequence of pictures played at a frame rate.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop = true, Sprite[]? frames = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.frames = frames ?? Array.Empty<Sprite>();
    }

    public string name { get; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    public bool loop { get; }

    public Sprite[] frames { get; }

    /// <summary>While this bool parameter is true the state plays; used for simple parameter-driven transitions.</summary>
    public string? whileBool { get; init; }

    /// <summary>This trigger switches to the state.</summary>
    public string? onTrigger { get; init; }
}
