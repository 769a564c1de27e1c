namespace CafeClues.Engine.Video;

/// <summary>
/// The video seam. This platform has no video decoder: a clip is prepared at once, plays for its authored
/// length (0 by default) and then reports its end, so whatever waits on it always goes on.
/// </summary>
public sealed class VideoPlayer : Component
{
    private double _startedAt = -1;

    public string? clip;

    /// <summary>Seconds the clip lasts; 0 ends it on the frame after it starts.</summary>
    public float length;

    public bool isPrepared { get; private set; }

    public bool isPlaying => _startedAt >= 0 && time < length;

    /// <summary>Playback position in seconds.</summary>
    public double time => _startedAt < 0 ? 0 : Math.Min(length, Time.timeAsDouble - _startedAt);

    public event Action<VideoPlayer>? loopPointReached;

    public void Prepare() => isPrepared = true;

    public void Play()
    {
        isPrepared = true;
        _startedAt = Time.timeAsDouble;
    }

    public void Stop()
    {
        if (_startedAt >= 0)
        {
            _startedAt = -1;
            loopPointReached?.Invoke(this);
        }
    }

    protected internal override void Update()
    {
        if (_startedAt >= 0 && Time.timeAsDouble - _startedAt >= length)
        {
            _startedAt = -1;
            loopPointReached?.Invoke(this);
        }
    }
}
