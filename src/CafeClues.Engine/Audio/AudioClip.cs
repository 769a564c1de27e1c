namespace CafeClues.Engine.Audio;

/// <summary>A sound file of the content folder ("audio/merge").</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length, bool streamed = false)
    {
        this.path = path;
        this.length = length;
        this.streamed = streamed;
    }

    public string path { get; }

    /// <summary>Seconds; 0 when unknown.</summary>
    public float length { get; }

    /// <summary>Music is streamed rather than held in memory.</summary>
    public bool streamed { get; }

    public override string ToString() => path;
}
