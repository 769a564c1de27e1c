using CafeClues.Engine;
using CafeClues.Engine.Audio;

namespace CafeClues.Game.Tests.Support;

/// <summary>
/// The sound device of a test: records the effects started, in order (the looping music plays on and is left
/// out). Made, it takes the place of the run's device; disposed, it gives the place back.
/// </summary>
internal sealed class RecordingAudio : IAudioDevice, IDisposable
{
    private readonly RunServices _run;
    private readonly IAudioDevice _previous;
    private readonly HashSet<int> _loops = new();
    private int _next;

    public readonly List<string> played = new();

    public RecordingAudio(RunServices run)
    {
        _run = run;
        _previous = _run.audio;
        _run.audio = this;
    }

    public void Dispose() => _run.audio = _previous;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (loop)
        {
            _loops.Add(++_next);
            return _next;
        }
        played.Add(clip.path);
        return ++_next;
    }

    public void Stop(int voice) => _loops.Remove(voice);

    public bool IsPlaying(int voice) => _loops.Contains(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }
}
