/*
 * Stands in for a sound device by tracking when each voice would end in game time.
 */
namespace CafeClues.Engine.Audio;

/// <summary>Plays nothing; voices end after their clip's length, so game logic behaves as with sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private int _next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Counting starts at 1 because 0 means no voice.
        var id = ++_next;
        // Pitch 2 halves 3 s to 1.5 s; the floor avoids division by zero.
        _voices[id] = (Time.timeAsDouble + clip.length / Math.Max(0.01f, pitch), loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.loop || Time.timeAsDouble < v.end);

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }
}
