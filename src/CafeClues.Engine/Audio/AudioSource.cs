namespace CafeClues.Engine.Audio;

/// <summary>Plays one clip at a time with a volume and a pitch.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1;
    private float _pitch = 1;

    /// <summary>Where the source plays: the run's device (<see cref="RunServices.audio"/>), silent by default.</summary>
    private IAudioDevice device => services.audio;

    public AudioClip? clip;

    public bool loop;

    public readonly bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice != 0)
            {
                device.SetVolume(_voice, _volume);
            }
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0)
            {
                device.SetPitch(_voice, _pitch);
            }
        }
    }

    public bool isPlaying => _voice != 0 && device.IsPlaying(_voice);

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <summary>Plays the clip from its start (restarting it when it is already playing).</summary>
    public void Play()
    {
        Stop();
        if (clip != null)
        {
            _voice = device.Play(clip, _volume, _pitch, loop);
        }
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            device.Stop(_voice);
            _voice = 0;
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component template) => _voice = 0;
}
