/*
 * Turns play requests into raylib voices, each known to the caller by an integer id. Play finds
 * the file, loads or reuses its data, starts a voice and adds it to _voices; Stop, IsPlaying and
 * the setters look the voice up again by id. Update has to run each frame, because it refills
 * music streams, restarts looping sounds and frees finished voices. Clips that cannot be found or
 * loaded are remembered in _missing, so they are warned about once and then skipped.
 */
using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Audio;

/// <summary>
/// Plays the game's clips through raylib. Short sounds are loaded once and played through aliases so they can
/// overlap; streamed clips (music) get a stream per voice, fed every frame by <see cref="Update"/>.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Tried in this order, so a .wav wins over an .ogg of the same name.
    /// </summary>
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>
    /// Loaded sounds by resolved file, kept until Dispose. Failed loads are stored as well, so
    /// their validity is checked before use.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<RaylibVoice> _voices = new();
    /// <summary>
    /// The last id given out. It is raised before use, so the first voice gets 1 and 0 is left to
    /// mean that nothing was started.
    /// </summary>
    private int _next;

    private RaylibAudioDevice()
    {
    }

    /// <summary>The sound device, or null (logged once) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // The private constructor makes this the only way to an instance, so one exists only after
        // raylib reported a ready device.
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("no sound device: running silent");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>
    /// Returns the id of the new voice, or 0 when the clip cannot be played. Passing 0 to the other
    /// methods does nothing, so callers need not check it.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var file = FindFile(clip.path);
        if (file == null)
        {
            return 0;
        }
        var voice = new RaylibVoice { id = ++_next, loop = loop, isMusic = clip.streamed };
        if (clip.streamed)
        {
            // A stream keeps its own play position, so each music voice loads one instead of
            // sharing it.
            voice.music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(voice.music))
            {
                Report(clip.path, "could not be loaded");
                return 0;
            }
            // raylib repeats a looping stream by itself; without the flag the stream stops at its
            // end and Update then releases the voice.
            voice.music.Looping = loop;
            Raylib.SetMusicVolume(voice.music, volume);
            Raylib.SetMusicPitch(voice.music, pitch);
            Raylib.PlayMusicStream(voice.music);
        }
        else
        {
            if (!_sounds.TryGetValue(file, out var sound))
            {
                sound = Raylib.LoadSound(file);
                _sounds[file] = sound;
            }
            if (!Raylib.IsSoundValid(sound))
            {
                Report(clip.path, "could not be loaded");
                return 0;
            }
            // An alias shares the loaded samples but has its own playback state, so volume and
            // pitch set here do not affect other voices of the same sound.
            voice.sound = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.sound, volume);
            Raylib.SetSoundPitch(voice.sound, pitch);
            Raylib.PlaySound(voice.sound);
        }
        _voices.Add(voice);
        return voice.id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Release(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    public bool IsPlaying(int voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && Playing(_voices[i]);
    }

    /// <summary>
    /// A voice that has ended and been released is no longer found, so a late call is ignored.
    /// </summary>
    public void SetVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }
        var v = _voices[i];
        if (v.isMusic)
        {
            Raylib.SetMusicVolume(v.music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        var i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }
        var v = _voices[i];
        if (v.isMusic)
        {
            Raylib.SetMusicPitch(v.music, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(v.sound, pitch);
        }
    }

    /// <summary>Feeds the music streams, restarts looping sounds and lets finished voices go; once a frame.</summary>
    public void Update()
    {
        // Runs backwards because voices are removed on the way: removing index 1 of 3 moves the
        // last voice to index 1, and that voice has already been handled.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.isMusic)
            {
                Raylib.UpdateMusicStream(v.music);
            }
            else if (v.loop && !Raylib.IsSoundPlaying(v.sound))
            {
                // A raylib sound does not loop on its own, so it is started again once it is found
                // to have ended.
                Raylib.PlaySound(v.sound);
            }
            if (!Playing(v))
            {
                Release(v);
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A looping sound counts as playing even in the gap before its restart; otherwise Update would
    /// release it. It therefore lasts until Stop or Dispose.
    /// </summary>
    private static bool Playing(RaylibVoice v) =>
        v.isMusic ? Raylib.IsMusicStreamPlaying(v.music) : v.loop || Raylib.IsSoundPlaying(v.sound);

    private int IndexOf(int voice)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].id == voice)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Frees only what the voice owns. Unloading an alias leaves the shared samples in _sounds
    /// intact.
    /// </summary>
    private static void Release(RaylibVoice v)
    {
        if (v.isMusic)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
        }
        else
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    /// <summary>
    /// Tries the path as given if it has an extension, then with each known one added: "music/cafe"
    /// becomes "music/cafe.wav", then "music/cafe.ogg". A name such as "door.open" goes through
    /// both steps, because its last part looks like an extension.
    /// </summary>
    private string? FindFile(string path)
    {
        if (_missing.Contains(path))
        {
            return null;
        }
        if (Path.HasExtension(path) && Resources.FindFile(path) is { } exact)
        {
            return exact;
        }
        foreach (var ext in Extensions)
        {
            if (Resources.FindFile(path + ext) is { } f)
            {
                return f;
            }
        }
        Report(path, "not found in the content folder");
        return null;
    }

    private void Report(string path, string problem)
    {
        // Add returns false for a path already in the set, which limits the log to one warning per
        // clip. Being in the set also makes FindFile return null from then on.
        if (_missing.Add(path))
        {
            Log.Warn($"sound \"{path}\" {problem}");
        }
    }

    public void Dispose()
    {
        // Aliases go first because they use the samples of the sounds unloaded below; the device
        // is closed last.
        foreach (var v in _voices)
        {
            Release(v);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            if (Raylib.IsSoundValid(s))
            {
                Raylib.UnloadSound(s);
            }
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
