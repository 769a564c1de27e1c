using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Game.Core;
using CafeClues.Game.Story.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// Fades a music source in while it should play and out otherwise, at half a unit per second. Music switched off
/// in the settings, a story clip and the chapter-begin card keep it out.
/// </summary>
public sealed class AudioFader : Component
{
    public AudioSource? source { get; internal set; }
    public float defaultVolume { get; private set; }
    public float currentVolume { get; private set; }
    public bool playing { get; private set; }

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        if (source != null)
        {
            // Read before the volume is zeroed, as it is the ceiling of the fade-in; from 0 to 0.8
            // takes 1.6 seconds.
            defaultVolume = source.volume;
            source.volume = 0;
        }
        currentVolume = 0;
    }

    public void Play() => playing = true;

    public void Stop() => playing = false;

    protected override void Update()
    {
        if (source == null)
        {
            return;
        }
        if (playing && !Backend.HasKey(StoreKeys.NoMusic) && !MusicSettingsCheck.StoryHoldsMusic())
        {
            currentVolume = MathF.Min(currentVolume + 0.5f * Time.deltaTime, defaultVolume);
            source.volume = currentVolume;
            if (!source.isPlaying)
            {
                source.Play();
            }
        }
        else if (currentVolume > 0)
        {
            currentVolume = MathF.Max(currentVolume - 0.5f * Time.deltaTime, 0);
            source.volume = currentVolume;
        }
    }
}
