namespace CafeClues.Engine.Audio;

/// <summary>What plays sound: the desktop host's device, or a silent one.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
